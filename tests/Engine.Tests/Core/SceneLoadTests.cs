/*
 * Checks that scene changes asked for during a frame take effect only when that frame ends, and
 * how scenes are addressed by name or position. Build supplies the scene list, each scene holding
 * one named object, so finding that object tells which scene is up. Loader runs a routine that
 * waits on a load and notes the active scene before and after.
 */
using System.Collections;
using Engine;
using Engine.App;

namespace Engine.Tests.Core;

public class SceneLoadTests
{
    private sealed class Loader : Component
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// Kept in a field so the test can look at the handle while the routine is still waiting on
        /// it.
        /// </summary>
        public SceneLoad? Load;

        public IEnumerator LoadAndWait(string scene)
        {
            Load = SceneManager.LoadSceneAsync(scene);
            Seen.Add($"asked in {SceneManager.ActiveScene.Name}");
            yield return Load;
            Seen.Add($"resumed in {SceneManager.ActiveScene.Name}");
        }
    }

    /// <summary>
    /// The order of the Add calls gives the build indices 0, 1 and 2; the unlisted scene loads by
    /// name and reports index -1.
    /// </summary>
    private static BuildList Build() => new BuildList()
        .Add("0", () => new GameObject("level0"))
        .Add("1", () => new GameObject("level1"))
        .Add("MainMenu", () => new GameObject("menu"))
        .AddUnlisted("Tool", () => new GameObject("tool"));

    [Fact]
    public void ScenesLoadByNameAndByPositionAtTheEndOfTheFrame()
    {
        using var host = new TestHost(Build(), "MainMenu");
        Assert.Equal(3, SceneManager.SceneCount); // unlisted scenes do not count
        Assert.Equal(("MainMenu", 2), (SceneManager.ActiveScene.Name, SceneManager.ActiveScene.BuildIndex));

        SceneManager.LoadScene(1);
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name); // not before the frame ends
        host.Step();
        Assert.Equal(("1", 1), (SceneManager.ActiveScene.Name, SceneManager.ActiveScene.BuildIndex));
        Assert.NotNull(host.Find("level1"));
        Assert.Null(host.Find("menu"));

        SceneManager.LoadScene("Tool");
        host.Step();
        Assert.Equal(("Tool", -1), (SceneManager.ActiveScene.Name, SceneManager.ActiveScene.BuildIndex));

        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        // Valid positions run from 0 to 2, so 3 is the first one out of range. Both bad requests
        // throw at the call, not at the end of the frame.
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.LoadScene(3));
    }

    [Fact]
    public void AnAsynchronousLoadResumesItsWaitingRoutineOnceTheSceneIsUp()
    {
        using var host = new TestHost(Build(), "0");
        var keeper = new GameObject("keeper");
        // The object has to outlive scene "0", or the routine waiting on it would go away with the
        // scene it is leaving.
        EngineObject.DontDestroyOnLoad(keeper);
        var loader = keeper.AddComponent<Loader>();
        host.Step();
        loader.StartRoutine(loader.LoadAndWait("MainMenu"));
        // StartRoutine runs the body to its first yield at once, so Load is already set here.
        Assert.False(loader.Load!.IsDone);
        // The load happens at the end of the first step, which leaves the second for the routine
        // to resume.
        host.Step(2);
        Assert.True(loader.Load.IsDone);
        Assert.Equal(new[] { "asked in 0", "resumed in MainMenu" }, loader.Seen);
    }

    [Fact]
    public void TheLastRequestOfAFrameWins()
    {
        using var host = new TestHost(Build(), "0");
        var first = SceneManager.LoadSceneAsync("1");
        var second = SceneManager.LoadSceneAsync("MainMenu");
        host.Step();
        Assert.Equal("MainMenu", SceneManager.ActiveScene.Name);
        // The replaced request is marked done too, so a routine waiting on it would not hang.
        Assert.True(first.IsDone && second.IsDone);
        Assert.Null(host.Find("level1"));
    }
}
