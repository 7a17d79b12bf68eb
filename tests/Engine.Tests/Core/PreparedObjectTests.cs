using System.Numerics;
using Engine.App;
using Engine.Physics;

namespace Engine.Tests.Core;

/// <summary>
/// A tree built ahead (prepared) and put into the scene later is, from then on, the same as one
/// instantiated at that moment: the same ids, component orders and places in the runtime's
/// lists, the same creation hooks in the same order, the same state hash; before that nothing
/// finds it and none of its hooks run. Putting it in allocates nothing.
/// </summary>
public class PreparedObjectTests
{
    public sealed class HookLog : Component
    {
        public static readonly List<string> Seen = new(256);
        // Its entries are written as it is built: the log itself allocates nothing as it runs.
        private string _awake = "", _enable = "", _start = "", _update = "";
        public string Label
        {
            set { _awake = "awake " + value; _enable = "enable " + value; _start = "start " + value; _update = "update " + value; }
        }
        protected internal override void Awake() => Seen.Add(_awake);
        protected internal override void OnEnable() => Seen.Add(_enable);
        protected internal override void Start() => Seen.Add(_start);
        protected internal override void Update() => Seen.Add(_update);
    }

    private static readonly Template Crate = new("Prepared Crate", () =>
    {
        var root = new GameObject("crate") { Tag = "Crate" };
        root.AddComponent<HookLog>().Label = "root";
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 0.5f, 0f);
        var lid = new GameObject("lid");
        lid.Transform.SetParent(root.Transform, false);
        lid.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        lid.AddComponent<HookLog>().Label = "lid";
        return root;
    });

    /// <summary>A scene of a few objects; after 10 frames a crate comes in, a ball after it; then 10 frames more.</summary>
    private static (ulong Hash, string Ids, List<string> Hooks, long Bytes) Run(bool prepared)
    {
        HookLog.Seen.Clear();
        PreparedObject? ahead = null;
        using var host = new TestHost(new BuildList().Add("s", () =>
        {
            new GameObject("ground").AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            if (prepared) ahead = EngineObject.Prepare(Crate);
        }), "s");
        host.Step(10);
        if (prepared)
        {
            Assert.Null(GameObject.Find("crate"));
            Assert.Null(GameObject.FindWithTag("Crate"));
            Assert.Empty(HookLog.Seen);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var crate = ahead is not null
            ? EngineObject.Instantiate(ahead, new Vector3(1f, 2f, 3f), Quaternion.Identity)
            : EngineObject.Instantiate(Crate, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>();
        host.Step(10);
        Assert.Same(crate, GameObject.FindWithTag("Crate"));
        string ids = string.Join(" ", new[] { crate, crate.Transform.GetChild(0).GameObject, ball }.Select(g =>
            $"{g.Name}#{g.Id}:" + string.Join(",", g.ComponentList.Select(c => c.Order))));
        return (StateHash.Compute(host.Runtime), ids, [.. HookLog.Seen], bytes);
    }

    [Fact]
    public void APreparedTreeComesInAsAFreshOneWouldThenWithoutAllocating()
    {
        // The first runs ready the code; the second pair is compared.
        Run(false);
        Run(true);
        var fresh = Run(false);
        var ahead = Run(true);
        Assert.Equal(fresh.Ids, ahead.Ids);
        Assert.Equal(fresh.Hooks, ahead.Hooks);
        Assert.Equal(fresh.Hash, ahead.Hash);
        Assert.Contains("start lid", ahead.Hooks);
        Assert.Equal(0, ahead.Bytes);
    }

    [Fact]
    public void APreparedTreeIsInstantiatedOnceAndOneNeverUsedGivesItsBodyBack()
    {
        using var host = new TestHost(new BuildList().Add("s", () => { }), "s");
        int bodies = host.Runtime.Physics.BodyCount;
        var once = EngineObject.Prepare(Crate);
        EngineObject.Instantiate(once);
        Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(once));
        var never = EngineObject.Prepare(Crate);
        never.Dispose();
        Assert.Throws<ObjectDisposedException>(() => never.Root);
        host.Step();
        Assert.Equal(bodies + 1, host.Runtime.Physics.BodyCount);
    }
}
