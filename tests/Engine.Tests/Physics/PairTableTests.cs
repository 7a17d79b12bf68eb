using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Physics;

/// <summary>
/// The world keeps Jitter's potential pairs in a small table while they fit. The same scene run
/// with the small table and with Jitter's own must end bit for bit alike, with the same events,
/// through the table's growth (a heap of bodies all overlapping) and its return (the heap spread).
/// Two static bodies' shapes are never filed as a pair: they have nothing to tell each other.
/// </summary>
public class PairTableTests
{
    private const int Heap = 36;

    private sealed record Run(List<string> Poses, List<string> Events, List<int> Slots);

    private static Run Play(bool small)
    {
        using var host = Host(() =>
        {
            Ground();
            for (int i = 0; i < 12; i++)
            {
                Box("post" + i, new Vector3(-12f + 2f * i, 0.5f, 10f), Vector3.One);
                Box("gate" + i, new Vector3(-12f + 2f * i, 1f, 4f), new Vector3(1.5f, 2f, 0.5f), trigger: true);
            }
            for (int i = 0; i < 6; i++) DrivenCar("car" + i, new Vector3(-10f + 4f * i, 0.8f, 0f), 5f * i, 6f);
            for (int i = 0; i < Heap; i++)
                Body(Box("crate" + i, new Vector3(40f + 3f * (i % 6), 0.5f, 3f * (i / 6)), Vector3.One));
        });
        var physics = host.Runtime.Physics;
        physics.SmallPairTable = small;
        var slots = new List<int>();
        host.StepSeconds(1f);
        slots.Add(physics.PairTableSlots);
        // Every crate at one spot: more pairs than the small table holds.
        for (int i = 0; i < Heap; i++)
            host.Get("crate" + i).Transform.Position = new Vector3(40f + 0.01f * i, 3f + 0.02f * i, 0f);
        host.StepSeconds(0.1f);
        Assert.True(physics.PairTableIsSound());
        slots.Add(physics.PairTableSlots);
        // Spread out again, far apart: the pairs go, and the small table comes back.
        for (int i = 0; i < Heap; i++)
            host.Get("crate" + i).Transform.Position = new Vector3(60f + 4f * (i % 6), 0.5f, -30f + 4f * (i / 6));
        for (int f = 0; f < 180; f++)
        {
            host.Step();
            Assert.True(physics.PairTableIsSound(), $"frame {f} after the spread: a pair is filed where Jitter would not find it");
        }
        slots.Add(physics.PairTableSlots);

        var (poses, events) = RootPosesAndEvents();
        return new Run(poses, events, slots);
    }

    [Fact]
    public void A_scene_plays_the_same_with_the_small_pair_table_as_with_Jitters_own_through_its_growth_and_return()
    {
        var own = Play(small: false);
        var fitted = Play(small: true);
        Assert.Equal(own.Poses, fitted.Poses);
        Assert.Equal(own.Events, fitted.Events);
        Assert.Contains(own.Events, e => e.Contains("enter:"));
        Assert.Contains(own.Events, e => e.Contains("hit:crate"));
        Assert.All(own.Slots, s => Assert.True(s > PhysicsWorld.SmallPairSlots));
        Assert.Equal(PhysicsWorld.SmallPairSlots, fitted.Slots[0]);
        Assert.True(fitted.Slots[1] > PhysicsWorld.SmallPairSlots, $"the heap's pairs should have grown the table: {fitted.Slots[1]}");
        Assert.Equal(PhysicsWorld.SmallPairSlots, fitted.Slots[2]);
    }

