using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

/// <summary>
/// An opponent car. It drives on its own: it collects bricks of its colour, heads for a bridge
/// once it carries more than its goal, lays the bridge, and on the next platform starts again;
/// it keeps off the player's bridge, backs off or respawns when it is stuck or has fallen, bumps
/// other cars, and from saved level 11 on now and then does something cleverer. Catalogue
/// templates carry one beside the <see cref="Car"/>; the level removes whichever it does not drive.
/// </summary>
public partial class Enemy : BaseCar
{
    /// <summary>Seconds of stillness after which the opponent backs off.</summary>
    public const float MAXTIME = 1.5f;
    /// <summary>The constructor value of the collection goal.</summary>
    public const int normalCollectingCarBricks = 2;

    /// <summary>Moving less than this in one physics step counts as standing still.</summary>
    public const float StuckStep = 0.05f;
    /// <summary>Within this ground distance of its target the opponent decides again.</summary>
    public const float TargetReach = 1.5f;
    /// <summary>Below this height the opponent has fallen off and respawns.</summary>
    public const float FallenHeight = -5f;
    /// <summary>
    /// A respawned opponent is dropped this far above its platform's origin: from the height the
    /// level start drops the cars from, half a unit over the surface (4.5 above the origin).
    /// </summary>
    public static readonly Vector3 RespawnOffset = new(0f, LevelGeometry.CarDropHeight, 0f);
    /// <summary>Off a bridge, this far below its platform's surface the opponent has left the platform.</summary>
    public const float BelowSurface = 0.25f;
    /// <summary>Seconds an opponent may stay below its platform's surface before it counts as fallen.</summary>
    public const float FallenSeconds = 1f;
    /// <summary>An opponent that stays this close to its target for <see cref="CirclingSeconds"/> without reaching it is circling round it.</summary>
    public const float CirclingRadius = 4f;
    public const float CirclingSeconds = 2.5f;
    /// <summary>
    /// Longest time an acting opponent goes without a decision: collecting, heading for a bridge,
    /// laying the longest bridge and coming back, or a chase all end in one well before. Past it,
    /// the opponent is caught in some loop the other checks do not see, and it respawns.
    /// </summary>
    public const float WatchdogSeconds = 15f;
    /// <summary>About a car's length: how far around a bridge entrance the car still counts as at it.</summary>
    public const float EntranceOverhang = 1.5f;
    /// <summary>Seconds of the turn towards the target started in every physics step.</summary>
    public const float TurnSeconds = 0.7f;
    /// <summary>Seconds the front wheels steer after a new brick target.</summary>
    public const float SteerSeconds = 0.3f;
    public const float WheelStraightenSeconds = 0.3f;
    public const float WheelSteerSeconds = 1.5f;
    /// <summary>How far and how fast a stuck opponent backs off.</summary>
    public const float BackOffDistance = 3f;
    public const float BackOffSeconds = 0.6f;
    /// <summary>A slowed opponent drives at the level speed divided by this.</summary>
    public const float SlowDivisor = 1.5f;
    /// <summary>Saved levels up to this one report an opponent getting ahead to analytics.</summary>
    public const int LastReportedPassLevel = 4;

    private static readonly Vector3 RightWheelRest = new(0f, 180f, 0f);
    private static readonly string[] PassedEvents = ["AIBridgePassed1", "AIBridgePassed2", "AIBridgePassed3", "AIBridgePassed4", "AIBridgePassed5"];

