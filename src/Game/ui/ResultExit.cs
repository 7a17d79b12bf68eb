using Engine;
using Engine.App;
using Engine.UI;

/// <summary>
/// Ends the run one real second after the first level result panel opened (<c>--exit-on-result</c>),
/// so a batch of runs measures one race each. Real time, because the result panel stops game
/// time; counted on the overlay's tick, which runs while an advert pauses the world too. Once the
/// result is up the autopilot only waits (<see cref="Pending"/>): nothing plays on past it.
/// </summary>
public sealed class ResultExit : IOverlayTicker
{
    /// <summary>Real seconds from the result panel to the end of the run.</summary>
    public const float AfterSeconds = 1f;

    private static ResultExit? _current;
    private readonly Runtime _runtime;
    private float _since = -1f;

    private ResultExit(Runtime runtime) => _runtime = runtime;

    /// <summary>Turns the exit on for the current runtime; once per runtime.</summary>
    public static ResultExit Enable()
    {
        if (_current is { } c && ReferenceEquals(c._runtime, Runtime.Current)) return c;
        var made = new ResultExit(Runtime.Current);
        made._runtime.Overlay.AddTicker(made);
        return _current = made;
    }

    /// <summary>The exit is on in this runtime and a result panel has opened: the run is only waiting to end.</summary>
    public static bool Pending => _current is { _since: >= 0f } c && ReferenceEquals(c._runtime, Runtime.Current);

    /// <summary>Real seconds since the result panel opened, or -1 before.</summary>
    public float SinceResult => _since;

    public void OverlayTick(float realDeltaTime)
    {
        if (_runtime.IsDisposed) return;
        if (_since < 0f)
        {
            if (PanelManager.Instance is not { IsDestroyed: false } panels || panels.Outcome == LevelOutcome.None
                || !ReferenceEquals(panels.GameObject.Scene, SceneManager.ActiveScene)) return;
            _since = 0f;
            return;
        }
        _since += realDeltaTime;
        // The frame that reaches the second is the last one: the result is still on the screen.
        if (_since + realDeltaTime * 0.5f >= AfterSeconds) Application.Quit();
    }
}
