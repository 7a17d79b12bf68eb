namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A force (newtons, or newton metres for torque) acting for one physics step; mass matters.</summary>
    Force,
    /// <summary>An acceleration acting for one physics step; mass does not matter.</summary>
    Acceleration,
    /// <summary>An instant change of momentum (or angular momentum); mass matters.</summary>
    Impulse,
    /// <summary>An instant change of velocity (m/s, or rad/s for torque); mass does not matter.</summary>
    VelocityChange,
}
