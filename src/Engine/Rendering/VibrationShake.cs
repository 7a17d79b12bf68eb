using Engine.App;

namespace Engine.Rendering;

/// <summary>
/// The desktop's stand-in for device vibration: while it lives, every
/// <see cref="Application.Vibrate"/> shakes the runtime's main camera for as long as the buzz
/// would last. A windowed host keeps one for its run; without one a vibration does nothing.
/// </summary>
public sealed class VibrationShake : IDisposable
{
    /// <summary>Largest offset of the view, in world units: felt rather than seen.</summary>
    public const float Strength = 0.12f;

    private readonly Runtime _runtime;
    private bool _disposed;

    public VibrationShake(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        Application.VibrationRequested += OnVibrate;
    }

    private void OnVibrate(int milliseconds)
    {
        if (milliseconds <= 0) return;
        _runtime.Render.MainCamera?.Shake(milliseconds / 1000f, Strength);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Application.VibrationRequested -= OnVibrate;
    }
}
