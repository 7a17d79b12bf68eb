using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

// Teleporting an awake body without re-filing its shapes in the broad phase when they stay
// inside the boxes the tree already holds for them.
public sealed partial class PhysicsWorld
{
    /// <summary>Whether awake bodies teleport by <see cref="TeleportAwake"/> (tests compare both ways).</summary>
    internal bool KeepTreeOnTeleport { get; set; } = true;

    /// <summary>Teleports that re-filed a shape in the broad phase, and those that kept every shape where it was filed (tests and probes).</summary>
    internal long TeleportRefiles, TeleportsKept;

    // Jitter's own steps of a move, which its pose setters take together with a re-filing of every
    // shape (a removal from the tree, the pairs it had dropped, an insertion, its pairs found
    // anew). Null with a Jitter build laid out otherwise: the pose setters then.
    private static readonly bool TeleportStepsFound =
        typeof(RigidBody).GetMethod("UpdateWorldInertia", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes) is not null
        && typeof(World).GetMethod("ActivateBodyNextStep", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(RigidBody), typeof(bool)]) is not null
        && typeof(World).GetProperty("BroadphaseStepDt", BindingFlags.Instance | BindingFlags.NonPublic) is not null;

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateWorldInertia")]
    private static extern void UpdateWorldInertia(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ActivateBodyNextStep")]
    private static extern void ActivateBodyNextStep(World world, RigidBody body, bool wakeUpStatic);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_BroadphaseStepDt")]
    private static extern float BroadphaseStepDt(World world);

    /// <summary>
    /// Moves the body to the pose as Jitter's pose setters do (world inertia, contact points
    /// dropped, bounding boxes, woken), except that a shape whose new box still lies inside the
    /// box the tree filed it under stays filed there. A car turned by a tween is teleported in
    /// every step, each time by a hair: re-filing it each time (and once more after the step,
    /// as the tree's box was then its tight box) was most of the cost of pushing transforms.
    /// The pairs Jitter tests are the same either way: the tree holds a pair for every two
    /// filed boxes that overlap, and a pair is tested only while the shapes' own boxes overlap;
    /// an awake shape that leaves its filed box is re-filed by the step as usual.
    /// </summary>
    private bool TeleportAwake(RigidBody body, Quaternion rot, Vector3 pos)
    {
        if (!KeepTreeOnTeleport || !TeleportStepsFound || !body.IsActive || body.MotionType == MotionType.Static) return false;
        var tree = _world.DynamicTree;
        var proxies = tree.Proxies;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (!proxies.IsActive(shapes[i])) return false;
        ref var data = ref body.Data;
        data.Orientation = rot;
        data.Position = pos;
        UpdateWorldInertia(body);
        body.ClearContactCache();
        float dt = BroadphaseStepDt(_world);
        bool refiled = false;
        for (int i = 0; i < shapes.Count; i++)
        {
            RigidBodyShape shape = shapes[i];
            shape.UpdateWorldBoundingBox(dt);
            if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) continue;
            tree.Update(shape, dt);
            refiled = true;
        }
        if (refiled) TeleportRefiles++;
        else TeleportsKept++;
        ActivateBodyNextStep(_world, body, true);
        return true;
    }
}
