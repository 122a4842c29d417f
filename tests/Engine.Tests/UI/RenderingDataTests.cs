/*
 * Checks the numbers behind rendering without drawing anything: mesh geometry, camera projection,
 * particles, trails and texture scrolling. Meshes and materials are built and inspected directly,
 * while cameras and effects live in a fresh World. Effects advance only when the world is stepped,
 * at 60 frames a second, so the expected counts follow from frames times 1/60 s. RenderRegistry
 * holds what is shared per world, here the main camera and the particle detail.
 */
using System.Numerics;
using FourBanners.Engine;

namespace FourBanners.Engine.Tests.UI;

public class RenderingDataTests
{
    public static TheoryData<string> Shapes => new() { "Box", "Sphere", "Capsule", "Cylinder", "Cone", "Plane", "Disc" };

    /// <summary>
    /// A name without an arm of its own falls through to Disc, so a shape added to the list above
    /// needs an arm here as well, or the disc is tested twice.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "Box" => Primitives.Box(),
        "Sphere" => Primitives.Sphere(),
        "Capsule" => Primitives.Capsule(),
        "Cylinder" => Primitives.Cylinder(),
        "Cone" => Primitives.Cone(),
        "Plane" => Primitives.Plane(1, 3),
        _ => Primitives.Disc(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_out_of_the_shape_and_normals_agree(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        Assert.NotNull(m.UVs);
        // The solids surround the origin, so the direction from there to a triangle's centre
        // points outward. A flat shape has no inside, and its triangles are compared with up
        // instead.
        var flat = shape is "Plane" or "Disc";
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            // The corner order decides which way the cross product points: (0,0,0), (0,0,1),
            // (1,0,0) gives +Y. Its length is twice the triangle's area, so a collapsed triangle
            // gives nearly zero and has no direction to test.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f) continue; // a pole's sliver
            var centroid = (a + b + c) / 3;
            var outward = flat ? Axis.Up : centroid;
            Assert.True(Vector3.Dot(face, outward) > 0, $"{shape} triangle {t / 3} faces inward");
            // Only the sign of the dot product matters, so the three corner normals are summed
            // without dividing.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape} triangle {t / 3} disagrees with its normals");
        }
        Assert.InRange(m.Bounds.Size.X, 0.99f, 1.01f);
    }

    [Fact]
    public void Capsule_is_as_tall_as_asked()
    {
        // The first argument is the full height, caps included, and the second is the full width,
        // not a radius.
        var m = Primitives.Capsule(3f, 1f);
        Assert.Equal(3f, m.Bounds.Size.Y, 3);
        Assert.Equal(1f, m.Bounds.Size.X, 3);
    }

    [Fact]
    public void A_mesh_with_bad_indices_is_refused_with_its_name()
    {
        // With a single vertex only index 0 is valid, so the 1 is out of range. The second mesh
        // has valid indices, but two of them do not make a triangle.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("rock", [Vector3.Zero], [Axis.Up], [0, 0, 1]));
        Assert.Contains("rock", e.Message);
        Assert.Throws<ArgumentException>(() => new Mesh("rock", [Vector3.Zero], [Axis.Up], [0, 0]));
    }

    [Fact]
    public void Changing_a_mesh_bumps_its_version_and_bounds()
    {
        var m = Primitives.Box();
        var v = m.Version;
        // The position array is edited in place, and MarkChanged is what brings the version and
        // the bounds up to date. The box is one unit wide, so the moved corner at x = 5 becomes
        // the new maximum.
        m.Positions[0] = new Vector3(5, 0, 0);
        m.MarkChanged();
        Assert.Equal(v + 1, m.Version);
        Assert.Equal(5f, m.Bounds.Max.X);
    }

    /// <summary>
    /// Creates a camera tagged as the main one. The position is set before LookAt because the
    /// viewing direction is worked out from where the camera stands.
    /// </summary>
    private static Camera CameraAt(World world, Vector3 position, Vector3 lookAt)
    {
        var go = world.Create("cam");
        go.Tag = Tags.MainCamera;
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return cam;
    }

