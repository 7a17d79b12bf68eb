/*
 * Covers two things: an object that keeps one instance of itself across scene loads, and delayed
 * calls made by method name or by delegate. KeptOnce journals its hooks under a copy number in
 * static state, which has to be reset before a host is made. The car tests each build a one-scene
 * host with a new car, so its Calls list starts empty. They schedule calls, advance time with
 * StepSeconds and compare the list, whose texts name the class whose method ran.
 */
using Engine;
using Engine.App;

namespace Engine.Tests.Core;

/// <summary>A kept-across-loads object of which only the first copy stays: a later copy removes itself in Awake.</summary>
public sealed class KeptOnce : Component
{
    /// <summary>
    /// Static, so it outlives a host and may still refer to an object of an earlier one; hence the
    /// Alive test in Awake and not just a comparison with null.
    /// </summary>
    public static KeptOnce? Instance;
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Set by the builder after AddComponent returns, and in place by the time Awake notes it
    /// because Awake waits for the building to end.
    /// </summary>
    public int Copy;

    private void Note(string hook) => Journal.Add($"{hook}:{Copy}");

    protected internal override void Awake()
    {
        // Noted before the check, so that a rejected copy leaves a trace as well.
        Note("Awake");
        if (Alive(Instance) && Instance != this)
        {
            // Returning here keeps Instance on the first copy and leaves this one unmarked for
            // survival. The engine must then give it no Start and no step, though it has already
            // been awakened.
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A base class with private operations its subclasses call by name after a delay.</summary>
public class CarBase : Component
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Reached only by its name as a string, so renaming it breaks callers without a compile error.
    /// </summary>
    private void Honk() => Calls.Add("base Honk");
    private void Skid() => Calls.Add("base Skid");
    protected virtual void Boost() => Calls.Add("base Boost");
    private int Count() => Calls.Count; // returns a value: not a delayed call

    /// <summary>
    /// The name is looked up at run time on the object's actual class. RacingCar declares no Honk,
    /// so the search must go on to the private methods of the base class.
    /// </summary>
    public void HonkLater(float delay) => Invoke("Honk", delay);
}

public sealed class RacingCar : CarBase
{
    // Same name as the base's private one: the most derived wins.
    private void Skid() => Calls.Add("racing Skid");
    protected override void Boost() => Calls.Add("racing Boost");
}

public class LifecycleTests
{
    private static KeptOnce Music(int copy)
    {
        var go = new GameObject("Music");
        var k = go.AddComponent<KeptOnce>();
        k.Copy = copy;
        return k;
    }

    [Theory]
    [InlineData(false)] // the copy comes with the next scene
    [InlineData(true)]  // two copies in the first scene the host opens
    public void ALaterCopyThatRemovesItselfInAwakeGetsNoStartNoStepAndOneOnDestroy(bool bothInFirstScene)
    {
        // Without this reset, a live instance left by another case would make copy 1 remove
        // itself.
        KeptOnce.Instance = null;
        KeptOnce.Journal.Clear();
        var build = new BuildList()
            .Add("Menu", () => { Music(1); if (bothInFirstScene) Music(2); })
            .Add("Level", () => { if (!bothInFirstScene) Music(2); });
        using var host = new TestHost(build, "Menu");
        host.Step(3);
        if (!bothInFirstScene)
        {
            SceneManager.LoadScene("Level");
            host.Step(); // the load runs at the end of this frame
        }
        host.Step(5);

        var copy = KeptOnce.Journal.Where(e => e.EndsWith(":2")).ToList();
        // Compares the copy's complete list, so one Start, step or second OnDestroy would fail the
        // test.
        Assert.Equal(new[] { "Awake:2", "OnDestroy:2" }, copy);
        Assert.Single(host.Runtime.FindAllByName("Music"));
        // Looks only at entries from the copy's OnDestroy onwards, to show that the first object
        // still gets updates after the copy is gone.
        Assert.Contains("Update:1", KeptOnce.Journal.Skip(KeptOnce.Journal.IndexOf("OnDestroy:2")));
    }

    [Theory]
    [InlineData("Honk", "base Honk")]      // private, declared on the base class
    [InlineData("Skid", "racing Skid")]    // private on both: the subclass's
    [InlineData("Boost", "racing Boost")]  // protected virtual: the override
    public void InvokeByNameFindsMethodsAlongTheWholeClassChain(string name, string expected)
    {
        using var host = new TestHost(new BuildList().Add("t", () => new GameObject("car").AddComponent<RacingCar>()), "t");
        var car = host.Get("car").GetComponent<RacingCar>()!;
        car.Invoke(name, 0.1f);
        // The call is pending from the moment it is made, and no longer once it has run.
        Assert.True(car.IsInvoking(name));
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { expected }, car.Calls);
        Assert.False(car.IsInvoking(name));
    }

    [Fact]
    public void BaseClassCodeCallsItsOwnPrivateMethodByNameOnASubclass()
    {
        using var host = new TestHost(new BuildList().Add("t", () => new GameObject("car").AddComponent<RacingCar>()), "t");
        var car = host.Get("car").GetComponent<RacingCar>()!;
        car.HonkLater(0.05f);
        // A second call under the same name is added to the first and does not replace it.
        car.HonkLater(0.1f);
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "base Honk", "base Honk" }, car.Calls);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Count")] // has a result: nothing to call later
    public void AnUnknownNameIsLoggedAndLeavesNothingPending(string name)
    {
        using var host = new TestHost(new BuildList().Add("t", () => new GameObject("car").AddComponent<RacingCar>()), "t");
        // Announced before Invoke, because the bad name is logged when the call is made and not
        // when it would fall due.
        host.ExpectErrors(1);
        var car = host.Get("car").GetComponent<RacingCar>()!;
        car.Invoke(name, 0.1f);
        Assert.False(car.IsInvoking(name));
        Assert.False(car.IsInvoking());
        host.StepSeconds(0.2f);
        Assert.Empty(car.Calls);
    }

