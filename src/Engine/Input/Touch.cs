using System.Numerics;

namespace Engine.Input;

/// <summary>
/// One finger in the current frame. Positions are window pixels with the origin at the
/// bottom-left corner and y growing upwards: a finger that moves down makes y smaller.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase)
{
    /// <summary>Where the finger went down (same pixel space as <see cref="Position"/>).</summary>
    public Vector2 StartPosition { get; init; }

    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
