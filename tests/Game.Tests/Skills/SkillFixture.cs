using FourBanners.Engine;
using FourBanners.Game.Combat;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.State;

namespace FourBanners.Game.Tests.Skills;

/// <summary>
/// A fight HUD with the skill buttons and one hero body of a class at a level: stats, fight record,
/// level-up, damage intake, and a model with the melee component, the skill effects and the skill animations.
/// </summary>
internal sealed class SkillFixture
{
    public const float Frame = 1 / 60f;

    public World World { get; }
    public GameObject Body { get; }
    public PlayerManager Pm { get; }
    public PersonProperties Stats { get; }
    public PersonAttack Attack { get; }
    public New_CC_Player Player { get; }
    public Canvas Canvas { get; }

    public SkillFixture(string className, int level = 1, Action<SettingsStore>? profile = null, bool withAnimator = false)
    {
        World = new World(new WorldOptions { Log = new Log { Echo = null } });
        World.Store.Set(SaveKeys.Level(className), level);
        profile?.Invoke(World.Store);
        SkillTemplates.Install(World);
        Canvas = Canvas.Create(World);
        SkillHud.Build(World, Canvas.Transform, className);

        Body = World.Create("Hero", g =>
        {
            g.Tag = "Player";
            g.AddComponent<PersonProperties>(p => p.Class = className);
            g.AddComponent<PlayerManager>();
            g.AddComponent<New_CC_Player>();
            g.AddComponent<GetDamage>();
            g.AddComponent<LevelUpController>();
            if (withAnimator) g.AddComponent<SkillPressBridge>();
            var model = World.Create("Model", g.Transform);
            model.AddComponent<AudioSource>();
            HandVolume(model, "LeftHand", -0.5f);
            HandVolume(model, "RightHand", 0.5f);
        });
        var modelObject = Body.Transform.GetChild(0).GameObject;
        Attack = modelObject.AddComponent<PersonAttack>(a =>
        {
            a.swordTrigger = modelObject.Transform.Find("LeftHand/Blade/Volume")!.GameObject;
            a.swordTrigger2 = modelObject.Transform.Find("RightHand/Blade/Volume")!.GameObject;
        });
        SkillTemplates.AttachSkillEffects(modelObject, className);
        if (withAnimator) modelObject.AddComponent<Animator>().Controller = SkillAnimationSet.Controller(World, className);

        Pm = Body.GetComponent<PlayerManager>()!;
        Stats = Body.GetComponent<PersonProperties>()!;
        Player = Body.GetComponent<New_CC_Player>()!;
        World.Step(Frame);
    }

    /// <summary>A weapon model in a hand: its first child's first child is the hit volume, with the trails below it.</summary>
    private void HandVolume(GameObject model, string hand, float x)
    {
        var weapon = World.Create(hand, model.Transform);
        weapon.Transform.LocalPosition = new System.Numerics.Vector3(x, 1, 0.3f);
        var blade = World.Create("Blade", weapon.Transform);
        var volume = World.Create("Volume", blade.Transform);
        volume.Tag = PersonAttack.AxeTag;
        volume.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new System.Numerics.Vector3(0.2f, 0.2f, 1f); });
        foreach (var trail in (ReadOnlySpan<string>)["Trail", "UltimateTrailLeft", "UltimateTrailRight"])
            World.Create(trail, volume.Transform).SetActive(false);
    }

    public GameObject Button(string name, string? className = null) =>
        (className == null ? Canvas.Transform.Find(name) ?? Canvas.Transform.Find(SkillHud.SkillsObject + "/" + name) : Canvas.Transform.Find(SkillHud.SkillsObject + "/" + SkillHud.GroupName(className) + "/" + name))!.GameObject;

    public ButtonCD Gate(string name, string? className = null) => Button(name, className).GetComponent<ButtonCD>()!;

    /// <summary>A tap as the mouse or a key gives it: press, then let go in the same frame.</summary>
    public void Tap(GameObject button)
    {
        World.Ui.Press(button);
        World.Ui.Release(button);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds (at most 10 s of play).</summary>
    public void Until(Func<bool> done) => World.StepUntil(done, 600, Frame);

    public void Step() => World.Step(Frame);

    public void Seconds(float s) => World.StepFrames((int)MathF.Round(s / Frame), Frame);
}
