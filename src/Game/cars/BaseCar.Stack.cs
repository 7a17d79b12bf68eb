using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

public partial class BaseCar
{
    /// <summary>Most bricks a stack holds; more are left on the grid.</summary>
    public const int MaxBricks = 70;
    /// <summary>Space between two stacked bricks.</summary>
    public const float StackGap = 0.1f;
    /// <summary>How long a picked-up brick takes to fly onto the stack.</summary>
    public const float PopSeconds = 0.2f;
    /// <summary>Saved levels up to this one report a lost stack to analytics.</summary>
    public const int LastReportedFallLevel = 4;
    public const string StoneTag = "Stone";
    public const string FinishXTag = "FinishX";

    // A knocked-off brick: flies, shrinks to this, then lies on the platform.
    private static readonly Vector3 FallenScale = new(1.2f, 0.6f, 0.5f);
    private const float FallenShrinkSeconds = 0.4f;
    internal const float FallenSettleSeconds = 0.1f;

    /// <summary>
    /// Puts the brick on <paramref name="other"/> on the stack. <paramref name="hide"/> true: a brick
    /// touched on the grid (only the car's own colour or a grey one is taken, and it is hidden there);
    /// false: a given brick (start, door), for which the grid shows one new brick of its colour.
    /// </summary>
    public void AddNewBrick(Collider other, bool hide)
    {
        if (carBricks.Count >= MaxBricks || other is null) return;
        var b = other.GetComponent<Brick>();
        if (b is null) return;
        bool grey = b.myColor == GameColors.None;
        if (b.myColor != myColor && !grey && hide) return;

        if (grey || !hide)
        {
            if (b.oldColor == GameColors.None) b.oldColor = myColor;
            // A grey brick gives its old colour back to the grid; a given brick adds one of its colour.
            CurrentPlatform()?.GetBrickPos(b.oldColor);
        }
        var from = other.Transform.Position;
        // A knocked-off stack brick picked up off the ground goes back to the level's store.
        if (hide && b.stackPool is not null) b.Release();
        else if (hide) b.Hide();
        CreateNewBrick(from);

        var sound = SoundManager.Instance;
        if (Alive(sound)) sound!.PlayEffectWSound(sound.collectBrick);
        if (this is Car) Vibration.Vibrate();
    }

    /// <summary>A new brick on top of the stack, flying there from <paramref name="position"/>.</summary>
    protected void CreateNewBrick(Vector3 position)
    {
        var creator = BrickCreator.ins;
        if (!Alive(creator) || creator!.brickObject is null || collector is null) return;
        int n = carBricks.Count;
        var brick = creator.TakeStackBrick(collector, myColor);
        var go = brick.GameObject;
        var t = go.Transform;
        t.Position = position;
        float thickness = t.LocalScale.Z;
        // Overshoots a little before it settles: the brick pops onto the stack.
        t.TweenLocalMove(new Vector3(0f, thickness * n + n * StackGap, 0f), PopSeconds).SetEase(Ease.OutBack);
        t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

        if (brick._BoxCollider is { } box) box.Enabled = false;
        carBricks.Add(brick);
    }

    /// <summary>An enlarged brick pick-up zone, when the level asks for one.</summary>
    public void CreateCollideForBricks()
    {
        var settings = SceneCreator.Instance;
        if (settings is null || settings.sizeCollideScaleForBricks <= 1f) return;
        var c = GetComponent<CapsuleCollider>();
        if (c is null || Transform.ChildCount == 0) return;
        var holder = Transform.GetChild(0).GameObject;
        var zone = holder.AddComponent<CapsuleCollider>();
        // The zone meets bricks only, so the car's handlers hear every other trigger once, from its own capsule.
        holder.Layer = GameLayers.OnlyBricks;
        float s = settings.sizeCollideScaleForBricks;
        if (this is Enemy) s *= 0.75f;
        zone.Radius = s * 2f * c.Radius;
        zone.Height = s * c.Height;
        zone.Center = c.Center;
        zone.Direction = c.Direction;
        zone.IsTrigger = true;
    }

    /// <summary>The finish area takes the top brick.</summary>
    public void BrickDestroy()
    {
        int n = carBricks.Count;
        if (n == 0) return;
        var top = carBricks[n - 1];
        carBricks.RemoveAt(n - 1);
        if (Alive(top)) top.Release();
    }

