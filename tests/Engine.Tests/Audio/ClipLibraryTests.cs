/*
 * Exercises the process-wide clip library: defining makers, looking clips up, holding and
 * releasing background making, and falling back to silence. Makers are registered under names made
 * unique for the run, because a definition outlives the test that made it. A test then tells by
 * FrameCount which maker's result it got. IsReady can be polled without making a clip, while
 * reading FrameCount waits for the making or does it. Makers that block on a gate keep their
 * worker busy until the test opens that gate.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The tests that start or hold the library's workers run one at a time: the library is the process's.</summary>
[CollectionDefinition(Name)]
public sealed class ClipLibraryWorkers
{
    public const string Name = "clip library workers";
}

[Collection(ClipLibraryWorkers.Name)]
public class ClipLibraryTests
{
    /// <summary>
    /// All samples are zero, and only the array's length sets the frame count, so different lengths
    /// tell clips apart: 441 by default, and 882, 100 or 4410 where a test needs to know which
    /// maker ran.
    /// </summary>
    private static AudioClip Silence(string name, int frames = 441) => new(name, new float[frames]);

    [Fact]
    public void AHeldLibraryStartsNoWorkerForALookUpOrAPlayUntilItsBatchYetMakesAClipReadAtOnce()
    {
        // Makers may run on a worker, so they count through Interlocked.
        int made = 0;
        string looked = Unique("held"), read = Unique("held-read");
        ClipLibrary.Define(looked, () => { Interlocked.Increment(ref made); return Silence(looked); });
        ClipLibrary.Define(read, () => Silence(read, 882));
        // The hold applies to the whole library, hence the finally below: if an assertion failed
        // with it still on, look-ups in later tests would start no worker.
        ClipLibrary.HoldMaking();
        try
        {
            // A look-up, then what a play of a clip still being made does: neither sets a worker on it.
            var clip = ClipLibrary.Get(looked);
            clip.BeginMaking();
            // A worker that does not start gives nothing to wait for, so the test allows 200 ms in
            // which a wrongly started one would raise the count.
            Thread.Sleep(200);
            Assert.False(clip.IsReady);
            Assert.Equal(0, made);
            // Read (or played where playing waits), it is made here and now.
            Assert.Equal(882, ClipLibrary.Get(read).FrameCount);

            ClipLibrary.BeginMaking();
            Assert.False(ClipLibrary.IsMakingHeld);
            Assert.True(SpinWait.SpinUntil(() => clip.IsReady, TimeSpan.FromSeconds(10)), "the batch should make the held clip");
            // The look-up, the clip's own BeginMaking and the library's batch all asked for this
            // clip, yet its maker ran once.
            Assert.Equal(1, made);
        }
        finally
        {
            // When the test passes this is a second release, which has to be harmless; when it
            // fails early it is the only one.
            ClipLibrary.BeginMaking();
        }
    }

    [Fact]
    public void ADefinedClipIsMadeOnceWhenFirstNeededAndSharedAfterwards()
    {
        int made = 0;
        string name = Unique("lazy");
        ClipLibrary.Define(name, () => { Interlocked.Increment(ref made); return Silence(name); });
        Assert.Equal(0, made);

        var first = ClipLibrary.Get(name);
        Assert.Equal(441, first.FrameCount);
        Assert.Equal(1, made);
        Assert.Same(first, ClipLibrary.Get(name));
        Assert.Contains(first, ClipLibrary.All);
        Assert.Equal(1, made);

        // Defined again, it is made again when needed; added ready made, it replaces the pending maker.
        ClipLibrary.Define(name, () => { Interlocked.Increment(ref made); return Silence(name, 882); });
        Assert.Equal(882, ClipLibrary.Get(name).FrameCount);
        // Redefining a name gives later look-ups a new clip and leaves the one already handed out
        // as it was, at 441 frames.
        Assert.Equal(441, first.FrameCount);
        ClipLibrary.Define(name, () => { Interlocked.Increment(ref made); return Silence(name); });
        var ready = Silence(name, 100);
        ClipLibrary.Add(ready);
        Assert.Same(ready, ClipLibrary.Get(name));
        // One run made the first clip and one the 882-frame clip. The third maker was replaced by
        // Add before anything needed it, so it never ran.
        Assert.Equal(2, made);
    }

    [Fact]
    public void AMakerThatFailsLeavesItsClipSilentWithOneErrorAndTheOthersMade()
    {
        string bad = Unique("bad"), good = Unique("good");
        ClipLibrary.Define(bad, () => throw new InvalidOperationException("no such note"));
        ClipLibrary.Define(good, () => Silence(good));
        // The error count is a running total, so the test compares it with its value beforehand.
        int errors = Log.ErrorCount;
        var silent = ClipLibrary.Get(bad);
        Assert.Same(silent, ClipLibrary.Get(bad));
        Assert.Equal(bad, silent.Name);
        // The failed clip keeps its own name but has the length of Missing. Looking it up again
        // returns the same object and does not run the maker again, which is why one error is
        // expected below.
        Assert.Equal(ClipLibrary.Missing.FrameCount, silent.FrameCount);
        Assert.Equal(0f, silent.Peak);
        Assert.Equal(good, ClipLibrary.Get(good).Name);
        Assert.Equal(441, ClipLibrary.Get(good).FrameCount);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void ALookUpReturnsAtOnceAndWaitingForOneClipDoesNotWaitForTheOthers()
    {
        string slow = Unique("slow"), quick = Unique("quick");
        using var gate = new ManualResetEventSlim(false);
        ClipLibrary.Define(slow, () => { gate.Wait(); return Silence(slow, 4410); });
        ClipLibrary.Define(quick, () => Silence(quick));
        try
        {
            // The slow maker is under way on a worker and holds there.
            var held = ClipLibrary.Get(slow);
            Assert.False(held.IsReady);
            Assert.Contains("being made", held.ToString());

            // The other maker is still blocked here, so this line would hang if reading one clip
            // waited for the whole batch.
            Assert.Equal(441, ClipLibrary.Get(quick).FrameCount);
            Assert.False(held.IsReady);
        }
        finally
        {
            // Opened in a finally so that a failed assertion does not leave the worker blocked on
            // a gate about to be disposed.
            gate.Set();
        }
        Assert.Equal(4410, ClipLibrary.Get(slow).FrameCount);
    }

    [Fact]
    public void BeginMakingMakesEveryDefinedClipOnWorkerThreadsWithoutWaiting()
    {
        var names = new[] { Unique("a"), Unique("b"), Unique("c") };
        var threads = new System.Collections.Concurrent.ConcurrentBag<int>();
        using var gate = new ManualResetEventSlim(false);
        foreach (string n in names)
            ClipLibrary.Define(n, () => { gate.Wait(); threads.Add(Environment.CurrentManagedThreadId); return Silence(n); });

        ClipLibrary.BeginMaking();   // returns although every maker is held
        // All three makers are blocked at this point, so a look-up that waited for its clip would
        // never return.
        var clips = names.Select(ClipLibrary.Get).ToArray();
        Assert.All(clips, c => Assert.False(c.IsReady));
        gate.Set();

        Assert.True(SpinWait.SpinUntil(() => clips.All(c => c.IsReady), TimeSpan.FromSeconds(10)));
        Assert.Equal(3, threads.Count);
        // Neither the look-ups nor the polling of IsReady made a clip on the test's own thread.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
    }

    [Fact]
    public void AnUnknownNameIsSilenceAndOneLoggedError()
    {
        int errors = Log.ErrorCount;
        Assert.Same(ClipLibrary.Missing, ClipLibrary.Get("no-such-sound"));
        Assert.Same(ClipLibrary.Missing, ClipLibrary.Get("no-such-sound"));
        // Two look-ups of the same unknown name add one error. TryGet is called after this check,
        // so the count says nothing about whether it logs.
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.False(ClipLibrary.TryGet("no-such-sound", out _));
    }

    private static string Unique(string stem) => stem + "-" + Guid.NewGuid().ToString("N");
}
