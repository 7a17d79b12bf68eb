using System.Numerics;
using Engine;
using Engine.App;
using Engine.Tweening;

namespace Game.Tests.Cars;

/// <summary>
/// A shipped level scene run headless for the opponents: it starts in the main menu, where a test
/// sets the saved progress, then loads the level and lets it start. The player's car stands where
/// the level dropped it.
/// </summary>
internal sealed class OpponentLevel : IDisposable
{
    public TestHost Host { get; }

    public OpponentLevel(string scene, int seed = 1, Action? beforeLoad = null)
    {
        Host = GameTest.Host("MainMenu", seed);
        Host.Step();
        beforeLoad?.Invoke();
        Host.Runtime.LoadSceneNow(scene);
        Host.Step();
        // The opponents read the player's car through this hub (its own start sets the same).
        Car.ourcar = Host.FindComponent<Car>();
    }

    public LevelManager Level => LevelManager.instance!;
    public List<Enemy> Opponents => Level.enemies;
    public Car Player => Car.ourcar!;

    /// <summary>Keeps every opponent but <paramref name="keep"/> out of the way: parked far off the platforms and not driving.</summary>
    public void ParkAllBut(Enemy keep)
    {
        int i = 0;
        foreach (var e in Opponents)
        {
            if (e == keep) continue;
            Park(e.GameObject, new Vector3(300f + 20f * i++, 0f, -300f));
            e.Enabled = false;
        }
    }

    /// <summary>Takes the player's car off the field.</summary>
    public void ParkPlayer() => Park(Player.GameObject, new Vector3(-300f, 0f, -300f));

    private static void Park(GameObject go, Vector3 at)
    {
        var body = go.GetComponent<global::Engine.Physics.Rigidbody>()!;
        body.IsKinematic = true;
        body.Position = at;
        go.Transform.Position = at;
    }

    /// <summary>Puts the opponent on its platform's surface at <paramref name="at"/> (x and z), facing +z.</summary>
    public static void Place(BaseCar car, Vector3 at)
    {
        var platform = LevelManager.instance!.platforms[car.onPlatformIndex];
        var p = new Vector3(at.X, platform.Transform.Position.Y + Platform.SurfaceHeight, at.Z);
        // The turns it had begun would swing it back.
        car.Transform.KillTweens();
        car.rigidbody.KillTweens();
        car.rigidbody.Position = p;
        car.Transform.Position = p;
        car.Transform.Rotation = Quaternion.Identity;
        car.rigidbody.Velocity = Vector3.Zero;
    }

    public static void GiveBricks(BaseCar car, int n)
    {
        for (int i = 0; i < n; i++) car.StackBrickFrom(car.Transform.Position);
    }

    /// <summary>Exactly <paramref name="n"/> bricks on the car's stack.</summary>
    public static void SetBricks(BaseCar car, int n)
    {
        while (car.GetBricksCount > 0) car.BrickDestroy();
        GiveBricks(car, n);
    }

    public void Dispose() => Host.Dispose();
}
