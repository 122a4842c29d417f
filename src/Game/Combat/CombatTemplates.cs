/*
 * Registers builders under string names, so other combat code gets a spark burst, a floating
 * number or the defeat pop-up by asking the world for a template. Install loads the tuning and HUD
 * layout once, and the builders capture those values and use them when a template is built. Number
 * serves both number templates, while DefeatPanel composes the pop-up from Label and Button.
 * Effect only looks a name up and installs nothing, so Install has to run first.
 */
using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using FourBanners.Game.Fight;
using FourBanners.Game.Hero.Hud;

namespace FourBanners.Game.Combat;

/// <summary>
/// The fight's shared templates, made from content once per world: the hit effects ("effects/&lt;field&gt;"),
/// the floating numbers over creeps and heroes, and the defeat pop-up.
/// </summary>
public static class CombatTemplates
{
    public const string EffectPrefix = FightEffects.Prefix;
    public const string CreepNumber = "ui/creepNumber";
    public const string HeroNumber = "ui/heroNumber";
    public const string DefeatPopUp = "ui/DefeatPopUp";

    public static void Install(World world)
    {
        // The pop-up is registered last, so finding its name means the whole set went in. Keep new
        // registrations above it, or this check could skip them after a partial install.
        if (world.Templates.Contains(DefeatPopUp)) return;
        CombatSounds.Install(world);
        var tuning = world.Content().Load<CombatTuning>();
        foreach (var e in tuning.effects)
        {
            var look = e;
            // Sparks and numbers come many times a second in a crowd: their copies are reused, not rebuilt.
            world.Templates.Register(EffectPrefix + look.name, go => go.AddComponent<ParticleEmitter>(p =>
            {
                // With no steady rate, the particles come from the burst count alone.
                p.Rate = 0;
                p.Burst = look.burst;
                p.Duration = 0.05f;
                // Speed, size and lifetime each spread from one content value: speed 4 gives 2 to
                // 4, lifetime 0.5 gives 0.35 to 0.5, and size 0.2 ends at 0.06.
                p.SpeedMin = look.speed * 0.5f;
                p.SpeedMax = look.speed;
                p.StartSize = look.size;
                p.EndSize = look.size * 0.3f;
                p.LifetimeMin = look.lifetime * 0.7f;
                p.LifetimeMax = look.lifetime;
                p.Gravity = new Vector3(0, look.gravity, 0);
                p.StartColor = Color.FromHex(look.startColor);
                p.EndColor = Color.FromHex(look.endColor);
                p.Additive = look.additive;
            })).Pooled = true;
        }
        var numbers = tuning.numbers;
        world.Templates.Register(CreepNumber, go => Number(go, numbers, creep: true)).Pooled = true;
        world.Templates.Register(HeroNumber, go => Number(go, numbers, creep: false)).Pooled = true;
        var layout = world.Content().Load<HudLayout>();
        world.Templates.Register(DefeatPopUp, go => DefeatPanel(world, go, layout.defeat, tuning.hero.defeatCountdown));
    }

    /// <summary>
    /// The field must equal the name of an effect in the combat tuning, since that name formed the
    /// key at registration.
    /// </summary>
    public static Template? Effect(World world, string field) => world.Templates.Load(EffectPrefix + field);

