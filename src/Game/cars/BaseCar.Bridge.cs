using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;

public partial class BaseCar
{
    /// <summary>Distance driven along a bridge for each tile laid; the bridge's tile pitch.</summary>
    public const float TilePitch = 1.1f;
    /// <summary>A car that drives onto a bridge with no bricks is pushed back this far.</summary>
    public const float PushBackDistance = 5f;
    public const float PushBackSeconds = 0.8f;
    /// <summary>Seconds the car takes to face back when its stack runs out on a bridge.</summary>
    public const float TurnBackSeconds = 0.3f;
    /// <summary>A car that completes a bridge to a middle platform drives this far onto it.</summary>
    public const float ArrivalDistance = 7f;
    /// <summary>Share of the top speed a car lays bricks at.</summary>
    public const float LayingSpeedShare = 0.8f;

    // Fully transparent: the bridge tints the tile with the brick's own colour.
    private static readonly Color OwnColour = new(0f, 0f, 0f, 0f);
    private static readonly Vector3 AlongBridge = new(0f, 0f, 1f);
    private static readonly Vector3 FacingBack = new(0f, -180f, 0f);

    private Action? _stopAfterPush;

    /// <summary>Drives the car along the bridge it is on, once per physics step; starts the laying on the way forward.</summary>
    protected void MoveInBridge()
    {
        float dt = Time.FixedDeltaTime;
        if (bridgeDirection == 1)
        {
            if (!inWayStarting)
            {
                inWayStarting = true;
                StartLaying();
            }
            Transform.TweenRotate(AlongBridge, 0.05f).SetLink(GameObject);
        }
        else if (this is Car)
        {
            // Backing off: the tile the car has backed to is where a later forward run resumes.
            distance += velocity.Z * dt;
            if (distance <= -TilePitch)
            {
                distance = 0f;
                if (_index > 0) _index--;
            }
            bridgeIndex = _index;
        }

        Vector3 forward = BridgeForward();
        velocity = forward * (currendSpeed * dt * bridgeDirection);
        rigidbody.Velocity = velocity;
    }

    private Vector3 BridgeForward()
    {
        if (bridge is null || bridge.IsDestroyed) return Vector3.UnitZ;
        return bridge.firstPos is { } first && Alive(first.GameObject) ? first.Forward : bridge.Transform.Forward;
    }

    // A few handles with their bodies, so a laying that starts while the last one has ended but is
    // still listed (its runner drops it at its next pass) or still runs takes one made before. They
    // are made with the car: the second and third are first needed late in a race.
    private readonly Routine?[] _laying = new Routine?[LayingHandles];
    private readonly WayLaying?[] _layingBody = new WayLaying?[LayingHandles];
    private const int LayingHandles = 3;

    private void ReserveLayings()
    {
        for (int i = 0; i < LayingHandles; i++)
        {
            _laying[i] = ReserveRoutine();
            _layingBody[i] = new WayLaying(this);
        }
    }

    /// <summary>
    /// Starts the laying routine, on the handle and body of an earlier one that has ended (a car
    /// lays bridge after bridge all race long); a laying still running when the next starts
    /// keeps its own and the new one gets another, as both then lay.
    /// </summary>
    private void StartLaying()
    {
        int free = -1;
        for (int i = 0; i < LayingHandles; i++)
        {
            if (_laying[i] is null || _laying[i]!.CanRestart) { free = i; break; }
        }
        if (free < 0)
        {
            StartRoutine(new WayLaying(this));
            return;
        }
        bool reuse = _laying[free] is not null && _layingBody[free] is not null;
        var body = reuse ? _layingBody[free]!.Restart() : (_layingBody[free] = new WayLaying(this));
        _laying[free] = StartRoutine(body, reuse ? _laying[free] : null);
    }

    /// <summary>
    /// Lays a tile every <see cref="TilePitch"/> units driven, until the stack runs out or the
    /// bridge is complete: <see cref="BeginLaying"/>, then <see cref="LayingStep"/> once per physics
    /// step for as long as it answers true.
    /// </summary>
    private sealed class WayLaying(BaseCar car) : IEnumerator
    {
        private bool _begun;

        public WayLaying Restart()
        {
            _begun = false;
            return this;
        }