    /// <summary>Where the opponent steers while it drives freely on a platform.</summary>
    private Vector3 targetPoint;
    /// <summary>Decisions since the load was last compared with the goal.</summary>
    private int desicianCounter;
    /// <summary>The opponent heads for its bridge once it carries more bricks than this.</summary>
    private int collectingCarBricks = normalCollectingCarBricks;
    /// <summary>Counts the opponents started in the running level; each takes the next colour. Reset at every level start.</summary>
    public static int colorIndex;
    /// <summary>Percent chance that a due special action is carried out.</summary>
    private int chanceRAZ = 1;
    private float timeRAZMax = 10f;
    private float timeRAZRemain;
    /// <summary>True while the opponent drives slower because it got ahead of the player.</summary>
    private bool alreadySlowed;
    /// <summary>Set per opponent in the level: reaching the end first does not make the player lose.</summary>
    public bool noWinCar;
    /// <summary>False while the front wheels steer, just after a new brick target.</summary>
    private bool noRot;
    /// <summary>Where the front wheels aim while they steer.</summary>
    private Vector3 newPosition;
    /// <summary>Farthest ground distance at which a chase starts.</summary>
    private float attackDistance = 20f;
    private Vector3 firstPosition;
    private Vector3 oldPosition;
    /// <summary>Seconds since the opponent last really moved.</summary>
    private float time;
    /// <summary>The back-off of the current stuck spell has been made.</summary>
    private bool firstControl;

    // Reused handles and callbacks, so a running opponent allocates nothing per step.
    private float _steerPhase;
    private Action<float>? _onSteerPhase;
    private Action? _straightenWheels;
    private Action? _afterBackOff;
    private Action? _lineUpOnBridge;
    private Action? _stopAtFinish;
    private CarHasStopEventHandler? _onCarHasStopped;
    private Action? _onPlayerCompletedBridge;
    private EventManager? _events;
    // The two newest tweens of each kind started by the physics step (see Supersede).
    private Tween _turn, _turnBefore, _leftWheel, _leftWheelBefore, _rightWheel, _rightWheelBefore;
    private float _lineUpX;
    private float _belowSurface;
    private float _circling;
    private float _sinceDecision;

    /// <summary>Game time at which this opponent completed the bridge onto the last platform, or null.</summary>
    internal float? FinishedAt { get; private set; }

    /// <summary>Times this opponent was put back on its platform (stuck or fallen).</summary>
    internal int Respawns { get; private set; }

    public Enemy()
    {
        // Made with the opponent: the first steer, back-off, bridge entry and chase come mid-race.
        _onSteerPhase = SetSteerPhase;
        _straightenWheels = StraightenWheels;
        _afterBackOff = AfterBackOff;
        _lineUpOnBridge = LineUpOnBridge;
        for (int i = 0; i < ChaseHandles; i++)
        {
            _chase[i] = ReserveRoutine();
            _chaseBody[i] = new AttackingAnother(this);
        }
    }

    protected override void Start()
    {
        colorIndex++;
        myColor = (GameColors)(((Prefbs.ColorChoice + colorIndex) % 4 + 4) % 4);
        Paint();
        speedType = true;
        collectingCarBricks = Rng.Range(2, 5);

        var level = Level;
        var platform = CurrentPlatformOf(level);
        platform?.GetBrickPos(myColor, platform.brickCountPerCar);

        GetSpeed(id);
        ScaleSpeedToLevel();

        Desicion();
        BaseCar.CarHasStopped += _onCarHasStopped ??= Enemy_CarHasStopped;
        level?.enemies.Add(this);
        chanceRAZ = 100;
        CreateCollideForBricks();
        // Getting ahead of the player sends its event mid-race: the first one too allocates nothing.
        int last = Prefbs.LastLevel;
        if (last <= LastReportedPassLevel && last >= 0) AnalyticsLogSender.Prepare(PassedEvents[last]);
        _events = EventManager.Instance;
        if (InRunningScene(_events)) _events!.OnPlayerCompletedBridge += _onPlayerCompletedBridge ??= OnPlayerCompletedBridge;
    }

    /// <summary>Every model renderer wears its own copy of its material, with the paint of the opponent's colour.</summary>
    private void Paint()
    {
        var colors = ColorManager.Instance;
        int c = (int)myColor;
        if (!InRunningScene(colors) || c >= colors!.textureCars.Length) return;
        for (int i = 0; i < carModels.Length; i++)
            if (carModels[i] is { } r) r.Material.SetTexture(Material.BaseMapProperty, colors.textureCars[c]);
    }