    /// <summary>A number that rides above its owner on a little canvas of its own and fades as it rises.</summary>
    private static void Number(GameObject go, FloatingNumbers numbers, bool creep)
    {
        var world = go.World;
        go.AddComponent<Canvas>(c => c.SortOrder = -1);
        go.AddComponent<UiRect>().Stretch();
        // Either component gets the same lifetime as the FloatingNumber below, so the two
        // durations stay equal when content changes.
        if (creep) go.AddComponent<FloatingText>(f => f.DestroyTime = numbers.lifetime);
        else go.AddComponent<PlayerFloatingText>(f => { f.DestroyTime = numbers.lifetime; f.offset = Vector3.Zero; });
        var label = world.Create("Number", go.Transform);
        label.AddComponent<UiRect>(r => r.SizeDelta = new Vector2(160, numbers.fontSize * 1.4f));
        var text = label.AddComponent<Text>(t => { t.FontSize = numbers.fontSize; t.Alignment = TextAnchor.MiddleCenter; });
        // The anchor targets the root, not the label itself, so moving the root carries the
        // number, held at the content height above it.
        var anchor = label.AddComponent<WorldAnchor>(a => { a.Target = go.Transform; a.WorldOffset = new Vector3(0, numbers.height, 0); });
        // Comes last because it takes the text and anchor made above.
        go.AddComponent<FloatingNumber>(n =>
        {
            n.text = text;
            n.anchor = anchor;
            n.rise = numbers.rise;
            n.lifetime = numbers.lifetime;
        });
    }

    /// <summary>
    /// The order matters: the labels exist before DeathPopUp, which holds them, and the buttons
    /// come after it because they bind to its methods. The size list in content needs at least two
    /// entries, width then height.
    /// </summary>
    private static void DefeatPanel(World world, GameObject go, HudDefeat words, float countdown)
    {
        go.AddComponent<UiRect>().Stretch();
        go.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0.35f));
        var panel = world.Create("Panel", go.Transform);
        panel.AddComponent<UiRect>(r => r.SizeDelta = new Vector2(words.size[0], words.size[1]));
        panel.AddComponent<Image>(i => { i.Color = Color.FromHex(words.panel); i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 16; });
        Label(world, panel.Transform, "Title", words.title, new Vector2(0.5f, 0.14f), 40, Color.FromHex(words.titleColor));
        // Caption and timer start blank; DeathPopUp receives both, along with the countdown
        // wording for each mode.
        var caption = Label(world, panel.Transform, "CountdownText", "", new Vector2(0.5f, 0.3f), 22, Color.FromHex(words.timerColor));
        var timer = Label(world, panel.Transform, "Timer", "", new Vector2(0.5f, 0.5f), 56, Color.FromHex(words.timerColor));
        var popUp = go.AddComponent<DeathPopUp>(p =>
        {
            p.timerText = timer;
            p.timer = countdown;
            p.countdownText = caption;
            (p.onlineCountdown, p.defenseCountdown, p.stageCountdown) = (words.countdown.online, words.countdown.defense, words.countdown.stage);
        });
        Button(world, panel.Transform, "HomeButton", words.home, new Vector2(0.27f, 0.8f), new Color(0.35f, 0.35f, 0.42f), popUp.GoHomeButton);
        Button(world, panel.Transform, "RespawnButton", words.respawn, new Vector2(0.73f, 0.8f), new Color(0.2f, 0.55f, 0.3f), popUp.WatchAdsForRespawn);
    }

    private static Text Label(World world, Transform parent, string name, string content, Vector2 at, float size, Color color)
    {
        var go = world.Create(name, parent);
        // Equal anchors pin the box to one point of the parent, given as fractions, so SizeDelta
        // is its full size: font size 40 makes it 400 by 56.
        go.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = at; r.SizeDelta = new Vector2(400, size * 1.4f); });
        return go.AddComponent<Text>(t => { t.Content = content; t.FontSize = size; t.Color = color; });
    }

    private static void Button(World world, Transform parent, string name, string caption, Vector2 at, Color color, Action onClick)
    {
        var go = world.Create(name, parent);
        go.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = at; r.SizeDelta = new Vector2(170, 54); });
        go.AddComponent<Image>(i => { i.Color = color; i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = 12; });
        go.AddComponent<Button>().OnClick.AddListener(onClick);
        // Parented to the button and anchored at its middle, so the caption follows wherever the
        // button is placed.
        Label(world, go.Transform, "Caption", caption, new Vector2(0.5f, 0.5f), 26, Color.White);
    }
}