    [Fact]
    public void Camera_puts_plus_x_to_the_right_and_up_at_the_top()
    {
        var world = new World();
        world.Ui.ScreenSize = new Vector2(1280, 720);
        var cam = CameraAt(world, Vector3.Zero, Vector3.UnitZ);
        // A point straight ahead lands in the middle of the screen, 1280 / 2 and 720 / 2, and Z
        // carries its depth. Screen Y grows downward, so a higher point has a smaller Y, and a
        // negative Z marks a point behind the camera.
        var centre = cam.WorldToScreen(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(640, 360, 10), centre);
        Assert.True(cam.WorldToScreen(new Vector3(1, 0, 10)).X > 640);
        Assert.True(cam.WorldToScreen(new Vector3(0, 1, 10)).Y < 360);
        Assert.True(cam.WorldToScreen(new Vector3(0, 0, -5)).Z < 0);
        // 60° vertical view: a point at tan(30°)·z above the axis lands on the top edge.
        Assert.Equal(0f, cam.WorldToScreen(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10)).Y, 2);
    }

    [Fact]
    public void Screen_point_to_ray_passes_back_through_the_point()
    {
        var world = new World();
        world.Ui.ScreenSize = new Vector2(800, 600);
        var cam = CameraAt(world, new Vector3(3, 8, -6), new Vector3(0, 0, 2));
        var p = new Vector3(-2, 1, 4);
        var s = cam.WorldToScreen(p);
        // The projected point is turned back into a ray and followed for the true distance from
        // camera to point. That only arrives at p if the ray starts at the camera and has a
        // direction of unit length.
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var back = ray.GetPoint(Vector3.Distance(cam.Transform.Position, p));
        Assert.True(Vector3.Distance(p, back) < 1e-3f, $"{back} is not {p}");
    }

    [Fact]
    public void Camera_sees_what_is_in_front_and_not_what_is_behind_or_far_aside()
    {
        var world = new World();
        var cam = CameraAt(world, Vector3.Zero, Vector3.UnitZ);
        Assert.True(cam.CanSee(new Bounds(new Vector3(-1, -1, 9), new Vector3(1, 1, 11))));
        Assert.False(cam.CanSee(new Bounds(new Vector3(-1, -1, -11), new Vector3(1, 1, -9))));
        // At depth 11 the view reaches 11·tan(30°), about 6.4, above the axis, so x = 49 would
        // need a screen nearly eight times as wide as it is high.
        Assert.False(cam.CanSee(new Bounds(new Vector3(49, -1, 9), new Vector3(51, 1, 11))));
        Assert.True(cam.CanSee(new Bounds(new Vector3(-5, -5, -5), new Vector3(5, 5, 5)))); // around the eye
    }

    [Fact]
    public void Main_camera_is_the_tagged_one()
    {
        var world = new World();
        // The untagged camera is created first, so picking simply the first one would fail. Once
        // the tagged camera is disabled, the other enabled one takes over.
        world.Create("other").AddComponent<Camera>();
        var main = CameraAt(world, Vector3.Zero, Vector3.UnitZ);
        Assert.Same(main, RenderRegistry.Of(world).MainCamera);
        main.Enabled = false;
        Assert.Equal("other", RenderRegistry.Of(world).MainCamera!.Name);
    }

    [Fact]
    public void Particles_live_their_lifetime_fall_and_fade_without_allocating_once_warm()
    {
        var world = new World();
        var go = world.Create("sparks");
        var e = go.AddComponent<ParticleEmitter>(p =>
        {
            // Rate 0 leaves the burst as the only source, so the count is exactly 50. With no
            // starting speed, any drop below zero comes from gravity alone.
            p.Rate = 0; p.Burst = 50; p.LifetimeMin = p.LifetimeMax = 0.5f; p.SpeedMin = p.SpeedMax = 0;
            p.Gravity = new Vector3(0, -10, 0); p.StartColor = Color.White; p.EndColor = Color.White.WithAlpha(0);
        });
        world.Step(1f / 60f);
        Assert.Equal(50, e.Count);
        // This makes 15 frames, half of the 0.5 s lifetime. They also serve as warm-up, and
        // ToArray, which allocates, has to run before the first reading is taken.
        world.StepFrames(14);
        Assert.All(e.Particles.ToArray(), p => Assert.True(p.Position.Y < 0 && p.Color.A < 1f));
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The measured stretch ends at frame 25, before the particles expire at about frame 30.
        // The ten frames after it pass that point, so none are left.
        world.StepFrames(10);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        world.StepFrames(10);
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void Emission_rate_and_particle_detail_set_how_many_are_born()
    {
        var world = new World();
        var e = world.Create("smoke").AddComponent<ParticleEmitter>(p => { p.Rate = 60; p.LifetimeMin = p.LifetimeMax = 10; });
        world.StepFrames(60);
        // Sixty frames at 60 a second should give 60, and one fewer is accepted because the frame
        // times are summed in floating point.
        Assert.InRange(e.Count, 59, 60);
        e.Clear();
        // Detail scales what Emit is asked for: 40 × 0.25 = 10. The second call would bring the
        // total to 20, but the cap stops it at 12.
        RenderRegistry.Of(world).ParticleDetail = 0.25f;
        e.Emit(40);
        Assert.Equal(10, e.Count);
        e.MaxParticles = 12;
        e.Emit(40);
        Assert.Equal(12, e.Count);
    }

    [Fact]
    public void Trail_keeps_recent_samples_only()
    {
        var world = new World();
        var go = world.Create("blade");
        var trail = go.AddComponent<TrailRenderer>(t => { t.Lifetime = 0.1f; t.MinVertexDistance = 0.01f; });
        for (var i = 0; i < 30; i++)
        {
            go.Transform.Position = new Vector3(i * 0.1f, 0, 0);
            world.Step(1f / 60f);
        }
        // The blade moves 0.1 per frame, well over the minimum distance, so each frame adds a
        // sample. A lifetime of 0.1 s covers six frames, and rounding decides whether a seventh is
        // still there. The newest sample is last, at 29 × 0.1 = 2.9.
        Assert.InRange(trail.Count, 6, 7);
        Assert.Equal(2.9f, trail.GetPoint(trail.Count - 1).Position.X, 3);
        world.StepFrames(10); // standing still: no new samples, the old ones expire
        // Ten frames outlast the lifetime, yet the count does not fall to zero: one point remains.
        Assert.Equal(1, trail.Count);
    }

    [Fact]
    public void Texture_offset_scrolls_with_time_and_wraps()
    {
        var lava = new Material("lava") { TextureOffset = new Vector2(0.5f, 0), TextureScroll = new Vector2(0.25f, -0.1f) };
        var o = lava.OffsetAt(3);
        // X is 0.5 + 3 × 0.25 = 1.25, which wraps to 0.25. Y is 3 × -0.1 = -0.3, which wraps up to
        // 0.7, so a negative scroll also stays between 0 and 1.
        Assert.Equal(0.25f, o.X, 4);
        Assert.Equal(0.7f, o.Y, 4);
    }
}
