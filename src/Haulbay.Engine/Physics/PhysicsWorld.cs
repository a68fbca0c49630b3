using System.Numerics;
using Haulbay.Engine.Hosting;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Haulbay.Engine;

/// <summary>
/// The physics of a running engine over Jitter2: bodies, static geometry, ray casts and the engine's own
/// trigger volumes. Each fixed step (0.02 s) it brings changed colliders and hand-moved transforms into
/// the simulation, steps the world in two substeps, writes the poses back to the transforms and raises
/// trigger enter/exit. Sleeping is off for bodies (resting cargo on a moving truck must never freeze); static
/// geometry is put to sleep once, so a step costs nothing for the parts of the city no body is near.
/// Contacts are solved in a repeatable order: Jitter's fast solver takes them in the order of its
/// broad-phase pair table, which is hashed with a seed that changes from process to process, so a
/// stack of cargo in a crash would land differently on every run of the game.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    private readonly World world;
    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> staticColliders = [];
    private readonly List<Collider> triggers = [];
    private readonly List<Collider> dirtyColliders = [];
    private readonly HashSet<Collider> dirtySet = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RigidBodyShape, Collider> shapeOwner = new(ReferenceEqualityComparer.Instance);
    private readonly List<RigidBodyShape> shapeScratch = [];
    private readonly List<IDynamicTreeProxy> candidates = [];
    private HashSet<TriggerPair> currentPairs = [], nextPairs = [];
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private bool anyBodyDirty, stepping, disposed, rayStaticOnly;
    private int rayMask;
    private Rigidbody? rayIgnore, rayIgnore2;
    private float lastDt = 0.02f;

    public PhysicsWorld()
    {
        world = new World
        {
            SubstepCount = 2,
            SolverIterations = (8, 4),
            AllowDeactivation = false,
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
        };
        rayPre = RayPreFilter;
        sweepPre = RayPreFilter;
        world.PreSubStep += ts => OnPreSubStep(ts.SubstepDt);
    }

    /// <summary>The physics of the running host (created on first use), or null with no host.</summary>
    public static PhysicsWorld? Current => EngineHost.Current?.GetOrAddSystem(static () => new PhysicsWorld());

    /// <summary>Raised before every substep with the substep's time (wheel and tyre impulses go here).</summary>
    public event Action<float>? SubStep;

    /// <summary>Raised after each fixed step, once poses are written back and before trigger events.</summary>
    public event Action<float>? Stepped;

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Number of substeps per fixed step.</summary>
    public int SubstepCount { get => world.SubstepCount; set => world.SubstepCount = Math.Max(1, value); }

    /// <summary>Fraction of a fixed step that the frame time has run past the last step (0..1), for interpolation.</summary>
    public float InterpolationAlpha
    {
        get
        {
            var t = EngineHost.Current?.Time;
            if (t == null || t.FixedDeltaTime <= 0) return 1f;
            float rem = t.Time - t.FixedTime;
            if (rem < 0f || rem > t.FixedDeltaTime) return 1f;
            return rem / t.FixedDeltaTime;
        }
    }

    /// <summary>Number of bodies the world simulates (static geometry included).</summary>
    public int BodyCount => world.RigidBodies.Count;

    // ---- registration (called from component enable/disable; applied at the next step or query) ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body != null) return;
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        body.Friction = 0.5f;
        body.Restitution = 0f;
        body.AffectedByGravity = rb.UseGravity;
        rb.Body = body;
        rb.ShapesDirty = true;
        rb.HasWritten = false;
        bodies.Add(rb);
        // Colliders below become this body's shapes (they may have been static or another body's).
        var list = new List<Collider>();
        rb.GameObject.GetComponentsInChildren(list);
        foreach (var c in list) MarkColliderDirty(c);
        anyBodyDirty = true;
        PlaceBody(rb);
        rb.TakePending();
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.PreviousPosition = body.Position;
        rb.PreviousOrientation = body.Orientation;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Body == null) return;
        foreach (var j in joints)
            if (j.Body == rb || j.ConnectedBody == rb) Unjoin(j);
        foreach (var s in rb.Body.Shapes) shapeOwner.Remove(s);
        world.Remove(rb.Body);
        rb.Body = null;
        bodies.Remove(rb);
        foreach (var c in rb.Colliders)
        {
            c.Owner = null;
            c.Shapes.Clear();
            MarkColliderDirty(c);
        }
        rb.Colliders.Clear();
        foreach (var t in triggers)
            if (t.Owner == rb) MarkColliderDirty(t);
    }

    internal void AddCollider(Collider c)
    {
        c.Registered = true;
        MarkColliderDirty(c);
    }

    internal void RemoveCollider(Collider c)
    {
        c.Registered = false;
        MarkColliderDirty(c);
    }

    internal void MarkColliderDirty(Collider c)
    {
        if (dirtySet.Add(c)) dirtyColliders.Add(c);
    }

    internal void MarkBodyDirty() => anyBodyDirty = true;

    internal void Teleport(Rigidbody rb)
    {
        if (rb.Body == null) return;
        PlaceBody(rb);
        rb.PreviousPosition = rb.Body.Position;
        rb.PreviousOrientation = rb.Body.Orientation;
    }

    // ---- joints ----

    private readonly List<BallJoint> joints = [];

    internal void AddJoint(BallJoint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    internal void RemoveJoint(BallJoint j)
    {
        joints.Remove(j);
        Unjoin(j);
    }

    private void Unjoin(BallJoint j)
    {
        if (j.Constraint != null && !j.Constraint.Handle.IsZero) world.Remove(j.Constraint);
        j.Constraint = null;
        j.Body = null;
    }

    // Makes the joints whose bodies are both in the world, and makes again those whose bodies'
    // centres moved since (a rebuilt body keeps its pose but not the anchors measured from its centre).
    private void SyncJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var a = j.GetComponent<Rigidbody>();
            var b = j.ConnectedBody;
            bool ready = a is { Body: not null, ShapesDirty: false } && b is { Body: not null, ShapesDirty: false, IsAlive: true } && a != b;
            if (j.Constraint != null && (!ready || j.Body != a || a!.ComOffset != j.BuiltComA || b!.ComOffset != j.BuiltComB)) Unjoin(j);
            if (!ready || j.Constraint != null) continue;
            var anchor = a!.Position + Vector3.Transform(j.Anchor * j.Transform.LossyScale, a.Rotation);
            var c = world.CreateConstraint<Jitter2.Dynamics.Constraints.BallSocket>(a.Body!, b!.Body!);
            c.Initialize(anchor.ToJ());
            j.Constraint = c;
            j.Body = a;
            j.BuiltComA = a.ComOffset;
            j.BuiltComB = b.ComOffset;
        }
    }

    // ---- wheels ----

    private readonly List<WheelCollider> wheels = [];

    internal void AddWheel(WheelCollider w)
    {
        if (!wheels.Contains(w)) wheels.Add(w);
    }

    internal void RemoveWheel(WheelCollider w) => wheels.Remove(w);

    private void OnPreSubStep(float dt)
    {
        if (wheels.Count > 0)
        {
            // All suspensions first, then a few grip passes over all wheels together.
            for (int i = 0; i < wheels.Count; i++) wheels[i].Suspend(dt);
            var g = world.Gravity.ToNumerics() * dt;
            for (int pass = 0; pass < 3; pass++)
                for (int i = 0; i < wheels.Count; i++) wheels[i].Grip(dt, g);
        }
        SubStep?.Invoke(dt);
    }

    // ---- the step ----

    void IEngineSystem.FixedStep(float dt)
    {
        if (disposed || dt <= 0) return;
        lastDt = dt;
        Flush();
        SyncStatics();
        foreach (var rb in bodies) PrepareBody(rb, dt);
        if (joints.Count > 0) SyncJoints();
        stepping = true;
        try { world.Step(dt, false); }
        finally { stepping = false; }
        WriteBack(1f);
        Stepped?.Invoke(dt);
        UpdateTriggers();
    }

    void IEngineSystem.Update()
    {
        // Interpolating bodies show the pose that matches the frame time; the others are re-written
        // in hierarchy order so a parent's move does not look like a hand-made move of its children.
        foreach (var rb in bodies)
            if (rb.Interpolate) { WriteBack(InterpolationAlpha); return; }
    }

    void IEngineSystem.Shutdown()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    private void PrepareBody(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        rb.PreviousPosition = body.Position;
        rb.PreviousOrientation = body.Orientation;
        if (rb.IsKinematic)
        {
            // Follow the transform by velocity, so the body pushes what it meets on the way.
            var t = rb.Transform;
            var rot = t.Rotation;
            var target = t.Position + Vector3.Transform(rb.ComOffset, rot);
            body.Velocity = ((target - body.Position.ToNumerics()) / dt).ToJ();
            body.Orientation = rot.ToJ();
            body.AngularVelocity = JVector.Zero;
            return;
        }
        if (!rb.HasWritten || Moved(rb))
        {
            // Moved by hand: a jump, not a path to interpolate along.
            PlaceBody(rb);
            rb.PreviousPosition = body.Position;
            rb.PreviousOrientation = body.Orientation;
        }
        if (rb.AccumulatedForce != Vector3.Zero || rb.AccumulatedTorque != Vector3.Zero)
        {
            body.ApplyImpulse((rb.AccumulatedForce * dt).ToJ());
            if (rb.AccumulatedTorque != Vector3.Zero)
            {
                var dw = JVector.Transform((rb.AccumulatedTorque * dt).ToJ(), body.Data.InverseInertiaWorld);
                body.AngularVelocity += dw;
            }
            rb.AccumulatedForce = rb.AccumulatedTorque = Vector3.Zero;
        }
        if (rb.Drag > 0) body.Velocity *= 1f / (1f + rb.Drag * dt);
        if (rb.AngularDrag > 0) body.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
    }

    private static bool Moved(Rigidbody rb)
    {
        var t = rb.Transform;
        if (Vector3.DistanceSquared(t.Position, rb.WrittenPosition) > 1e-8f) return true;
        return Math.Abs(Quaternion.Dot(t.Rotation, rb.WrittenRotation)) < 0.999999f;
    }

    private static void PlaceBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var rot = t.Rotation;
        rb.Body!.Position = (t.Position + Vector3.Transform(rb.ComOffset, rot)).ToJ();
        rb.Body.Orientation = rot.ToJ();
        rb.WrittenPosition = t.Position;
        rb.WrittenRotation = rot;
        rb.HasWritten = true;
    }

    private void WriteBack(float alpha)
    {
        int maxDepth = 0;
        foreach (var rb in bodies)
        {
            int d = 0;
            for (var p = rb.Transform.Parent; p != null; p = p.Parent) d++;
            rb.Depth = d;
            if (d > maxDepth) maxDepth = d;
        }
        for (int depth = 0; depth <= maxDepth; depth++)
        {
            foreach (var rb in bodies)
            {
                if (rb.Depth != depth || rb.IsKinematic || rb.Body == null) continue;
                rb.InterpolatedPose(alpha, out var pos, out var rot);
                var t = rb.Transform;
                t.SetPositionAndRotation(pos, rot);
                rb.WrittenPosition = t.Position;
                rb.WrittenRotation = t.Rotation;
                rb.HasWritten = true;
            }
        }
    }

    // ---- shapes ----

    /// <summary>Brings added, removed and changed colliders and bodies into the world.</summary>
    internal void Flush()
    {
        if (stepping || disposed) return;
        if (dirtyColliders.Count > 0)
        {
            for (int i = 0; i < dirtyColliders.Count; i++) RebuildCollider(dirtyColliders[i]);
            dirtyColliders.Clear();
            dirtySet.Clear();
        }
        if (anyBodyDirty)
        {
            anyBodyDirty = false;
            foreach (var rb in bodies)
                if (rb.ShapesDirty) RebuildBody(rb);
        }
    }

    private void RebuildCollider(Collider c)
    {
        // Take it out of wherever it was.
        if (c.StaticBody != null)
        {
            foreach (var s in c.Shapes) shapeOwner.Remove(s);
            world.Remove(c.StaticBody);
            c.StaticBody = null;
            staticColliders.Remove(c);
        }
        if (c.Owner != null && c.Owner.Colliders.Remove(c))
        {
            c.Owner.ShapesDirty = true;
            anyBodyDirty = true;
        }
        triggers.Remove(c);
        triggerScale.Remove(c);
        staticScale.Remove(c);
        c.Shapes.Clear();
        c.Owner = null;

        if (!c.Registered || !c.IsAlive || !c.IsActiveAndEnabled) return;
        var rb = c.FindRigidbody();
        var t = c.Transform;
        c.BuiltVersion = t.Version;
        if (c.IsTrigger)
        {
            c.Owner = rb;
            c.BuildShapes(c.Shapes, Matrix4x4.CreateScale(t.LossyScale));
            triggerScale[c] = t.LossyScale;
            if (c.Shapes.Count > 0) triggers.Add(c);
            return;
        }
        if (rb != null && rb.Body != null && !c.StaticOnly)
        {
            c.Owner = rb;
            rb.Colliders.Add(c);
            rb.ShapesDirty = true;
            anyBodyDirty = true;
            return;
        }
        if (rb != null && c.StaticOnly)
            Debug.LogWarning($"{c}: a triangle mesh cannot move with a rigidbody; it stays where it is as static geometry.");
        c.BuildShapes(c.Shapes, Matrix4x4.CreateScale(t.LossyScale));
        if (c.Shapes.Count == 0) return;
        var body = world.CreateRigidBody();
        body.Tag = c;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        body.Friction = c.Friction;
        body.Restitution = c.Restitution;
        body.MotionType = MotionType.Static;
        Sleep(body);
        c.StaticBody = body;
        staticScale[c] = t.LossyScale;
        foreach (var s in c.Shapes) shapeOwner[s] = c;
        staticColliders.Add(c);
    }

    private readonly Dictionary<Collider, Vector3> staticScale = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Puts a static body to sleep for good. With sleeping off, Jitter keeps every body it has ever
    /// been given in its active set, static ones too: each step it integrates them, refreshes their
    /// broad-phase boxes and walks their islands, so the city's thousands of kerbs and walls cost time
    /// far from any truck. A sleeping static body still stops, carries and is hit by rays exactly as
    /// before (contacts only need one awake body), and moving it by hand still wakes what rests on it.
    /// </summary>
    private void Sleep(RigidBody body)
    {
        var island = body.Island;
        // A static body never joins another body's island; the check keeps a moving body from freezing.
        if (island.Bodies.Count != 1 || !body.IsActive) return;
        world.ForceSleepIsland(island);
    }

    private void RebuildBody(Rigidbody rb)
    {
        rb.ShapesDirty = false;
        var body = rb.Body;
        if (body == null) return;
        foreach (var s in body.Shapes) shapeOwner.Remove(s);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        rb.Colliders.RemoveAll(static c => !c.Registered || !c.IsAlive);

        var t = rb.Transform;
        var rot = t.Rotation;
        // The body frame: the object's position and rotation, no scale.
        var objectPos = body.Position.ToNumerics() - Vector3.Transform(rb.ComOffset, body.Orientation.ToNumerics());
        if (!rb.HasWritten) objectPos = t.Position;
        var frameInv = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot)) ;
        frameInv = Matrix4x4.CreateTranslation(-t.Position) * frameInv;

        // First pass: shapes about the object's origin, to find the centre of the volume.
        Vector3 com;
        if (rb.HasCustomCenterOfMass) com = rb.CustomCenterOfMass * t.LossyScale;
        else
        {
            shapeScratch.Clear();
            foreach (var c in rb.Colliders) c.BuildShapes(shapeScratch, c.Transform.LocalToWorldMatrix * frameInv);
            float total = 0; var sum = Vector3.Zero;
            foreach (var s in shapeScratch)
            {
                s.CalculateMassInertia(out _, out var sc, out var m);
                if (!(m > 0) || !float.IsFinite(m)) continue;
                total += m;
                sum += sc.ToNumerics() * m;
            }
            com = total > 0 ? sum / total : Vector3.Zero;
            shapeScratch.Clear();
        }
        rb.ComOffset = com;

        var shift = Matrix4x4.CreateTranslation(-com);
        foreach (var c in rb.Colliders)
        {
            c.Shapes.Clear();
            c.BuildShapes(c.Shapes, c.Transform.LocalToWorldMatrix * frameInv * shift);
            c.BuiltVersion = c.Transform.Version;
            foreach (var s in c.Shapes) shapeOwner[s] = c;
        }
        shapeScratch.Clear();
        float friction = 0f, restitution = 0f;
        bool any = false;
        foreach (var c in rb.Colliders)
        {
            shapeScratch.AddRange(c.Shapes);
            friction = any ? Math.Max(friction, c.Friction) : c.Friction;
            restitution = any ? Math.Max(restitution, c.Restitution) : c.Restitution;
            any = true;
        }
        if (shapeScratch.Count > 0) body.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        shapeScratch.Clear();
        body.SetMassInertia(rb.Mass);
        body.Friction = any ? friction : 0.5f;
        body.Restitution = restitution;
        var pose = rb.HasWritten ? objectPos : t.Position;
        body.Position = (pose + Vector3.Transform(com, body.Orientation.ToNumerics())).ToJ();
        rb.PreviousPosition = body.Position;
    }

    /// <summary>Static colliders follow their transforms when moved by hand (a barrier that opens, a marker moved to its place).</summary>
    private void SyncStatics()
    {
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var t = c.Transform;
            if (t.Version == c.BuiltVersion || c.StaticBody == null) continue;
            c.BuiltVersion = t.Version;
            if (staticScale.TryGetValue(c, out var s) && Vector3.DistanceSquared(s, t.LossyScale) > 1e-10f) { MarkColliderDirty(c); continue; }
            c.StaticBody.Position = t.Position.ToJ();
            c.StaticBody.Orientation = t.Rotation.ToJ();
        }
        for (int i = 0; i < triggers.Count; i++)
        {
            var c = triggers[i];
            var t = c.Transform;
            if (t.Version == c.BuiltVersion) continue;
            c.BuiltVersion = t.Version;
            // Only a change of scale needs new shapes; the pose is read from the transform each step.
            MarkTriggerScale(c, t);
        }
        if (dirtyColliders.Count > 0) Flush();
    }

    private readonly Dictionary<Collider, Vector3> triggerScale = new(ReferenceEqualityComparer.Instance);

    private void MarkTriggerScale(Collider c, Transform t)
    {
        if (triggerScale.TryGetValue(c, out var built) && Vector3.DistanceSquared(built, t.LossyScale) <= 1e-10f) return;
        MarkColliderDirty(c);
    }

    // ---- ray casts ----

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, out RaycastHit hit)
        => Raycast(origin, direction, maxDistance, layerMask, ignore, QueryTargets.Everything, out hit);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, QueryTargets targets, out RaycastHit hit)
        => Raycast(origin, direction, maxDistance, layerMask, ignore, null, targets, out hit);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Rigidbody? ignore, Rigidbody? alsoIgnore, QueryTargets targets, out RaycastHit hit)
    {
        hit = default;
        if (disposed || !origin.IsFinite() || !direction.IsFinite()) return false;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return false;
        Flush();
        var dir = direction / len;
        rayMask = layerMask;
        rayIgnore = ignore;
        rayIgnore2 = alsoIgnore;
        rayStaticOnly = targets == QueryTargets.StaticOnly;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        bool found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, rayPre, null, out var proxy, out var normal, out var lambda);
        rayIgnore = rayIgnore2 = null;
        rayStaticOnly = false;
        return Hit(found, proxy, normal, lambda, origin, dir, out hit);
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>;
    /// the hit's distance is how far the centre travelled before touching (0 when it starts inside something).
    /// </summary>
    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTargets targets, out RaycastHit hit)
    {
        hit = default;
        if (disposed || !origin.IsFinite() || !direction.IsFinite() || !(radius > 0) || !float.IsFinite(radius)) return false;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance > 0)) return false;
        Flush();
        var dir = direction / len;
        rayMask = layerMask;
        rayIgnore = null;
        rayStaticOnly = targets == QueryTargets.StaticOnly;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        var from = origin.ToJ();
        var along = dir.ToJ();
        bool found = world.DynamicTree.SweepCastSphere(radius, from, along, max, sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda);
        rayStaticOnly = false;
        if (!Hit(found, proxy, normal, lambda, origin, dir, out hit)) return false;
        hit.Point = pointB.ToNumerics();
        return true;
    }

    private bool Hit(bool found, IDynamicTreeProxy? proxy, JVector normal, float lambda, Vector3 origin, Vector3 dir, out RaycastHit hit)
    {
        hit = default;
        if (!found || proxy is not RigidBodyShape shape || !shapeOwner.TryGetValue(shape, out var collider)) return false;
        var n = normal.ToNumerics();
        float nl = n.Length();
        hit.Normal = nl > 1e-9f ? n / nl : -dir;
        if (Vector3.Dot(hit.Normal, dir) > 0) hit.Normal = -hit.Normal;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Collider = collider;
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !shapeOwner.TryGetValue(shape, out var c)) return false;
        if ((rayMask & (1 << (c.GameObject.Layer & 31))) == 0) return false;
        if (rayStaticOnly && c.Owner != null) return false;
        return c.Owner == null || (c.Owner != rayIgnore && c.Owner != rayIgnore2);
    }

    // ---- triggers ----

    private readonly record struct TriggerPair(Collider A, Collider B);

    private void UpdateTriggers()
    {
        var next = nextPairs;
        next.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (!t.Registered || !t.IsAlive || t.Shapes.Count == 0) continue;
            var box = t.WorldBox();
            t.GetShapeFrame(out var tPos, out var tOri);
            candidates.Clear();
            world.DynamicTree.Query(candidates, box);
            foreach (var proxy in candidates)
            {
                if (proxy is not RigidBodyShape shape || !shapeOwner.TryGetValue(shape, out var o)) continue;
                if (!o.Registered || !o.IsAlive) continue;
                // Like the usual engines: static volumes see only moving bodies, and a body never triggers itself.
                if (t.Owner == null && o.Owner == null) continue;
                if (t.Owner != null && o.Owner == t.Owner) continue;
                var pair = new TriggerPair(t, o);
                if (next.Contains(pair)) continue;
                var body = shape.RigidBody;
                if (body == null) continue;
                var oPos = body.Position; var oOri = body.Orientation;
                if (AnyOverlap(t, tPos, tOri, shape, oPos, oOri)) next.Add(pair);
            }
            for (int j = i + 1; j < triggers.Count; j++)
            {
                var u = triggers[j];
                if (!u.Registered || !u.IsAlive || u.Shapes.Count == 0) continue;
                if (t.Owner == null && u.Owner == null) continue;
                if (t.Owner != null && t.Owner == u.Owner) continue;
                var ub = u.WorldBox();
                if (JBoundingBox.Disjoint(box, ub)) continue;
                u.GetShapeFrame(out var uPos, out var uOri);
                bool hitAny = false;
                foreach (var us in u.Shapes)
                    if (AnyOverlap(t, tPos, tOri, us, uPos, uOri)) { hitAny = true; break; }
                if (hitAny) next.Add(new TriggerPair(t, u));
            }
        }

        foreach (var p in currentPairs)
            if (!next.Contains(p)) Dispatch(p, enter: false);
        foreach (var p in next)
            if (!currentPairs.Contains(p)) Dispatch(p, enter: true);
        nextPairs = currentPairs;
        currentPairs = next;
    }

    private static bool AnyOverlap(Collider t, JVector tPos, JQuaternion tOri, RigidBodyShape other, JVector oPos, JQuaternion oOri)
    {
        foreach (var ts in t.Shapes)
        {
            var a = ts;
            var b = other;
            if (NarrowPhase.Overlap(a, b, tOri, oOri, tPos, oPos)) return true;
        }
        return false;
    }

    private static void Dispatch(TriggerPair p, bool enter)
    {
        Send(p.A, p.B, enter);
        Send(p.B, p.A, enter);
    }

    private static void Send(Collider self, Collider other, bool enter)
    {
        var go = self.GameObject;
        Notify(go, other, enter);
        var rb = self.Owner;
        if (rb != null && rb.IsAlive && rb.GameObject != go) Notify(rb.GameObject, other, enter);
    }

    private static void Notify(GameObject go, Collider other, bool enter)
    {
        if (go.IsDestroyed) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive || c.Stage == LifecycleStage.Created) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e) { Debug.LogError($"{c}: {(enter ? "OnTriggerEnter" : "OnTriggerExit")} failed: {e}"); }
        }
    }
}
