using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Meta.Showcase;

/// <summary>A panel that shows the chosen hero's numbers and is refreshed when the shown hero changes.</summary>
public interface IAvatarPanel
{
    void Refresh();
}

/// <summary>The world's current menu showcase.</summary>
public sealed class CharacterSpawnShared
{
    public CharacterSpawn? _this;
}

/// <summary>
/// The turning hero of the main menu: shows the look stored for the chosen class under its holder, one
/// model at a time.
/// </summary>
public class CharacterSpawn : Component
{
    public const string MissingCodeShows = "berserk";

    public IAvatarPanel? characterSpawn;
    public IReadOnlyList<string> _heroesArray = [];
    public string charSpawnCode = "";
    public int charSpawnIndex;
    public Transform? holder;

    protected virtual float ModelScale => 0.65f;
    protected virtual Vector3 ModelPosition => new(0, -0.85f, 0);

    public static CharacterSpawnShared Shared(World world) => world.Services.Shared<CharacterSpawnShared>();

    /// <summary>The model now under the holder, or null.</summary>
    public GameObject? Model => Holder.ChildCount > 0 ? Holder.GetChild(Holder.ChildCount - 1).GameObject : null;

    private Transform Holder => holder ?? Transform;

    protected override void Start()
    {
        Shared(World)._this = this;
        CreateCharacter();
    }

    protected override void OnDestroy()
    {
        if (Shared(World)._this == this) Shared(World)._this = null;
    }

    public void CreateCharacter()
    {
        characterSpawn?.Refresh();
        GetCharClass();
        Show(charSpawnCode);
    }

    public void GetCharClass() => charSpawnCode = World.Store.Get(SaveKeys.CharSpawnCode.Or(MissingCodeShows));

    public void CreateCharacterForChooseClass(string code) => Show(code);

    /// <summary>The template index for a class code: its stored look, or the class default; other codes keep the last index.</summary>
    public static int ChooseIndex(SettingsStore store, string code, int previous) =>
        HeroClass.FromCode(code) is { } c ? store.Get(SaveKeys.CharSpawnIndex(c)) : previous;

    protected void Show(string code)
    {
        charSpawnIndex = ChooseIndex(World.Store, code, charSpawnIndex);
        RemoveCharacter();
        Holder.LocalRotation = Quaternion.Identity;
        var model = MakeModel(code);
        model.Transform.LocalScale = new Vector3(ModelScale);
        model.Transform.LocalPosition = ModelPosition;
    }

    private GameObject MakeModel(string code)
    {
        var name = charSpawnIndex >= 0 && charSpawnIndex < _heroesArray.Count ? _heroesArray[charSpawnIndex] : null;
        if (name != null && World.Templates.Load(name) is { } template)
            return World.Instantiate(template, parent: Holder);
        // No display model registered under that name: draw the class from primitives.
        var cls = HeroClass.FromCode(code) ?? HeroClass.Berserk;
        return World.Create(name ?? "Hero", go => ShowcaseFigure.Build(go, cls), Holder);
    }

    public void RemoveCharacter()
    {
        // Detach at once so a second show in the same frame never sees the old model.
        for (var i = Holder.ChildCount - 1; i >= 0; i--)
        {
            var child = Holder.GetChild(i).GameObject;
            child.Transform.SetParent(null, true);
            child.SetActive(false);
            World.Destroy(child);
        }
    }
}

/// <summary>The showcase of the class-change screen: the same choice, drawn a little smaller.</summary>
public sealed class CharacterSpawnChangeClass : CharacterSpawn
{
    protected override float ModelScale => 0.6f;
    protected override Vector3 ModelPosition => new(0, -0.8f, 0);

    protected override void Start() { }
}
