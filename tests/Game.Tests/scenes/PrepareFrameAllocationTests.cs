using Engine;
using Engine.App;
using Engine.Rendering;

namespace Game.Tests.scenes;

/// <summary>
/// The drawing side's part of a frame (grouping the scene into batches, sorting the see-through
/// objects, placing the blob shadows) allocates nothing on the busiest level mid-race, where
/// bricks are picked up, stacked, laid and knocked off and whole stacks change colour in tweens
/// (a new look every frame), unless the frame needs more than any frame before it: more looks,
/// a look with more members than the pools hold at its rank, more see-through objects or shadows.
/// </summary>
public class PrepareFrameAllocationTests
{
    /// <summary>What a frame needs of the pools: looks by members (most first), see-through objects, shadows.</summary>
    private sealed class Needs
    {
        private readonly List<int> _byRank = new(), _seen = new();
        private int _transparent, _shadows;

        /// <summary>Whether <paramref name="f"/> needs more than every frame before it in some way (then it may grow a pool).</summary>
        public bool Grows(RenderFrame f)
        {
            _byRank.Clear();
            foreach (var b in f.Opaque) _byRank.Add(b.Count);
            _byRank.Sort((a, b) => b.CompareTo(a));
            bool grows = f.TransparentCount > _transparent || f.ShadowCount > _shadows;
            _transparent = Math.Max(_transparent, f.TransparentCount);
            _shadows = Math.Max(_shadows, f.ShadowCount);
            for (int k = 0; k < _byRank.Count; k++)
            {
                if (k == _seen.Count) { _seen.Add(_byRank[k]); grows = true; }
                else if (_byRank[k] > _seen[k]) { _seen[k] = _byRank[k]; grows = true; }
            }
            return grows;
        }
    }

    [Fact]
    public void PreparingFramesOfAChangingLevelAllocatesNothing()
    {
        using var host = GameTest.Host("19");
        Autopilot.Enable();
        var render = host.Runtime.Render;
        var needs = new Needs();
        // Into the race, each frame prepared as a window would.
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            if (render.MainCamera is { } c) needs.Grows(render.PrepareFrame(c));
        }
        long bytes = 0;
        int frames = 0, growing = 0, newLooks = 0;
        var looksBefore = new HashSet<(Mesh, Color)>();
        var offenders = new List<string>();
        for (int i = 0; i < 1200; i++)
        {
            host.Step();
            var camera = render.MainCamera;
            Assert.NotNull(camera);
            looksBefore.Clear();
            foreach (var b in render.Frame.Opaque) looksBefore.Add((b.Mesh, b.Color));
            long before = GC.GetAllocatedBytesForCurrentThread();
            var f = render.PrepareFrame(camera);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int k = 0; k < f.Opaque.Count; k++) if (!looksBefore.Contains((f.Opaque[k].Mesh, f.Opaque[k].Color))) { newLooks++; break; }
            if (needs.Grows(f)) { growing++; continue; }
            frames++;
            bytes += allocated;
            if (allocated != 0 && offenders.Count < 10) offenders.Add($"frame {i}: {allocated} B");
        }
        Assert.True(newLooks > 20, $"looks should come and go while measured (only {newLooks} frames drew a look the frame before did not)");
        Assert.True(frames > 900, $"most frames should need no more than the frames before ({growing} of 1200 grew)");
        Assert.True(bytes == 0, $"{frames} frames that needed nothing new allocated {bytes} B: {string.Join(", ", offenders)}");
    }
}
