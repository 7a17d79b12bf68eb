/*
 * Holds components in an array that can grow while it is being walked. Run blanks destroyed
 * entries in place and Compact closes the gaps only after the loop, so indexes stay put during the
 * walk. An exception from one component is reported and the walk moves on.
 */
namespace Engine;

/// <summary>The components of one per-step hook, in the order they were added.</summary>
internal sealed class HookList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private bool _holes;

    /// <summary>
    /// Includes destroyed entries until a Run drops them.
    /// </summary>
    public int Count => _count;

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = c;
    }

    /// <summary>Room for <paramref name="more"/> entries beyond those listed now.</summary>
    public void Reserve(int more)
    {
        // With 60 listed and 10 more wanted, 70 exceeds 64, so the array grows to 128.
        if (_count + more > _items.Length) Array.Resize(ref _items, Math.Max(_count + more, _items.Length * 2));
    }

    /// <summary>Calls <paramref name="call"/> on every started, active and enabled entry present when the walk began.</summary>
    public void Run(Hooks hook, Action<Component> call)
    {
        // A component added by a hook lands at index n or later and waits for the next Run.
        int n = _count;
        bool probe = AllocationProbe.Active is not null;
        for (int i = 0; i < n; i++)
        {
            var c = _items[i];
            if (c is null) continue;
            if (c.IsDestroyed) { _items[i] = null; _holes = true; continue; }
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            var runtime = c.GameObject.Runtime;
            // Restored in the finally block, so a nested run hands back the outer component even
            // after an exception.
            var outer = runtime.RunningComponent;
            runtime.RunningComponent = c;
            if (probe) AllocationProbe.Enter(c.GetType(), null, AllocationProbe.HookName(hook));
            long t0 = FrameSections.ByComponent ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try { call(c); }
            catch (Exception e) { Runtime.ReportHookFailure(c, hook, e); }
            finally
            {
                runtime.RunningComponent = outer;
                if (probe) AllocationProbe.Exit();
                if (t0 != 0) FrameSections.AddHook(c.GetType(), hook, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
            }
        }
        if (_holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        // w never passes r, so order survives: [A, null, C] becomes [A, C].
        for (int r = 0; r < _count; r++)
            if (_items[r] is { } c) _items[w++] = c;
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _holes = false;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = false;
    }
}