    /// <summary>
    /// The catalogue speed scaled by the level setting, plus half a percent of it for every saved
    /// level; the bonus starts again at 0 once the saved level has passed the last level scene.
    /// </summary>
    private void ScaleSpeedToLevel()
    {
        float s = midSpeed;
        float p = SceneCreator.Instance.EnemySpeedPercent;
        int levels = SceneManager.SceneCount - 3;
        int k = levels > 0 ? Prefbs.LastLevel % levels : 0;
        if (k < 0) k += levels;
        midSpeed = maxSpeed = s / 100f * p + s / 100f * (k * 0.5f);
    }

    protected override void Update()
    {
        if (Player is not { } player) return;
        if (onPlatformIndex == player.onPlatformIndex && bridgeId == player.lastBridge) ChangeBridge();
    }

    protected override void FixedUpdate()
    {
        if (!move || !(moveCar || inBridge)) return;

        SteerWheels();
        _sinceDecision += Time.FixedDeltaTime;
        if (_sinceDecision >= WatchdogSeconds)
        {
            Respawn();
            return;
        }
        PositionSolver();
        if (timeRAZRemain > 0f) timeRAZRemain -= Time.FixedDeltaTime;

        // Nothing under a bridge holds the car up: it rides the bridge by its velocity alone, and
        // the world's gravity would sink it below the platform it backs onto. Coming back down, it
        // is off the bridge at the entrance already, still over the gap for a car's length.
        bool overBridge = inBridge || OverBridgeEntrance();
        if (rigidbody.UseGravity == overBridge) rigidbody.UseGravity = !overBridge;
        if (inBridge)
        {
            if (BackedPastEntrance())
            {
                // It never left the entrance trigger (it turned back inside it), or it left it while
                // it could not react: it is back on its platform.
                OnPlatformSet();
                Desicion();
            }
            else
            {
                MoveInBridge();
                return;
            }
        }

        Vector3 at = Transform.Position;
        targetPoint.Y = at.Y;
        Supersede(ref _turnBefore, ref _turn, Transform.TweenLookAt(targetPoint, TurnSeconds));
        float d = DistanceScript.DistanceTwoAxis(at, targetPoint, AxisT.XZ);
        if (d < TargetReach) Desicion();
        else if (Circling(d)) Desicion();
        MoveInFree();
    }

    /// <summary>Over the first units of the bridge it drove onto last, in its lane, with its platform behind it.</summary>
    private bool OverBridgeEntrance()
    {
        if (bridge is null || bridge.IsDestroyed) return false;
        Vector3 p = Transform.Position, entrance = bridge.Transform.Position;
        return p.Z > entrance.Z && p.Z < entrance.Z + LevelGeometry.EntranceDepth + EntranceOverhang
            && MathF.Abs(p.X - entrance.X) < LevelGeometry.LaneWidth * 0.5f + EntranceOverhang;
    }

    /// <summary>Backing off its bridge, the opponent is already this far behind the entrance: over its platform.</summary>
    private bool BackedPastEntrance()
        => bridgeDirection == -1 && bridge is not null && !bridge.IsDestroyed
           && Transform.Position.Z < bridge.Transform.Position.Z - EntranceOverhang;

    /// <summary>
    /// A car that turns no faster than its turn allows can come round its target on a circle wider
    /// than the reach and stay on it for good; near its target for long, it decides afresh.
    /// </summary>
    private bool Circling(float distance)
    {
        if (distance >= CirclingRadius)
        {
            _circling = 0f;
            return false;
        }
        _circling += Time.FixedDeltaTime;
        return _circling >= CirclingSeconds;
    }

