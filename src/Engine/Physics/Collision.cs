namespace Engine.Physics;

/// <summary>A solid contact delivered to <see cref="Component.OnCollisionEnter"/>.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
}
