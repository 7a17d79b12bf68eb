using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Ray casts and overlap tests.
public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<IDynamicTreeProxy> _queryHits = new(64);
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>Whether queries first push transforms moved since the last step (default true).</summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/>; triggers only with <paramref name="includeTriggers"/>. A ray
    /// that starts inside a collider does not hit that collider (it finds what lies beyond).
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (IsDisposed || !(length > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        if (AutoSyncTransforms) PushTransforms();
        var dir = direction / length;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        if (!_world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, _rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(shape.Collider, origin + dir * lambda, normal, lambda);
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Accepts(s.Collider);

    // Lambda 0: the origin is inside that shape.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private bool Accepts(Collider c)
        => ((1 << c.GameObject.Layer) & _queryMask) != 0 && (_queryTriggers || !c.IsTrigger);

    /// <summary>
    /// Appends to <paramref name="results"/> every collider on a layer in <paramref name="layerMask"/>
    /// that overlaps the sphere (triggers unless <paramref name="includeTriggers"/> is false), in
    /// creation order; returns how many it added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Physics.AllLayers, bool includeTriggers = true)
    {
        if (IsDisposed || !(radius > 0f)) return 0;
        if (AutoSyncTransforms) PushTransforms();
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        var hits = _queryHits;
        hits.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _world.DynamicTree.Query(hits, box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        JVector c = center;
        JQuaternion identity = JQuaternion.Identity;
        int start = results.Count;
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i] is not IColliderShape s || !Accepts(s.Collider)) continue;
            var shape = (RigidBodyShape)hits[i];
            var body = shape.RigidBody!;
            JQuaternion q = body.Orientation;
            JVector p = body.Position;
            if (NarrowPhase.Overlap(sphere, shape, identity, q, c, p)) results.Add(s.Collider);
        }
        hits.Clear();
        // Creation order (an insertion sort: few results, and no comparer to allocate).
        for (int i = start + 1; i < results.Count; i++)
        {
            var item = results[i];
            int j = i - 1;
            for (; j >= start && results[j].Order > item.Order; j--) results[j + 1] = results[j];
            results[j + 1] = item;
        }
        return results.Count - start;
    }
}
