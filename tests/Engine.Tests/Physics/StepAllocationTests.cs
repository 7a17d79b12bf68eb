using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// A physics step allocates nothing once a scene runs, even when a race first reaches something:
/// a static collider touched for the first time, a crash that puts several moving bodies into
/// one island and gives the cars their first moving neighbour, more contacts in one step than
/// ever before, many colliders switched off at once. Jitter would grow its own sets, tables and
/// lists of free broad-phase nodes for each of those.
/// </summary>
public class StepAllocationTests
{
    private const int Tiles = 48;

    /// <summary>Two cars head for each other over a row of floor tiles none of them has touched,
    /// into a pile of crates; then the floor is switched off under them.</summary>
    private static string StepsAllocate()
    {
        using var host = Host(() =>
        {
            for (int i = 0; i < Tiles; i++) Box("tile" + i, new Vector3(0f, -0.5f, i * 2f), new Vector3(6f, 1f, 2f));
            Car("north", new Vector3(0f, 0.8f, 2f), new Vector3(0f, 0f, 9f));
            Car("south", new Vector3(0f, 0.8f, 36f), new Vector3(0f, 0f, -9f));
            for (int i = 0; i < 4; i++) Body(Box("crate" + i, new Vector3(-1.5f + i, 0.5f, 19f), new Vector3(0.8f)));
        });
        // The cars land on their first tiles.
        host.StepSeconds(0.2f);
        // The test's log writes its entries as strings; what it allocates is its own, not the step's.
        var sites = new List<string>();
        float north, south;
        using (var probe = AllocationProbe.Start())
        {
            host.StepSeconds(2.5f);
            north = host.Get("north").Transform.Position.Z;
            south = host.Get("south").Transform.Position.Z;
            for (int i = 0; i < Tiles; i++) host.Get("tile" + i).GetComponent<BoxCollider>()!.Enabled = false;
            host.Step();
            foreach (var (where, bytes, _) in probe.Sites())
                if (!where.StartsWith(nameof(PhysicsLog) + " ", StringComparison.Ordinal)) sites.Add($"{bytes} B: {where}");
        }
        Assert.True(north > 12f && south < 26f, $"the cars should have crossed fresh tiles into the pile: north at {north}, south at {south}");
        Assert.True(host.Log("north").Count("hit:crate0") + host.Log("north").Count("hit:crate1") + host.Log("north").Count("hit:crate2")
            + host.Log("north").Count("hit:crate3") + host.Log("north").Count("hit:south") > 0, "the north car should have met the pile");
        return string.Join("; ", sites);
    }

    [Fact]
    public void FirstContactsAndABiggerIslandThanEverAllocateNothingInTheStep()
    {
        // The first run readies the code (JIT, the engine's own lists); the second is measured.
        StepsAllocate();
        Assert.Equal("", StepsAllocate());
    }
}
