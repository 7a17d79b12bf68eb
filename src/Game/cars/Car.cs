using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

/// <summary>
/// The car the player drives. Every catalogue template carries one, beside an <see cref="Enemy"/>;
/// the level keeps the one it needs. It steers by finger (the touch events and the on-screen
/// joystick; the mouse and the steering keys arrive as a finger), shows the steering on its front
/// wheels, points its arrow at a bridge its stack can build and pulses the stack pink meanwhile,
/// and reacts to what it drives through: bricks, powers, bridges and their doors, coins, the finish.
/// </summary>
public class Car : BaseCar
{
    /// <summary>The player's car of the running level.</summary>
    public static Car? ourcar;

    /// <summary>Most bricks a pick-up from the grid adds to; the rest stay on the grid.</summary>
    public const int PickUpLimit = 70;
    /// <summary>A finger must travel this far (pixels) before it steers.</summary>
    public const float SteerThreshold = 0.2f;
    /// <summary>On a bridge, a swipe of more than this (pixels) from the touch-down point turns the car.</summary>
    public const float BridgeSwipe = 10f;
    /// <summary>Seconds the car takes to line up with a bridge it enters or drives on again.</summary>
    public const float EnterAlignSeconds = 0.3f;
    public const float ForwardAlignSeconds = 0.7f;
    /// <summary>The front wheels show at most this steering angle, updated this often.</summary>
    public const float MaxWheelAngle = 45f;
    public const float WheelSeconds = 0.2f;
    /// <summary>One pink pulse of the stack lasts this long.</summary>
    public const float PulseSeconds = 1f;
    public const int CoinReward = 100;
    public const float CoinSeconds = 0.5f;
    public const string FinishTag = "Finish";
    public const string CoinTag = "Coin";

    private static readonly Vector3 CoinFlight = new(-1f, 8f, 0f);
    private static readonly Vector3 ArrowTilt = new(90f, 0f, 0f);

    /// <summary>The player's name above the car; its label assigns it at start.</summary>
    public Text? nameText;
    /// <summary>The bridge entered last, by its index on the current platform.</summary>
    public int lastBridge = -1;
    /// <summary>The point the car turns to face.</summary>
    private Vector3 newPosition;
    /// <summary>Pitch offset of the finish run.</summary>
    private float angleScale = -0.62f;
    /// <summary>Direction of travel at the last wheel update.</summary>
    private Vector3 oldDirection = new(0f, 0f, 1f);
    private bool alreadyTimingColor;
    /// <summary>The stack bricks' own colour, learned when the bridge hint's pulse starts; the bridge tints laid tiles with it.</summary>
    public Engine.Color normal = Engine.Color.White;
    private float timeColor;

    private Action? _solveAngle;
    private TouchSystemHandler? _down, _up, _touching;
    // The newest steering turn and the one before it (see Supersede).
    private Tween _turn, _turnBefore;

    /// <summary>The car has completed the bridge onto the last platform.</summary>
    internal bool ReachedFinish => gameFinished;
    /// <summary>The stack pulses pink (a bridge it can build is pointed at).</summary>
    internal bool Pulsing => alreadyTimingColor;
    /// <summary>The current steering target.</summary>
    internal Vector3 SteeringTarget => newPosition;

    protected override void Start()
    {
        PrepareFallEvent();
        lastBridge = -1;
        myColor = (GameColors)Math.Clamp(Prefbs.ColorChoice, 0, 3);
        Paint(myColor);

        TouchSystem.Touching += _touching = TouchSystem_Touching;
        TouchSystem.TouchDowned += _down = TouchSystem_TouchDowned;
        TouchSystem.TouchUpped += _up = TouchSystem_TouchUpped;

        var catalogue = CarComplete.Instance.carEdits;
        GetSpeed(Math.Clamp(Prefbs.SelectedCar, 0, Math.Max(0, catalogue.Count - 1)));
        midSpeed = midSpeed / 100f * SceneCreator.Instance.CarSpeedPercent;

        var platform = Platform();
        platform?.GetBrickPos(myColor, platform.brickCountPerCar);
        if (CameraManager.instance is { IsDestroyed: false } camera && ReferenceEquals(camera.GameObject.Scene, GameObject.Scene))
            camera.FollowObject = Transform;
        SolveAngle();
        ourcar = this;
        CreateCollideForBricks();
        AddStartBricks();
    }