        public object? Current => Wait.PhysicsStep;

        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                car.BeginLaying();
            }
            return car.LayingStep();
        }

        public void Reset() => _begun = false;
    }

    private void BeginLaying()
    {
        brickOrderBySounds = -1;
        rigidbody.TweenRotate(Vector3.Zero, 0.7f).SetLink(GameObject);
        distance = brigeDistance;
        _index = bridgeIndex;
        currendSpeed = midSpeed * LayingSpeedShare;
        TurnCarOnEntryOfBridges();
    }

    /// <summary>One step of the laying: true to wait for the next physics step, false when the laying is over.</summary>
    private bool LayingStep()
    {
        if (!inWayStarting) return false;
        distance += velocity.Z * Time.FixedDeltaTime;
        if (distance < TilePitch) return true;

        finished = false;
        if (IsNeedTurnBackOnBridge()) return false;
        bool laid = AddBrickOnWay();
        // Only bricks that were gone meanwhile were left: the car has turned back.
        if (carBricks.Count == 0) return false;

        if (finished)
        {
            if (IsGameFinished()) return false;
            Arrive(laid);
            return false;
        }

        if (laid)
        {
            carBricks.RemoveAt(carBricks.Count - 1);
            if (this is Car)
            {
                if (Prefbs.IsOnSound && Alive(SoundManager.Instance))
                {
                    brickOrderBySounds++;
                    SoundManager.Instance!.PutBrickEffectSound(brickOrderBySounds);
                }
                Vibration.Vibrate();
            }
        }
        distance = 0f;
        _index++;
        return true;
    }

    /// <summary>The last tile is down: the car is on the next platform, which shows its bricks of the car's colour.</summary>
    private void Arrive(bool laid)
    {
        // A last tile that already had the car's colour took no brick: the car keeps it.
        if (laid) carBricks.RemoveAt(carBricks.Count - 1);
        onPlatformIndex++;
        var level = LevelManager.instance;
        var next = CurrentPlatform();
        next?.GetBrickPos(myColor, next.brickCountPerCar);
        inBridge = false;
        inWayStarting = false;
        if (level is not null && onPlatformIndex - 1 < level.platforms.Count)
            level.platforms[onPlatformIndex - 1]?.ResetBridges(onPlatformIndex - 1);

        if (this is Enemy enemy)
        {
            if (next is not null) bridgeId = next.GetRandomBridge();
            enemy.DesicionForward();
            enemy.SlowTheCar();
        }
        else
        {
            currendSpeed = midSpeed;
            Transform.TweenMoveZ(Transform.Position.Z + ArrivalDistance, 1f).SetLink(GameObject);
            if (this is Car && Alive(EventManager.Instance)) EventManager.Instance!.PlayerCompletedBridge();
        }
    }

    /// <summary>A car without bricks cannot start a bridge: it is pushed back off it.</summary>
    private void TurnCarOnEntryOfBridges()
    {
        if (carBricks.Count >= 1) return;
        currendSpeed = 0f;
        Transform.TweenMoveZ(Transform.Position.Z - PushBackDistance, PushBackSeconds).SetLink(GameObject)
            .OnComplete(_stopAfterPush ??= StopAfterPush);
        inWayStarting = false;
    }

    private void StopAfterPush() => currendSpeed = 0f;

    /// <summary>The stack ran out on the way: the car turns back, and whatever still hangs on the collector goes.</summary>
    private bool IsNeedTurnBackOnBridge()
    {
        if (carBricks.Count >= 1) return false;
        ChangeDircetionInBridge(TurnBackSeconds);
        if (collector is not null)
        {
            for (int i = collector.ChildCount - 1; i >= 0; i--) ReleaseStackObject(collector.GetChild(i).GameObject);
        }
        return true;
    }

    /// <summary>Hands the top brick to the bridge as the next tile; false when that tile already has the car's colour.</summary>
    private bool AddBrickOnWay()
    {
        while (carBricks.Count > 0 && !Alive(carBricks[carBricks.Count - 1])) carBricks.RemoveAt(carBricks.Count - 1);
        if (carBricks.Count == 0)
        {
            ChangeDircetionInBridge(TurnBackSeconds);
            return false;
        }
        if (bridge is null || bridge.IsDestroyed) return false;
        // The player's bricks may be wearing the bridge hint's pulse: the tile takes the stack's own colour.
        Color colour = this is Car car ? car.normal : OwnColour;
        return bridge.AddWay(carBricks[carBricks.Count - 1], _index, onPlatformIndex, ref finished, colour);
    }

    /// <summary>The car turns round on the bridge and backs off at its current speed.</summary>
    public void ChangeDircetionInBridge(float time)
    {
        if (this is Enemy enemy) enemy.DesicionBackward();
        else
        {
            // The turn at the start of the laying may still be running; it would swing the car forward again.
            rigidbody.KillTweens();
            rigidbody.TweenRotate(FacingBack, time).SetLink(GameObject);
        }
        bridgeDirection = -1;
        inWayStarting = false;
    }
}