    [Fact]
    public void CancelInvokeByNameCancelsOnlyTheCallsMadeWithThatName()
    {
        using var host = new TestHost(new BuildList().Add("t", () => new GameObject("car").AddComponent<RacingCar>()), "t");
        var car = host.Get("car").GetComponent<RacingCar>()!;
        car.Invoke("Honk", 0.1f);
        car.Invoke("Honk", 0.15f);
        car.Invoke("Skid", 0.1f);
        // A delegate is not scheduled under the name Honk, so cancelling that name leaves it
        // pending.
        car.Invoke(() => car.Calls.Add("lambda"), 0.1f);
        car.CancelInvoke("Honk");
        Assert.False(car.IsInvoking("Honk"));
        Assert.True(car.IsInvoking("Skid"));
        Assert.True(car.IsInvoking());
        host.StepSeconds(0.3f);
        // Both remaining calls are due at 0.1 seconds and run in the order they were made.
        Assert.Equal(new[] { "racing Skid", "lambda" }, car.Calls);
        Assert.False(car.IsInvoking());
    }

    [Fact]
    public void CancelInvokeByNameInsideADelayedCallStopsTheOtherCallsDueWithIt()
    {
        using var host = new TestHost(new BuildList().Add("t", () => new GameObject("car").AddComponent<RacingCar>()), "t");
        var car = host.Get("car").GetComponent<RacingCar>()!;
        // Made before the Honk call with the same delay, so it runs first in the frame where both
        // are due. A loop that fixed its list of due calls beforehand would still run Honk.
        car.Invoke(() =>
        {
            car.Calls.Add("first");
            Assert.True(car.IsInvoking("Honk")); // due this frame, not run yet
            car.CancelInvoke("Honk");
            Assert.False(car.IsInvoking("Honk"));
        }, 0.1f);
        car.Invoke("Honk", 0.1f);
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "first" }, car.Calls);
    }

    [Fact]
    public void InvokeRealtimeCallsBehindAPausedGameAndInvokeWaits()
    {
        using var host = new TestHost(new BuildList().Add("t", () => new GameObject("car").AddComponent<RacingCar>()), "t");
        var car = host.Get("car").GetComponent<RacingCar>()!;
        Time.TimeScale = 0f;
        car.InvokeRealtime("Honk", 0.5f);
        car.Invoke("Skid", 0.5f);
        // After 0.4 seconds neither 0.5 second delay has run out.
        host.StepSeconds(0.4f);
        Assert.Empty(car.Calls);
        Assert.True(car.IsInvoking("Honk"));
        // Real time is now 0.6 seconds, past the delay of 0.5, while game time has stood still at
        // scale 0, so Skid stays pending.
        host.StepSeconds(0.2f);
        Assert.Equal(new[] { "base Honk" }, car.Calls);
        Assert.True(car.IsInvoking("Skid"));
        Time.TimeScale = 1f;
        // Skid's delay only begins to run down now, and 0.6 seconds covers all of its 0.5.
        host.StepSeconds(0.6f);
        Assert.Equal(new[] { "base Honk", "racing Skid" }, car.Calls);
    }
}
