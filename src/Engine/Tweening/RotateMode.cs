namespace Engine.Tweening;

/// <summary>How a rotation tween gets from its start Euler angles to the target ones.</summary>
public enum RotateMode
{
    /// <summary>Each Euler angle turns the short way round (at most 180 degrees), by <see cref="MathX.DeltaAngle"/>.</summary>
    Shortest,
    /// <summary>Each Euler angle turns by the raw difference target − start, so 0 → 360 is a full turn
    /// and a difference beyond 180 degrees goes the long way.</summary>
    Raw,
}
