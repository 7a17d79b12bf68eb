using Engine.Audio;

namespace Engine.Tests.Audio;

public class ClipLibraryTests
{
    private static AudioClip Silence(string name, int frames = 441) => new(name, new float[frames]);

    [Fact]
    public void ADefinedClipIsMadeOnceAtTheFirstLookUpAndSharedAfterwards()
    {
        int made = 0;
        string name = Unique("lazy");
        ClipLibrary.Define(name, () => { made++; return Silence(name); });
        Assert.Equal(0, made);

        var first = ClipLibrary.Get(name);
        Assert.Equal(1, made);
        Assert.Same(first, ClipLibrary.Get(name));
        Assert.Contains(first, ClipLibrary.All);
        Assert.Equal(1, made);

        // Defined again, it is made again at the next look-up; added ready made, it replaces the pending maker.
        ClipLibrary.Define(name, () => { made++; return Silence(name, 882); });
        Assert.Equal(882, ClipLibrary.Get(name).FrameCount);
        ClipLibrary.Define(name, () => { made++; return Silence(name); });
        var ready = Silence(name, 100);
        ClipLibrary.Add(ready);
        Assert.Same(ready, ClipLibrary.Get(name));
        Assert.Equal(2, made);
    }

    [Fact]
    public void AMakerThatFailsLeavesItsNameSilentWithOneErrorAndTheOthersMade()
    {
        string bad = Unique("bad"), good = Unique("good");
        ClipLibrary.Define(bad, () => throw new InvalidOperationException("no such note"));
        ClipLibrary.Define(good, () => Silence(good));
        int errors = Log.ErrorCount;
        Assert.Same(ClipLibrary.Missing, ClipLibrary.Get(bad));
        Assert.Same(ClipLibrary.Missing, ClipLibrary.Get(bad));
        Assert.Equal(good, ClipLibrary.Get(good).Name);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void AnUnknownNameIsSilenceAndOneLoggedError()
    {
        int errors = Log.ErrorCount;
        Assert.Same(ClipLibrary.Missing, ClipLibrary.Get("no-such-sound"));
        Assert.Same(ClipLibrary.Missing, ClipLibrary.Get("no-such-sound"));
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.False(ClipLibrary.TryGet("no-such-sound", out _));
    }

    private static string Unique(string stem) => stem + "-" + Guid.NewGuid().ToString("N");
}