    private static void Paint(GameColors colour)
    {
        var colors = ColorManager.Instance;
        int c = (int)colour;
        if (colors?.materialCar is { } material && c >= 0 && c < colors.textureCars.Length)
            material.SetTexture(Material.BaseMapProperty, colors.textureCars[c]);
    }

    /// <summary>The bricks the level gives at start: ⌈<see cref="LevelManager.countBrickOnStart"/>⌉ of them.</summary>
    public void AddStartBricks()
    {
        var level = Level();
        if (level is null || level.brickColl is null) return;
        float n = level.countBrickOnStart;
        for (int i = 1; n > i - 1; i++) AddNewBrick(level.brickColl, false);
    }

    // ------------------------------------------------------------------ steering

    /// <summary>
    /// The touch events are static and outlive scenes: a car that is no longer the level's (its
    /// world was closed without destroying it, as a finished run or test leaves it) lets go of them.
    /// </summary>
    private bool Stale()
    {
        if (ReferenceEquals(ourcar, this) && !IsDestroyed) return false;
        Unsubscribe();
        return true;
    }

    private void Unsubscribe()
    {
        if (_touching is not null) TouchSystem.Touching -= _touching;
        if (_down is not null) TouchSystem.TouchDowned -= _down;
        if (_up is not null) TouchSystem.TouchUpped -= _up;
        _touching = _down = _up = null;
    }

    private void TouchSystem_TouchDowned()
    {
        if (Stale()) return;
        var v = rigidbody.Velocity;
        oldDirection = v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
        speedType = true;
        firstPos = TouchSystem.TouchPosition;
    }

    private void TouchSystem_TouchUpped()
    {
        if (!Stale()) speedType = false;
    }

    private void TouchSystem_Touching()
    {
        if (Stale()) return;
        if (!move || gameFinished) return;
        Vector3 p = TouchSystem.TouchPosition;
        if (Vector2.Distance(new Vector2(firstPos.X, firstPos.Y), new Vector2(p.X, p.Y)) < SteerThreshold) return;

        if (inBridge)
        {
            if (carBricks.Count == 0 || collector is null || collector.ChildCount == 0) return;
            // Measured from where the finger went down: on a bridge that point stays put.
            float d = firstPos.Y - p.Y;
            if (d > BridgeSwipe) ChangeDircetionInBridge(TurnBackSeconds);
            else if (d < -BridgeSwipe && bridge is not null)
            {
                bridgeDirection = 1;
                rigidbody.TweenMoveX(bridge.Transform.Position.X, ForwardAlignSeconds).SetLink(GameObject);
            }
            return;
        }

        firstPos = p;
        var stick = DynamicJoystick.Instance;
        float h = stick?.Horizontal ?? 0f, v = stick?.Vertical ?? 0f;
        Vector3 at = Transform.Position;
        float x = newPosition.X, z = newPosition.Z;
        if (h != 0f || v != 0f)
        {
            x = at.X + h;
            z = at.Z + v;
        }
        newPosition = new Vector3(x, at.Y, z);
        // The turns overlap: each new one starts from where the running ones have got to this frame,
        // so while the finger moves the car keeps turning a share of the way every frame.
        Supersede(ref _turnBefore, ref _turn, Transform.TweenLookAt(newPosition, turnSpeed).SetLink(GameObject));
    }

    // ------------------------------------------------------------------ wheels

    /// <summary>Shows the change of heading on the front wheels, again each time the right wheel's turn ends.</summary>
    private void SolveAngle()
    {
        if (IsDestroyed || leftFrontTire is null || rightFrontTire is null) return;
        var vel = rigidbody is null ? Vector3.Zero : rigidbody.Velocity;
        Vector3 v = vel.LengthSquared() > 1e-12f ? Vector3.Normalize(vel) : Vector3.Zero;
        float a = 0f;
        if ((v - oldDirection).Length() > 1f) a = SignedAngleBetween(v, oldDirection, Transform.Up);
        a = Math.Clamp(a, -MaxWheelAngle, MaxWheelAngle);
        leftFrontTire.TweenLocalRotate(new Vector3(0f, -a, 0f), WheelSeconds).SetLink(GameObject);
        rightFrontTire.TweenLocalRotate(new Vector3(0f, 180f - a, 0f), WheelSeconds).SetLink(GameObject)
            .OnComplete(_solveAngle ??= SolveAngle);
        oldDirection = v;
    }

