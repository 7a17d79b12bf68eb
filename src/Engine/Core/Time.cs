namespace Engine;

/// <summary>
/// The engine's clocks. Game time follows <see cref="TimeScale"/>; real (unscaled) time does not.
/// The host advances them once per frame; nothing in the engine reads the wall clock directly,
/// so a headless run with a fixed frame time replays exactly.
/// </summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;

    /// <summary>Seconds of game time since the last frame; the physics step length inside a physics step.</summary>
    public static float DeltaTime => C.InPhysicsStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>Length of one physics step in seconds (0.02: the game's speed figures assume it).</summary>
    public static float FixedDeltaTime => C.FixedDeltaTime;
    /// <summary>Game seconds since start (the physics clock inside a physics step).</summary>
    public static float GameTime => C.InPhysicsStep ? (float)C.FixedTime : (float)C.Time;
    public static float UnscaledTime => (float)C.UnscaledTime;
    /// <summary>Real seconds since start; same as <see cref="UnscaledTime"/> in this engine.</summary>
    public static float RealtimeSinceStartup => (float)C.UnscaledTime;
    public static int FrameCount => C.FrameCount;
    public static bool InPhysicsStep => C.InPhysicsStep;

    /// <summary>Multiplies game time: 0 stops physics, game-time routines, tweens and delayed calls.</summary>
    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0f ? 0f : value;
    }
}

/// <summary>The clock state behind <see cref="Time"/>, one per runtime.</summary>
public sealed class Clock
{
    public const float DefaultFixedDeltaTime = 0.02f;
    /// <summary>A frame longer than this (a hitch, a debugger stop) counts as this long in game time.</summary>
    public const float MaxDeltaTime = 0.1f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; internal set; }
    public int FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>
    /// Real seconds of the last frame, counted in every frame, also while the world is paused
    /// (<see cref="Runtime.IsWorldPaused"/>), when game time and <see cref="UnscaledDeltaTime"/>
    /// stand still. What the overlay (<see cref="UI.OverlayLayer"/>) counts by.
    /// </summary>
    public float OverlayDeltaTime { get; private set; }
    /// <summary>Real seconds since start, paused frames included.</summary>
    public double OverlayTime { get; private set; }
    /// <summary>Whether the frame under way is a paused one (decided at its start).</summary>
    public bool WorldPaused { get; private set; }

    internal double FixedAccumulator;

    internal void BeginFrame(float unscaledDt, bool worldPaused = false)
    {
        if (unscaledDt < 0f) unscaledDt = 0f;
        OverlayDeltaTime = unscaledDt;
        OverlayTime += unscaledDt;
        FrameCount++;
        WorldPaused = worldPaused;
        if (worldPaused)
        {
            // The world lives through none of this frame: every one of its clocks stands still.
            UnscaledDeltaTime = 0f;
            DeltaTime = 0f;
            return;
        }
        UnscaledDeltaTime = unscaledDt;
        UnscaledTime += unscaledDt;
        DeltaTime = MathF.Min(unscaledDt, MaxDeltaTime) * TimeScale;
        Time += DeltaTime;
        FixedAccumulator += DeltaTime;
    }
}
