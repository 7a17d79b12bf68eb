using Engine;
using Engine.Physics;

/// <summary>
/// The game's physics layers and which of them meet. The names are the ones the cars switch
/// between; every runtime gets the matrix before its first scene loads (the start-up, and the
/// test hosts of game scenes).
/// <list type="bullet">
/// <item>"Car": a car on a platform. Cars crash into each other and grip while they push
///   (<see cref="CarBody.GripBetweenCars"/>); their own colliders keep friction 0, so the
///   floor takes nothing off their speed.</item>
/// <item>"NonCollisionCar": a car on a bridge (or after a stone under the non-destroy power):
///   it passes through every car.</item>
/// <item>"OnlyBricks": a car's enlarged brick pick-up zone. Trigger events come once per pair of
///   colliders, so a zone that met bridge entrances, finish triggers, coins, powers or doors
///   would give the car's handlers a second enter and exit beside its capsule's. It meets bricks
///   only.</item>
/// <item>"Brick": the bricks of the platform grids, the only thing the pick-up zone reaches.
///   Power objects stay on "Default": the car's capsule picks them up, once.</item>
/// </list>
/// </summary>
public static class GameLayers
{
    // Defined in this order, so a run names them 8, 9, 10, 11 every time.
    public static readonly int Car = Layers.Define("Car");
    public static readonly int NonCollisionCar = Layers.Define("NonCollisionCar");
    public static readonly int OnlyBricks = Layers.Define("OnlyBricks");
    public static readonly int Brick = Layers.Define("Brick");

    /// <summary>Sets the game's collision matrix on a runtime's physics world.</summary>
    public static void Apply(PhysicsWorld world)
    {
        world.ResetLayerCollisions();
        world.IgnoreLayerCollision(NonCollisionCar, Car);
        world.IgnoreLayerCollision(NonCollisionCar, NonCollisionCar);
        world.SetLayerCollisionMask(OnlyBricks, 1 << Brick);
        world.SetLayerFriction(Car, Car, CarBody.GripBetweenCars);
    }
}
