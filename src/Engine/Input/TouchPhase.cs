namespace Engine.Input;

/// <summary>Where a finger is in its life: one Began frame, Moved or Stationary frames while it is held, then one Ended (or Canceled) frame.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    /// <summary>The system took the finger away (the window lost focus); no click, no release action should follow.</summary>
    Canceled,
}
