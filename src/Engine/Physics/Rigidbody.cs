using System.Numerics;

namespace Engine.Physics;

/// <summary>A simulated body. (Placeholder members: the physics layer fills them in.)</summary>
public sealed class Rigidbody : Component
{
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    public Vector3 Velocity { get; set; }
    public void MovePosition(Vector3 position) => Position = position;
    public void MoveRotation(Quaternion rotation) => Rotation = rotation;
}
