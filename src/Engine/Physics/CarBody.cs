namespace Engine.Physics;

/// <summary>
/// The set-up of a car whose code sets its velocity every physics step and its heading through
/// the transform (or tweens of it): physics moves it and stops it, and never turns it.
/// <list type="bullet">
/// <item><see cref="Rigidbody.KinematicRotation"/>: a contact can neither turn the car about Y
///   (a capsule pushed nose first into a wall or another car would swing aside and slide off)
///   nor tip it, whatever rotation constraints the game sets later; the game's yaw still
///   reaches the body.</item>
/// <item>Friction 0 on the car's own solid colliders: a contact takes the smaller friction of
///   its two colliders, so the floor takes nothing off the set speed (with 0.5 a car set to
///   4 units/s runs at 3.8).</item>
/// <item>Cars still grip each other in a crash when their layers' pair has friction
///   (<see cref="PhysicsWorld.SetLayerFriction"/> with <see cref="GripBetweenCars"/>), so two
///   cars meeting nose to nose push instead of sliding past each other.</item>
/// </list>
/// A crash is one contact: the world keeps a touching pair in contact while its shapes stay
/// within <see cref="PhysicsWorld.ContactMargin"/> of each other, so one solid-contact enter
/// comes per crash however long the car keeps pushing or sliding along.
/// </summary>
public static class CarBody
{
    /// <summary>The friction for the layer pair of cars that crash into each other.</summary>
    public const float GripBetweenCars = 0.5f;

    /// <summary>Sets up the car's rigid body (added when missing) and the solid colliders on its
    /// own object; triggers (a pick-up zone) are left alone. Returns the rigid body.</summary>
    public static Rigidbody Configure(GameObject car)
    {
        var rb = car.GetComponent<Rigidbody>() ?? car.AddComponent<Rigidbody>();
        rb.KinematicRotation = true;
        var list = car.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { IsTrigger: false } c) c.Friction = 0f;
        return rb;
    }
}
