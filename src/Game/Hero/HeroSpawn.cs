using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.State;

namespace FourBanners.Game.Hero;

/// <summary>
/// The offline hero spawner of a fight scene: creates the player's hero of the stored class and look
/// when the scene starts, unless a local hero already exists.
/// </summary>
public sealed class GameManager_OfflineMode : Component
{
    public const int FirstRunHero = 13;
    public static readonly Vector3 SpawnPoint = new(0, 2, 0);

    /// <summary>The hero body templates in template-list order; from the game's hero list unless set on the scene.</summary>
    public IReadOnlyList<Template> CharactersList = [];

    /// <summary>
    /// The class code to play when none is stored: the class the menu would have chosen, so a fight scene
    /// opened straight away on a fresh profile still has its hero. Null spawns nobody then.
    /// </summary>
    public string? fallbackClassCode = HeroClass.Warrior.Code;

    /// <summary>The body created when the scene started, if any.</summary>
    public GameObject? Spawned { get; private set; }

    protected override void Start()
    {
        if (CharactersList.Count == 0) CharactersList = HeroTemplates.FightList(World);
        if (Modes.Running.SceneMode.Of(World).LendsLessonHero)
        {
            Spawned = World.Instantiate(CharactersList[FirstRunHero]);
            return;
        }
        if (PlayerManager.Shared(World).LocalPlayerInstance != null) return;
        var code = GetPrefabName();
        if (fallbackClassCode != null && !World.Store.Has(SaveKeys.CharSpawnCode)) code = fallbackClassCode;
        var index = HeroChoice.TemplateIndex(World, code, -1);
        if (index < 0) return; // "empty" or any other code creates nothing
        InstantiatePlayer(index);
    }

    /// <summary>The stored class code, "empty" when none is stored.</summary>
    public string GetPrefabName() => World.Store.Get(SaveKeys.CharSpawnCode.Or("empty"));

    public GameObject InstantiatePlayer(int index)
    {
        Spawned = HeroSpawning.NetworkInstantiate(World, CharactersList[index].Name, SpawnPoint, Quaternion.Identity, 0);
        return Spawned;
    }
}

/// <summary>Class-wide values of the menu showcase, one per world.</summary>
public sealed class CharacterSpawnShared
{
    /// <summary>The showcase that started last.</summary>
    public CharacterSpawn? _this;
}

/// <summary>
/// The menu showcase: shows the chosen hero of the stored class (or of a class the picker names) as a
/// model under its holder.
/// </summary>
public class CharacterSpawn : Component
{
    public const float ShowScale = 0.65f;
    public static readonly Vector3 ShowPosition = new(0, -0.85f, 0);

    public IAvatarPanel? characterSpawn;
    public IReadOnlyList<Template> _heroesArray = [];
    public string charSpawnCode = "";
    public int charSpawnIndex;

    protected virtual float Scale => ShowScale;
    protected virtual Vector3 Position => ShowPosition;

    public static CharacterSpawnShared Shared(World world) => world.Services.Shared<CharacterSpawnShared>();

    protected override void Start()
    {
        if (_heroesArray.Count == 0) _heroesArray = HeroTemplates.MenuList(World);
        if (GetType() == typeof(CharacterSpawn))
        {
            Shared(World)._this = this;
            CreateCharacter();
        }
    }

    public void CreateCharacter()
    {
        characterSpawn?.Refresh();
        GetCharClass();
        Show(charSpawnCode);
    }

    /// <summary>The stored class code, "berserk" when none is stored.</summary>
    public void GetCharClass() => charSpawnCode = World.Store.Get(SaveKeys.CharSpawnCode.Or("berserk"));

    public void CreateCharacterForChooseClass(string classCode) => Show(classCode);

    public void RemoveCharacter()
    {
        foreach (var child in Transform.Children) World.Destroy(child.GameObject);
    }

    private void Show(string classCode)
    {
        if (_heroesArray.Count == 0) _heroesArray = HeroTemplates.MenuList(World);
        charSpawnIndex = HeroChoice.TemplateIndex(World, classCode, charSpawnIndex);
        RemoveCharacter();
        Transform.LocalRotation = Quaternion.Identity;
        var model = World.Instantiate(_heroesArray[charSpawnIndex], parent: Transform);
        model.Transform.LocalScale = new Vector3(Scale);
        model.Transform.LocalPosition = Position;
        Shown = model;
    }

    /// <summary>The model shown last.</summary>
    public GameObject? Shown { get; private set; }
}

/// <summary>The showcase of the class-change screen: shows the hero of the class the picker names.</summary>
public sealed class CharacterSpawnChangeClass : CharacterSpawn
{
    protected override float Scale => 0.6f;
    protected override Vector3 Position => new(0, -0.8f, 0);
}

/// <summary>Turns the showcase model about its up axis while the pointer drags over it.</summary>
public sealed class RotObj : Component, IDragHandler
{
    public float rotSpeed = 100f;

    void IDragHandler.OnDrag(PointerEventData e) => Turn(e.Delta.X);

    public void Turn(float pointerDeltaX) => Transform.RotateAroundY(-(pointerDeltaX * rotSpeed * MathF.PI / 180f));
}

/// <summary>The menu camera: glides to the chosen camera stand (0 the characteristics view, 1 the showcase).</summary>
public sealed class SmoothTransition : Component
{
    public List<Transform> views = new();
    public float transitionSpeed = 4f;
    public Transform? currentView;

    protected override void Start()
    {
        if (views.Count > 1) currentView = views[1];
    }

    public void ShowCharactertistic() { if (views.Count > 0) currentView = views[0]; }
    public void HideCharacteristic() { if (views.Count > 1) currentView = views[1]; }

    protected override void LateUpdate()
    {
        if (currentView == null) return;
        var t = Math.Clamp(World.Time.DeltaTime * transitionSpeed, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, currentView.Position, t);
        var from = Transform.EulerAngles;
        var to = currentView.EulerAngles;
        Transform.EulerAngles = new Vector3(LerpAngle(from.X, to.X, t), LerpAngle(from.Y, to.Y, t), LerpAngle(from.Z, to.Z, t));
    }

    private static float LerpAngle(float a, float b, float t) => a + MathX.Wrap180(b - a) * t;
}
