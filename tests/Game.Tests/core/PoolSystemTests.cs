/*
 * Takes copies from PoolSystem with InstantiniatePool, hands them back with DestroyPool and takes
 * them again. HostWithSource supplies the PoolObject to copy, in scene A, with an empty scene B to
 * load afterwards. Together the tests fix that a returned copy is switched off rather than
 * destroyed, waits in a first-in, first-out line and is forgotten once its scene is gone.
 */
using System.Numerics;
using Engine;
using Engine.App;

namespace Game.Tests.core;

public class PoolSystemTests
{
    private static readonly Template Puff = new("Puff", () =>
    {
        var go = new GameObject("Puff");
        go.AddComponent<PoolObject>();
        return go;
    });

    /// <summary>
    /// Scene A's builder fills made while Host runs, so source can be read straight afterwards. The
    /// caller owns the host and disposes it.
    /// </summary>
    private static TestHost HostWithSource(out PoolObject source)
    {
        GameObject? made = null;
        var host = TestScenes.Host(("A", () => made = EngineObject.Instantiate(Puff, Vector3.Zero, Quaternion.Identity)), ("B", () => { }));
        source = made!.GetComponent<PoolObject>()!;
        return host;
    }

    [Fact]
    public void An_empty_pool_makes_copies_under_one_holder_named_with_an_s()
    {
        using var host = HostWithSource(out var source);

        var a = PoolSystem.InstantiniatePool(source);
        var b = PoolSystem.InstantiniatePool(source);

        Assert.NotSame(a, b);
        // The source is only the model for the copies and is not handed out itself.
        Assert.NotSame(source.GameObject, a);
        Assert.Equal(("Puff", "Puff"), (a.Name, b.Name));
        var holders = host.Runtime.FindAllByName("Puffs");
        Assert.Single(holders);
        Assert.Same(holders[0].Transform, a.Transform.Parent);
        Assert.Same(holders[0].Transform, b.Transform.Parent);
        Assert.NotNull(a.GetComponent<PoolObject>());
    }

    [Fact]
    public void Copies_handed_back_are_reused_longest_waiting_first_where_they_were_left()
    {
        using var host = HostWithSource(out var source);
        var a = PoolSystem.InstantiniatePool(source);
        var b = PoolSystem.InstantiniatePool(source);
        // Moved so that the reuse below can show the pool leaves the position alone: a caller that
        // wants the copy elsewhere must place it.
        a.Transform.Position = new Vector3(5f, 0f, 0f);

        PoolSystem.DestroyPool(a.GetComponent<PoolObject>()!);
        PoolSystem.DestroyPool(b.GetComponent<PoolObject>()!);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Assert.False(a.IsDestroyed);

        var first = PoolSystem.InstantiniatePool(source);
        Assert.Same(a, first);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(5f, 0f, 0f), first.Transform.Position);
        Assert.Same(b, PoolSystem.InstantiniatePool(source));
        // Both returned copies are out again, so the line is empty and a new one has to be made.
        var third = PoolSystem.InstantiniatePool(source);
        Assert.NotSame(a, third);
        Assert.NotSame(b, third);
    }

    [Fact]
    public void A_copy_handed_back_twice_is_handed_out_once()
    {
        using var host = HostWithSource(out var source);
        var a = PoolSystem.InstantiniatePool(source);
        PoolSystem.DestroyPool(a.GetComponent<PoolObject>()!);
        // If this second return queued the copy again, two callers would end up holding the same
        // object.
        PoolSystem.DestroyPool(a.GetComponent<PoolObject>()!);

        Assert.Same(a, PoolSystem.InstantiniatePool(source));
        Assert.NotSame(a, PoolSystem.InstantiniatePool(source));
    }

    [Fact]
    public void After_a_scene_load_the_pool_starts_over_and_never_hands_out_a_destroyed_copy()
    {
        using var host = HostWithSource(out var source);
        var a = PoolSystem.InstantiniatePool(source);
        PoolSystem.DestroyPool(a.GetComponent<PoolObject>()!);

        // The copy is waiting in the pool when its scene is unloaded, which destroys it while the
        // pool could still refer to it. The source goes with scene A too, so another is made in B.
        SceneManager.LoadScene("B");
        host.Step();
        Assert.True(a.IsDestroyed);
        var inB = EngineObject.Instantiate(Puff, Vector3.Zero, Quaternion.Identity).GetComponent<PoolObject>()!;

        var copy = PoolSystem.InstantiniatePool(inB);
        Assert.False(copy.IsDestroyed);
        Assert.NotSame(a, copy);
        // The old holder was destroyed with scene A as well, so the new copy needs a new, living
        // one.
        var holder = copy.Transform.Parent!.GameObject;
        Assert.Equal("Puffs", holder.Name);
        Assert.False(holder.IsDestroyed);
    }
}
