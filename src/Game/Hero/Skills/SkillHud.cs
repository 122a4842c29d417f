using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Content;
using static FourBanners.Game.Hero.Skills.SkillNames;

namespace FourBanners.Game.Hero.Skills;

/// <summary>
/// The skill part of the fight HUD: the mana gate "StaticObjectForCheckMp", the "Alert" panel, one button
/// group per class ("WarriorSkills" …) with "FirstMagic", "SecondMagic", "ThirdMagic" and "UltimateMagic",
/// and the "Roll" button. Every button carries its gate, its fixed button and a cooldown fill.
/// </summary>
public static class SkillHud
{
    public const string RollButton = "Roll", UltimateButton = "UltimateMagic";

    public static string GroupName(string className) => className + "Skills";

    /// <summary>The object that holds the four class groups; the lesson hides and shows the skills through it.</summary>
    public const string SkillsObject = "Skills";

    private static readonly (string Magic, string Button, string Key, Vector2 At)[] Layout =
    [
        // An arc left of and above the jump, attack and roll buttons of the fight HUD.
        (FirstMagic, FirstMagic, "1", new(-360, -30)),
        (SecondMagic, SecondMagic, "2", new(-390, -145)),
        (ThirdMagic, ThirdMagic, "3", new(-300, -255)),
        (Ultimate, UltimateButton, "R", new(-150, -340)),
    ];

    /// <summary>
    /// Builds the skill HUD under <paramref name="canvas"/>. The group of <paramref name="shownClass"/> comes
    /// first and shows; the others hide until the hero's controller picks its own. Without
    /// <paramref name="withRoll"/> the scene keeps a roll button of its own.
    /// </summary>
    public static void Build(World world, Transform canvas, string shownClass, bool withRoll = true)
    {
        var tuning = world.Content().Load<SkillTuning>();
        if (world.Objects.FindIncludingInactive(PersonMagicController.ObjectName) == null)
            world.Create(PersonMagicController.ObjectName).AddComponent<PersonMagicController>();
        if (world.Objects.FindIncludingInactive(ButtonCD.AlertObjectName) == null) BuildAlert(world, canvas);

        var holder = world.Create(SkillsObject, canvas);
        holder.AddComponent<UiRect>().Stretch();
        var classes = new List<string> { shownClass };
        foreach (var c in tuning.classes)
            if (c.name != shownClass) classes.Add(c.name);
        foreach (var className in classes)
        {
            var skills = tuning.ForClass(className);
            if (skills == null) continue;
            var group = world.Create(GroupName(className), holder.Transform);
            group.AddComponent<UiRect>().Stretch();
            foreach (var (magic, button, key, at) in Layout)
            {
                var skill = skills.Of(magic)!;
                Button(world, group.Transform, button, className, magic, skill.cooldown, at, new Vector2(magic == Ultimate ? 120 : 96), IconColor(className, magic), key, skill.name);
            }
            group.SetActive(className == shownClass);
        }

        if (withRoll) Button(world, canvas, RollButton, Roll, Roll, tuning.rollCooldown, new Vector2(-40, -230), new Vector2(90), new Color(0.55f, 0.8f, 0.95f), "Shift", "Roll");
    }

    private static GameObject Button(World world, Transform parent, string name, string classType, string magicType, float cd,
        Vector2 at, Vector2 size, Color color, string key, string label)
    {
        var go = world.Create(name, parent);
        go.AddComponent<UiRect>().Place(new Vector2(1, 1), at, size);
        go.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.Color = new Color(0.1f, 0.1f, 0.14f, 0.85f); });
        // The gate comes before the fixed button and the button, so it is the one that takes the pointer.
        var gate = go.AddComponent<ButtonCD>(g => { g.ClassType = classType; g.MagicType = magicType; g.cdTime = cd; });
        go.AddComponent<FixedButton>();
        go.AddComponent<Button>();

        var fill = world.Create("Cooldown", go.Transform);
        fill.AddComponent<UiRect>().Stretch(6);
        gate.image = fill.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = color;
            i.FillMethod = FillMethod.Radial;
            i.FillAmount = 1f;
            i.RaycastTarget = false;
        });

        // The name rides a dark plate across the circle's middle, so it reads on every icon colour and at
        // every point of the cooldown; a plate of 0.82 by 0.46 of the circle keeps its corners inside it.
        Plate(world, go.Transform, "NamePlate", "Name", label, ImageShape.RoundedRectangle, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X * 0.82f, size.X * 0.46f), 17);
        // The key sits in a badge on the circle's upper right rim.
        var badge = new Vector2(Math.Max(30, key.Length * 12 + 14), 30);
        Plate(world, go.Transform, "KeyBadge", "Key", key, key.Length > 1 ? ImageShape.RoundedRectangle : ImageShape.Circle,
            new Vector2(1f, 0f), new Vector2(2, -2), badge, 18);
        return go;
    }

    private static readonly Color PlateColor = Color.FromHex("#0E0E16EB");

    private static void Plate(World world, Transform parent, string plateName, string name, string text, ImageShape shape, Vector2 anchor, Vector2 at, Vector2 size, float fontSize)
    {
        var plate = world.Create(plateName, parent);
        plate.AddComponent<UiRect>().Place(anchor, at, size);
        plate.AddComponent<Image>(i => { i.Shape = shape; i.Color = PlateColor; i.CornerRadius = 6; i.RaycastTarget = false; });
        var go = world.Create(name, plate.Transform);
        // A circle's inner square is 0.7 of it across; a rounded plate loses only its corners.
        go.AddComponent<UiRect>().Stretch(shape == ImageShape.Circle ? size.X * 0.15f : 3f);
        go.AddComponent<Text>(t => { t.Content = text; t.FontSize = fontSize; t.Color = Color.White; });
        go.AddComponent<Hero.Hud.FitText>(f => f.maxSize = fontSize);
    }

    /// <summary>"Alert": stays active; its first child, the panel with the text, shows on demand.</summary>
    private static void BuildAlert(World world, Transform canvas)
    {
        var alert = world.Create(ButtonCD.AlertObjectName, canvas);
        alert.AddComponent<UiRect>().Stretch();
        var panel = world.Create("Panel", alert.Transform);
        panel.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(360, 56));
        panel.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.Color = new Color(0.12f, 0.05f, 0.2f, 0.85f); i.RaycastTarget = false; });
        var text = world.Create("Text", panel.Transform);
        text.AddComponent<UiRect>().Stretch();
        text.AddComponent<Text>(t => { t.FontSize = 26; t.Color = new Color(0.6f, 0.75f, 1f); });
        panel.SetActive(false);
    }

    private static Color IconColor(string className, string magic) => (className, magic) switch
    {
        (Warrior, _) => magic == Ultimate ? new Color(1f, 0.35f, 0.15f) : new Color(0.95f, 0.75f, 0.35f),
        (Mage, _) => magic == Ultimate ? new Color(0.5f, 0.55f, 1f) : new Color(1f, 0.5f, 0.15f),
        (Rogue, _) => magic == Ultimate ? new Color(0.85f, 0.85f, 0.9f) : new Color(0.45f, 0.9f, 0.35f),
        _ => magic == Ultimate ? new Color(1f, 0.6f, 0.1f) : new Color(0.9f, 0.25f, 0.2f),
    };
}