    [Fact]
    public void Static_colliders_moved_among_static_triggers_file_no_pairs_while_a_car_still_meets_them()
    {
        using var host = Host(() =>
        {
            Ground();
            for (int i = 0; i < 8; i++)
            {
                Box("pad" + i, new Vector3(-7f + 2f * i, 0.5f, 6f), new Vector3(1.5f, 1f, 1.5f), trigger: true);
                Box("brick" + i, new Vector3(-7f + 2f * i, 3f, -6f), new Vector3(0.5f, 0.5f, 0.5f));
            }
        });
        var physics = host.Runtime.Physics;
        host.Step();
        // Laid onto the pads (and so onto the ground): static onto static, a pair with nothing to tell.
        for (int i = 0; i < 8; i++) host.Get("brick" + i).Transform.Position = new Vector3(-7f + 2f * i, 0.4f, 6f);
        host.Step();
        Assert.Equal(0, physics.PotentialPairCount);
        Assert.All(Enumerable.Range(0, 8), i => Assert.Empty(host.Log("pad" + i).Events));

        var car = Car("car", new Vector3(-7f, 0.8f, 0f), new Vector3(0f, 0f, 6f));
        // Counted in the frame the car meets the pad, when their boxes surely overlap: by the end
        // the car has left it, and whether its box still touches the ground's is no concern here.
        int pairsAtEnter = -1;
        for (int f = 0; f < 120 && pairsAtEnter < 0; f++)
        {
            host.Step();
            if (host.Log("car").Events.Contains("enter:pad0")) pairsAtEnter = physics.PotentialPairCount;
        }
        Assert.Contains("enter:car", host.Log("pad0").Events);
        Assert.Contains("enter:pad0", host.Log("car").Events);
        Assert.True(pairsAtEnter > 0, $"the car and the pad it entered should be a pair: {pairsAtEnter}");
    }

    /// <summary>
    /// Jitter grows a half-full table into a new 128 KB one each time; a heap gathering (bricks
    /// knocked loose from a stack) must move its pairs up the world's tables instead, to the
    /// largest and back down as it spreads, without the physics step allocating anything.
    /// </summary>
    [Fact]
    public void A_heap_gathering_and_spreading_moves_its_pairs_between_the_tables_without_allocating()
    {
        // Floating triggers, so the heap holds together: 1,128 pairs at the end, past the middle table's eighth.
        const int crates = 48;
        using var host = Host(() =>
        {
            Ground();
            for (int i = 0; i < crates; i++)
                Body(Box("crate" + i, new Vector3(-40f + 5f * (i % 12), 0.5f, -20f + 5f * (i / 12)), Vector3.One, trigger: true), gravity: false);
        });
        var physics = host.Runtime.Physics;
        host.StepSeconds(0.5f);
        Assert.Equal(PhysicsWorld.SmallPairSlots, physics.PairTableSlots);
        var seen = new List<int>();
        void GatherAndSpread()
        {
            // One more crate into the heap every frame: its pairs grow by the crates already there.
            for (int i = 0; i < crates; i++)
            {
                host.Get("crate" + i).Transform.Position = new Vector3(50f + 0.01f * i, 3f + 0.02f * i, 0f);
                host.Step();
                if (!seen.Contains(physics.PairTableSlots)) seen.Add(physics.PairTableSlots);
                Assert.True(physics.PairTableIsSound(), $"crate {i} in the heap: a pair is filed where Jitter would not find it");
            }
            for (int i = 0; i < crates; i++)
                host.Get("crate" + i).Transform.Position = new Vector3(-40f + 5f * (i % 12), 0.5f, 30f + 5f * (i / 12));
            for (int f = 0; f < 120; f++)
            {
                host.Step();
                if (!seen.Contains(physics.PairTableSlots)) seen.Add(physics.PairTableSlots);
                Assert.True(physics.PairTableIsSound(), $"frame {f} after the spread: a pair is filed where Jitter would not find it");
            }
        }
        // The first heap grows the world's own lists of trigger pairs to its size; the second must find every table ready.
        GatherAndSpread();
        using var probe = AllocationProbe.Start();
        GatherAndSpread();
        probe.Dispose();
        var step = probe.Sites().Where(s => s.Where.Contains("physics world step")).Sum(s => s.Bytes);
        Assert.True(step == 0, $"the physics step allocated {step} B while a second heap gathered and spread:\n{probe.Report()}");
        Assert.Equal([PhysicsWorld.SmallPairSlots, PhysicsWorld.MiddlePairSlots, PhysicsWorld.LargePairSlots], seen.Take(3));
        Assert.Equal(PhysicsWorld.SmallPairSlots, physics.PairTableSlots);
    }
}
