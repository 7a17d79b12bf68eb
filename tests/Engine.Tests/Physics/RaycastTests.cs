/*
 * Checks ray casts and sphere overlaps against one small fixed scene. Each test builds a fresh
 * host through Scene, queries the static physics API and compares the answer with names and
 * distances that follow from the sizes and positions set there. No test steps the host after that,
 * so the queries have to answer from colliders and transforms as they stand at the moment of the
 * call.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class RaycastTests
{
    // A crate at z 4..6, a trigger at z 9..11, a capsule lying along Z around x = 5, a shelf on "Ignore Raycast".
    private static Engine.App.TestHost Scene() => Host(() =>
    {
        Ground();
        Box("crate", new Vector3(0f, 1f, 5f), new Vector3(2f));
        Box("zone", new Vector3(0f, 1f, 10f), new Vector3(2f), trigger: true);
        // Covers z -6..-4, so it matters to the one ray that is cast straight down at z -5.
        Box("shelf", new Vector3(0f, 1f, -5f), new Vector3(2f), layer: Layers.IgnoreRaycast);
        var pill = new GameObject("pill");
        pill.Transform.Position = new Vector3(5f, 1f, 0f);
        var capsule = pill.AddComponent<CapsuleCollider>();
        // Direction 2 selects the Z axis. The height of 4 includes the round ends, so the capsule
        // spans z -2..2 and x 4.5..5.5.
        capsule.Direction = 2;
        capsule.Radius = 0.5f;
        capsule.Height = 4f;
    });

    /// <summary>
    /// The direction need not have unit length, and the distance is still in world units: (0, 0, 2)
    /// from z -10 meets the pill at z -2 and reports 8, not 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, "crate", 0f, 1f, 4f, 0f, 0f, -1f, 4f)]
    [InlineData(0f, 5f, 5f, 0f, -1f, 0f, "crate", 0f, 2f, 5f, 0f, 1f, 0f, 3f)]
    [InlineData(0f, 5f, -5f, 0f, -1f, 0f, "ground", 0f, 0f, -5f, 0f, 1f, 0f, 5f)]   // through the shelf on "Ignore Raycast"
    [InlineData(5f, 1f, -10f, 0f, 0f, 2f, "pill", 5f, 1f, -2f, 0f, 0f, -1f, 8f)]   // the capsule lies along Z
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, "pill", 4.5f, 1f, 0f, -1f, 0f, 0f, 4.5f)]
    [InlineData(0f, 1f, 5f, 0f, -1f, 0f, "ground", 0f, 0f, 5f, 0f, 1f, 0f, 1f)]    // starts inside the crate: finds what lies beyond
    public void ARayReportsWhatItHits(float ox, float oy, float oz, float dx, float dy, float dz,
        string name, float px, float py, float pz, float nx, float ny, float nz, float distance)
    {
        using var host = Scene();
        Assert.True(PhysicsApi.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit));
        Assert.Equal(name, hit.Collider.GameObject.Name);
        Near(new Vector3(px, py, pz), hit.Point);
        Near(new Vector3(nx, ny, nz), hit.Normal);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Null(hit.Rigidbody);
        Assert.Same(hit.Collider.Transform, hit.Transform);
    }

    /// <summary>
    /// The crate's near face is 4 away, so 3.9 misses it and 6 reaches it. In the last row triggers
    /// count, but the mask drops the default layer and nothing is left on the ray.
    /// </summary>
    [Theory]
    [InlineData(3.9f, PhysicsApi.DefaultRaycastLayers, false, null)]          // too short
    [InlineData(float.PositiveInfinity, 1 << Layers.UI, false, null)]       // masked out
    [InlineData(6f, PhysicsApi.DefaultRaycastLayers, false, "crate")]
    [InlineData(float.PositiveInfinity, ~(1 << Layers.Default), true, null)]
    public void MasksDistancesAndTriggersLimitWhatARayFinds(float maxDistance, int mask, bool triggers, string? expected)
    {
        using var host = Scene();
        bool found = PhysicsApi.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit, maxDistance, mask, triggers);
        Assert.Equal(expected is not null, found);
        if (found) Assert.Equal(expected, hit.Collider.GameObject.Name);
    }

    [Fact]
    public void TriggersAreHitOnlyWhenAskedFor()
    {
        using var host = Scene();
        // Starts beyond the crate, with the zone's near face at z 9, hence the distance of 2.
        var origin = new Vector3(0f, 1f, 7f);
        Assert.False(PhysicsApi.Raycast(origin, Vector3.UnitZ, 10f));
        Assert.True(PhysicsApi.Raycast(origin, Vector3.UnitZ, out var hit, 10f, includeTriggers: true));
        Assert.Equal("zone", hit.Collider.GameObject.Name);
        Assert.Equal(2f, hit.Distance, 3);
        // A zero direction counts as a miss and does not throw.
        Assert.False(PhysicsApi.Raycast(origin, Vector3.Zero, out _));
    }

    [Fact]
    public void RaysSeeTransformsMovedSinceTheLastStep()
    {
        using var host = Scene();
        // Puts the near face at z 19. The ray crosses the zone on its way, which it ignores by
        // default.
        host.Get("crate").Transform.Position = new Vector3(0f, 1f, 20f);
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit));
        Assert.Equal(19f, hit.Distance, 3);
    }

    [Fact]
    public void OverlapSphereListsTheCollidersItTouches()
    {
        using var host = Scene();
        var found = new List<Collider>();
        // The sphere reaches z 5.5..9.5 and y -1..3: crate and zone are 1.5 away, the ground 1.
        // Triggers are included by default here, unlike in Raycast.
        Assert.Equal(3, PhysicsApi.OverlapSphere(new Vector3(0f, 1f, 7.5f), 2f, found));
        Assert.Equal(new[] { "ground", "crate", "zone" }, found.Select(c => c.GameObject.Name));
        found.Clear();
        PhysicsApi.OverlapSphere(new Vector3(0f, 1f, 7.5f), 2f, found, PhysicsApi.AllLayers, includeTriggers: false);
        Assert.Equal(new[] { "ground", "crate" }, found.Select(c => c.GameObject.Name));
    }
}
