namespace Engine.UI;

/// <summary>Something on the overlay that counts real time: called once in every frame, paused or not.</summary>
public interface IOverlayTicker
{
    /// <summary>
    /// Runs on the main thread right after the input pass of every frame, also while the world is
    /// paused; <paramref name="realDeltaTime"/> is the frame's real length (<see cref="Clock.OverlayDeltaTime"/>).
    /// </summary>
    void OverlayTick(float realDeltaTime);
}

/// <summary>
/// What a runtime draws over the game and keeps running while the world is paused
/// (<see cref="Runtime.PauseWorld"/>): screens of services outside the game, such as a stand-in
/// advert, that must draw, count down and take presses while the game itself stands still.
/// <para>Its canvases are screen canvases drawn after every game canvas (<see cref="SortOrder"/>
/// and up) and hit first; they survive scene loads. While the world is paused only they take
/// the pointer: the game's buttons, joysticks and text fields get nothing. Its tickers run every
/// frame, in registration order, after the input pass. Nothing here runs a component hook, so
/// what lives on the overlay must be driven by a ticker or by its buttons' clicks.</para>
/// </summary>
public sealed class OverlayLayer
{
    /// <summary>The sort order of the lowest overlay canvas: above any canvas a game makes.</summary>
    public const int SortOrder = 1_000_000;

    private readonly Runtime _runtime;
    private readonly List<IOverlayTicker> _tickers = new(4);
    private readonly List<IOverlayTicker> _running = new(4);

    internal OverlayLayer(Runtime runtime) => _runtime = runtime;

    public int TickerCount => _tickers.Count;

    /// <summary>
    /// A new screen canvas on the overlay, <paramref name="layer"/> places above the overlay's lower
    /// layers (a full-screen notice over a banner). It survives scene loads; switch its object off
    /// to hide it.
    /// </summary>
    public Canvas CreateCanvas(string name, int layer = 0)
    {
        var previous = Runtime.HasCurrent ? Runtime.Current : null;
        _runtime.MakeCurrent();
        try
        {
            var go = new GameObject(name);
            EngineObject.DontDestroyOnLoad(go);
            var canvas = go.AddComponent<Canvas>();
            canvas.IsOverlay = true;
            canvas.SortOrder = SortOrder + Math.Max(0, layer);
            return canvas;
        }
        finally { previous?.MakeCurrent(); }
    }

    public void AddTicker(IOverlayTicker ticker)
    {
        ArgumentNullException.ThrowIfNull(ticker);
        if (!_tickers.Contains(ticker)) _tickers.Add(ticker);
    }

    public void RemoveTicker(IOverlayTicker ticker) => _tickers.Remove(ticker);

    internal void Tick(float realDeltaTime)
    {
        if (_tickers.Count == 0) return;
        // Tickers may come and go while they run; those changes count from the next frame.
        _running.Clear();
        _running.AddRange(_tickers);
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            AllocationProbe.Enter(t.GetType(), null, "overlay tick");
            try { t.OverlayTick(realDeltaTime); }
            catch (Exception e) { Log.Error($"overlay {t.GetType().Name} failed: {e}"); }
            finally { AllocationProbe.Exit(); }
        }
        _running.Clear();
    }

    internal void Clear()
    {
        _tickers.Clear();
        _running.Clear();
    }
}
