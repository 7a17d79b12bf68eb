namespace Engine.Physics;

/// <summary>Base of the box, capsule and sphere colliders.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
