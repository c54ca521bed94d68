using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ragline.Platform.Physics;

/// <summary>
/// The physics world of an engine: bodies, colliders, joints, the layer matrix and queries. One step, called by
/// the engine after the step hooks: game-code moves are pushed into the bodies (teleports; kinematic bodies are
/// carried to their objects), drag and the angular speed limit are applied, the world steps single-threaded with
/// four substeps, dynamic bodies write their poses back to their objects, then the contact calls run.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Substeps per physics step: the game's default step of 0.02 s is longer than the 1/60 s the solver likes.</summary>
    public const int SubstepCount = 4;

    private readonly Engine engine;
    private readonly uint[] layerMasks = new uint[32];
    private readonly World world;
    private readonly CollisionFilter filter;
    private readonly Dictionary<ulong, ColliderShape> shapes = new();
    private readonly ContactDispatcher contacts;
    private readonly List<RigidBody> bodies = new();
    private readonly List<RigidBody> writeOrder = new();
    private readonly List<Collider> staticColliders = new();
    private readonly List<Collider> waiting = new();
    private readonly List<Collider> dirty = new();
    private readonly List<Collider> rebuildBuffer = new();
    private readonly List<Collider> colliderBuffer = new();
    private readonly List<Joint> joints = new();
    private readonly List<LimbJoint> limbJoints = new();
    private readonly List<IDynamicTreeProxy> queryBuffer = new();
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private static readonly Comparison<Collider> InOrderMade = static (a, b) => a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    private static readonly Comparison<RigidBody> ParentsFirst = (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Serial.CompareTo(b.Serial);
    private Vector3 gravity = new(0f, -9.81f, 0f);
    private bool writeOrderDirty;
    private long serial;
    private int queryMask;

    // Answers to rays since the world's shapes last changed. Between two steps nothing moves unless bodies or
    // colliders come, go or are rebuilt (or a swept body is pushed, whose box follows it), and a computer
    // opponent on a frame without a step looks along the rays it looked along the frame before.
    private readonly Dictionary<RayQuery, (bool Found, RaycastHit Hit)> rayAnswers = new();
    private int shapesVersion, rayAnswersVersion = -1;

    private readonly record struct RayQuery(int OriginX, int OriginY, int OriginZ, int DirectionX, int DirectionY, int DirectionZ, int Reach, int Mask)
    {
        // bit for bit: a ray from -0 and one from +0 are not the same question
        public static RayQuery Of(Vector3 o, Vector3 d, float reach, int mask) => new(
            BitConverter.SingleToInt32Bits(o.X), BitConverter.SingleToInt32Bits(o.Y), BitConverter.SingleToInt32Bits(o.Z),
            BitConverter.SingleToInt32Bits(d.X), BitConverter.SingleToInt32Bits(d.Y), BitConverter.SingleToInt32Bits(d.Z),
            BitConverter.SingleToInt32Bits(reach), mask);
    }

    /// <summary>Forgets the rays' answers: a body, a collider, a layer or a pose has changed, or a step ran.</summary>
    internal void ShapesMayHaveMoved() => shapesVersion++;

    // the ray being cast, and the nearest hit it has had so far (its length until then)
    private JVector rayOrigin, rayDirection;
    private float rayNearest;

    /// <summary>
    /// How far, in world units, a shape's exact ray test may place a hit outside the shape's box: the exact test
    /// stops within 1e-4 of the surface, and a box left a step behind by a kinematic body's exact settling is off
    /// by rounding only.
    /// </summary>
    private const float RayBoxMargin = 0.01f;

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        for (int i = 0; i < 32; i++) layerMasks[i] = uint.MaxValue;
        world = new World
        {
            SubstepCount = SubstepCount,
            // a sleeping body would stop its contact calls and ignore velocity writes made between steps
            AllowDeactivation = false,
            CcdIterations = 1,
            // the regular solver takes contacts in the order their pairs were found, which follows object hash
            // codes (a set of continuous-collision bodies, the sets of a body's contacts and joints) and so
            // differs between processes; this mode sorts them by ids first, so a seed repeats a match exactly
            SolveMode = SolveMode.Deterministic,
            Gravity = JitterMath.ToJ(gravity),
        };
        filter = new CollisionFilter(layerMasks);
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = filter;
        world.PreSubStep += OnPreSubStep;
        world.PostSubStep += OnPostSubStep;
        contacts = new ContactDispatcher(shapes);
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
    }

    // Jitter2 keeps a world's bodies and contacts in unmanaged memory (about 1.5 MB even when nearly empty) and
    // frees it only on Dispose; tests and tools create many engines, so a collected engine gives it back here
    ~PhysicsWorld()
    {
        try
        {
            if (!world.IsDisposed) world.Dispose();
        }
        catch (Exception)
        {
            // a finalizer must not throw; at worst the memory stays until the process ends
        }
    }

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            world.Gravity = JitterMath.ToJ(value);
        }
    }

    /// <summary>Stopwatch ticks spent inside Jitter2's own step (the rest of a step is the adapter's), for benchmarks.</summary>
    public long WorldStepTicks { get; private set; }

    /// <summary>The Jitter2 world itself, for benchmarks that compare it with a bare one.</summary>
    internal World JitterWorld => world;

    /// <summary>Bytes of unmanaged memory the physics library holds for bodies, contacts and constraints.</summary>
    public long UnmanagedBytes => world.RawData.TotalBytesAllocated;

    /// <summary>Number of bodies simulated now (rigid bodies and static colliders); for tests and diagnostics.</summary>
    public int BodyCount => bodies.Count + staticColliders.Count;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        a &= 31;
        b &= 31;
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        // pairs already in contact keep their points unless told
        for (int i = 0; i < bodies.Count; i++) bodies[i].Body!.ClearContactCache();
    }

    public bool GetLayerCollision(int a, int b) => (layerMasks[a & 31] & (1u << (b & 31))) != 0;

    // ================================================================ the step

    internal void Step(float dt)
    {
        if (!(dt > 0f)) return;
        ShapesMayHaveMoved();
        SettleColliders();
        BuildWaitingJoints();
        SyncBeforeStep(dt);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        world.Step(dt, false);
        WorldStepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        SyncAfterStep();
        contacts.Collect(world);
        // contact calls may add, remove or move bodies; whatever they do is seen by the rays after them
        ShapesMayHaveMoved();
        contacts.Dispatch();
        ShapesMayHaveMoved();
    }

    private void SettleColliders()
    {
        for (int i = waiting.Count - 1; i >= 0; i--)
        {
            var c = waiting[i];
            var rb = c.AttachedRigidbody;
            if (rb != null && rb.Body == null) continue;
            waiting.RemoveAt(i);
            Place(c, rb);
        }
        if (dirty.Count == 0) return;
        rebuildBuffer.Clear();
        rebuildBuffer.AddRange(dirty);
        dirty.Clear();
        for (int i = 0; i < rebuildBuffer.Count; i++) Rebuild(rebuildBuffer[i]);
    }

    private void SyncBeforeStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.Body!;
            var obj = rb.Owner;
            int version = obj.WorldTransformVersion;
            bool moved = version != rb.SyncedVersion;
            // a change of scale alone leaves the pose as it was, so look at the shapes before the pose test
            if (moved)
                for (int c = 0; c < rb.Colliders.Count; c++)
                    if (rb.Colliders[c].Owner.LossyScale != rb.Colliders[c].BuiltScale) MarkShapeDirty(rb.Colliders[c]);
            if (rb.IsKinematic)
            {
                var target = Vector3.Zero;
                var rotation = Quaternion.Identity;
                if (moved)
                {
                    target = obj.Position;
                    if (rb.PlaneLocked) target.X = 0f;
                    rotation = obj.Rotation;
                    moved = !SamePose(b, target, rotation);
                }
                rb.Following = moved;
                if (moved)
                {
                    rb.FollowPosition = target;
                    rb.FollowRotation = rotation;
                    b.Velocity = JitterMath.ToJ((target - JitterMath.ToV(b.Position)) / dt);
                    b.AngularVelocity = JitterMath.ToJ(JitterMath.AngularVelocityBetween(JitterMath.ToQ(b.Orientation), rotation, dt));
                }
                else
                {
                    ref var k = ref b.Data;
                    k.Velocity = JVector.Zero;
                    k.AngularVelocity = JVector.Zero;
                }
            }
            else
            {
                if (moved) Teleport(rb);
                ref var d = ref b.Data;
                if (rb.Drag > 0f) d.Velocity *= 1f / (1f + rb.Drag * dt);
                if (rb.AngularDrag > 0f) d.AngularVelocity *= 1f / (1f + rb.AngularDrag * dt);
                ClampAngular(ref d, rb.MaxAngularVelocity);
            }
            ref var s = ref b.Data;
            rb.PreStepVelocity = JitterMath.ToV(s.Velocity);
            rb.PreStepAngularVelocity = JitterMath.ToV(s.AngularVelocity);
        }

        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            int version = c.Owner.WorldTransformVersion;
            if (version == c.SyncedVersion) continue;
            c.SyncedVersion = version;
            if (c.Owner.LossyScale != c.BuiltScale)
            {
                MarkShapeDirty(c);
                continue;
            }
            var sb = c.StaticBody!;
            var position = c.Owner.Position;
            var rotation = c.Owner.Rotation;
            if (SamePose(sb, position, rotation)) continue;
            sb.Position = JitterMath.ToJ(position);
            sb.Orientation = JitterMath.ToJ(rotation);
        }
        // scale changes found above are rebuilt before the step, not a step late
        if (dirty.Count > 0) SettleColliders();
    }

    private void Teleport(RigidBody rb)
    {
        var b = rb.Body!;
        var position = rb.Owner.Position;
        if (rb.PlaneLocked) position.X = 0f;
        var rotation = rb.Owner.Rotation;
        // game code that rewrites a pose unchanged (holding x at 0 every frame) must not cost the body its
        // contact cache, which a real teleport throws away
        if (SamePose(b, position, rotation)) return;
        b.Position = JitterMath.ToJ(position);
        b.Orientation = JitterMath.ToJ(rotation);
    }

    private void SyncAfterStep()
    {
        if (writeOrderDirty)
        {
            writeOrder.Clear();
            writeOrder.AddRange(bodies);
            writeOrder.Sort(ParentsFirst);
            writeOrderDirty = false;
        }
        // parents first, so that a body under another body's object lands where it was simulated. The bodies of a
        // stickman share one parent, whose inverse frame is worked out once for all of them; it is worked out again
        // after a body is written whose object is that parent or one of its parents
        SceneObject? frameOf = null;
        var parentInverse = Matrix4x4.Identity;
        var parentRotationInverse = Quaternion.Identity;
        for (int i = 0; i < writeOrder.Count; i++)
        {
            var rb = writeOrder[i];
            var b = rb.Body!;
            if (rb.IsKinematic)
            {
                if (!rb.Following) continue;
                // carried by velocity during the substeps; settle exactly on the object's pose
                ref var d = ref b.Data;
                d.Position = JitterMath.ToJ(rb.FollowPosition);
                d.Orientation = JitterMath.ToJ(rb.FollowRotation);
                continue;
            }
            var obj = rb.Owner;
            var parent = obj.Parent;
            if (parent != null && parent != frameOf)
            {
                parent.InverseFrame(out parentInverse, out parentRotationInverse);
                frameOf = parent;
            }
            obj.SetWorldPose(JitterMath.ToV(b.Position), JitterMath.ToQ(b.Orientation), parentInverse, parentRotationInverse);
            for (var p = frameOf; p != null; p = p.Parent)
                if (p == obj)
                {
                    frameOf = null;
                    break;
                }
        }
        for (int i = 0; i < bodies.Count; i++) bodies[i].SyncedVersion = bodies[i].Owner.WorldTransformVersion;
        for (int i = 0; i < staticColliders.Count; i++) staticColliders[i].SyncedVersion = staticColliders[i].Owner.WorldTransformVersion;
    }

    private void OnPreSubStep(TimeStep step)
    {
        float dt = step.SubstepDt;
        for (int i = 0; i < limbJoints.Count; i++) limbJoints[i].ApplySpring(dt);
    }

    private void OnPostSubStep(TimeStep step)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.IsKinematic) ClampAngular(ref rb.Body!.Data, rb.MaxAngularVelocity);
        }
    }

    /// <summary>True when a pose read back from an object is the body's own, up to the rounding of the transform math.</summary>
    private static bool SamePose(JRigidBody b, Vector3 position, Quaternion rotation)
    {
        if (Vector3.DistanceSquared(JitterMath.ToV(b.Position), position) > 1e-10f) return false;
        return MathF.Abs(Quaternion.Dot(JitterMath.ToQ(b.Orientation), rotation)) > 1f - 1e-7f;
    }

    private static void ClampAngular(ref RigidBodyData d, float max)
    {
        if (max < 0f) max = 0f;
        float sq = d.AngularVelocity.LengthSquared();
        if (sq > max * max) d.AngularVelocity *= max / MathF.Sqrt(sq);
    }

    // ================================================================ bodies

    internal void AddBody(RigidBody rb)
    {
        ShapesMayHaveMoved();
        if (rb.Body != null) return;
        rb.World = this;
        var b = world.CreateRigidBody();
        b.Tag = rb;
        b.Damping = (0f, 0f);
        b.AffectedByGravity = rb.UseGravity;
        b.EnableCcd = rb.ContinuousCollision;
        if (rb.PlaneLocked) b.AllowedMotion = MotionAxes.PlaneYZ;
        var position = rb.Owner.Position;
        if (rb.PlaneLocked) position.X = 0f;
        b.Position = JitterMath.ToJ(position);
        b.Orientation = JitterMath.ToJ(rb.Owner.Rotation);
        rb.Body = b;

        colliderBuffer.Clear();
        rb.Owner.GetComponentsInChildren(colliderBuffer);
        for (int i = 0; i < colliderBuffer.Count; i++)
        {
            var c = colliderBuffer[i];
            if (c.World != this || c.AttachedRigidbody != rb) continue;
            waiting.Remove(c);
            Detach(c);
            AttachToBody(c, rb, false);
        }
        colliderBuffer.Clear();
        b.SetMassInertia(rb.Mass);
        RefreshMaterial(rb);
        if (rb.IsKinematic)
        {
            b.MotionType = MotionType.Kinematic;
        }
        else
        {
            b.Velocity = JitterMath.ToJ(rb.StoredVelocity);
            b.AngularVelocity = JitterMath.ToJ(rb.StoredAngularVelocity);
        }
        rb.SyncedVersion = rb.Owner.WorldTransformVersion;
        rb.Serial = serial++;
        int depth = 0;
        for (var p = rb.Owner.Parent; p != null; p = p.Parent) depth++;
        rb.Depth = depth;
        bodies.Add(rb);
        writeOrderDirty = true;
        BuildWaitingJoints();
    }

    internal void RemoveBody(RigidBody rb)
    {
        ShapesMayHaveMoved();
        var b = rb.Body;
        if (b == null) return;
        // joints on this body go first, while their constraints are still in the world
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.Body1 == b || j.Body2 == b) TakeDown(j);
        }
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.Shape != null) shapes.Remove(c.Shape.ShapeId);
            c.Shape = null;
            c.Body = null;
            c.ShapeDirty = false;
            dirty.Remove(c);
            // still on: it waits for a body again, or becomes static once this one is gone for good
            if (c.World == this && !c.Destroyed) waiting.Add(c);
        }
        rb.Colliders.Clear();
        world.Remove(b);
        rb.Body = null;
        rb.Following = false;
        bodies.Remove(rb);
        writeOrderDirty = true;
    }

    internal void RefreshPlaneLock(RigidBody rb)
    {
        ShapesMayHaveMoved();
        for (int i = 0; i < rb.Colliders.Count; i++)
            if (rb.Colliders[i].Shape is { } s) s.PlaneLocked = rb.PlaneLocked;
    }

    private static void RefreshMaterial(RigidBody rb)
    {
        if (rb.Body == null || rb.Colliders.Count == 0) return;
        rb.Body.Friction = rb.Colliders[0].Friction;
        rb.Body.Restitution = rb.Colliders[0].Restitution;
    }

    // ================================================================ colliders

    internal void AddCollider(Collider c)
    {
        ShapesMayHaveMoved();
        c.World = this;
        if (c.Shape != null) return;
        var rb = c.AttachedRigidbody;
        if (rb != null && rb.Body == null)
        {
            // its body is not simulated yet; the body collects it when it is
            if (!waiting.Contains(c)) waiting.Add(c);
            return;
        }
        Place(c, rb);
    }

    internal void RemoveCollider(Collider c)
    {
        ShapesMayHaveMoved();
        waiting.Remove(c);
        dirty.Remove(c);
        Detach(c);
        c.World = null;
    }

    internal void MarkShapeDirty(Collider c)
    {
        ShapesMayHaveMoved();
        if (c.Shape == null) return;
        c.ShapeDirty = true;
        if (!dirty.Contains(c)) dirty.Add(c);
    }

    internal void RefreshLayer(Collider c)
    {
        ShapesMayHaveMoved();
        if (c.Shape == null) return;
        c.Shape.Layer = c.Owner.Layer & 31;
        (c.Body?.Body ?? c.StaticBody)?.ClearContactCache();
    }

    internal void RefreshMaterial(Collider c)
    {
        if (c.Body != null) RefreshMaterial(c.Body);
        else if (c.StaticBody != null)
        {
            c.StaticBody.Friction = c.Friction;
            c.StaticBody.Restitution = c.Restitution;
        }
    }

    private void Place(Collider c, RigidBody? rb)
    {
        ShapesMayHaveMoved();
        if (rb != null) AttachToBody(c, rb, true);
        else AttachStatic(c);
    }

    private void Rebuild(Collider c)
    {
        ShapesMayHaveMoved();
        if (!c.ShapeDirty || c.Shape == null) return;
        var rb = c.Body;
        Detach(c);
        if (rb != null && rb.Body != null) AttachToBody(c, rb, true);
        else AddCollider(c);
    }

    private void AttachToBody(Collider c, RigidBody rb, bool updateMass)
    {
        ShapesMayHaveMoved();
        var b = rb.Body!;
        // the shape is fixed to the body at the pose the body will have in the next step: its object's, when game
        // code moved the object since the last step (a figure put back on its spawn point and let go in one
        // frame), since the step carries the body there; else the body's own. Built against the pose the
        // body was left at, the shape would sit off its part by the whole move, legs in the floor or in the air
        var position = JitterMath.ToV(b.Position);
        var rotation = JitterMath.ToQ(b.Orientation);
        if (rb.Owner.WorldTransformVersion != rb.SyncedVersion)
        {
            position = rb.Owner.Position;
            if (rb.PlaneLocked) position.X = 0f;
            rotation = rb.Owner.Rotation;
        }
        var shape = BuildShape(c, position, rotation);
        shape.PlaneLocked = rb.PlaneLocked;
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.Body = rb;
        rb.Colliders.Add(c);
        shapes[shape.ShapeId] = shape;
        if (updateMass)
        {
            b.SetMassInertia(rb.Mass);
            RefreshMaterial(rb);
        }
    }

    private void AttachStatic(Collider c)
    {
        ShapesMayHaveMoved();
        var sb = world.CreateRigidBody();
        sb.Tag = c;
        sb.MotionType = MotionType.Static;
        var position = c.Owner.Position;
        var rotation = c.Owner.Rotation;
        sb.Position = JitterMath.ToJ(position);
        sb.Orientation = JitterMath.ToJ(rotation);
        var shape = BuildShape(c, position, rotation);
        sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        sb.Friction = c.Friction;
        sb.Restitution = c.Restitution;
        c.Shape = shape;
        c.StaticBody = sb;
        c.SyncedVersion = c.Owner.WorldTransformVersion;
        staticColliders.Add(c);
        shapes[shape.ShapeId] = shape;
    }

    private void Detach(Collider c)
    {
        ShapesMayHaveMoved();
        var shape = c.Shape;
        if (shape == null) return;
        shapes.Remove(shape.ShapeId);
        if (c.Body != null)
        {
            var rb = c.Body;
            // the inertia stays as it was: a body whose collider is switched off keeps turning the same way
            rb.Body?.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            RefreshMaterial(rb);
            c.Body = null;
        }
        else if (c.StaticBody != null)
        {
            world.Remove(c.StaticBody);
            c.StaticBody = null;
            staticColliders.Remove(c);
        }
        c.Shape = null;
        c.ShapeDirty = false;
    }

    /// <summary>The collider's primitive placed relative to a body pose, at the collider object's current scale.</summary>
    private static ColliderShape BuildShape(Collider c, Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var obj = c.Owner;
        var scale = obj.LossyScale;
        var primitive = c.CreatePrimitive(scale, out var axisRotation);
        var inverse = Quaternion.Conjugate(bodyRotation);
        var offset = Vector3.Transform(obj.TransformPoint(c.Center) - bodyPosition, inverse);
        var rotation = Quaternion.Normalize(inverse * obj.Rotation * axisRotation);
        c.BuiltScale = scale;
        return new ColliderShape(c, primitive, JitterMath.ToJ(offset), JMatrix.CreateFromQuaternion(JitterMath.ToJ(rotation)));
    }

    // ================================================================ joints

    internal void AddJoint(Joint j)
    {
        ShapesMayHaveMoved();
        if (j.World == this) return;
        j.World = this;
        joints.Add(j);
        if (j is LimbJoint limb) limbJoints.Add(limb);
        TryBuild(j);
    }

    private void TakeDown(Joint j)
    {
        if (j.Body1 != null && j.Body2 != null) filter.RemoveJointedPair(j.Body1.RigidBodyId, j.Body2.RigidBodyId);
        j.TakeDown();
    }

    internal void RemoveJoint(Joint j)
    {
        ShapesMayHaveMoved();
        if (j.World != this) return;
        TakeDown(j);
        joints.Remove(j);
        if (j is LimbJoint limb) limbJoints.Remove(limb);
        j.World = null;
    }

    internal void RebuildJoint(Joint j)
    {
        ShapesMayHaveMoved();
        if (j.World != this) return;
        TakeDown(j);
        TryBuild(j);
    }

    private void BuildWaitingJoints()
    {
        for (int i = 0; i < joints.Count; i++)
            if (!joints[i].IsBuilt) TryBuild(joints[i]);
    }

    private void TryBuild(Joint j)
    {
        if (j.IsBuilt) return;
        var own = j.GetComponent<RigidBody>();
        if (own == null || own.Body == null) return;
        JRigidBody b2;
        var other = j.ConnectedBody;
        if (other != null)
        {
            if (other.Destroyed || other.Body == null || other == own) return;
            b2 = other.Body;
        }
        else
        {
            b2 = world.NullBody;
        }
        // game code may have moved either body since the last step (a weapon put into a hand): tie them at the
        // poses their objects have now, not at the ones the world still holds
        if (!own.IsKinematic && own.Owner.WorldTransformVersion != own.SyncedVersion) Teleport(own);
        if (other != null && !other.IsKinematic && other.Owner.WorldTransformVersion != other.SyncedVersion) Teleport(other);
        var b1 = own.Body;
        var anchor = JitterMath.ToV(b1.Position) + Vector3.Transform(j.Anchor * j.Owner.LossyScale, JitterMath.ToQ(b1.Orientation));
        try
        {
            j.Build(world, b1, b2, JitterMath.ToJ(anchor));
            filter.AddJointedPair(b1.RigidBodyId, b2.RigidBodyId);
            b1.ClearContactCache();
        }
        catch (ArgumentException e)
        {
            j.TakeDown();
            Log.Warning($"Joint on '{j.Owner.Name}' could not be built: {e.Message}");
        }
    }

    /// <summary>
    /// A hash of every simulated body's pose and velocity, bit for bit, in the order they were added: two runs
    /// that should match compare this instead of their whole state.
    /// </summary>
    public ulong StateDigest()
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < bodies.Count; i++)
        {
            ref var d = ref bodies[i].Body!.Data;
            h = Mix(h, d.Position.X, d.Position.Y, d.Position.Z);
            h = Mix(h, d.Orientation.X, d.Orientation.Y, d.Orientation.Z);
            h = Mix(h, d.Orientation.W, d.Velocity.X, d.Velocity.Y);
            h = Mix(h, d.Velocity.Z, d.AngularVelocity.X, d.AngularVelocity.Y);
            h = Mix(h, d.AngularVelocity.Z, 0f, 0f);
        }
        return Mix(h, bodies.Count, staticColliders.Count, joints.Count);
    }

    private static ulong Mix(ulong h, float a, float b, float c) =>
        Mix(h, BitConverter.SingleToInt32Bits(a), BitConverter.SingleToInt32Bits(b), BitConverter.SingleToInt32Bits(c));

    private static ulong Mix(ulong h, int a, int b, int c)
    {
        unchecked
        {
            h = (h ^ (uint)a) * 1099511628211UL;
            h = (h ^ (uint)b) * 1099511628211UL;
            return (h ^ (uint)c) * 1099511628211UL;
        }
    }

    // ================================================================ queries

    /// <summary>
    /// The nearest collider on a layer of <paramref name="layerMask"/> hit by the ray within <paramref name="maxDistance"/>.
    /// A collider that contains the origin is not hit. Switched-off colliders are not in the world and are never hit.
    /// Queries see colliders where the last physics step left them; objects moved since are picked up by the next step.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-8f || !(maxDistance > 0f)) return false;
        if (rayAnswersVersion != shapesVersion)
        {
            rayAnswers.Clear();
            rayAnswersVersion = shapesVersion;
        }
        var query = RayQuery.Of(origin, direction, maxDistance, layerMask);
        if (rayAnswers.TryGetValue(query, out var known))
        {
            hit = known.Hit;
            return known.Found;
        }
        bool found = CastRay(origin, direction / length, maxDistance, out hit, layerMask);
        rayAnswers[query] = (found, hit);
        return found;
    }

    private bool CastRay(Vector3 origin, Vector3 dir, float maxDistance, out RaycastHit hit, int layerMask)
    {
        hit = default;
        queryMask = layerMask;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        rayOrigin = JitterMath.ToJ(origin);
        rayDirection = JitterMath.ToJ(dir);
        rayNearest = max;
        if (!world.DynamicTree.RayCast(rayOrigin, rayDirection, max, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not ColliderShape shape) return false;
        hit.Collider = shape.Collider;
        hit.Body = shape.Collider.Body;
        hit.Point = origin + dir * lambda;
        hit.Normal = JitterMath.ToV(normal);
        hit.Distance = lambda;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask);

    // The tree hands over every shape whose box the ray entered before the nearest hit known when the shape's
    // branch was reached; a nearer hit found since makes the exact test of a shape whose box begins beyond it
    // useless (it cannot be nearer), and that test is most of a ray's cost. The answer is the same hit.
    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (queryMask & (1 << s.Layer)) != 0 && BoxMayHoldNearerHit(s.WorldBoundingBox);

    private bool RayPostFilter(DynamicTree.RayCastResult result)
    {
        if (!(result.Lambda > 0f)) return false;
        rayNearest = result.Lambda;
        return true;
    }

    // whether the ray meets the box (grown by the margin) before the nearest hit so far
    private bool BoxMayHoldNearerHit(in JBoundingBox box)
    {
        float enter = 0f, leave = rayNearest;
        return Slab(rayOrigin.X, rayDirection.X, box.Min.X, box.Max.X, ref enter, ref leave)
            && Slab(rayOrigin.Y, rayDirection.Y, box.Min.Y, box.Max.Y, ref enter, ref leave)
            && Slab(rayOrigin.Z, rayDirection.Z, box.Min.Z, box.Max.Z, ref enter, ref leave);
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float enter, ref float leave)
    {
        min -= RayBoxMargin;
        max += RayBoxMargin;
        if (direction == 0f) return !(origin < min || origin > max);
        float a = (min - origin) / direction, b = (max - origin) / direction;
        if (a > b) (a, b) = (b, a);
        if (a > enter) enter = a;
        if (b < leave) leave = b;
        return enter <= leave;
    }

    /// <summary>
    /// Replaces the contents of <paramref name="results"/> with every collider on a layer of <paramref name="layerMask"/>
    /// that overlaps the sphere, and returns their number.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        queryBuffer.Clear();
        var extent = new Vector3(radius);
        var box = new JBoundingBox(JitterMath.ToJ(center - extent), JitterMath.ToJ(center + extent));
        world.DynamicTree.Query(queryBuffer, box);
        var sphere = SupportPrimitives.CreateSphere(Math.Max(radius, 1e-4f));
        var c = JitterMath.ToJ(center);
        for (int i = 0; i < queryBuffer.Count; i++)
        {
            if (queryBuffer[i] is not ColliderShape shape || (layerMask & (1 << shape.Layer)) == 0) continue;
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var position = body.Position - c;
            if (NarrowPhase.Overlap(sphere, shape, orientation, position)) results.Add(shape.Collider);
        }
        queryBuffer.Clear();
        // the tree gives them in an order that follows the world's whole history (every body ever added and
        // removed); in the order the colliders were made, a match plays the same wherever its world came from
        if (results.Count > 1) results.Sort(InOrderMade);
        return results.Count;
    }
}
