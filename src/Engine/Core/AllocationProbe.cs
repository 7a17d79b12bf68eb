using System.Text;

namespace Engine;

/// <summary>
/// Tells where the frame loop allocates: while one is started, every hook call, routine resume,
/// delayed call, tween step and engine phase of a frame counts the bytes allocated on the main
/// thread while it ran, less what the calls it made counted themselves (so a figure is what that
/// code allocated itself). A test that finds a frame allocating runs a few more frames under a
/// probe and names the culprits; a benchmark can do the same. The probe's own book-keeping (a
/// new entry the first time a site is seen) is left out of every figure. Costs nothing while no
/// probe runs (one null check per call); main thread only, one probe at a time.
/// </summary>
public sealed class AllocationProbe : IDisposable
{
    private const int MaxDepth = 128;

    internal static AllocationProbe? Active;

    private readonly Dictionary<Key, int> _index = new();
    private readonly List<Site> _sites = new();
    private readonly Open[] _open = new Open[MaxDepth];
    private int _depth;
    private long _own;

    private AllocationProbe() { }

    /// <summary>Starts counting (it replaces a probe still running).</summary>
    public static AllocationProbe Start()
    {
        var p = new AllocationProbe();
        Active = p;
        return p;
    }

    /// <summary>Stops counting; the figures stay readable.</summary>
    public void Dispose()
    {
        if (ReferenceEquals(Active, this)) Active = null;
    }

    /// <summary>Counts again after <see cref="Dispose"/>, adding to the figures so far (between frames only).</summary>
    public void Resume() => Active = this;

    /// <summary>Bytes the probe allocated for its own book-keeping since it started (a caller that
    /// measures the thread's allocations around probed frames takes these off).</summary>
    public long OwnBytes => _own;

    /// <summary>Bytes counted so far, over every site.</summary>
    public long TotalBytes
    {
        get
        {
            long n = 0;
            foreach (var s in _sites) n += s.Bytes;
            return n;
        }
    }

    /// <summary>The sites that allocated, largest first: where (component or owner type, what ran) and how much.</summary>
    public IReadOnlyList<(string Where, long Bytes, long Calls)> Sites()
    {
        var list = new List<(string, long, long)>();
        foreach (var s in _sites)
            if (s.Bytes != 0) list.Add((s.Name, s.Bytes, s.Calls));
        list.Sort(static (a, b) => b.Item2.CompareTo(a.Item2));
        return list;
    }

    /// <summary>The sites that allocated, one a line, for a failing test's message.</summary>
    public string Report(int lines = 20)
    {
        var sb = new StringBuilder();
        var sites = Sites();
        for (int i = 0; i < sites.Count && i < lines; i++)
            sb.Append("  ").Append(sites[i].Bytes).Append(" B in ").Append(sites[i].Calls).Append(" calls: ").Append(sites[i].Where).Append('\n');
        if (sites.Count == 0) sb.Append("  (no site allocated)\n");
        return sb.ToString();
    }

    // ---------------------------------------------------------------- the engine's calls

    /// <summary>A site begins: <paramref name="owner"/> (a component's type, or null for the engine),
    /// <paramref name="detail"/> (a routine's iterator, a call's target; may be null) and what kind
    /// of call it is (a literal: no string is built per call).</summary>
    internal static void Enter(Type? owner, Type? detail, string kind) => Active?.Push(new Key(owner, detail, kind));

    /// <summary>The site begun last ends.</summary>
    internal static void Exit() => Active?.Pop();

    internal static string HookName(Hooks hook) => hook switch
    {
        Hooks.Awake => "Awake", Hooks.OnEnable => "OnEnable", Hooks.Start => "Start",
        Hooks.FixedUpdate => "FixedUpdate", Hooks.Update => "Update", Hooks.LateUpdate => "LateUpdate",
        Hooks.TriggerEnter => "OnTriggerEnter", Hooks.TriggerExit => "OnTriggerExit",
        Hooks.CollisionEnter => "OnCollisionEnter", Hooks.OnDisable => "OnDisable", Hooks.OnDestroy => "OnDestroy",
        _ => "hook",
    };

    private void Push(Key key)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (!_index.TryGetValue(key, out int id))
        {
            id = _sites.Count;
            _sites.Add(new Site(key));
            _index[key] = id;
            long after = GC.GetAllocatedBytesForCurrentThread();
            _own += after - now;
            now = after;
        }
        if (_depth < MaxDepth) _open[_depth] = new Open { Site = id, Start = now, OwnAtStart = _own };
        _depth++;
    }

    private void Pop()
    {
        if (_depth == 0) return;
        _depth--;
        if (_depth >= MaxDepth) return;
        ref var o = ref _open[_depth];
        long inclusive = GC.GetAllocatedBytesForCurrentThread() - o.Start - (_own - o.OwnAtStart);
        var site = _sites[o.Site];
        site.Bytes += inclusive - o.Children;
        site.Calls++;
        if (_depth > 0 && _depth - 1 < MaxDepth) _open[_depth - 1].Children += inclusive;
    }

    private readonly record struct Key(Type? Owner, Type? Detail, string Kind);

    private struct Open
    {
        public int Site;
        public long Start, OwnAtStart, Children;
    }

    private sealed class Site(Key key)
    {
        public long Bytes, Calls;

        public string Name
        {
            get
            {
                string owner = key.Owner is null ? "engine" : key.Owner.Name;
                return key.Detail is null ? $"{owner} {key.Kind}" : $"{owner} {key.Kind} ({Pretty(key.Detail)})";
            }
        }

        private static string Pretty(Type t) => t.DeclaringType is { } outer ? $"{Pretty(outer)}.{t.Name}" : t.Name;
    }
}
