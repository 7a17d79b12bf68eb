using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.App;
using Engine.Physics;
using Engine.Tweening;
using static Engine.Tests.Physics.PhysicsScene;

namespace Engine.Tests.Core;

/// <summary>A runtime ends: its physics world's unmanaged memory goes back, and a test run that
/// makes hundreds of hosts stays flat.</summary>
public class RuntimeLifetimeTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static BuildList CrateOnGround() => new BuildList().Add("t", () =>
    {
        Ground();
        Body(Box("crate", new Vector3(0f, 2f, 0f), Vector3.One));
    });

    [Fact]
    public void DisposingTheRuntimeEndsItAndLeavesTheObjectsReadable()
    {
        var runtime = new Runtime(CrateOnGround());
        runtime.LoadSceneNow("t");
        var host = new HeadlessHost(runtime);
        for (int i = 0; i < 30; i++) host.Step();
        var crate = runtime.FindAllByName("crate")[0];
        var before = crate.Transform.Position;
        ulong hash = StateHash.Compute(runtime);
        var probe = crate.AddComponent<Engine.Tests.Tweening.Probe>();
        int called = 0;
        probe.Invoke(() => called++, 0.1f);
        crate.Transform.TweenMoveX(3f, 1f).OnKill(() => called++);

        runtime.Dispose();
        runtime.Dispose(); // twice is harmless

        Assert.True(runtime.IsDisposed);
        Assert.True(runtime.Physics.IsDisposed);
        Assert.Equal(0, runtime.Tweens.ActiveCount);
        Assert.Equal(0, called); // pending calls and tweens were dropped, not run
        Assert.Equal(before, crate.Transform.Position);
        Assert.Equal(hash, StateHash.Compute(runtime)); // a closing report still reads the poses
        Assert.Equal("t", runtime.Scenes.Active.Name);
        Assert.Throws<ObjectDisposedException>(() => runtime.Frame(1f / 60f));
    }

    private sealed class StaticListener : Component
    {
        public static event Action? Ping;
        public static int Listening => Ping?.GetInvocationList().Length ?? 0;
        protected internal override void Start() => Ping += OnPing;
        protected internal override void OnDestroy() => Ping -= OnPing;
        private void OnPing() { }
    }

    /// <summary>
    /// A test host ends as a process does: every object's destroy hook runs, the run-long ones
    /// too, so no component of it is still subscribed to a static event when the next host runs
    /// (such a handler ran against the next test's world and changed its time scale).
    /// </summary>
    [Fact]
    public void EndingATestHostRunsEveryDestroyHookSoStaticSubscriptionsEnd()
    {
        var build = new BuildList().Add("t", () =>
        {
            new GameObject("scene listener").AddComponent<StaticListener>();
            var kept = new GameObject("kept listener");
            kept.AddComponent<StaticListener>();
            GameObject.DontDestroyOnLoad(kept);
        });
        var host = new TestHost(build, "t");
        host.Step(2);
        Assert.Equal(2, StaticListener.Listening);
        host.Dispose();
        Assert.Equal(0, StaticListener.Listening);
        Assert.True(host.Runtime.IsDisposed);
    }

    /// <summary>
    /// Game statics (the player's car, a level hub) outlive the runtime that made them; a later
    /// test or scene that reaches through them must find inert components, not freed memory.
    /// </summary>
    [Fact]
    public void ComponentsOfAnEndedRuntimeAreInertNotDangling()
    {
        var host = new TestHost(CrateOnGround(), "t");
        host.Step(5);
        var crate = host.Get("crate");
        var body = crate.GetComponent<Rigidbody>()!;
        var box = crate.GetComponent<BoxCollider>()!;
        body.Velocity = new Vector3(1f, 0f, 0f);
        var last = body.Velocity;
        host.Dispose();

        Assert.Equal(last, body.Velocity);
        body.Velocity = new Vector3(0f, 5f, 0f);
        Assert.Equal(new Vector3(0f, 5f, 0f), body.Velocity);
        body.AngularVelocity = Vector3.One;
        body.IsKinematic = true;
        body.Mass = 3f;
        body.AddForce(Vector3.One);
        body.MovePosition(new Vector3(0f, 9f, 0f));
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        box.Enabled = false;
        crate.Layer = 3;
        Assert.False(host.Runtime.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _));
        Assert.Equal(0, host.Runtime.Physics.OverlapSphere(Vector3.Zero, 5f, new List<Collider>()));
        GameObject.Destroy(crate);
    }

    [Fact]
    public void AHeadlessRunEndsItsRuntime()
    {
        var runtime = new Runtime(CrateOnGround());
        runtime.LoadSceneNow("t");
        var host = new HeadlessHost(runtime);
        host.Run(10);
        Assert.Equal(10, host.Stats.Frames);
        Assert.True(runtime.IsDisposed);
        Assert.True(runtime.Physics.IsDisposed);
    }

    /// <summary>
    /// A physics world that is never disposed keeps its unmanaged buffers until the finalizer
    /// thread gets round to it, which native memory never hurries: a test run's working set kept
    /// climbing. Measured here (growth over 200 hosts after 10 warm-up ones, collected before and
    /// after): 21-56 MB with the worlds left to the finalizer, 0-18 MB with them disposed.
    /// </summary>
    [Fact]
    public void TwoHundredHostsStayUnderAMemoryCeiling()
    {
        const long ceilingBytes = 24L * 1024 * 1024;
        var build = CrateOnGround();
        void OneHost()
        {
            using var host = new TestHost(build, "t");
            host.Step(5);
        }
        static long WorkingSet()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using var self = Process.GetCurrentProcess();
            return self.WorkingSet64;
        }

        for (int i = 0; i < 10; i++) OneHost();
        long start = WorkingSet();
        for (int i = 0; i < 200; i++) OneHost();
        long grown = WorkingSet() - start;
        output.WriteLine($"200 hosts: working set +{grown / 1e6:F1} MB");
        Assert.True(grown < ceilingBytes, $"200 hosts grew the working set by {grown / 1e6:F1} MB");
    }
}