    /// <summary>The car loses its whole stack: the bricks fly off, turn grey and lie on the platform; the car spins.</summary>
    public void FallBricks()
    {
        if (hasNoDestroyingPower) return;
        float now = Time.GameTime;
        if (now - lastFallBricksTime < lastFallBricksTreshold) return;
        lastFallBricksTime = now;
        _bricksBeforeFall = carBricks.Count;

        float groundY = (CurrentPlatform()?.Transform.Position.Y ?? Transform.Position.Y) + Platform.SurfaceHeight;
        for (int i = carBricks.Count - 1; i >= 0; i--)
        {
            var brick = carBricks[i];
            if (Alive(brick)) KnockOff(brick, groundY);
        }
        carBricks.Clear();

        move = false;
        // The car stands still for the spin, whatever it was doing.
        if (rigidbody is not null) rigidbody.Velocity = new Vector3(0f, rigidbody.Velocity.Y, 0f);
        Vector3 e = Transform.EulerAngles;
        Tween.Sequence()
            .Append(Transform.TweenRotate(new Vector3(e.X, e.Y, 180f), 0.2f))
            .Append(Transform.TweenRotate(new Vector3(e.X, e.Y, 180f), 0.05f))
            .Append(Transform.TweenRotate(new Vector3(e.X, 0f, 360f), 0.4f))
            .Append(Transform.TweenRotate(new Vector3(e.X, e.Y, 0f), 0.1f))
            .SetLink(GameObject)
            .OnComplete(_allowMove ??= AllowMove);

        if (this is Car && Prefbs.LastLevel <= LastReportedFallLevel)
        {
            int last = Prefbs.LastLevel;
            AnalyticsLogSender.LogSend(last >= 0 ? FallEvents[last]
                : "BrickFalled" + (last + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    // The lost-stack events by saved level, so a crash makes no string.
    private static readonly string[] FallEvents = BuildFallEvents();

    /// <summary>The player's first crash of a race sends its event as readily as every later one.</summary>
    protected static void PrepareFallEvent()
    {
        int last = Prefbs.LastLevel;
        if (last >= 0 && last <= LastReportedFallLevel) AnalyticsLogSender.Prepare(FallEvents[last]);
    }

    private static string[] BuildFallEvents()
    {
        var names = new string[LastReportedFallLevel + 1];
        for (int i = 0; i < names.Length; i++) names[i] = "BrickFalled" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }

    private Action? _allowMove;
    private int _bricksBeforeFall;

    /// <summary>
    /// The stack as it was when this physics step's crash began: both cars of a crash judge it, one
    /// after the other, and the first judgement may already have emptied a stack.
    /// </summary>
    private int BricksAtCrash() => lastFallBricksTime == Time.GameTime ? _bricksBeforeFall : carBricks.Count;
    private void AllowMove() => move = true;

    private static void KnockOff(Brick brick, float groundY)
    {
        var go = brick.GameObject;
        var t = brick.Transform;
        t.SetParent(null, true);
        var body = brick.StartFlight(groundY);
        body.Velocity = new Vector3(Rng.Range(-3f, 3f), Rng.Range(1f, 3.5f), Rng.Range(-3f, 3f));
        body.AddTorque(new Vector3(0f, Rng.Range(-45f, 45f), 0f));
        t.TweenScale(FallenScale, FallenShrinkSeconds).SetLink(go).OnComplete(brick.Land);
        brick.SetNoneColor();
    }

    protected sealed override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        if (other is null) return;
        if (other.GetComponent<BaseCar>() is { } car)
        {
            BaseCar loser;
            if (car.BricksAtCrash() > BricksAtCrash()) loser = hasDestroyingPower ? car : this;
            else loser = car.hasDestroyingPower ? this : car;
            loser.FallBricks();
            if (this is Car) CrashFeedback();
        }
        else if (other.CompareTag(StoneTag))
        {
            if (hasNoDestroyingPower) GameObject.Layer = GameLayers.NonCollisionCar;
            if (hasDestroyingPower) return;
            FallBricks();
            Transform.TweenRotate(Transform.EulerAngles + new Vector3(0f, 90f, 0f), 0.5f).SetLink(GameObject);
            if (this is Car) CrashFeedback();
        }
        else if (other.CompareTag(FinishXTag) && isPlaying)
        {
            Land();
        }
    }

    private static void CrashFeedback()
    {
        var sound = SoundManager.Instance;
        if (Alive(sound)) sound!.PlayNormalSound(sound.collisionCar);
        Vibration.Vibrate();
    }

    /// <summary>The platform the car is on, or null outside a level.</summary>
    private Platform? CurrentPlatform()
    {
        var level = LevelManager.instance;
        if (level is null || onPlatformIndex < 0 || onPlatformIndex >= level.platforms.Count) return null;
        return level.platforms[onPlatformIndex];
    }
}
