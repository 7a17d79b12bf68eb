namespace Engine.Physics;

/// <summary>
/// Axes a <see cref="Rigidbody"/> may not move along or turn about, in world space. Under
/// <see cref="Rigidbody.KinematicRotation"/> (a car, see <see cref="CarBody"/>) physics turns the
/// body about no axis whatever the rotation flags say.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
