using System.Numerics;
using FourBanners.Engine;
using FourBanners.Game.Hero.LevelUp;
using FourBanners.Game.Hero;
using FourBanners.Game.Hero.Skills;
using FourBanners.Game.State;

namespace FourBanners.Game.Modes;

/// <summary>
/// The fight controls of the training ground: the stick at the bottom left, the camera drag field over
/// the rest of the screen, jump and attack at the bottom right around the class's skill and roll buttons
/// (with their mana gate and cooldowns), the unspent-points marker, and the camera preset button.
/// </summary>
public static class TrainingHud
{
    public static readonly string[] ActionButtons = ["Jump", "Roll", "Attack", "FirstMagic", "SecondMagic", "ThirdMagic", "UltimateMagic"];
    private static readonly string[] Labels = ["JUMP", "ROLL", "ATTACK", "1", "2", "3", "ULT"];

    // Bottom-right cluster, from the bottom-right corner: attack biggest, the others around it.
    private static readonly (Vector2 Pos, float Size)[] Spots =
    [
        (new(-250, -40), 90), (new(-40, -230), 90), (new(-60, -60), 140),
        (new(-360, -150), 80), (new(-300, -250), 80), (new(-200, -330), 80), (new(-80, -340), 90),
    ];

    /// <param name="heroClass">The class of the hero the scene will create, when the scene fixes it (the lesson lends one); else the stored choice.</param>
    public static void Build(World world, ChangeCamPos camPos, string? heroClass = null)
    {
        var canvas = Canvas.Create(world);
        var root = canvas.Transform;

        var field = world.Create("TouchField", root);
        field.AddComponent<UiRect>().Stretch();
        field.AddComponent<TouchField>();
        field.AddComponent<New_CC_TouchField>();

        var stickArea = world.Create("Joystick", root);
        stickArea.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(30, -30), new Vector2(420, 360));
        // A dark ring with a light knob reads on pale sand and snow as well as on dark stone.
        var bg = Circle(world, "StickBackground", stickArea.Transform, new Color(0.15f, 0.18f, 0.25f, 0.42f), 200);
        bg.Place(new Vector2(0, 1), new Vector2(60, -100), new Vector2(200, 200));
        var handle = Circle(world, "StickHandle", bg.Transform, new Color(1, 1, 1, 0.7f), 90);
        stickArea.AddComponent<Joystick>(j => { j.Background = bg; j.Handle = handle; j.DeadZone = 0f; });

        for (var i = 0; i < ActionButtons.Length; i++)
        {
            if (i >= 3) continue; // the skills: the skill HUD's gated buttons below
            var (pos, size) = Spots[i];
            var go = world.Create(ActionButtons[i], root);
            go.AddComponent<UiRect>().Place(new Vector2(1, 1), pos, new Vector2(size, size));
            go.AddComponent<Image>(img => { img.Shape = ImageShape.Circle; img.Color = i == 2 ? new Color(0.62f, 0.14f, 0.12f, 0.92f) : new Color(0.15f, 0.18f, 0.25f, 0.85f); });
            go.AddComponent<FixedButton>();
            Label(world, go.Transform, Labels[i], i == 2 ? 30 : 22);
        }

        var cls = heroClass ?? HeroClass.FromCode(world.Store.Get(SaveKeys.CharSpawnCode))?.Name ?? HeroClass.FromCode(TrainingGround.DefaultClassCode)!.Name;
        SkillHud.Build(world, root, cls, withRoll: false);
        LevelPointsMarker.Build(world, root, cls);

        var cam = world.Create("CameraButton", root);
        // Under the hero's bars and level label, which own the top-left corner.
        cam.AddComponent<UiRect>().Place(new Vector2(0, 0), new Vector2(24, 148), new Vector2(150, 40));
        cam.AddComponent<Image>(img => { img.Shape = ImageShape.RoundedRectangle; img.Color = new Color(0.15f, 0.18f, 0.25f, 0.85f); });
        cam.AddComponent<Button>().OnClick.AddListener(camPos.ChangeCameraPosition);
        Label(world, cam.Transform, "CAMERA", 20);

        // On a plate: over a light sky white letters alone vanish.
        var helpPlate = world.Create("HelpPlate", root);
        helpPlate.AddComponent<UiRect>().Place(new Vector2(0, 0), new Vector2(370, 20), new Vector2(600, 40));
        helpPlate.AddComponent<Image>(img => { img.Shape = ImageShape.RoundedRectangle; img.Color = new Color(0.08f, 0.08f, 0.11f, 0.8f); img.RaycastTarget = false; });
        var help = world.Create("Help", helpPlate.Transform);
        help.AddComponent<UiRect>().Stretch(4);
        help.AddComponent<Text>(t => { t.Content = "WASD run   drag turn   Space jump   Shift roll   J attack"; t.FontSize = 20; t.Color = Color.White; t.RaycastTarget = false; });
        help.AddComponent<Hero.Hud.FitText>(f => f.maxSize = 20);
    }

    private static UiRect Circle(World world, string name, Transform parent, Color color, float size)
    {
        var go = world.Create(name, parent);
        var r = go.AddComponent<UiRect>();
        r.SizeDelta = new Vector2(size, size);
        go.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.Color = color; i.RaycastTarget = false; });
        return r;
    }

    private static void Label(World world, Transform parent, string text, float size)
    {
        var go = world.Create("Label", parent);
        go.AddComponent<UiRect>().Stretch();
        go.AddComponent<Text>(t => { t.Content = text; t.FontSize = size; t.Alignment = TextAnchor.MiddleCenter; t.Color = Color.White; t.RaycastTarget = false; });
    }
}
