/*
 * Checks the engine's rotation maths and its transform hierarchy by comparing computed poses with
 * values worked out by hand. The angle tests call MathX alone. The others first open a host on an
 * empty scene, build game objects inside it, and read back positions, versions and components.
 * Poses are compared through a distance tolerance, because rotations leave small float errors,
 * while versions and component identity are compared exactly. Within a test the order matters:
 * later assertions build on the parents, scales and active flags that earlier lines left behind.
 */
using System.Numerics;
using Engine;
using Engine.App;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The scene builds nothing, so the objects a test creates are the only ones it adds. Tests
    /// that create game objects keep the host in a using for the whole body.
    /// </summary>
    private static TestHost Empty() => new(new BuildList().Add("t", () => { }), "t");

    /// <summary>
    /// The tolerance bounds the straight-line distance, not each axis. A NaN in the result fails
    /// too, since a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Angles are in degrees, in x, y, z order. Unturned forward is +Z, which is why the half turn
    /// in the last row gives -Z.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // yaw right turns forward to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitch down
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForwardTheExpectedWay(float x, float y, float z, float fx, float fy, float fz)
        => Near(new Vector3(fx, fy, fz), MathX.Euler(x, y, z).Forward());

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 5)]
    [InlineData(45, 270, 180)]
    [InlineData(90, 30, 0)]
    [InlineData(270, 200, 0)]
    [InlineData(0, 0, 1)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        // Rotations are compared rather than angles, because several triples describe one
        // rotation. At a pitch of 90 or 270 yaw and roll turn about the same line, so (90, 30, 0)
        // may come back split differently and still be right.
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathX.Angle(q, back) < 0.05f, $"{MathX.ToEuler(q)}");
        var e = MathX.ToEuler(MathX.Euler(x, y, z));
        // Whatever triple comes back, its angles have to be non-negative and at most 360, both
        // ends included.
        Assert.All(new[] { e.X, e.Y, e.Z }, v => Assert.InRange(v, 0f, 360f));
    }

    [Fact]
    public void LookRotationAndLookAtFaceTheTarget()
    {
        var dir = Vector3.Normalize(new Vector3(3, 1, -2));
        var q = MathX.LookRotation(dir);
        Near(dir, q.Forward());
        // Forward alone leaves the roll open; this rules out an upside-down answer.
        Assert.True(q.Up().Y > 0f);

        using var host = Empty();
        var go = new GameObject("car");
        go.Transform.Position = new Vector3(1, 0, 1);
        // LookAt takes a point, not a direction: from (1, 0, 1) to (1, 0, 5) is straight along +Z.
        // Read as a direction, the same numbers would tilt forward towards +X.
        go.Transform.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, go.Transform.Forward);
        Near(Vector3.UnitX, go.Transform.Right);
    }

    [Fact]
    public void ParentingKeepsWorldPoseOrLocalValuesAsAsked()
    {
        using var host = Empty();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var kept = new GameObject("kept").Transform;
        kept.Position = new Vector3(10, 0, 2);
        // Keeping the world pose means solving for new local values. The offset from the parent is
        // (0, 0, 2); undoing the 90 degree yaw gives (-2, 0, 0), and undoing the scale of 2 gives
        // (-1, 0, 0).
        kept.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 2), kept.Position);
        Near(new Vector3(-1, 0, 0), kept.LocalPosition);
        Near(Vector3.One, kept.LossyScale);

        var local = new GameObject("local").Transform;
        local.LocalPosition = new Vector3(0, 0, 1);
        // Here the local values stay and the world pose moves: (0, 0, 1) doubled is (0, 0, 2),
        // yawed it is (2, 0, 0), and the parent's position makes it (12, 0, 0).
        local.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), local.LocalPosition);
        Near(new Vector3(12, 0, 0), local.Position); // forward of a yawed, doubled parent
        Near(Vector3.UnitX, local.Forward);

        // The child is never written to between the two reads, so the change of version has to
        // come from its parent's move.
        int v = local.Version;
        parent.Position += Vector3.UnitY;
        Assert.NotEqual(v, local.Version);
        Near(new Vector3(12, 1, 0), local.Position);

        // Without the second argument the world position is kept: the child stays at (12, 1, 0)
        // instead of dropping to its local (0, 0, 1).
        local.SetParent(null);
        Near(new Vector3(12, 1, 0), local.Position);
        // kept is still a child of parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(kept));
    }

    [Fact]
    public void ADeepChildFollowsEveryChangeAboveItOneCountEachAndNotTheParentItLeft()
    {
        using var host = Empty();
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        var other = new GameObject("other").Transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        mid.LocalPosition = new Vector3(0, 1, 0);
        leaf.LocalPosition = new Vector3(0, 0, 1);
        other.Position = new Vector3(50, 0, 0);
        Near(new Vector3(0, 1, 1), leaf.Position); // cached now: the changes below must reach it

        // Physics tells "only the parent moved" by the child's count going up as much as the parent's.
        int r = root.Version, m = mid.Version, l = leaf.Version;
        // Two writes to the root count two on each level below it. The leaf's offset (0, 1, 1)
        // yaws to (1, 1, 0), which from (5, 0, 0) ends at (6, 1, 0).
        root.Position = new Vector3(5, 0, 0);
        root.EulerAngles = new Vector3(0, 90, 0);
        Assert.Equal((r + 2, m + 2, l + 2), (root.Version, mid.Version, leaf.Version));
        Near(new Vector3(6, 1, 0), leaf.Position);
        Near(Vector3.UnitX, leaf.Forward);
        // A change in the middle counts for mid and leaf but not for root. The leaf now lies 2
        // from mid instead of 1, which moves it from x 6 to x 7.
        mid.LocalScale = new Vector3(2, 2, 2);
        Assert.Equal((r + 2, m + 3, l + 3), (root.Version, mid.Version, leaf.Version));
        Near(new Vector3(7, 1, 0), leaf.Position);
        Near(new Vector3(2, 2, 2), leaf.LossyScale);

        int stamp = leaf.PoseStamp;
        leaf.SetParent(other, worldPositionStays: true);
        // Changing parent counts as one change even though the world position stays the same.
        Assert.Equal(l + 4, leaf.Version);
        Assert.True(leaf.PoseStamp > stamp);
        Near(new Vector3(7, 1, 0), leaf.Position);

        int left = leaf.Version;
        // The old root is no longer above the leaf, so neither its version nor its position may
        // react. The new parent's rise of 3 below has to lift it from y 1 to y 4.
        root.Position = new Vector3(-5, 0, 0);
        Assert.Equal(left, leaf.Version);
        Near(new Vector3(7, 1, 0), leaf.Position);
        other.Position = new Vector3(50, 3, 0);
        Assert.Equal(left + 1, leaf.Version);
        Near(new Vector3(7, 4, 0), leaf.Position);
    }

    [Fact]
    public void LookUpsFollowTheHierarchy()
    {
        using var host = Empty();
        var root = new GameObject("root");
        var a = new GameObject("a"); a.Transform.SetParent(root.Transform);
        var b = new GameObject("b"); b.Transform.SetParent(root.Transform);
        var deep = new GameObject("deep"); deep.Transform.SetParent(a.Transform);
        // One marker sits two levels down under the first child, the other one level down on the
        // second child, so the search order decides which is found.
        var marker = deep.AddComponent<Marker>();
        var second = b.AddComponent<Marker>();

        Assert.Same(marker, root.GetComponentInChildren<Marker>()); // depth first
        // Switching off a also hides deep, which was not switched off itself.
        a.SetActive(false);
        Assert.Same(second, root.GetComponentInChildren<Marker>()); // active only
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(second, b.GetComponentInParent<Marker>());
        root.AddComponent<Marker>();
        // The search includes the object it starts from: root, deep and b make three.
        Assert.Equal(3, root.GetComponentsInChildren<Marker>(includeInactive: true).Count);

        root.Tag = "Finish";
        Assert.Same(root, GameObject.FindWithTag("Finish"));
        root.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Finish"));
        int wheels = Layers.Define("Wheels");
        Assert.Equal(wheels, new GameObject("c") { LayerName = "Wheels" }.Layer);
        // An undefined layer name is refused when it is set, not silently mapped to some layer.
        Assert.Throws<ArgumentException>(() => new GameObject("d").LayerName = "NoSuchLayer");
    }

    [Fact]
    public void TransformsLookComponentsUpAsTheirObjectsDo()
    {
        using var host = Empty();
        // A bridge: its component sits on the first child's first child.
        var bridge = new GameObject("bridge").Transform;
        var deck = new GameObject("deck").Transform; deck.SetParent(bridge);
        var plank = new GameObject("plank").Transform; plank.SetParent(deck);
        var inactive = new GameObject("spare").Transform; inactive.SetParent(deck);
        var mark = plank.GameObject.AddComponent<Marker>();
        var hidden = inactive.GameObject.AddComponent<Marker>();
        inactive.GameObject.SetActive(false);

        Assert.Same(mark, bridge.GetChild(0).GetChild(0).GetComponent<Marker>());
        Assert.True(plank.TryGetComponent<Marker>(out var found) && found == mark);
        // GetComponent looks at its own object only; the marker on the child below does not count.
        Assert.Null(deck.GetComponent<Marker>());
        Assert.Same(mark, bridge.GetComponentInChildren<Marker>());
        Assert.Equal(new[] { mark }, bridge.GetComponentsInChildren<Marker>());
        // The order is part of the check: plank was parented before spare.
        Assert.Equal(new[] { mark, hidden }, bridge.GetComponentsInChildren<Marker>(includeInactive: true));
        var into = new List<Marker>();
        plank.GetComponents(into);
        Assert.Equal(new[] { mark }, into);
        Assert.Equal(new[] { mark }, plank.GetComponents<Marker>());

        // Added only now, because a marker on the bridge itself would have answered the searches
        // from the bridge above.
        var top = bridge.GameObject.AddComponent<Marker>();
        Assert.Same(top, deck.GetComponentInParent<Marker>());
        Assert.Same(mark, plank.GetComponentInParent<Marker>()); // its own first
        Assert.Equal(new[] { mark }, mark.GetComponentsInChildren<Marker>()); // and components, as their objects
        bridge.GameObject.Tag = "Finish";
        Assert.True(bridge.CompareTag("Finish"));
    }

    /// <summary>
    /// Has no behaviour; the tests tell instances apart by reference.
    /// </summary>
    private sealed class Marker : Component { }
}