    /// <summary>The front wheels aim at the new target for a moment, then straighten.</summary>
    private void SteerWheels()
    {
        if (leftFrontTire is null || rightFrontTire is null) return;
        if (noRot)
        {
            Supersede(ref _leftWheelBefore, ref _leftWheel, leftFrontTire.TweenLocalRotate(Vector3.Zero, WheelStraightenSeconds));
            Supersede(ref _rightWheelBefore, ref _rightWheel, rightFrontTire.TweenLocalRotate(RightWheelRest, WheelStraightenSeconds));
        }
        else
        {
            Supersede(ref _leftWheelBefore, ref _leftWheel, leftFrontTire.TweenLookAt(newPosition, WheelSteerSeconds, AxisConstraint.Y));
            // The right wheel rests turned half round: it aims its back at the mirrored point, so it turns the same way.
            Vector3 hub = rightFrontTire.Position;
            Supersede(ref _rightWheelBefore, ref _rightWheel, rightFrontTire.TweenLookAt(hub + hub - newPosition, WheelSteerSeconds, AxisConstraint.Y));
        }
    }

    /// <summary>The player's car has reached the end: every opponent stops where it is.</summary>
    private void Enemy_CarHasStopped()
    {
        move = false;
        inWayStarting = false;
        bridgeDirection = -1;
        // Nothing sets its velocity any more, and cars glide without friction: it would coast on.
        if (rigidbody is not null) rigidbody.Velocity = new Vector3(0f, rigidbody.Velocity.Y, 0f);
    }

    /// <summary>
    /// This opponent has completed the bridge onto the last platform: it drives on onto the pad at
    /// the foot of the finish ramp and parks there, out of the way of every other car.
    /// </summary>
    internal void ReachedFinish()
    {
        FinishedAt ??= Time.GameTime;
        Invoke(_stopAtFinish ??= StopAtFinish, ParkSeconds);
    }

    /// <summary>Seconds a finished opponent drives on before it parks (the pad is 3 units deep).</summary>
    public const float ParkSeconds = 0.35f;

    private void StopAtFinish()
    {
        move = false;
        inBridge = false;
        inWayStarting = false;
        currendSpeed = 0f;
        // Nothing moves it any more: it neither slides back down onto the bridge nor blocks the ramp.
        if (rigidbody is not null)
        {
            rigidbody.Velocity = Vector3.Zero;
            rigidbody.IsKinematic = true;
        }
        GameObject.Layer = GameLayers.NonCollisionCar;
    }

    protected override void OnDestroy()
    {
        if (_onCarHasStopped is not null) BaseCar.CarHasStopped -= _onCarHasStopped;
        if (_onPlayerCompletedBridge is not null && Alive(_events)) _events!.OnPlayerCompletedBridge -= _onPlayerCompletedBridge;
    }

    private Platform? CurrentPlatformOf(LevelManager? level)
    {
        if (level is null || onPlatformIndex < 0 || onPlatformIndex >= level.platforms.Count) return null;
        return level.platforms[onPlatformIndex];
    }

    private Platform? Here => CurrentPlatformOf(Level);

    /// <summary>The running level's hub; none outside a level (the last one may belong to a scene that is gone).</summary>
    private static LevelManager? Level => InRunningScene(LevelManager.instance) ? LevelManager.instance : null;

    /// <summary>The player's car of the running level, if any.</summary>
    private static Car? Player => InRunningScene(Car.ourcar) ? Car.ourcar : null;

    /// <summary>Alive and in the scene that runs now: a hub left by a scene of an earlier run is no hub of this one.</summary>
    private static bool InRunningScene(Component? c) => Alive(c) && c!.GameObject.Scene == SceneManager.ActiveScene;

    // What the tests and tools read.
    internal Vector3 TargetPoint { get => targetPoint; set => targetPoint = value; }
    internal int DesicianCounter => desicianCounter;
    internal int CollectingCarBricks { get => collectingCarBricks; set => collectingCarBricks = value; }
    internal int ChanceRAZ => chanceRAZ;
    internal float TimeRAZRemain { get => timeRAZRemain; set => timeRAZRemain = value; }
    internal bool AlreadySlowed => alreadySlowed;
    internal bool NoRot => noRot;
    internal float StuckTime => time;
    internal bool FirstControl => firstControl;
    internal float MaxSpeed => maxSpeed;
    internal bool InWayStarting => inWayStarting;
}
