/*
 * Gives game code static access to the physics world of the current runtime. Queries and settings
 * forward to that world with their arguments unchanged, and no state is kept here. What this layer
 * adds is the default masks and trigger choices: ray casts skip triggers and one layer by default,
 * while sphere overlaps take in both.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>The physics queries and settings of the running game (<see cref="Runtime.Current"/>).</summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast": the mask ray casts use unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    /// <summary>
    /// All 32 bits set, so this mask also covers the layer that DefaultRaycastLayers leaves out.
    /// </summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up on each use rather than cached, so a call reaches whichever runtime is current at
    /// that moment.
    /// </summary>
    private static PhysicsWorld World => Runtime.Current.Physics;

    /// <summary>Gravity in m/s², default (0, -9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        // Changes the current runtime's world only; gravity is held per world, although it reads
        // like a global here.
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
        => World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// For callers that need only a yes or no: the same cast with the hit discarded, so masks,
    /// distance and trigger handling match the overload above.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = false)
        => World.Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
        => World.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    /// <summary>
    /// Takes two layer numbers, not masks, and asks about that one pair; GetLayerCollisionMask
    /// answers for a whole layer at once.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    /// <inheritdoc cref="PhysicsWorld.SetLayerCollisionMask"/>
    public static void SetLayerCollisionMask(int layer, int mask) => World.SetLayerCollisionMask(layer, mask);

    /// <inheritdoc cref="PhysicsWorld.GetLayerCollisionMask"/>
    public static int GetLayerCollisionMask(int layer) => World.GetLayerCollisionMask(layer);

    /// <inheritdoc cref="PhysicsWorld.SetLayerFriction"/>
    public static void SetLayerFriction(int a, int b, float? friction) => World.SetLayerFriction(a, b, friction);

    /// <inheritdoc cref="PhysicsWorld.ContactMargin"/>
    public static float ContactMargin
    {
        get => World.ContactMargin;
        set => World.ContactMargin = value;
    }

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => World.SyncTransforms();

    /// <inheritdoc cref="PhysicsWorld.AutoSyncTransforms"/>
    public static bool AutoSyncTransforms
    {
        get => World.AutoSyncTransforms;
        set => World.AutoSyncTransforms = value;
    }
}
