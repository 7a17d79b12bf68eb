using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// What every car in a level shares: its references into its own template (wheels, collector,
/// centre of mass, parts, models) and its motion figures. The player's car (<see cref="Car"/>)
/// and the opponents (<see cref="Enemy"/>) derive from it directly; it declares no virtual
/// operations, so behaviour that differs tests the car's class.
/// </summary>
public partial class BaseCar : Component
{
    /// <summary>Raised when the player's car reaches the last platform: every opponent stops.</summary>
    public static event CarHasStopEventHandler? CarHasStopped;

    /// <summary>Child order of a car template, as <see cref="EditCar"/> reads it.</summary>
    public const int ModelChild = 0, LeftFrontTireChild = 1, RightFrontTireChild = 2,
        CollectorChild = 5, TurnPointChild = 6, PartsChild = 8;

    public Rigidbody rigidbody = null!;
    /// <summary>The car's team colour: it collects bricks of this colour. Set on start by the subclasses.</summary>
    public GameColors myColor = GameColors.Blue;
    /// <summary>Child on the car's back; the stacked bricks hang under it.</summary>
    public Transform collector = null!;
    public bool inBridge;
    public int bridgeDirection = 1;
    public int brickOrderBySounds = -1;
    /// <summary>Centre-of-mass marker: its local position becomes the body's centre of mass on creation.</summary>
    private Transform? CarTurnPoint;
    public float acceleraty;
    public float drag = 500f;
    public float midSpeed;
    protected float maxSpeed;
    protected float turnSpeed = 0.7f;
    public float loadValue = 5f;
    protected Vector3 velocity;
    public float currendSpeed;
    protected bool speedType;
    protected Vector3 firstPos;
    protected int bridgeId = -1;
    public Transform leftFrontTire = null!;
    /// <summary>Rests turned 180 degrees about the up axis, so its hub faces outwards on the right.</summary>
    public Transform rightFrontTire = null!;
    protected bool inWayStarting;
    /// <summary>The bridge the car entered last.</summary>
    public Bridge? bridge;
    /// <summary>The stack, bottom brick first.</summary>
    protected List<Brick> carBricks;
    public int onPlatformIndex;
    public bool hasDestroyingPower;
    public bool hasNoDestroyingPower;
    /// <summary>Set by the bridge when its last tile is laid.</summary>
    private bool finished;
    protected bool gameFinished;
    public bool isThrowing;
    protected bool isPlaying = true;
    public GameObject? lastPowerObject;
    /// <summary>Opponents: the catalogue position whose figures the car takes.</summary>
    public int id;
    public bool move = true;
    public bool moveCar = true;
    public CarParts part = null!;
    /// <summary>The renderers whose material is swapped while the car is frozen; the first one wears the paint.</summary>
    public MeshRenderer[] carModels = [];
    private float lastFallBricksTime = -5f;
    private float lastFallBricksTreshold = 2f;
    protected int bridgeIndex;
    protected float brigeDistance;
    private float distance;
    private int _index;
    protected float throwSpeed;
    private bool isNewGiftCar;
    private Material? materialNormal;
    protected int tapCountFreeze;
    public readonly int MAXTAPCOUNT = 4;
    protected bool freezing;

    public float MidSpeed { get => midSpeed; set => midSpeed = value; }
    public float Acceleraty { get => acceleraty; set => acceleraty = value; }
    public float Load { get => loadValue; set => loadValue = value; }
    public Vector3 _CarTurnPoint => CarTurnPoint?.Position ?? Transform.Position;
    public int PlatformIndex => onPlatformIndex;
    public int BridgeId { get => bridgeId; set => bridgeId = value; }
    public int GetBricksCount => carBricks.Count;

    public BaseCar()
    {
        carBricks = new List<Brick>(MaxBricks);
        ReserveLayings();
        // The callbacks of tweens a race starts late (a push back, a spin, a freeze) are made with
        // the car, so their first use in a race allocates nothing.
        _stopAfterPush = StopAfterPush;
        _allowMove = AllowMove;
        _countdown = ShowCountdown;
        _thaw = BackMaterial;
    }

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>()!;
        if (CarTurnPoint is not null && rigidbody is not null) rigidbody.CenterOfMass = CarTurnPoint.LocalPosition;
    }

    /// <summary>Fills the references from the template's child order (an authoring step, not run in play).</summary>
    public void EditCar()
    {
        var t = Transform;
        rigidbody = GetComponent<Rigidbody>()!;
        collector = t.GetChild(CollectorChild);
        collector.EnsureChildCapacity(MaxBricks);
        CarTurnPoint = t.GetChild(TurnPointChild);
        leftFrontTire = t.GetChild(LeftFrontTireChild);
        rightFrontTire = t.GetChild(RightFrontTireChild);
        part = t.GetChild(PartsChild).GameObject.GetComponent<CarParts>()!;
        var model = t.GetChild(ModelChild);
        carModels = model.ChildCount > 0 && model.GetChild(0).GameObject.GetComponent<MeshRenderer>() is { } body ? [body] : [];
    }

    /// <summary>Removes the car at once (an authoring step, not run in play).</summary>
    public void SolveSceneThisCar() => DestroyImmediate(GameObject);

    /// <summary>The centre-of-mass marker, for tools and tests.</summary>
    internal Transform? TurnPoint => CarTurnPoint;

    // For tools and tests: the state the subclasses drive, and their shared steps.
    internal bool Accelerating { get => speedType; set => speedType = value; }
    internal IReadOnlyList<Brick> Stack => carBricks;

    /// <summary>How tall the stack stands once its bricks have settled, in world units.</summary>
    public float StackHeight
    {
        get
        {
            int n = carBricks.Count;
            if (n == 0 || collector is null || !Alive(carBricks[0])) return 0f;
            return n * (carBricks[0].Transform.LocalScale.Z + StackGap) * collector.LossyScale.Y;
        }
    }
    internal bool Laying { get => inWayStarting; set => inWayStarting = value; }
    internal int ResumeIndex { get => bridgeIndex; set => bridgeIndex = value; }
    internal float ResumeDistance { get => brigeDistance; set => brigeDistance = value; }
    internal int LayIndex => _index;
    internal Vector3 StepVelocity => velocity;
    internal void PhysicsStep() => Drive();
    internal void FrameStep() => TidyStack();
    internal void StackBrickFrom(Vector3 position) => CreateNewBrick(position);
}
