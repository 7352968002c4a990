/*
 * Forwards queries and layer settings to the physics world of the current engine and keeps no
 * state of its own; Mask alone computes its result here, for use as a query's layerMask.
 */
using System.Numerics;

namespace MutantSiege.Platform;

/// <summary>Short static access to the running engine's physics world, for the game's components.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up at each access, so calls follow Engine.Current when it changes.
    /// </summary>
    public static PhysicsWorld World => PhysicsWorld.Of(Engine.Current);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Ignore) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, TriggerQuery triggers = TriggerQuery.Ignore) =>
        World.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0,
        TriggerQuery triggers = TriggerQuery.Ignore) =>
        World.OverlapSphere(center, radius, results, layerMask, triggers);

    /// <summary>
    /// Applies both ways and throws when a layer is outside 0 to 31.
    /// </summary>
    public static void SetLayerCollision(int a, int b, bool collide) => World.SetLayerCollision(a, b, collide);

    /// <summary>A layer mask holding the given layers.</summary>
    public static int Mask(params ReadOnlySpan<int> layers)
    {
        // Layers 0 and 13 give 1 + 8192 = 8193; no layers give 0, which matches nothing.
        int mask = 0;
        foreach (int layer in layers) mask |= 1 << layer;
        return mask;
    }
}
