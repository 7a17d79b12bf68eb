/*
 * Pins down when the engine runs component hooks, from creation to destruction, across scene
 * loads, activation, templates and objects made inside a creation hook. The test components append
 * "Hook:Object" strings to one static journal, and the tests compare positions and counts in it.
 * Creation hooks already run while a TestHost is being constructed, so the journal is cleared
 * before the host is made. After that, frames pass only when a test calls Step or StepSeconds,
 * which lets it look at the state between two frames.
 */
using Engine;
using Engine.App;

namespace Engine.Tests.Core;

/// <summary>Writes every hook call to a shared journal as "Hook:Object".</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Static, so it gathers the entries of all recorders in call order and outlives the host.
    /// Objects with the same name write identical entries, which a test can only count.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string AuthoredValue = "";
    public string SeenInAwake = "";

    private void Note(string hook) => Journal.Add($"{hook}:{GameObject.Name}");

    /// <summary>
    /// Builders set AuthoredValue after AddComponent has returned, so the copy holds it only if
    /// Awake is put off until the building is done. An Awake run inside AddComponent would copy an
    /// empty string.
    /// </summary>
    protected internal override void Awake() { SeenInAwake = AuthoredValue; Note("Awake"); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

public class HookOrderTests
{
    /// <summary>
    /// Scene A runs the given builder, or makes three recorders if there is none. Scene B is the
    /// same in either case.
    /// </summary>
    private static BuildList TwoScenes(Action? first = null) => new BuildList()
        .Add("A", first ?? (() =>
        {
            foreach (var n in new[] { "a1", "a2", "a3" })
                new GameObject(n).AddComponent<Recorder>().AuthoredValue = "set-" + n;
        }))
        .Add("B", () => new GameObject("b1").AddComponent<Recorder>());

    /// <summary>
    /// Gives the first matching entry, or -1 if there is none. Hooks that repeat each frame are
    /// thus placed by their first call.
    /// </summary>
    private static int Index(string entry) => Recorder.Journal.IndexOf(entry);

    [Fact]
    public void EveryCreationRunsBeforeAnyStartAndStartBeforeTheFirstStep()
    {
        Recorder.Journal.Clear();
        using var host = new TestHost(TwoScenes(), "A");
        host.Step(2);

        var j = Recorder.Journal;
        // Compares the latest of six creation entries with the earliest of three Start entries, so
        // a single object starting before another is enabled would fail the test.
        int lastCreation = new[] { "a1", "a2", "a3" }.Max(n => Math.Max(Index($"Awake:{n}"), Index($"OnEnable:{n}")));
        int firstStart = new[] { "a1", "a2", "a3" }.Min(n => Index($"Start:{n}"));
        Assert.True(lastCreation < firstStart, string.Join(", ", j));
        foreach (var n in new[] { "a1", "a2", "a3" })
        {
            Assert.True(Index($"Awake:{n}") < Index($"OnEnable:{n}"));
            Assert.True(Index($"Start:{n}") < Index($"FixedUpdate:{n}"));
            Assert.True(Index($"Start:{n}") < Index($"Update:{n}"));
            // Two frames have run, but Start comes once in an object's life.
            Assert.Equal(1, j.Count(e => e == $"Start:{n}"));
        }
        // Authored values are in place when the creation hook runs.
        Assert.Equal("set-a2", host.Get("a2").GetComponent<Recorder>()!.SeenInAwake);
    }

    [Fact]
    public void SceneLoadDestroysTheSceneButKeepsSurvivors()
    {
        Recorder.Journal.Clear();
        using var host = new TestHost(TwoScenes(), "A");
        host.Step();
        // The object has to be marked before the load runs, since the load destroys whatever is
        // not marked.
        EngineObject.DontDestroyOnLoad(host.Get("a2"));

        SceneManager.LoadScene("B");
        host.Step(); // the load happens at the end of this frame
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        // Build indexes count from zero in the order of Add, so B, added second, has index 1.
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Contains("OnDisable:a1", Recorder.Journal);
        Assert.Contains("OnDestroy:a1", Recorder.Journal);
        Assert.Contains("OnDestroy:a3", Recorder.Journal);
        Assert.DoesNotContain("OnDestroy:a2", Recorder.Journal);
        // The old scene is torn down before the first creation hook of the new one, so new objects
        // never wake beside those being destroyed.
        Assert.True(Index("OnDestroy:a1") < Index("Awake:b1"));
        Assert.Null(host.Find("a1"));
        Assert.False(host.Get("a2").IsDestroyed);

        // The kept object already has Update entries from the first scene, so only a rise in their
        // number shows that it still gets steps after the load.
        int updatesBefore = Recorder.Journal.Count(e => e == "Update:a2");
        host.Step();
        Assert.True(Recorder.Journal.Count(e => e == "Update:a2") > updatesBefore);
        Assert.Contains("Start:b1", Recorder.Journal);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndImmediateDoesNot()
    {
        Recorder.Journal.Clear();
        GameObject? late = null, now = null, delayed = null;
        using var host = new TestHost(TwoScenes(() =>
        {
            late = new GameObject("late"); late.AddComponent<Recorder>();
            now = new GameObject("now"); now.AddComponent<Recorder>();
            delayed = new GameObject("delayed"); delayed.AddComponent<Recorder>();
            // The child has no recorder, so its end is checked by looking it up by name, not
            // through the journal.
            new GameObject("child").Transform.SetParent(late.Transform);
        }), "A");
        host.Step();

        // All three requests are made between the same two frames, so the differences seen
        // afterwards come from the kind of call alone.
        EngineObject.Destroy(late);
        EngineObject.Destroy(delayed, 0.5f);
        EngineObject.DestroyImmediate(now);
        Assert.True(now!.IsDestroyed);
        Assert.Contains("OnDestroy:now", Recorder.Journal);
        Assert.False(late!.IsDestroyed); // still alive until the frame ends
        host.Step();
        Assert.True(late.IsDestroyed);
        Assert.True(host.Find("child") is null, "children go with their parent");
        Assert.False(delayed!.IsDestroyed);
        // The step above has already used part of the 0.5 second delay, so another 0.5 seconds is
        // sure to take it past its end.
        host.StepSeconds(0.5f);
        Assert.True(delayed.IsDestroyed);
        Assert.Equal(1, Recorder.Journal.Count(e => e == "OnDestroy:delayed"));
    }

    [Fact]
    public void InactiveObjectsWaitForActivationAndDisabledComponentsGetNoSteps()
    {
        Recorder.Journal.Clear();
        using var host = new TestHost(TwoScenes(() =>
        {
            var parent = new GameObject("parent");
            // Switched off before the kid is attached and given its component. The kid's own flag
            // stays on, and only its parent keeps it from waking.
            parent.SetActive(false);
            var kid = new GameObject("kid");
            kid.Transform.SetParent(parent.Transform);
            kid.AddComponent<Recorder>();
            // Disabling the component does not hold back Awake as an inactive object does; it
            // holds back Start and the steps.
            new GameObject("off").AddComponent<Recorder>().Enabled = false;
        }), "A");
        host.Step(3);
        Assert.DoesNotContain("Awake:kid", Recorder.Journal);
        Assert.Contains("Awake:off", Recorder.Journal);
        Assert.DoesNotContain("Start:off", Recorder.Journal);
        Assert.DoesNotContain("Update:off", Recorder.Journal);

        host.Get("parent").SetActive(true);
        Assert.False(host.Get("kid").GetComponent<Recorder>()!.IsDestroyed);
        // No frame has run since the activation, so SetActive itself must have called Awake.
        Assert.Contains("Awake:kid", Recorder.Journal);
        host.Step();
        Assert.True(Index("Start:kid") < Index("Update:kid"));

        host.Get("parent").SetActive(false);
        Assert.Contains("OnDisable:kid", Recorder.Journal);
        Assert.False(host.Get("kid").ActiveInHierarchy);
        // Switching the parent off changes the kid's state in the hierarchy and leaves the kid's
        // own flag alone, so reactivating the parent can bring it back.
        Assert.True(host.Get("kid").ActiveSelf);
    }

    [Fact]
    public void InstantiatedTemplatesAwakeAfterTheirTreeIsBuilt()
    {
        Recorder.Journal.Clear();
        // The builder makes a whole tree and returns its root. As in a scene, values are set after
        // AddComponent, so Awake must wait until the builder has returned.
        var template = new Template("Brick", () =>
        {
            var root = new GameObject("brick") { Tag = "Brick" };
            root.AddComponent<Recorder>().AuthoredValue = "authored";
            var kid = new GameObject("brick-kid");
            kid.Transform.SetParent(root.Transform, false);
            kid.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
            return root;
        });
        using var host = new TestHost(TwoScenes(() => new GameObject("x")), "A");
        host.Step();

        var parent = new GameObject("holder");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var made = EngineObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity, parent.Transform);
        Assert.Equal("authored", made.GetComponent<Recorder>()!.SeenInAwake);
        // The position passed in is a world position: the holder stands at x = 10, yet the root
        // ends at x = 1 and not 11.
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), made.Transform.Position);
        // The kid's local offset (0, 1, 0) is added to the root's (1, 2, 3), which gives (1, 3,
        // 3).
        Assert.Equal(new System.Numerics.Vector3(1, 3, 3), made.Transform.GetChild(0).Position);
        Assert.Same(parent.Transform, made.Transform.Parent);
        Assert.Same(template, made.SourceTemplate);

        // This copies a live object, not a template. The copy takes over the tag and the name,
        // which the counts of two below depend on.
        var copy = EngineObject.Instantiate(made, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        Assert.NotSame(made, copy);
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Brick").Count);
        // Instantiate runs Awake at once but leaves Start to the next frame.
        Assert.DoesNotContain("Start:brick", Recorder.Journal);
        host.Step();
        Assert.Equal(2, Recorder.Journal.Count(e => e == "Start:brick"));
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheFrameGoesOn()
    {
        Recorder.Journal.Clear();
        using var host = new TestHost(TwoScenes(() =>
        {
            new GameObject("bad").AddComponent<Thrower>();
            new GameObject("good").AddComponent<Recorder>();
        }), "A");
        host.ExpectErrors(2); // one per frame: the failing hook keeps its place
        host.Step(2);
        Assert.Equal(2, host.ErrorCount);
        Assert.Contains("Update:good", Recorder.Journal);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ComponentsWithoutStepHooksAreNotOnTheStepLists()
    {
        // The table tells which hooks a type has: Plain overrides none, while Recorder overrides
        // Update and FixedUpdate but not LateUpdate.
        Assert.Equal(Hooks.None, HookTable.For(typeof(Plain)));
        var h = HookTable.For(typeof(Recorder));
        Assert.True(h.HasFlag(Hooks.Update) && h.HasFlag(Hooks.FixedUpdate) && !h.HasFlag(Hooks.LateUpdate));
    }

    private sealed class Plain : Component { }
}

/// <summary>Instantiating from a creation hook while a scene is being built.</summary>
public class CreationReentrancyTests
{
    /// <summary>Builds two child objects under itself in its creation hook, each placed in world space from where it stands then.</summary>
    private sealed class Spawner : Component
    {
        /// <summary>
        /// Static, because Awake takes no arguments; it must be set before the host is made.
        /// </summary>
        public static Template? Part;
        public System.Numerics.Vector3 SeenAt;

        protected internal override void Awake()
        {
            Recorder.Journal.Add("Awake-begin:" + GameObject.Name);
            // Read once before the loop, so both parts are placed from the same point, at offsets
            // (0, 1, 0) and (1, 1, 0).
            SeenAt = Transform.Position;
            for (int i = 0; i < 2; i++)
                EngineObject.Instantiate(Part!, SeenAt + new System.Numerics.Vector3(i, 1f, 0f), System.Numerics.Quaternion.Identity, Transform);
            Recorder.Journal.Add("Awake-end:" + GameObject.Name);
        }
    }

    /// <summary>Moves the spawner in its creation hook, as a level hub lifts the platforms it finds.</summary>
    private sealed class Mover : Component
    {
        public GameObject? Target;
        protected internal override void Awake()
        {
            Recorder.Journal.Add("Awake:" + GameObject.Name);
            // The builder assigns Target after AddComponent returns, so this too needs Awake to
            // run after the building.
            Target!.Transform.Position += new System.Numerics.Vector3(0f, 10f, 0f);
        }
    }

    [Fact]
    public void An_object_made_in_a_creation_hook_is_created_then_and_later_objects_of_the_scene_wait_their_turn()
    {
        Recorder.Journal.Clear();
        Spawner.Part = new Template("Part", () => new GameObject("part").AddComponent<Recorder>().GameObject);
        GameObject? spawner = null;
        using var host = new TestHost(new BuildList().Add("s", () =>
        {
            spawner = new GameObject("spawner");
            spawner.AddComponent<Spawner>();
            new GameObject("mover").AddComponent<Mover>().Target = spawner;
        }), "s");

        var j = Recorder.Journal;
        // Seven entries: the spawner's begin and end, two for each of the two parts between them,
        // and the mover's. Start entries are left out because only the creation order is checked.
        Assert.Equal(["Awake-begin:spawner", "Awake:part", "OnEnable:part", "Awake:part", "OnEnable:part", "Awake-end:spawner", "Awake:mover"],
            j.Where(e => !e.StartsWith("Start", StringComparison.Ordinal)).Take(7));
        // The parts were placed under the spawner before it was moved: they moved with it.
        var t = spawner!.Transform;
        Assert.Equal(2, t.ChildCount);
        // The part was placed at height 1 and then carried up by the mover's 10, which gives 11.
        // Had the mover woken first, SeenAt would have been different.
        Assert.Equal(new System.Numerics.Vector3(0f, 11f, 0f), t.GetChild(0).Position);
        Assert.Equal(new System.Numerics.Vector3(1f, 11f, 0f), t.GetChild(1).Position);
    }
}
