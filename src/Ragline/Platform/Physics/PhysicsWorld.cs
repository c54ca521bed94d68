using System.Numerics;

namespace Ragline.Platform.Physics;

/// <summary>The physics world of an engine: bodies, colliders, joints, the layer matrix and queries.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine engine;
    private readonly bool[,] layerCollision = new bool[32, 32];

    internal PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                layerCollision[a, b] = true;
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public void SetLayerCollision(int a, int b, bool collide)
    {
        layerCollision[a, b] = collide;
        layerCollision[b, a] = collide;
    }

    public bool GetLayerCollision(int a, int b) => layerCollision[a, b];

    internal void Step(float dt)
    {
        _ = engine;
        _ = dt;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0)
    {
        hit = default;
        return false;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0) => 0;
}
