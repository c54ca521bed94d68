/*
 * Builds small physics scenes for the tests and records the contacts that happen in them. A test
 * creates a PhysicsFixture, adds static boxes or moving bodies through its builders, then calls
 * Steps to advance the engine and reads the results. The body builders share two helpers: one
 * makes an object outside the scene, the other gives it a rigid body and attaches it. ContactLog
 * is put on an object to turn its contact callbacks into entries that can be counted and inspected
 * after the steps.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Physics;

namespace Ragline.Tests.Platform;

/// <summary>A headless engine with a static floor whose top is at y = 0, and builders for bodies.</summary>
internal sealed class PhysicsFixture
{
    public readonly Engine Engine = new(7);

    public PhysicsFixture(bool floor = true)
    {
        // Centre -0.5 and height 1 put the top at y = 0; the floor reaches 2 to either side in x
        // and 20 in z.
        if (floor) Floor = StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 40f));
    }

    public BoxCollider? Floor { get; }

    public PhysicsWorld Physics => Engine.Physics;

    /// <summary>
    /// It adds no rigid body, so queries and contacts report a null body for such a box.
    /// </summary>
    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer, Tag = "Ground" };
        obj.LocalPosition = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        Engine.ActiveScene.Add(obj);
        return box;
    }

    public RigidBody Box(string name, Vector3 position, Vector3? size = null, float mass = 1f, bool planeLocked = false, int layer = 0, SceneObject? parent = null)
    {
        var obj = Detached(name, position, layer);
        obj.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        return AddBody(obj, mass, planeLocked, parent);
    }

    public RigidBody Sphere(string name, Vector3 position, float radius = 0.5f, float mass = 1f, bool planeLocked = false, int layer = 0)
    {
        var obj = Detached(name, position, layer);
        obj.AddComponent<SphereCollider>().Radius = radius;
        return AddBody(obj, mass, planeLocked, null);
    }

    public RigidBody Capsule(string name, Vector3 position, float radius, float height, int direction = 1, float mass = 1f, bool planeLocked = false, SceneObject? parent = null)
    {
        var obj = Detached(name, position, 0);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        return AddBody(obj, mass, planeLocked, parent);
    }

    private static SceneObject Detached(string name, Vector3 position, int layer)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.LocalPosition = position;
        return obj;
    }

    /// <summary>
    /// The collider is already on the object when the body is added, and the object joins the scene
    /// last, with its settings complete.
    /// </summary>
    private RigidBody AddBody(SceneObject obj, float mass, bool planeLocked, SceneObject? parent)
    {
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.PlaneLocked = planeLocked;
        // Without angular drag, the spin a test sets is not damped behind its back.
        rb.AngularDrag = 0f;
        // With a parent, the position given to the builder is local to that parent.
        if (parent != null) obj.SetParent(parent, false);
        else Engine.ActiveScene.Add(obj);
        return rb;
    }

    /// <summary>Runs whole physics steps (frames of exactly one step each).</summary>
    public void Steps(int n)
    {
        float step = Engine.Time.FixedDeltaTime;
        for (int i = 0; i < n; i++) Engine.RunFrame(step);
    }
}

/// <summary>Records the contact calls its object receives.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<Entry> Entries = new();

    public readonly record struct Entry(string Phase, string Other, Vector3 Normal, Vector3 Point, int Points, RigidBody? OtherBody, Vector3 RelativeVelocity);

    /// <summary>
    /// A null other counts the phase against any object.
    /// </summary>
    public int Count(string phase, string? other = null) => Entries.Count(e => e.Phase == phase && (other == null || e.Other == other));

    /// <summary>
    /// Index 0 is read only if the contact has points; otherwise normal and point stay zero, so
    /// check Points before relying on them.
    /// </summary>
    private void Add(string phase, Contact c) =>
        Entries.Add(new Entry(phase, c.OtherObject.Name, c.PointCount > 0 ? c.Normal(0) : default, c.PointCount > 0 ? c.Point(0) : default, c.PointCount, c.OtherBody, c.RelativeVelocity));

    protected internal override void OnContactBegin(Contact contact) => Add("begin", contact);
    protected internal override void OnContactStay(Contact contact) => Add("stay", contact);
    protected internal override void OnContactEnd(Contact contact) => Add("end", contact);
}
