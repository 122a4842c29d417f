/*
 * Builds a fixed 3D world for timing a renderer: lit ground, scattered boxes, spinning rigs,
 * particle emitters and a HUD over them. Build makes the scene objects first, then hands the world
 * to BuildHud, which finds the rigs again through the render registry and hangs an overhead bar on
 * each. The world comes back unstepped, so a caller has to step it before the emitters fill up and
 * the rigs start to turn.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Benchmarks.Render;

/// <summary>The busiest fight the renderer has to keep up with: 40 rigs of 15 parts, 300 boxes, 200 particles and a full HUD.</summary>
internal static class BusyScene
{
    public static World Build()
    {
        var world = new World();
        world.Ui.ScreenSize = new Vector2(1280, 720);
        var cam = world.Create("Main Camera");
        cam.Tag = Tags.MainCamera;
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 14, -26);
        cam.Transform.LookAt(new Vector3(0, 0, 6));
        world.Create("Sun").AddComponent<DirectionalLight>().Transform.Rotation = MathX.LookRotation(new Vector3(-0.5f, -1f, 0.7f));

        MeshRenderer.Create(world, "Ground", Primitives.Plane(80, 4), new Material("Ground", new Color(0.45f, 0.62f, 0.38f)) { ProceduralTexture = ProceduralTexture.Grass, TextureScale = new Vector2(8, 8) });

        var box = Primitives.Box();
        // The fixed seed gives the same boxes in every process, so separate runs draw the same
        // scene. Each box takes five values in order, three for colour and two for position; an
        // extra draw in between would shift all that follow.
        var rnd = new RandomSource(7);
        for (var i = 0; i < 300; i++)
        {
            // The boxes share one mesh but each has its own material, giving the renderer 300
            // materials to go through.
            var r = MeshRenderer.Create(world, "Box " + i, box, new Material("Box", new Color(rnd.Value(), rnd.Value(), rnd.Value())));
            r.Transform.Position = new Vector3(rnd.Range(-30f, 30f), 0.5f, rnd.Range(-5f, 40f));
        }

        Mesh[] parts = [Primitives.Capsule(), Primitives.Sphere(), Primitives.Cylinder(), Primitives.Box(), Primitives.Cone()];
        var cloth = new Material("Cloth", new Color(0.7f, 0.15f, 0.2f));
        var skin = new Material("Skin", new Color(0.95f, 0.78f, 0.62f));
        for (var i = 0; i < 40; i++)
        {
            var rig = world.Create("Rig " + i);
            // Eight rigs to a row, five rows, 5 apart: rig 13 is column 5 of row 1, at x = 7, z =
            // 7.
            rig.Transform.Position = new Vector3(-18 + i % 8 * 5, 0, 2 + i / 8 * 5);
            rig.AddComponent<GroundCircle>();
            for (var p = 0; p < 15; p++)
            {
                // Fifteen parts go three times through the five meshes; parts 0, 3, 6, 9 and 12
                // are skin, the other ten cloth. Parenting to the rig makes them turn with it.
                var part = MeshRenderer.Create(world, "Part " + p, parts[p % parts.Length], p % 3 == 0 ? skin : cloth, rig.Transform);
                part.Transform.LocalPosition = new Vector3((p % 3 - 1) * 0.3f, 0.2f + p * 0.13f, 0);
                part.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
            }
            rig.AddComponent<Spin>();
        }

        for (var i = 0; i < 4; i++)
        {
            var e = world.Create("Sparks " + i);
            e.Transform.Position = new Vector3(-12 + i * 8, 0.5f, 10);
            // 50 a second living 1 s settles at 50 alive, just the cap, so four emitters hold 200
            // after about a second of steps.
            e.AddComponent<ParticleEmitter>(p => { p.Rate = 50; p.LifetimeMin = p.LifetimeMax = 1f; p.MaxParticles = 50; p.SpreadAngle = 30; });
        }

        // Must follow the rig loop: the overhead bars are made from the ground circles registered
        // by now.
        BuildHud(world);
        return world;
    }

    private static void BuildHud(World world)
    {
        var canvas = Canvas.Create(world, "HUD").Transform;
        for (var i = 0; i < 7; i++)
        {
            // Four buttons to a row, 120 apart: button 5 is column 1 of row 1, offset (-150, -150)
            // from its corner.
            var b = world.Create("Button " + i, canvas).AddComponent<UiRect>().Place(new Vector2(1, 1), new Vector2(-30 - i % 4 * 120, -30 - i / 4 * 120), new Vector2(100, 100));
            b.GameObject.AddComponent<Image>(img => img.Shape = ImageShape.Circle);
            b.GameObject.AddComponent<Button>();
            var cd = world.Create("Cooldown", b.Transform);
            cd.AddComponent<UiRect>().Stretch();
            cd.AddComponent<Image>(img => { img.FillMethod = FillMethod.Radial; img.FillAmount = 0.4f; img.Color = new Color(0, 0, 0, 0.5f); });
        }
        string[] bars = ["Health", "Mana", "Experience"];
        for (var i = 0; i < bars.Length; i++)
        {
            var back = world.Create(bars[i], canvas).AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(20, 20 + i * 30), new Vector2(300, 24));
            back.GameObject.AddComponent<Image>(img => img.Color = new Color(0.1f, 0.1f, 0.1f));
            var fill = world.Create("Fill", back.Transform);
            fill.AddComponent<UiRect>().Stretch(2);
            fill.AddComponent<Image>(img => { img.FillMethod = FillMethod.Horizontal; img.FillAmount = 0.6f; img.Color = Color.Red; });
            var label = world.Create("Label", back.Transform);
            label.AddComponent<UiRect>().Stretch();
            // The callback reads the loop's shared i, so it has to run before the loop moves on.
            label.AddComponent<Text>(t => { t.Content = bars[i] + " 600 / 1000"; t.FontSize = 16; });
        }
        var coins = world.Create("Coins", canvas).AddComponent<UiRect>().Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 40));
        coins.GameObject.AddComponent<Text>(t => { t.Content = "12345"; t.FontSize = 28; });
        var stick = world.Create("Joystick", canvas).AddComponent<UiRect>().Place(new Vector2(0, 1), Vector2.Zero, new Vector2(400, 380));
        stick.GameObject.AddComponent<Joystick>();
        var ring = world.Create("Ring", stick.Transform).AddComponent<UiRect>();
        ring.SizeDelta = new Vector2(180, 180);
        ring.GameObject.AddComponent<Image>(img => img.Shape = ImageShape.Ring);
        foreach (var rig in RenderRegistry.Of(world).GroundCircles)
        {
            var bar = world.Create("Overhead", canvas);
            bar.AddComponent<UiRect>().SizeDelta = new Vector2(60, 8);
            bar.AddComponent<Image>(img => img.Color = Color.Green);
            bar.AddComponent<WorldAnchor>(a => { a.Target = rig.Transform; a.WorldOffset = new Vector3(0, 2.4f, 0); });
        }
    }

    private sealed class Spin : Component
    {
        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of step length: a 1/60 s step
        /// turns the rig by 1.5. The turning also changes the parts' world matrices every frame.
        /// </summary>
        protected override void Update() => Transform.RotateAroundY(90f * World.Time.DeltaTime);
    }
}
