using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero;

namespace FourBanners.Game.Modes.Stages;

/// <summary>
/// The minimap in a corner of the stage screen: the level's floor seen from above, with a mark for the
/// hero (in its minimap colour), each standing creep, each unbroken chest and, once it shows, the portal.
/// Marks are made once and moved each frame; a mark whose object is gone hides.
/// </summary>
public sealed class StageMinimap : Component, IDumpValues
{
    public StageMinimapLook? look;
    public StageCreepRoster? roster;
    public List<GameObject> chests = new();
    public GameObject? portal;

    /// <summary>The walkable ground as rectangles on the level's ground plane (x, z), drawn once under the marks.</summary>
    public List<(Vector2 Min, Vector2 Max)> floor = new();

    /// <summary>The level's ground from above: x from <see cref="worldMin"/>.X, z from <see cref="worldMax"/>.Y (far end at the top).</summary>
    public Vector2 worldMin, worldMax;

    private readonly List<UiRect> creepMarks = new(), chestMarks = new();
    private UiRect? heroMark, portalMark;
    private Image? heroImage;
    private GameObject? hero;
    private float size;

    public int CreepsShown { get; private set; }
    public int ChestsShown { get; private set; }
    public bool PortalShown { get; private set; }
    public bool HeroShown { get; private set; }

    protected override void Start()
    {
        if (look == null) return;
        size = GetComponent<UiRect>()?.SizeDelta.X ?? look.size;
        var floorColor = Color.FromHex(look.floor);
        foreach (var (min, max) in floor)
        {
            var a = ToMap(new Vector3(min.X, 0, max.Y));
            var b = ToMap(new Vector3(max.X, 0, min.Y));
            var go = World.Create("Floor", Transform);
            go.AddComponent<UiRect>(r => r.Place(Vector2.Zero, a, b - a));
            go.AddComponent<Image>(i => { i.Color = floorColor; i.RaycastTarget = false; });
        }
        // The hero's mark is made last so that it draws over whatever it stands by.
        for (var i = 0; i < (roster?.creeps.Count ?? 0); i++) creepMarks.Add(Mark("Creep" + i, Color.FromHex(look.creep), look.dot, ImageShape.Circle));
        for (var i = 0; i < chests.Count; i++) chestMarks.Add(Mark("Chest" + i, Color.FromHex(look.chest), look.dot * 1.3f, ImageShape.Rectangle));
        portalMark = Mark("Portal", Color.FromHex(look.portal), look.dot * 1.6f, ImageShape.Ring);
        heroMark = Mark("Hero", Color.White, look.dot * 1.6f, ImageShape.Circle);
        heroImage = heroMark.GameObject.GetComponent<Image>();
    }

    private UiRect Mark(string name, Color color, float diameter, ImageShape shape)
    {
        var go = World.Create(name, Transform);
        var rect = go.AddComponent<UiRect>(r => r.Place(Vector2.Zero, Vector2.Zero, new Vector2(diameter)));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        go.AddComponent<Image>(i => { i.Color = color; i.Shape = shape; i.CornerRadius = 2; i.RaycastTarget = false; });
        go.SetActive(false);
        return rect;
    }

    /// <summary>Where a point of the level sits on the minimap, in its own units from its top-left corner.</summary>
    public Vector2 ToMap(Vector3 world)
    {
        if (size <= 0) size = GetComponent<UiRect>()?.SizeDelta.X ?? look?.size ?? 1;
        var span = Vector2.Max(worldMax - worldMin, new Vector2(0.01f));
        var scale = MathF.Min(size / span.X, size / span.Y);
        var offset = (new Vector2(size) - span * scale) * 0.5f; // a long level is centred across
        return offset + new Vector2(world.X - worldMin.X, worldMax.Y - world.Z) * scale;
    }

    protected override void LateUpdate()
    {
        if (look == null || heroMark == null || portalMark == null) return;
        if (hero is not { IsDestroyed: false }) hero = PlayerManager.Shared(World).LocalPlayerInstance;
        HeroShown = Place(heroMark, hero);
        if (HeroShown && hero!.GetComponent<CharacterCircle>() is { } circle && circle.miniMapIcon.A > 0)
            heroImage!.Color = circle.miniMapIcon;
        CreepsShown = 0;
        for (var i = 0; i < creepMarks.Count; i++)
        {
            if (Place(creepMarks[i], roster!.Standing(i))) CreepsShown++;
        }
        ChestsShown = 0;
        for (var i = 0; i < chestMarks.Count; i++)
        {
            var c = chests[i];
            if (Place(chestMarks[i], c.GetComponent<Level.Chest>() is { Broken: false } ? c : null)) ChestsShown++;
        }
        PortalShown = Place(portalMark, portal);
    }

    private bool Place(UiRect mark, GameObject? target)
    {
        var shown = target is { IsDestroyed: false, ActiveInHierarchy: true };
        if (mark.GameObject.ActiveSelf != shown) mark.GameObject.SetActive(shown);
        if (shown) mark.AnchoredPosition = ToMap(target!.Transform.Position);
        return shown;
    }

    public void DumpValues(DumpValues values)
    {
        values.Add("hero", HeroShown);
        values.Add("creeps", CreepsShown);
        values.Add("chests", ChestsShown);
        values.Add("portal", PortalShown);
    }
}
