namespace Engine.Tweening;

/// <summary>Which clock advances a tween.</summary>
public enum TweenTime
{
    /// <summary>Game time, once per frame: follows the time scale (0 stops the tween).</summary>
    Game,
    /// <summary>Real time, once per frame: ignores the time scale (animations behind a paused game).</summary>
    Real,
    /// <summary>Game time, in every physics step, by the step length (before the physics world steps).</summary>
    Physics,
}
