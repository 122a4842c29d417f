using FourBanners.Engine;
using FourBanners.Game.Meta;

namespace FourBanners.Game.Online.Lobby;

/// <summary>The map picker of the create-room form: the first map is the default until another is picked.</summary>
public sealed class MapList : Component
{
    public const string MapKey = "createRoomMapNameForArena";

    public Transform? _content;
    public OneMap? firstMap, secondMap, thirdMap;

    protected override void Awake()
    {
        if (firstMap == null) return;
        World.Store.SetString(MapKey, firstMap.mapName);
        World.Store.Save();
    }

    protected override void Start()
    {
        // The frame follows the map in force (the first, unless one was picked before this form was built).
        var chosen = World.Store.GetString(MapKey);
        foreach (var m in Maps()) m.selectMode?.SetActive(m.mapName == chosen);
    }

    public IEnumerable<OneMap> Maps()
    {
        foreach (var m in new[] { firstMap, secondMap, thirdMap })
            if (m != null) yield return m;
    }

    public void ResetStyle()
    {
        foreach (var m in Maps()) m.selectMode?.SetActive(false);
    }
}

/// <summary>One map of the picker: its picture and name; a press makes it the map of the next room.</summary>
public sealed class OneMap : Component
{
    public UiLook? levelImage;
    public string mapName = "";
    public Text? mapNameText;
    public GameObject? selectMode;
    public MapList? maplist;
    public Image? _CurrentImage;

    protected override void Awake()
    {
        if (mapNameText != null) mapNameText.Content = mapName;
        _CurrentImage ??= GetComponent<Image>();
        if (_CurrentImage != null && levelImage != null) levelImage.ApplyTo(_CurrentImage);
    }

    public void OnClick_Button()
    {
        maplist?.ResetStyle();
        selectMode?.SetActive(true);
        World.Store.SetString(MapList.MapKey, mapName);
        World.Store.Save();
    }
}
