using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Ragline.Platform.Physics;

/// <summary>
/// The world's pair filters: the layer matrix (checked in the broad phase, and again in the narrow phase because a
/// pair found before a layer change stays in the broad phase until the boxes part), and the flattening of contacts
/// of plane-locked bodies onto the arena plane. Two bodies tied by a joint never collide with each other. Without the flattening, contacts whose normal leans out of the plane
/// push locked ragdolls against their own locks and the solver throws them apart. Reads only the shapes' cached data.
/// </summary>
internal sealed class CollisionFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly uint[] layerMasks;
    private readonly Dictionary<PairKey, int> jointed = new();

    public CollisionFilter(uint[] layerMasks) => this.layerMasks = layerMasks;

    /// <summary>Counts a joint between two bodies; changed on the main thread between steps only.</summary>
    public void AddJointedPair(ulong a, ulong b)
    {
        var key = Key(a, b);
        jointed[key] = jointed.GetValueOrDefault(key) + 1;
    }

    public void RemoveJointedPair(ulong a, ulong b)
    {
        var key = Key(a, b);
        if (!jointed.TryGetValue(key, out int n)) return;
        if (n <= 1) jointed.Remove(key);
        else jointed[key] = n - 1;
    }

    private static PairKey Key(ulong a, ulong b) => new(a, b);

    private bool LayersCollide(ColliderShape a, ColliderShape b)
    {
        if ((layerMasks[a.Layer] & (1u << b.Layer)) == 0) return false;
        return jointed.Count == 0 || !jointed.ContainsKey(Key(a.RigidBody.RigidBodyId, b.RigidBody.RigidBodyId));
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is ColliderShape a && proxyB is ColliderShape b) return LayersCollide(a, b);
        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
        if (!LayersCollide(a, b)) return false;
        if (!a.PlaneLocked && !b.PlaneLocked) return true;

        normal.X = 0f;
        float length = normal.Length();
        if (length > 1e-5f)
        {
            normal *= 1f / length;
        }
        else
        {
            // the normal stood straight out of the plane: push along the in-plane line between the bodies instead
            var line = b.RigidBody.Position - a.RigidBody.Position;
            line.X = 0f;
            float l = line.Length();
            normal = l > 1e-5f ? line * (1f / l) : JVector.UnitY;
        }
        pointA.X = 0f;
        pointB.X = 0f;
        return true;
    }
}
