namespace Engine.Tweening;

/// <summary>Limits a look-at tween to turning about one world Euler axis.</summary>
public enum AxisConstraint
{
    None,
    X,
    Y,
    Z,
}
