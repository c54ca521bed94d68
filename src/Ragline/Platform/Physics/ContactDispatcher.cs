using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;

namespace Ragline.Platform.Physics;

/// <summary>
/// Turns the world's contact list into begin, stay and end calls after each step. Pairs of colliders are compared
/// with those of the previous step rather than following Jitter2's collide events, because those are not raised
/// when a shape or body is removed and their arbiter sets enumerate in an order that differs between runs. The calls
/// go out in the order of the pairs' shape ids.
/// </summary>
internal sealed class ContactDispatcher
{
    private enum Phase { Begin, Stay, End }

    private struct Pair
    {
        public ColliderShape A;
        public ColliderShape B;
        public ulong KeyA;
        public ulong KeyB;
        public int Count;
        public Vector3 P0, P1, P2, P3;

        /// <summary>Contact normal from A toward B (the direction in which the contact pushes B).</summary>
        public Vector3 Normal;

        /// <summary>Velocity of A relative to B at the first point, from the velocities before the step.</summary>
        public Vector3 RelativeVelocity;

        public bool Began;
    }

    private readonly Dictionary<ulong, ColliderShape> shapes;
    private readonly Dictionary<PairKey, long> lastSeen = new();
    private readonly Contact contact = new();

    // the world's contact buffer is in the order pairs were found, which differs between processes (it follows
    // object hash codes); the calls go out sorted by the pair's shape ids, which a seeded run repeats
    private static readonly Comparison<Pair> ByShapeIds = static (a, b) =>
    {
        ulong la = Math.Min(a.KeyA, a.KeyB), lb = Math.Min(b.KeyA, b.KeyB);
        if (la != lb) return la.CompareTo(lb);
        return Math.Max(a.KeyA, a.KeyB).CompareTo(Math.Max(b.KeyA, b.KeyB));
    };
    private List<Pair> current = new();
    private List<Pair> previous = new();
    private long step;

    public ContactDispatcher(Dictionary<ulong, ColliderShape> shapes) => this.shapes = shapes;

    /// <summary>Reads the contacts of the step just taken.</summary>
    public void Collect(World world)
    {
        step++;
        (previous, current) = (current, previous);
        current.Clear();
        var contacts = world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapes.TryGetValue(cd.Key.Key1, out var s1) || !shapes.TryGetValue(cd.Key.Key2, out var s2)) continue;

            // the contact's first body need not be the first key's: match them up
            if (!s1.RigidBody.Handle.Equals(cd.Body1)) (s1, s2) = (s2, s1);

            var pair = new Pair { A = s1, B = s2, KeyA = s1.ShapeId, KeyB = s2.ShapeId };
            var origin = JitterMath.ToV(cd.Body1.Data.Position);
            AddPoint(ref pair, ref cd.Contact0, cd.UsageMask & ContactData.MaskContact0, origin);
            AddPoint(ref pair, ref cd.Contact1, cd.UsageMask & ContactData.MaskContact1, origin);
            AddPoint(ref pair, ref cd.Contact2, cd.UsageMask & ContactData.MaskContact2, origin);
            AddPoint(ref pair, ref cd.Contact3, cd.UsageMask & ContactData.MaskContact3, origin);
            if (pair.Count == 0) continue;

            pair.RelativeVelocity = PointVelocity(s1, pair.P0) - PointVelocity(s2, pair.P0);
            var key = Key(pair.KeyA, pair.KeyB);
            pair.Began = !lastSeen.TryGetValue(key, out long seen) || seen != step - 1;
            lastSeen[key] = step;
            current.Add(pair);
        }
        current.Sort(ByShapeIds);
    }

    /// <summary>Calls the components of both objects of every pair: begins and stays in contact order, then the ends.</summary>
    public void Dispatch()
    {
        for (int i = 0; i < current.Count; i++)
        {
            var p = current[i];
            Send(in p, p.Began ? Phase.Begin : Phase.Stay);
        }
        for (int i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            var key = Key(p.KeyA, p.KeyB);
            if (lastSeen.TryGetValue(key, out long seen) && seen == step) continue;
            // forgotten even when no call goes out (a shape that left the world), so the table never grows
            lastSeen.Remove(key);
            Send(in p, Phase.End);
        }
    }


    private static PairKey Key(ulong a, ulong b) => new(a, b);

    private static void AddPoint(ref Pair pair, ref ContactData.Contact c, uint used, Vector3 origin)
    {
        if (used == 0) return;
        var point = origin + JitterMath.ToV(c.RelativePosition1);
        switch (pair.Count)
        {
            case 0: pair.P0 = point; pair.Normal = JitterMath.ToV(c.Normal); break;
            case 1: pair.P1 = point; break;
            case 2: pair.P2 = point; break;
            default: pair.P3 = point; break;
        }
        pair.Count++;
    }

    private static Vector3 PointVelocity(ColliderShape shape, Vector3 point)
    {
        var body = shape.Collider.Body;
        if (body == null || body.Body == null) return Vector3.Zero;
        return body.PreStepVelocity + Vector3.Cross(body.PreStepAngularVelocity, point - JitterMath.ToV(body.Body.Position));
    }

    private static bool Live(ColliderShape s) => s.Collider.Shape == s && !s.Collider.Destroyed;

    private void Send(in Pair p, Phase phase)
    {
        if (!Live(p.A) || !Live(p.B)) return;
        // A's side: the normal points from B toward A
        Fill(p.A, p.B, in p, -p.Normal, p.RelativeVelocity);
        Call(p.A.Collider.Owner, phase);
        if (!Live(p.A) || !Live(p.B)) return;
        Fill(p.B, p.A, in p, p.Normal, -p.RelativeVelocity);
        Call(p.B.Collider.Owner, phase);
    }

    private void Fill(ColliderShape self, ColliderShape other, in Pair p, Vector3 normal, Vector3 relative)
    {
        contact.ThisCollider = self.Collider;
        contact.OtherCollider = other.Collider;
        contact.OtherBody = other.Collider.Body;
        contact.RelativeVelocity = relative;
        contact.PointCount = p.Count;
        contact.Set(0, p.P0, normal);
        if (p.Count > 1) contact.Set(1, p.P1, normal);
        if (p.Count > 2) contact.Set(2, p.P2, normal);
        if (p.Count > 3) contact.Set(3, p.P3, normal);
    }

    private void Call(SceneObject obj, Phase phase)
    {
        if (obj.Destroyed || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.EnabledCalled || c.Destroyed) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Begin: c.OnContactBegin(contact); break;
                    case Phase.Stay: c.OnContactStay(contact); break;
                    default: c.OnContactEnd(contact); break;
                }
            }
            catch (Exception ex) when (obj.Engine != null)
            {
                obj.Engine.ReportFault(c, phase switch { Phase.Begin => "OnContactBegin", Phase.Stay => "OnContactStay", _ => "OnContactEnd" }, ex);
            }
        }
    }
}
