using System.Numerics;

namespace FourBanners.Engine;

/// <summary>
/// Bodies, colliders, triggers and ray casts of one world. Each physics step integrates the bodies
/// (gravity, forces, drag), moves them in slices no longer than their thinnest collider so a fast
/// roll cannot pass through a thin wall, pushes them out of whatever they touch and lets them slide
/// along it, then reports trigger contacts.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    /// <summary>Every layer, for masks.</summary>
    public const int AllLayers = ~0;

    private const int MaxSlices = 64;
    private const int ContactPasses = 4;
    private const float Skin = 1e-4f;

    private readonly World world;
    private readonly List<Collider?> colliders = new();
    private readonly Stack<int> freeColliderSlots = new();
    private readonly List<Rigidbody?> bodies = new();
    private readonly Stack<int> freeBodySlots = new();
    private readonly uint[] collisionMask = new uint[32];
    private readonly string[] layerNames = new string[32];
    private readonly List<Collider> candidates = new();
    private readonly List<Collider> queryScratch = new();
    private readonly TriggerContacts triggers;
    private bool attachmentsDirty;
    private int nextId;

    public PhysicsWorld(World world)
    {
        this.world = world;
        Array.Fill(collisionMask, uint.MaxValue);
        Array.Fill(layerNames, "");
        layerNames[0] = "Default";
        triggers = new TriggerContacts(this);
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal BroadPhase Broad { get; } = new();

    /// <summary>Colliders now taking part (enabled, on active objects).</summary>
    public int ColliderCount => colliders.Count - freeColliderSlots.Count;

    public int BodyCount => bodies.Count - freeBodySlots.Count;

    /// <summary>Trigger pairs touching after the last step.</summary>
    public int TriggerPairCount => triggers.PairCount;

    // ---- layers ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            collisionMask[a] &= ~(1u << b);
            collisionMask[b] &= ~(1u << a);
        }
        else
        {
            collisionMask[a] |= 1u << b;
            collisionMask[b] |= 1u << a;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return !LayersCollide(a, b);
    }

    internal bool LayersCollide(int a, int b) => (collisionMask[a] & (1u << b)) != 0;

    /// <summary>The layers a collider on <paramref name="layer"/> may touch.</summary>
    internal uint LayersTouching(int layer) => collisionMask[layer];

    /// <summary>Gives a layer a name (the game names its layers from content).</summary>
    public void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        for (var i = 0; i < 32; i++)
            if (i != layer && name.Length > 0 && layerNames[i] == name)
                throw new ArgumentException($"layer name '{name}' is already used by layer {i}", nameof(name));
        layerNames[layer] = name;
    }

    public string LayerToName(int layer)
    {
        CheckLayer(layer);
        return layerNames[layer];
    }

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < 32; i++)
            if (layerNames[i] == name) return i;
        return -1;
    }

    /// <summary>A mask of the named layers; an unknown name is an error, not an empty mask.</summary>
    public int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer < 0) throw new ArgumentException($"no layer is named '{n}'", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.slot >= 0) return;
        c.id = ++nextId;
        c.slot = freeColliderSlots.Count > 0 ? freeColliderSlots.Pop() : colliders.Count;
        if (c.slot == colliders.Count) colliders.Add(c);
        else colliders[c.slot] = c;
        c.syncedTransformVersion = int.MinValue;
        c.syncedShapeVersion = -1;
        // Only this collider's link is new; a full relink is already due when anything else changed.
        if (!attachmentsDirty) Link(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.slot < 0) return;
        Broad.Remove(c);
        colliders[c.slot] = null;
        freeColliderSlots.Push(c.slot);
        c.slot = -1;
        var body = c.AttachedRigidbody;
        // The body link is kept so the exit calls of its last contacts still reach the body. No other
        // collider's link changes, so switching a hit volume off costs no relink of the whole world.
        if (body != null) body.solids.Remove(c);
    }

    internal void Register(Rigidbody b)
    {
        if (b.slot >= 0) return;
        b.slot = freeBodySlots.Count > 0 ? freeBodySlots.Pop() : bodies.Count;
        if (b.slot == bodies.Count) bodies.Add(b);
        else bodies[b.slot] = b;
        attachmentsDirty = true;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.slot < 0) return;
        bodies[b.slot] = null;
        freeBodySlots.Push(b.slot);
        b.slot = -1;
        b.solids.Clear();
        attachmentsDirty = true;
    }

    // ---- keeping world shapes current ----

    /// <summary>A collider changed between solid and trigger, or moved under another body.</summary>
    internal void AttachmentsChanged() => attachmentsDirty = true;

    /// <summary>A subtree moved to another parent: its colliders may now ride with another body.</summary>
    internal void Reparented(Transform moved)
    {
        if (attachmentsDirty || colliders.Count == freeColliderSlots.Count) return;
        if (TakesPart(moved)) attachmentsDirty = true;
    }

    private static bool TakesPart(Transform t)
    {
        var list = t.GameObject.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Collider { IsRegistered: true } or Rigidbody { slot: >= 0 }) return true;
        for (var i = 0; i < t.ChildCount; i++)
            if (TakesPart(t.GetChild(i))) return true;
        return false;
    }

    /// <summary>Brings every collider's world shape and grid cells up to date with its transform.</summary>
    internal void SyncAll()
    {
        if (attachmentsDirty) Relink();
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c != null) Sync(c);
        }
    }

    internal void Sync(Collider c)
    {
        var version = c.Transform.Version;
        if (version == c.syncedTransformVersion && c.ShapeVersion == c.syncedShapeVersion) return;
        c.BuildShape(out c.shape);
        c.syncedTransformVersion = version;
        c.syncedShapeVersion = c.ShapeVersion;
        Broad.Update(c);
    }

    private void Relink()
    {
        attachmentsDirty = false;
        foreach (var b in bodies) b?.solids.Clear();
        foreach (var c in colliders)
            if (c != null) Link(c);
    }

    private static void Link(Collider c)
    {
        var body = c.GameObject.GetComponentInParent<Rigidbody>();
        if (body != null && body.slot < 0) body = null;
        c.AttachedRigidbody = body;
        if (body != null && !c.IsTrigger) body.solids.Add(c);
    }

    /// <summary>Solid colliders with no body on the masked layers: the level geometry navigation is baked from.</summary>
    internal void CollectStaticGeometry(List<Collider> into, int layerMask)
    {
        SyncAll();
        foreach (var c in colliders)
            if (c != null && !c.IsTrigger && c.AttachedRigidbody == null && (layerMask & (1 << c.GameObject.Layer)) != 0)
                into.Add(c);
    }

    // ---- stepping ----

    void IWorldSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        SyncAll();
        var movedKinematic = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b != null && b.IsKinematic) movedKinematic |= StepKinematic(b);
        }
        if (movedKinematic) SyncAll();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b != null && !b.IsKinematic) StepDynamic(b, dt);
        }
        SyncAll();
        triggers.Step(colliders);
    }

    private static bool StepKinematic(Rigidbody b)
    {
        b.ClearAccumulators();
        var moved = b.pendingPosition.HasValue || b.pendingRotation.HasValue;
        if (b.pendingPosition is { } p) b.Transform.Position = p;
        if (b.pendingRotation is { } r) b.Transform.Rotation = r;
        b.pendingPosition = null;
        b.pendingRotation = null;
        return moved;
    }

    private void StepDynamic(Rigidbody b, float dt)
    {
        var t = b.Transform;
        if (b.pendingPosition is { } p) t.Position = p;
        if (b.pendingRotation is { } r) t.Rotation = r;
        b.pendingPosition = null;
        b.pendingRotation = null;

        var invMass = 1f / b.Mass;
        var v = b.Velocity + b.impulse * invMass;
        var a = b.force * invMass + (b.UseGravity ? Gravity : Vector3.Zero);
        // Exact for a constant push over the step, so a jump peaks at v²/2g.
        var move = v * dt + a * (0.5f * dt * dt);
        v += a * dt;
        if (b.Drag > 0) v /= 1f + b.Drag * dt;
        var frozen = b.Constraints;
        if ((frozen & RigidbodyConstraints.FreezePositionX) != 0) { v.X = 0; move.X = 0; }
        if ((frozen & RigidbodyConstraints.FreezePositionY) != 0) { v.Y = 0; move.Y = 0; }
        if ((frozen & RigidbodyConstraints.FreezePositionZ) != 0) { v.Z = 0; move.Z = 0; }

        var w = b.AngularVelocity + b.angularImpulse * invMass + b.torque * (invMass * dt);
        if (b.AngularDrag > 0) w /= 1f + b.AngularDrag * dt;
        if ((frozen & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((frozen & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((frozen & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        b.ClearAccumulators();

        Move(b, move, ref v);
        b.Velocity = v;
        b.AngularVelocity = w;
        var angle = w.Length() * dt;
        if (angle > 1e-7f) t.Rotation = Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * t.Rotation;
    }

    /// <summary>
    /// Moves the body by <paramref name="move"/> in slices, resolving contacts after each. A contact
    /// takes the part of the velocity and of the remaining move that points into the surface, which
    /// is what makes a body stop at a wall, rest on the ground and slide along both.
    /// </summary>
    private void Move(Rigidbody b, Vector3 move, ref Vector3 v)
    {
        var t = b.Transform;
        var solids = b.solids;
        if (solids.Count == 0)
        {
            if (move != Vector3.Zero) t.Position += move;
            return;
        }
        foreach (var c in solids) Sync(c);

        var thickness = float.MaxValue;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in solids)
        {
            thickness = MathF.Min(thickness, c.shape.Thickness);
            min = Vector3.Min(min, c.shape.Min);
            max = Vector3.Max(max, c.shape.Max);
        }
        var length = move.Length();
        var slice = MathF.Max(thickness * 0.8f, 0.01f);
        var slices = Math.Clamp((int)MathF.Ceiling(length / slice), 1, MaxSlices);

        // One neighbourhood query covers the whole sweep of this step.
        var reach = new Vector3(Skin * 10);
        candidates.Clear();
        Broad.Query(Vector3.Min(min, min + move) - reach, Vector3.Max(max, max + move) + reach, candidates);

        var origin = t.Position;
        var offset = Vector3.Zero;
        var remaining = move;
        for (var i = 0; i < slices; i++)
        {
            var part = remaining / (slices - i);
            remaining -= part;
            if (part != Vector3.Zero)
            {
                offset += part;
                foreach (var c in solids) c.shape.Translate(part);
            }
            offset += Resolve(b, ref v, ref remaining);
        }
        if (offset != Vector3.Zero) t.Position = origin + offset;
        foreach (var c in solids) Sync(c);
    }

    private Vector3 Resolve(Rigidbody b, ref Vector3 v, ref Vector3 remaining)
    {
        var pushed = Vector3.Zero;
        var solids = b.solids;
        for (var pass = 0; pass < ContactPasses; pass++)
        {
            var any = false;
            foreach (var c in solids)
            {
                var layer = c.GameObject.Layer;
                foreach (var o in candidates)
                {
                    if (o.IsTrigger || o.slot < 0) continue;
                    var ob = o.AttachedRigidbody;
                    if (ob == b || !LayersCollide(layer, o.GameObject.Layer)) continue;
                    if (!Geometry.AabbOverlap(c.shape, o.shape)) continue;
                    if (!Geometry.Penetrate(c.shape, o.shape, out var n, out var depth)) continue;
                    // Characters never stand on one another: one landing on another's capsule is
                    // pushed off sideways and keeps falling.
                    if (ob != null && c.shape.Upright && o.shape.Upright) SideOff(c.shape, o.shape, v - ob.Velocity, out n, out depth);
                    if (depth <= Skin) continue;

                    var share = 1f;
                    if (ob != null && !ob.IsKinematic)
                    {
                        // Two free bodies: each gives way by the other's share of the mass, and they
                        // leave the contact with one common speed along the normal.
                        share = ob.Mass / (b.Mass + ob.Mass);
                        var rel = Vector3.Dot(v - ob.Velocity, n);
                        if (rel < 0)
                        {
                            var j = -rel / (1f / b.Mass + 1f / ob.Mass);
                            v += n * (j / b.Mass);
                            ob.Velocity -= n * (j / ob.Mass);
                        }
                    }
                    else
                    {
                        var into = Vector3.Dot(v, n);
                        if (into < 0) v -= n * into;
                    }
                    var ahead = Vector3.Dot(remaining, n);
                    if (ahead < 0) remaining -= n * ahead;

                    var push = n * (depth * share);
                    foreach (var s in solids) s.shape.Translate(push);
                    pushed += push;
                    any = true;
                }
            }
            if (!any) break;
        }
        return pushed;
    }

    /// <summary>
    /// How two upright capsules part in the horizontal plane: along the line between their axes, or when
    /// one stands right on top of the other, against the way it was coming, else along world X.
    /// </summary>
    private static void SideOff(in WorldShape a, in WorldShape b, Vector3 relativeVelocity, out Vector3 normal, out float depth)
    {
        var d = new Vector3(a.A.X - b.A.X, 0, a.A.Z - b.A.Z);
        var apart = d.Length();
        if (apart > 1e-4f) normal = d / apart;
        else
        {
            var back = new Vector3(-relativeVelocity.X, 0, -relativeVelocity.Z);
            var len = back.Length();
            normal = len > 1e-4f ? back / len : Vector3.UnitX;
        }
        depth = a.Radius + b.Radius - apart;
    }

    // ---- queries ----

    internal static bool NormalizeRay(ref Vector3 direction, float maxDistance)
    {
        if (float.IsNaN(maxDistance) || maxDistance <= 0) return false;
        var len = direction.Length();
        if (!float.IsFinite(len) || len < 1e-12f) return false;
        direction /= len;
        return true;
    }

    /// <summary>The nearest collider on the masked layers that the ray enters within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, QueryTriggers triggerQuery = QueryTriggers.Ignore)
    {
        hit = default;
        if (!NormalizeRay(ref direction, maxDistance) || !IsFinite(origin)) return false;
        return CastRay(origin, direction, maxDistance, layerMask, triggerQuery, null, out hit);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, maxDistance, layerMask, out hit);

    /// <summary>
    /// Sweeps a ball of <paramref name="radius"/> along the ray: the nearest collider it would touch and
    /// how far its centre gets (the hit's point is the ball's centre at the touch). Boxes count with their corners squared off, so the ball stops a little
    /// early there and never late. A collider the ball already touches at the start is not reported.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, QueryTriggers triggerQuery = QueryTriggers.Ignore)
    {
        hit = default;
        PhysicsChecks.NonNegative(radius, "a radius", nameof(radius));
        if (!NormalizeRay(ref direction, maxDistance) || !IsFinite(origin) || !float.IsFinite(maxDistance)) return false;
        SyncAll();
        var end = origin + direction * maxDistance;
        var reach = new Vector3(radius);
        queryScratch.Clear();
        Broad.Query(Vector3.Min(origin, end) - reach, Vector3.Max(origin, end) + reach, queryScratch);
        var best = maxDistance;
        var found = false;
        foreach (var c in queryScratch)
        {
            if (!Accepts(c, layerMask, triggerQuery)) continue;
            var grown = c.shape;
            if (grown.Kind == ShapeKind.Box) grown.Half += reach;
            else grown.Radius += radius;
            if (!Geometry.Raycast(grown, origin, direction, best, out var dist, out var n)) continue;
            if (found && dist >= best) continue;
            best = dist;
            found = true;
            hit = new RaycastHit(origin + direction * dist, n, dist, c);
        }
        return found;
    }

    /// <summary>Every collider on the masked layers that the ray enters, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit> results, QueryTriggers triggerQuery = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!NormalizeRay(ref direction, maxDistance) || !IsFinite(origin)) return 0;
        CastRay(origin, direction, maxDistance, layerMask, triggerQuery, results, out _);
        // Insertion sort: the lists are short and already nearly in order from the grid walk.
        for (var i = 1; i < results.Count; i++)
        {
            var h = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].Distance > h.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return results.Count;
    }

    /// <summary>Colliders on the masked layers touching the ball, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggers triggerQuery = QueryTriggers.Ignore)
    {
        PhysicsChecks.NonNegative(radius, "a radius", nameof(radius));
        return Overlap(WorldShape.Round(center, center, radius), results, layerMask, triggerQuery);
    }

    /// <summary>Colliders on the masked layers touching the box, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int layerMask = AllLayers, QueryTriggers triggerQuery = QueryTriggers.Ignore) =>
        Overlap(WorldShape.Box(center, rotation, halfExtents), results, layerMask, triggerQuery);

    private int Overlap(in WorldShape probe, List<Collider> results, int layerMask, QueryTriggers triggerQuery)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SyncAll();
        queryScratch.Clear();
        Broad.Query(probe.Min, probe.Max, queryScratch);
        foreach (var c in queryScratch)
        {
            if (!Accepts(c, layerMask, triggerQuery)) continue;
            if (Geometry.Overlaps(c.shape, probe)) results.Add(c);
        }
        return results.Count;
    }

    private static bool Accepts(Collider c, int layerMask, QueryTriggers q) =>
        (layerMask & (1 << c.GameObject.Layer)) != 0 && (q == QueryTriggers.Collide || !c.IsTrigger);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Walks the grid cells under the ray in order, stopping early once the nearest hit is behind it.</summary>
    private bool CastRay(Vector3 o, Vector3 d, float maxDistance, int mask, QueryTriggers q, List<RaycastHit>? all, out RaycastHit nearest)
    {
        SyncAll();
        var st = Broad.NextStamp();
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;

        var oversize = Broad.Oversize;
        for (var i = 0; i < oversize.Count; i++)
        {
            var c = oversize[i];
            c.queryStamp = st;
            TestRay(c);
        }

        if (Broad.MinX <= Broad.MaxX)
        {
            const float cell = BroadPhase.CellSize;
            float minX = Broad.MinX * cell, maxX = (Broad.MaxX + 1) * cell;
            float minZ = Broad.MinZ * cell, maxZ = (Broad.MaxZ + 1) * cell;
            var t0 = 0f;
            var t1 = maxDistance;
            if (ClipSlab(o.X, d.X, minX, maxX, ref t0, ref t1) && ClipSlab(o.Z, d.Z, minZ, maxZ, ref t0, ref t1))
            {
                var start = o + d * t0;
                var cx = Math.Clamp(BroadPhase.Cell(start.X), Broad.MinX, Broad.MaxX);
                var cz = Math.Clamp(BroadPhase.Cell(start.Z), Broad.MinZ, Broad.MaxZ);
                var stepX = d.X > 0 ? 1 : -1;
                var stepZ = d.Z > 0 ? 1 : -1;
                var tMaxX = MathF.Abs(d.X) < 1e-12f ? float.PositiveInfinity : ((cx + (stepX > 0 ? 1 : 0)) * cell - o.X) / d.X;
                var tMaxZ = MathF.Abs(d.Z) < 1e-12f ? float.PositiveInfinity : ((cz + (stepZ > 0 ? 1 : 0)) * cell - o.Z) / d.Z;
                var tDeltaX = MathF.Abs(d.X) < 1e-12f ? float.PositiveInfinity : cell / MathF.Abs(d.X);
                var tDeltaZ = MathF.Abs(d.Z) < 1e-12f ? float.PositiveInfinity : cell / MathF.Abs(d.Z);
                while (true)
                {
                    var list = Broad.GetCell(cx, cz);
                    if (list != null)
                        foreach (var c in list)
                        {
                            if (c.queryStamp == st) continue;
                            c.queryStamp = st;
                            TestRay(c);
                        }
                    var exit = MathF.Min(tMaxX, tMaxZ);
                    if (exit > t1 || (all == null && bestCollider != null && best <= exit)) break;
                    if (tMaxX < tMaxZ) { cx += stepX; tMaxX += tDeltaX; }
                    else { cz += stepZ; tMaxZ += tDeltaZ; }
                    if (cx < Broad.MinX || cx > Broad.MaxX || cz < Broad.MinZ || cz > Broad.MaxZ) break;
                }
            }
        }

        nearest = bestCollider != null ? new RaycastHit(o + d * best, bestNormal, best, bestCollider) : default;
        return bestCollider != null;

        void TestRay(Collider c)
        {
            if (!Accepts(c, mask, q)) return;
            var limit = all != null ? maxDistance : best;
            if (!Geometry.Raycast(c.shape, o, d, limit, out var dist, out var n)) return;
            if (all != null) all.Add(new RaycastHit(o + d * dist, n, dist, c));
            else if (bestCollider == null || dist < best)
            {
                best = dist;
                bestCollider = c;
                bestNormal = n;
            }
        }
    }

    private static bool ClipSlab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var a = (min - o) / d;
        var b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