    /// <summary>The angle from <paramref name="a"/> to <paramref name="b"/> in degrees, signed by which side of <paramref name="n"/> it turns.</summary>
    private static float SignedAngleBetween(Vector3 a, Vector3 b, Vector3 n)
    {
        float angle = MathX.Angle(a, b);
        float side = Vector3.Dot(n, Vector3.Cross(a, b));
        return angle * (side >= 0f ? 1f : -1f);
    }

    // ------------------------------------------------------------------ steps

    protected override void Update()
    {
        TidyStack();
        // While frozen, the player's taps count towards breaking free.
        ControlIceTaps();
    }

    protected override void FixedUpdate()
    {
        if (!move || !isPlaying) return;
        if (gameFinished)
        {
            FinishRunStep(ref angleScale);
            return;
        }
        IsBrickEnoughForBridge();
        // Nothing under a bridge holds the car up: it rides the bridge by its velocity alone, and
        // the world's gravity would sink it below the platform it backs onto.
        if (rigidbody.UseGravity == inBridge) rigidbody.UseGravity = !inBridge;
        if (inBridge) MoveInBridge();
        else MoveInFree();
    }

    // ------------------------------------------------------------------ bridge hint

    /// <summary>
    /// Points the arrow at the bridge the stack can complete (or, once the platform has run out of
    /// the car's colour, at the bridge with most of its tiles) and pulses the stack meanwhile.
    /// </summary>
    public void IsBrickEnoughForBridge()
    {
        var platform = Platform();
        if (platform is null) return;
        bool hasColour = platform.HasBrickOfColor(myColor);
        Bridge? kept = null;
        int keptCount = -1;
        float keptDistance = 0f;
        Vector3 at = Transform.Position;
        at.Y = 0f;
        for (int i = 0; i < platform.bridges.Count; i++)
        {
            var b = platform.GetBridge(i);
            if (b is null) continue;
            int c = b.GetColorCountOnBridge(myColor);
            if (carBricks.Count + c < b.Capacity && hasColour) continue;
            Vector3 bp = b.Transform.Position;
            bp.Y = 0f;
            float d = Vector3.Distance(at, bp);
            if (kept is null || c > keptCount || (c == keptCount && d < keptDistance))
            {
                kept = b;
                keptCount = c;
                keptDistance = d;
            }
        }

        var arrow = part is null ? null : part.arrow;
        if (kept is not null)
        {
            SetColorPinkTimer();
            if (arrow is not null)
            {
                if (!arrow.ActiveSelf) arrow.SetActive(true);
                var a = arrow.Transform;
                Vector3 target = kept.Transform.Position;
                if (a.Position.Z >= target.Z) arrow.SetActive(false);
                Vector3 look = new(target.X - a.Position.X, 0f, target.Z - a.Position.Z);
                if (look.LengthSquared() > 1e-8f) a.EulerAngles = MathX.ToEuler(MathX.LookRotation(look)) + ArrowTilt;
            }
            if (hasColour) alreadyTimingColor = true;
        }
        else
        {
            if (arrow is not null && arrow.ActiveSelf) arrow.SetActive(false);
            if (alreadyTimingColor)
            {
                TurnDefaultColor();
                alreadyTimingColor = false;
            }
        }
    }

    private void SetColorPinkTimer()
    {
        if (!alreadyTimingColor) return;
        timeColor += Time.FixedDeltaTime;
        for (int i = 0; i < carBricks.Count; i++)
        {
            var brick = carBricks[i];
            if (!Alive(brick) || brick._MeshRenderer is not { } r) continue;
            var material = r.Material;
            if (normal == Engine.Color.White) normal = material.GetColor(Material.BaseColorProperty);
            Engine.Color c = timeColor <= 0.5f
                ? Engine.Color.Lerp(normal, Engine.Color.Magenta, 2f * timeColor)
                : Engine.Color.Lerp(Engine.Color.Magenta, normal, 2f * timeColor - 1f);
            material.SetColor(Material.BaseColorProperty, c);
        }
        if (timeColor > PulseSeconds) timeColor = 0f;
    }

