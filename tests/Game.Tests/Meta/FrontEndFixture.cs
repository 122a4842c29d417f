using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Modes;

namespace FourBanners.Game.Tests.Meta;

/// <summary>The whole game in a headless world, driven through the buttons a player presses.</summary>
internal sealed class FrontEndFixture
{
    public const float Frame = 1f / 60f;

    public FrontEndFixture(SettingsStore? store = null, int seed = 7)
    {
        World = GameWorld.Create(new WorldOptions { Seed = seed, Store = store, Log = new Log { Echo = null } });
    }

    public World World { get; }
    public SettingsStore Store => World.Store;

    public void Load(int buildIndex)
    {
        World.Scenes.Load(buildIndex);
        Step();
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Frame);

    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public void StepUntilScene(int buildIndex, int maxFrames = 600) => World.StepUntil(() => World.Scenes.ActiveIndex == buildIndex, maxFrames, Frame);

    public GameObject Object(string path) => World.Objects.FindPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    /// <summary>Presses and lets go of a button as a pointer would; fails when it is hidden or not interactable.</summary>
    public void Click(string path)
    {
        var go = Object(path);
        Assert.True(go.ActiveInHierarchy, $"'{path}' is not on screen");
        var button = go.GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' is not a button");
        Assert.True(button.Click(), $"'{path}' did not take the click");
        Step();
    }

    public string TextAt(string path) => Object(path).GetComponent<Text>()!.Content;

    /// <summary>Lets the back key go this frame.</summary>
    public void PressBack()
    {
        World.Input.SetKey(Key.Escape, true);
        Step();
        World.Input.SetKey(Key.Escape, false);
        Step();
    }

    /// <summary>A trigger volume tagged <paramref name="tag"/> appears at <paramref name="at"/> for two frames.</summary>
    public void Touch(Vector3 at, string tag)
    {
        var blow = World.Create("Blow");
        blow.Tag = tag;
        blow.Transform.Position = at;
        blow.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        Step(2);
        World.Destroy(blow);
        Step(2);
    }

    /// <summary>A stand-in creep: a body on the creeps' layer that counts its death for the stage like a real one.</summary>
    public static void RegisterCreep(World world, string kind) =>
        world.Templates.Register(kind, go =>
        {
            go.Tag = "Creep";
            go.Layer = 8;
            go.AddComponent<CapsuleCollider>();
        });

    public static void Kill(World world, GameObject creep)
    {
        StageStatistics.Shared(world).DefeatedMonsters++;
        world.Destroy(creep);
    }
}
