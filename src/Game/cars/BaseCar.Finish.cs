using Engine;
using Engine.Physics;
using Engine.Tweening;

public partial class BaseCar
{
    /// <summary>Over this speed index a throw reaches far enough to win the gift car.</summary>
    public const int GiftCarSpeedIndex = 12;

    /// <summary>The throw reached far enough to win the gift car.</summary>
    internal bool IsNewGiftCar => isNewGiftCar;

    /// <summary>
    /// Called when a bridge is complete: true when it led onto the last platform. The player's car
    /// stops there and every opponent stops with it; an opponent arriving first has won.
    /// </summary>
    private bool IsGameFinished()
    {
        GameObject.Layer = GameLayers.Car;
        var level = LevelManager.instance;
        if (level is null || onPlatformIndex + 1 < level.platforms.Count) return false;

        if (this is Enemy enemy)
        {
            if (enemy.noWinCar) return true;
            CameraManager.instance?.ChangeFollowObjectWithout(Transform);
            if (Alive(PanelManager.Instance)) PanelManager.Instance!.OpenLostMenu();
            return true;
        }

        inBridge = false;
        gameFinished = true;
        // The finish area takes the car here once the finish run exists; until then the car stands still on the last platform.
        if (Alive(FinishScript.Instance)) FinishScript.Instance!.SelectCar(this);
        rigidbody.Velocity = System.Numerics.Vector3.Zero;
        currendSpeed = 0f;
        CarHasStopped?.Invoke();
        return true;
    }

    /// <summary>The finish area throws the car; <paramref name="speedIndex"/> grows with the steps reached.</summary>
    public void Throw(int speedIndex, bool getLastCar)
    {
        if (speedIndex > GiftCarSpeedIndex) isNewGiftCar = true;
        rigidbody.FreezeRotation = true;
        Transform.TweenRotate(System.Numerics.Vector3.Zero, 0.3f * speedIndex);
        throwSpeed = 11f * speedIndex;
        rigidbody.UseGravity = true;
    }
}
