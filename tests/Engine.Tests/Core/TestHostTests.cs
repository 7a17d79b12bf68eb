/*
 * Checks how TestHost counts logged errors against the number a test expects. Two components throw
 * from their hooks, one on each frame and one only at start, and With puts either into a
 * one-object scene. An error beyond the expected number throws while stepping or building; too few
 * are reported when the host is disposed.
 */
using Engine;
using Engine.App;

namespace Engine.Tests.Core;

/// <summary>The test host turns the errors a game logs (and carries on past) into failed tests.</summary>
public class TestHostTests
{
    /// <summary>
    /// Logs one error a frame, so the number of errors equals the number of frames stepped.
    /// </summary>
    private sealed class FailsEachFrame : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class FailsOnce : Component
    {
        protected internal override void Start() => throw new InvalidOperationException("bang");
    }

    private static BuildList With<T>() where T : Component, new()
        => new BuildList().Add("t", () => new GameObject("x").AddComponent<T>());

    [Fact]
    public void AnUnexpectedErrorFailsAtTheFrameThatLoggedIt()
    {
        var host = new TestHost(With<FailsEachFrame>(), "t");
        // Five frames are asked for, but the first error already exceeds the expected 0 and ends
        // the stepping.
        var e = Assert.Throws<LoggedErrorsException>(() => host.Step(5));
        Assert.Contains("boom", e.Message);
        Assert.Contains("expects 0", e.Message);
        Assert.Equal(1, host.ErrorCount); // it stopped at the first frame
        host.Dispose(); // reported once
        Assert.True(host.Runtime.IsDisposed);
    }

    [Theory]
    [InlineData(3, 3, false)]
    [InlineData(2, 3, true)]  // more than expected: fails while stepping
    [InlineData(4, 3, true)]  // fewer than expected: fails at the end
    public void ATestThatProvokesErrorsSaysHowMany(int expected, int frames, bool fails)
    {
        // With 2 expected, the third frame's error is one too many and Step throws. With 4
        // expected, three frames pass quietly and Dispose throws for the missing one.
        var host = new TestHost(With<FailsEachFrame>(), "t").ExpectErrors(expected);
        var e = Record.Exception(() =>
        {
            try { host.Step(frames); }
            finally { host.Dispose(); }
        });
        Assert.Equal(fails, e is LoggedErrorsException);
    }

    [Fact]
    public void AnErrorWhileTheSceneIsBuiltFailsTheHostUnlessExpected()
    {
        var build = new BuildList().Add("t", () => throw new InvalidOperationException("no floor"));
        var e = Assert.Throws<LoggedErrorsException>(() => new TestHost(build, "t"));
        Assert.Contains("no floor", e.Message);

        // The scene is built inside the constructor, so the expected number has to be passed in;
        // ExpectErrors could only be called afterwards.
        using var host = new TestHost(build, "t", expectedErrors: 1);
        host.Step();
        Assert.Equal(1, host.ErrorCount);
    }

    [Fact]
    public void ErrorsCountWhileATestListensToTheLogItself()
    {
        // The listener is static and shared with other tests, hence the restore in the finally
        // block.
        var previous = Log.Listener;
        var seen = new List<string>();
        Log.Listener = (level, line) => seen.Add(line);
        try
        {
            using var host = new TestHost(With<FailsOnce>(), "t");
            Assert.Throws<LoggedErrorsException>(() => host.Step());
            Assert.Contains(seen, l => l.Contains("bang"));
        }
        finally { Log.Listener = previous; }
    }

    [Fact]
    public void ErrorsLoggedAfterAHostIsGoneAreNotItsOwn()
    {
        var host = new TestHost(With<FailsOnce>(), "t", expectedErrors: 1);
        host.Step(3);
        host.Dispose();
        // The one expected error is used up by now, so counting this line would raise ErrorCount
        // to 2.
        Log.Error("a later test's trouble");
        Assert.Equal(1, host.ErrorCount);
    }
}