    private void TurnDefaultColor()
    {
        for (int i = 0; i < carBricks.Count; i++)
        {
            var brick = carBricks[i];
            if (!Alive(brick) || brick._MeshRenderer is not { } r) continue;
            var material = r.Material;
            material.KillTweens();
            material.TweenColor(normal, Material.BaseColorProperty, 0.02f).SetLink(brick.GameObject);
        }
    }

    // ------------------------------------------------------------------ triggers

    protected override void OnTriggerEnter(Collider other)
    {
        if (other is null || gameFinished && other.GetComponent<Bridge>() is not null) return;
        if (other.GetComponent<IPower>() is { } power)
        {
            var b = other.GetComponent<Brick>();
            power.UsePower(Transform);
            if (b is not null)
            {
                if (b.oldColor == GameColors.None) b.oldColor = myColor;
                Platform()?.GetBrickPos(b.oldColor);
                b.Hide();
            }
        }
        else if (other.CompareTag(TAGS.Brick))
        {
            if (carBricks.Count < PickUpLimit) AddNewBrick(other, true);
            return;
        }

        var entered = other.GetComponent<Bridge>();
        if (entered is null)
        {
            if (other.CompareTag(FinishTag))
            {
                rigidbody.Constraints = RigidbodyConstraints.FreezeRotationX;
                if (Alive(FinishScript.Instance)) FinishScript.Instance!.NextObject();
            }
            else if (other.CompareTag(CoinTag)) TakeCoin(other);
            return;
        }

        // Backing down the bridge it is on, the car meets the entrance again from the bridge side,
        // still over the gap: it stays on the bridge until it leaves the entrance towards the
        // platform. Flipped off here, it would drop into the gap, and a knock meanwhile leaves it
        // there, flipped back on from below and backing away under the platform.
        if (inBridge && bridgeDirection == -1 && ReferenceEquals(entered, bridge)) return;
        inBridge = !inBridge;
        if (!inBridge)
        {
            rigidbody.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            GameObject.Layer = GameLayers.Car;
        }
        else
        {
            bridgeIndex = 0;
            brigeDistance = 0f;
            bridgeDirection = 1;
            rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
            GameObject.Layer = GameLayers.NonCollisionCar;
            if (entered.HasIncreasePower)
            {
                int n = entered.door is { isPlus: true } plus ? plus.count : carBricks.Count;
                entered.ClosePointDoorObject();
                var level = Level();
                if (level?.brickColl is { } source)
                    for (int i = 0; i < n; i++) AddNewBrick(source, false);
            }
        }
        rigidbody.TweenMoveX(entered.Transform.Position.X, EnterAlignSeconds).SetLink(GameObject);
        bridge = entered;
        lastBridge = Platform()?.GetBridgeId(entered) ?? -1;
    }

    /// <summary>A coin flies up and shrinks away; it pays once.</summary>
    private static void TakeCoin(Collider other)
    {
        var coin = other.GameObject;
        // Paid once: the trigger goes with the pick-up.
        other.Enabled = false;
        var t = coin.Transform;
        t.TweenScale(Vector3.Zero, CoinSeconds).SetLink(coin);
        t.TweenMove(t.Position + CoinFlight, CoinSeconds).SetLink(coin);
        Prefbs.CoinCount += CoinReward;
        if (LevelManager.instance is { IsDestroyed: false } level) level.UpdateCoinCount();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other is null || other.GetComponent<Bridge>() is null || gameFinished) return;
        if (Transform.Position.Z > other.Transform.Position.Z)
        {
            bridgeIndex = 0;
            brigeDistance = 0f;
            inBridge = true;
            GameObject.Layer = GameLayers.NonCollisionCar;
            rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
        }
        else
        {
            rigidbody.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            inBridge = false;
            inWayStarting = false;
            GameObject.Layer = GameLayers.Car;
        }
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (ReferenceEquals(ourcar, this)) ourcar = null;
    }

    /// <summary>The running level's hub when this car stands in its scene (not one a closed world left behind).</summary>
    private LevelManager? Level()
    {
        var level = LevelManager.instance;
        return level is { IsDestroyed: false } && ReferenceEquals(level.GameObject.Scene, GameObject.Scene) ? level : null;
    }

    private Platform? Platform()
    {
        var level = Level();
        if (level is null || onPlatformIndex < 0 || onPlatformIndex >= level.platforms.Count) return null;
        return level.platforms[onPlatformIndex];
    }
}
