/*
 * Turns a world's registered renderers, ground marks, emitters and trails into draw calls for one
 * frame. Draw culls and sorts the mesh renderers into two batch collections, which DrawBatches
 * uploads to one shared instance buffer and draws with the lit programs. Sky, marks, particles and
 * trails go through the library's immediate-mode batch instead, whose vertices wait until it is
 * flushed, so state changes around them depend on order. World data stays in the game's axes for
 * culling and distances and is mirrored only when handed to the library.
 */
using System.Numerics;
using Raylib_cs;
using FourBanners.Engine;
using Camera = FourBanners.Engine.Camera;
using EColor = FourBanners.Engine.Color;
using RColor = Raylib_cs.Color;

namespace FourBanners.Desktop;

/// <summary>
/// Draws a world's 3D scene: the sky, opaque meshes with the lit shader, ground marks, transparent
/// meshes back to front, then particles (camera-facing, additive) and trails.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;
    private const int RlQuads = 0x0007;

    private readonly MeshCache meshes = new();
    private readonly Textures textures;
    // The lit shader's programs, by [lit per vertex, textured, vertex colours].
    private readonly LitShader[] programs = [new(false, false), new(false, true), new(true, false), new(true, true),
        new(false, false, true), new(false, true, true), new(true, false, true), new(true, true, true)];
    private readonly FlatSurfaces flatSurfaces = new();
    private readonly List<(MeshRenderer Renderer, float Distance)> transparent = new();
    private readonly Comparison<(MeshRenderer Renderer, float Distance)> farthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);
    private readonly InstanceBatches opaqueBatches = new(ordered: false);
    private readonly InstanceBatches transparentBatches = new(ordered: true);
    /// <summary>
    /// Holds one batch collection at a time: the transparent instances overwrite the opaque ones
    /// after those have been drawn. It is 0 until the first non-empty collection, and the capacity
    /// below counts instances, not bytes.
    /// </summary>
    private uint instanceBuffer;
    private int instanceCapacity;
    private LitFrame frameUniforms;
    /// <summary>
    /// Raised once per drawn camera view. A lit program compares it with the number it last saw to
    /// decide whether to send the light, eye and fog again.
    /// </summary>
    private int frameNumber;

    public SceneRenderer(Textures textures) => this.textures = textures;

    public int MeshUploads => meshes.Uploads;
    /// <summary>
    /// Counts instances, not draw calls: a group of 40 copies adds 40. Sky, marks, particles and
    /// trails are left out.
    /// </summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>
    /// Clamps first, so that a bright channel such as 1.2 gives 255 instead of wrapping, then cuts
    /// off the fraction: 0.5 gives 127.
    /// </summary>
    public static RColor ToRaylib(EColor c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));

    /// <summary>
    /// Draws one frame in an order that matters: opaque meshes write depth first, and the sky fills
    /// what they left. Marks, transparent meshes, particles and trails then blend over both.
    /// </summary>
    public void Draw(World world, Vector2 screen)
    {
        var reg = RenderRegistry.Of(world);
        var settings = world.Services.Shared<RenderSettings>();
        var cam = reg.MainCamera;
        var sky = cam?.Background ?? settings.SkyColor;
        Raylib.ClearBackground(ToRaylib(settings.FogColor));
        DrawnMeshes = 0;
        if (cam == null)
        {
            DrawSky(screen, ToRaylib(sky), ToRaylib(settings.SkyHorizonColor), behindScene: false);
            // Without a camera nothing is tested for visibility, so the flags from an earlier
            // frame must be cleared here.
            foreach (var r in reg.MeshRenderers) r.IsVisibleOnScreen = false;
            return;
        }

        var ct = cam.Transform;
        var eye = ct.Position;
        var camera = new Camera3D
        {
            Position = RaylibSpace.Point(eye),
            Target = RaylibSpace.Point(eye + ct.Forward),
            Up = RaylibSpace.Point(ct.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        SetFrameUniforms(reg, settings, eye);
        // Must come before BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(cam.NearClip, cam.FarClip);
        Raylib.BeginMode3D(camera);
        // The mirror turns the game's front faces into the library's back faces.
        Rlgl.SetCullFace(CullFront);

        var time = world.Time.Time;
        transparent.Clear();
        opaqueBatches.Clear();
        var list = reg.MeshRenderers;
        var view = cam.View();
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.Visible || r.Mesh == null) { r.IsVisibleOnScreen = false; continue; }
            var world4 = r.Transform.LocalToWorld;
            // Bounds and view are both in the game's own axes, so the visibility test needs no
            // mirroring.
            var bounds = WorldBounds(r.Mesh.Bounds, world4);
            var visible = view.CanSee(bounds);
            r.IsVisibleOnScreen = visible;
            if (!visible) continue;
            // An opaque material whose colour has faded also needs blending. An alpha of 0.9995
            // still counts as opaque, 0.99 does not.
            if (r.Material.Transparent || r.Material.Color.A < 0.999f)
            {
                // The squared distance sorts the same as the distance itself and saves a square
                // root. It is measured to the renderer's origin, not to the centre of its bounds.
                transparent.Add((r, Vector3.DistanceSquared(eye, world4.Translation)));
                continue;
            }
            // A null result means the renderer keeps its own mesh and the ordinary program.
            // Otherwise the cut mesh replaces it and the state is marked as lit per vertex, which
            // selects another program in DrawBatches.
            var cut = flatSurfaces.PerVertexLit(r.Mesh, world4);
            opaqueBatches.Add(DrawState.Of(cut ?? r.Mesh, r.Material, time, cut != null), world4, r.Material.Color, Vector3.Distance(bounds.Min, bounds.Max), Vector3.DistanceSquared(eye, bounds.Center));
        }
        // Unordered batches have no groups until they are packed, so DrawBatches would find
        // nothing without this call. The ordered transparent batches build their groups as they
        // are filled.
        opaqueBatches.Pack();
        DrawBatches(opaqueBatches);
        // The sky has to come before everything that leaves depth unwritten: drawn later, it would
        // pass the depth test there and paint over those surfaces.
        DrawSky(screen, ToRaylib(sky), ToRaylib(settings.SkyHorizonColor), behindScene: true);

        DrawGroundMarks(reg, camera);

        if (transparent.Count > 0)
        {
            // The batches below merge only neighbours with equal states, so this order survives
            // into the draws.
            transparent.Sort(farthestFirst);
            transparentBatches.Clear();
            // The mesh cannot be null here: renderers without one were skipped before the list was
            // filled.
            foreach (var (r, _) in transparent) transparentBatches.Add(DrawState.Of(r.Mesh!, r.Material, time), r.Transform.LocalToWorld, r.Material.Color);
            // Transparent surfaces are still tested against the opaque depth but write none, so
            // one does not cut away another that is drawn after it.
            Rlgl.DisableDepthMask();
            DrawBatches(transparentBatches);
            Rlgl.EnableDepthMask();
        }

        DrawParticles(reg, ct);
        DrawTrails(reg, eye);
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// The sky's gradient over the whole screen. Behind the scene it is drawn after the opaque meshes at
    /// the far plane, so only the pixels they left empty are filled: a software rasteriser would
    /// otherwise fill the whole screen twice.
    /// </summary>
    private static void DrawSky(Vector2 screen, RColor top, RColor horizon, bool behindScene)
    {
        // An opaque sky covers what is behind it: blending it over the clear colour would change
        // nothing and costs a read of every pixel.
        var opaque = top.A == 255 && horizon.A == 255;
        // Waiting vertices are drawn with whatever state holds at the flush, so earlier ones must
        // go out before blending, depth writes and matrices change.
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.DisableColorBlend();
        // Depth runs from 0 at z = 0 to 1 at z = −1 here; a hair in front of the far plane still lies
        // behind anything the camera can show, and is not clipped away with the plane itself.
        var z = behindScene ? -0.99999f : 0f;
        // Kept for restoring at the end: DrawBatches reads these same matrices for the transparent
        // meshes drawn after the sky.
        var projection = Rlgl.GetMatrixProjection();
        var view = Rlgl.GetMatrixModelview();
        // Maps units to pixels with y = 0 at the top, so the first colour lies on the upper edge
        // and the horizon colour on the lower.
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, screen.X, screen.Y, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(0, 0, z);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, horizon.A);
        Rlgl.Vertex3f(0, screen.Y, z);
        Rlgl.Vertex3f(screen.X, screen.Y, z);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(screen.X, 0, z);
        Rlgl.End();
        // The quad must be drawn while the pixel projection and the sky's state still hold.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        if (opaque) Rlgl.EnableColorBlend();
    }

    private void SetFrameUniforms(RenderRegistry reg, RenderSettings settings, Vector3 eye)
    {
        var light = reg.Light;
        // Mirrored like every position, so that light and surfaces share the same axes. The
        // direction must not be zero, since normalising it would give NaN.
        var dir = RaylibSpace.Point(Vector3.Normalize(light?.Direction ?? settings.DefaultLightDirection));
        var lc = light != null ? light.Color : EColor.White;
        var intensity = light?.Intensity ?? 1f;
        // Packs the fog as its start and the reciprocal of its length: 20 to 70 gives (20, 0.02).
        // The floor of 0.001 keeps the division finite when the end is not beyond the start. With
        // fog off the factor is 0.
        var range = settings.Fog ? new Vector2(settings.FogStart, 1f / MathF.Max(settings.FogEnd - settings.FogStart, 0.001f)) : new Vector2(1e9f, 0f);
        frameUniforms = new LitFrame(
            dir,
            new Vector3(lc.R, lc.G, lc.B) * intensity,
            new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B),
            RaylibSpace.Point(eye),
            new Vector3(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B),
            range);
        frameNumber++;
    }

    /// <summary>
    /// Uploads the batches' instances in one go and draws each group with one instanced draw, straight
    /// through the library's low-level calls (its own instanced draw takes no per-instance colour).
    /// </summary>
    private unsafe void DrawBatches(InstanceBatches batches)
    {
        // An empty collection needs no buffer, and the first upload may not have created one yet.
        if (batches.InstanceCount == 0) return;
        var bytes = batches.InstanceCount * InstanceData.Size;
        fixed (InstanceData* data = batches.Instances)
        {
            if (batches.InstanceCount > instanceCapacity)
            {
                if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
                // At least doubles, so a slowly growing scene seldom reallocates: from 100, a need
                // of 130 gives 200 and a need of 500 gives 500. The old contents can go because
                // the whole range in use is written below.
                instanceCapacity = Math.Max(batches.InstanceCount, instanceCapacity * 2);
                instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceCapacity * InstanceData.Size, true);
            }
            Rlgl.UpdateVertexBuffer(instanceBuffer, data, bytes, 0);
        }

        // View and projection only: each instance brings its own model matrix. In the library's
        // column-vector convention the right-hand factor, the view, applies first.
        var mvp = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.ActiveTextureSlot(0);
        // Starts empty on each call, because the sky and marks drawn between two calls bind
        // programs and textures of their own.
        LitShader? bound = null;
        uint boundTexture = uint.MaxValue;
        var groups = batches.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            var st = g.State;
            // May upload the mesh, which changes the vertex array binding, so it has to come
            // before this group's array is enabled.
            var gpu = meshes.Get(st.Mesh);
            var tex = textures.For(st.TextureName, st.Procedural);
            // The plain white texture stands for no texture, which selects a program that needs
            // neither the texture nor its offset and scale.
            var textured = tex.Id != textures.White.Id;
            // The index follows the order of the array: lit per vertex, textured and without
            // vertex colours is 4 + 2 + 0 = 6.
            var program = programs[(st.LitPerVertex ? 4 : 0) + (textured ? 2 : 0) + (st.Mesh.Colors != null ? 1 : 0)];
            if (program != bound)
            {
                program.Use(frameNumber, frameUniforms, mvp);
                bound = program;
            }
            // Writes to whichever program is bound, so it must follow Use.
            program.SetSurface(st);
            if (textured && tex.Id != boundTexture)
            {
                Rlgl.EnableTexture(tex.Id);
                boundTexture = tex.Id;
            }
            if (!Rlgl.EnableVertexArray(gpu.VaoId)) continue;
            Rlgl.EnableVertexBuffer(instanceBuffer);
            // The attributes are pointed at the group's first instance, which is why they are set
            // again for each group. A start of 10 gives byte 520: rows at 520, 536 and 552, colour
            // at 568.
            var offset = g.Start * InstanceData.Size;
            for (var c = 0; c < 3; c++)
            {
                var loc = (uint)(Shaders.InstanceModelLocation + c);
                Rlgl.SetVertexAttribute(loc, 4, Rlgl.FLOAT, false, InstanceData.Size, offset + c * 16);
                Rlgl.EnableVertexAttribute(loc);
                // A divisor of 1 advances the attribute once per instance instead of once per
                // vertex.
                Rlgl.SetVertexAttributeDivisor(loc, 1);
            }
            // Normalised, so the shader receives the four bytes as values from 0 to 1.
            Rlgl.SetVertexAttribute(Shaders.InstanceColorLocation, 4, Rlgl.UNSIGNED_BYTE, true, InstanceData.Size, offset + 48);
            Rlgl.EnableVertexAttribute(Shaders.InstanceColorLocation);
            Rlgl.SetVertexAttributeDivisor(Shaders.InstanceColorLocation, 1);
            // The null pointer makes the draw read the index buffer attached to the mesh's vertex
            // array, three indices to a triangle.
            Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, g.Count);
            DrawnMeshes += g.Count;
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Moves the centre and adds up the absolute share of each half-extent along each world axis,
    /// giving an axis-aligned box around the turned one. A unit cube turned 45 degrees about Y gets
    /// half-widths of about 0.707 in X and Z. The box may be larger than the mesh, so culling can
    /// keep a hidden mesh but does not lose a visible one for that reason.
    /// </summary>
    private static Bounds WorldBounds(Bounds local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Center, m);
        var e = local.Size * 0.5f;
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ex, c + ex);
    }

    private void DrawGroundMarks(RenderRegistry reg, Camera3D camera)
    {
        var marks = reg.GroundCircles;
        if (marks.Count == 0) return;
        // No flush is needed first, because DrawSky has just emptied the batch.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Shadows go in the first pass so that the circles blend over them, whatever their order
        // in the list.
        for (var pass = 0; pass < 2; pass++)
        {
            var kind = pass == 0 ? GroundMarkKind.BlobShadow : GroundMarkKind.Circle;
            if (kind == GroundMarkKind.BlobShadow && !reg.Shadows) continue;
            Rlgl.SetTexture((kind == GroundMarkKind.BlobShadow ? textures.Blob : textures.Ring).Id);
            Rlgl.Begin(RlQuads);
            foreach (var g in marks)
            {
                if (g.Kind != kind || !g.Visible) continue;
                var p = RaylibSpace.Point(g.DrawPosition);
                var r = g.Radius;
                var c = ToRaylib(g.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Normal3f(0, 1, 0);
                // A flat square of side 2r around the mark, at its own height.
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.X - r, p.Y, p.Z - r);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.X - r, p.Y, p.Z + r);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.X + r, p.Y, p.Z + r);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.X + r, p.Y, p.Z - r);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // The marks must be drawn before culling and depth writes come back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawParticles(RenderRegistry reg, Engine.Transform cam)
    {
        var emitters = reg.Emitters;
        if (emitters.Count == 0) return;
        // Mirrored as directions, these span the plane of the screen, so one pair serves every
        // particle.
        var right = RaylibSpace.Point(cam.Right);
        var up = RaylibSpace.Point(cam.Up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Alpha-blended emitters first, then additive ones, so the blend mode changes by pass and
        // not by emitter. Particles are not sorted by distance.
        for (var pass = 0; pass < 2; pass++)
        {
            var additive = pass == 1;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(textures.Blob.Id);
            Rlgl.Begin(RlQuads);
            foreach (var e in emitters)
            {
                if (e.Additive != additive) continue;
                foreach (ref readonly var p in e.Particles)
                {
                    var c = ToRaylib(p.Color);
                    var pos = RaylibSpace.Point(p.Position);
                    var h = p.Size * 0.5f;
                    var rx = right * h;
                    var uy = up * h;
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    // Corners run top left, bottom left, bottom right, top right as seen on
                    // screen, matching the texture corners set in Quad. A size of 2 reaches 1 unit
                    // from the centre each way.
                    Quad(pos - rx + uy, pos - rx - uy, pos + rx - uy, pos + rx + uy);
                }
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private void DrawTrails(RenderRegistry reg, Vector3 eye)
    {
        var trails = reg.Trails;
        if (trails.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(textures.White.Id);
        Rlgl.Begin(RlQuads);
        foreach (var t in trails)
        {
            // Each pair of neighbouring points makes one quad, so a trail with fewer than two
            // points draws nothing.
            for (var i = 0; i + 1 < t.Count; i++)
            {
                var a = t.GetPoint(i).Position;
                var b = t.GetPoint(i + 1).Position;
                var fa = t.AgeFraction(i);
                var fb = t.AgeFraction(i + 1);
                var seg = b - a;
                // Points closer than about 0.00001 units give no usable direction.
                if (seg.LengthSquared() < 1e-10f) continue;
                // Widen across the segment, facing the camera.
                var side = Vector3.Cross(seg, eye - a);
                // The cross product vanishes when the segment points straight at the eye, and
                // normalising it would then give NaN.
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side);
                // Half the width goes to each side. From 0.4 to 0 at an age fraction of 0.5 the
                // width is 0.2, so each edge lies 0.1 from the line.
                var wa = side * (t.StartWidth + (t.EndWidth - t.StartWidth) * fa) * 0.5f;
                var wb = side * (t.StartWidth + (t.EndWidth - t.StartWidth) * fb) * 0.5f;
                var ca = ToRaylib(EColor.Lerp(t.StartColor, t.EndColor, fa));
                var cb = ToRaylib(EColor.Lerp(t.StartColor, t.EndColor, fb));
                Vertex(a - wa, ca); Vertex(a + wa, ca); Vertex(b + wb, cb); Vertex(b - wb, cb);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Takes a point in the game's axes and mirrors it here, so the trail's geometry above is
    /// worked out unmirrored.
    /// </summary>
    private static void Vertex(Vector3 p, RColor c)
    {
        var g = RaylibSpace.Point(p);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }

    /// <summary>
    /// Needs the graphics context still open. The textures were passed in and are not disposed
    /// here.
    /// </summary>
    public void Dispose()
    {
        meshes.Dispose();
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        foreach (var p in programs) p.Dispose();
    }
}
