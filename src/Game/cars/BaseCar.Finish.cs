using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

public partial class BaseCar
{
    /// <summary>Over this speed index a throw reaches far enough to win the gift car.</summary>
    public const int GiftCarSpeedIndex = 12;
    /// <summary>A throw pushes the car along +z this hard (units/s²) per speed index.</summary>
    public const float ThrowSpeedPerIndex = 11f;
    /// <summary>Seconds per speed index the thrown car takes to level out.</summary>
    public const float ThrowLevelSecondsPerIndex = 0.3f;
    /// <summary>The multiplier of a landing with no block beside the car, and of a block whose name has no number.</summary>
    public const int NoBlockMultiplier = 20, UnnamedBlockMultiplier = 0;
    /// <summary>The landing's confetti goes off this far to the car's left.</summary>
    public const float ConfettiLeft = 3f;
    /// <summary>The car turns to this heading while it drifts to a stop on the block.</summary>
    public const float DriftHeading = 60f;
    /// <summary>Game seconds the gift car stays in view before the payout.</summary>
    public const float PayoutAfterGiftLook = 2f;
    /// <summary>The gift car drops onto the player's car from this high, over this long; the player's car goes in a puff a little before it lands.</summary>
    public const float GiftDropHeight = 7f, GiftDropSeconds = 0.5f, GiftPuffSeconds = 0.4f, GiftPuffHeight = 1.5f;
    /// <summary>The bricks left on the landed car shrink away in this long.</summary>
    public const float LeftBricksVanishSeconds = 0.2f;

    /// <summary>The throw reached far enough to win the gift car.</summary>
    internal bool IsNewGiftCar => isNewGiftCar;
    /// <summary>The car has finished the race: the finish run, the throw and the landing (tests and tools).</summary>
    internal bool GameFinished => gameFinished;
    /// <summary>False once the thrown car has landed.</summary>
    internal bool IsPlaying => isPlaying;
    /// <summary>The throw's push along z, units/s² (tests and tools).</summary>
    internal float ThrowSpeed => throwSpeed;
    /// <summary>The multiplier the landing read, or -1 before it has read one.</summary>
    internal int LandedMultiplier { get; private set; } = -1;
    /// <summary>The block the landing read its multiplier from, if any.</summary>
    internal Collider? LandedBlock { get; private set; }

    private GameObject? _landingConfetti;
    private int _landedNo;
    private Action? _afterDrift, _payAfterGiftLook, _swapForGiftCar;

    /// <summary>
    /// Called when a bridge is complete: true when it led onto the last platform. The player's car
    /// stops there and every opponent stops with it; an opponent arriving first has won.
    /// </summary>
    private bool IsGameFinished()
    {
        GameObject.Layer = GameLayers.Car;
        var level = LevelManager.instance;
        if (level is null || onPlatformIndex + 1 < level.platforms.Count) return false;
        RaceRecord.CarFinished(this);

        if (this is Enemy enemy)
        {
            enemy.ReachedFinish();
            if (enemy.noWinCar) return true;
            CameraManager.instance?.ChangeFollowObjectWithout(Transform);
            if (Alive(PanelManager.Instance)) PanelManager.Instance!.OpenLostMenu();
            return true;
        }

        inBridge = false;
        gameFinished = true;
        if (Alive(FinishScript.Instance)) FinishScript.Instance!.SelectCar(this);
        CarHasStopped?.Invoke();
        return true;
    }

    /// <summary>
    /// One physics step of the finish run, while <see cref="gameFinished"/> is set: the run up the
    /// ramp at a fixed speed in slow motion, the nose lifting a little more every step, with the
    /// camera watching from the side; once thrown, the push along +z until the car lands.
    /// </summary>
    protected internal void FinishRunStep(ref float angleScale)
    {
        float dt = Time.FixedDeltaTime;
        Vector3 f = Transform.Forward;
        var forward = new Vector3(0f, f.Y, f.Z);
        var camera = CameraManager.instance;
        if (isThrowing)
        {
            if (Alive(camera)) camera!.Stop();
            rigidbody.Velocity += Vector3.UnitZ * (throwSpeed * dt);
            return;
        }

        Time.TimeScale = FinishRunTimeScale;
        HideNameLabel();
        rigidbody.Velocity = forward * (FinishRunSpeed * dt);
        float pitch = Transform.EulerAngles.X;
        rigidbody.TweenRotate(new Vector3(pitch + angleScale, 0f, 0f), FinishRunPitchSeconds).SetLink(GameObject);
        angleScale = Math.Clamp(angleScale - FinishRunPitchGrowth * dt, FinishRunPitchMost, FinishRunPitchLeast);
        if (Alive(camera)) camera!.Stop();
    }

    /// <summary>Game time runs this fast during the finish run; the throw does not restore it.</summary>
    public const float FinishRunTimeScale = 0.7f;
    /// <summary>The run-up's speed figure (per physics step, as every car speed).</summary>
    public const float FinishRunSpeed = 2000f;
    public const float FinishRunPitchSeconds = 0.1f;
    /// <summary>The nose lifts by this much more per second of the run-up, between the two bounds (degrees per step).</summary>
    public const float FinishRunPitchGrowth = 0.75f, FinishRunPitchMost = -2f, FinishRunPitchLeast = -0.5f;

    private const string NameLabelChild = "Name Anchor";

    private void HideNameLabel()
    {
        var label = Transform.Find(NameLabelChild);
        if (label is not null && label.GameObject.ActiveSelf) label.GameObject.SetActive(false);
    }

    /// <summary>The finish area throws the car; <paramref name="speedIndex"/> grows with the steps reached (the second argument is unused).</summary>
    public void Throw(int speedIndex, bool getLastCar)
    {
        if (speedIndex > GiftCarSpeedIndex) isNewGiftCar = true;
        rigidbody.FreezeRotation = true;
        Transform.TweenRotate(Vector3.Zero, ThrowLevelSecondsPerIndex * speedIndex).SetLink(GameObject);
        throwSpeed = ThrowSpeedPerIndex * speedIndex;
        rigidbody.UseGravity = true;
    }

    /// <summary>
    /// The thrown car touched a multiplier block: it stops, confetti goes off beside it, and it
    /// drifts on to a stop; there it reads its block and the level pays (after a look at the gift
    /// car, unless it has just won it).
    /// </summary>
    private void Land()
    {
        isPlaying = false;
        rigidbody.Velocity = Vector3.Zero;
        Transform.KillTweens();
        rigidbody.KillTweens();

        Vector3 at = Transform.Position;
        var level = LevelManager.instance;
        if (level?.confettiObject is { } confetti)
            _landingConfetti = Instantiate(confetti, at + Vector3.UnitZ * (throwSpeed / ThrowSpeedPerIndex) - Vector3.UnitX * ConfettiLeft, Quaternion.Identity);

        float drift = throwSpeed / 5f;
        float seconds = throwSpeed / 10f * 0.2f;
        Transform.TweenMoveZ(at.Z + drift, seconds).SetEase(Ease.OutQuad).SetLink(GameObject).OnComplete(_afterDrift ??= AfterDrift);
        Transform.TweenRotate(new Vector3(0f, DriftHeading, 0f), seconds).SetLink(GameObject);
        LandingPunch();
        var sound = SoundManager.Instance;
        if (Alive(sound)) sound!.PlayNormalSound(sound.driftFinish);
    }

    /// <summary>The body squashes on touch-down and springs back; the screen gives a knock.</summary>
    private void LandingPunch()
    {
        if (Transform.ChildCount <= ModelChild) return;
        var model = Transform.GetChild(ModelChild);
        Vector3 rest = model.LocalScale;
        model.KillTweens();
        Tween.Sequence()
            .Append(model.TweenScale(new Vector3(rest.X * 1.18f, rest.Y * 0.72f, rest.Z * 1.1f), 0.07f).SetEase(Ease.OutQuad))
            .Append(model.TweenScale(rest, 0.28f).SetEase(Ease.OutBack))
            .SetLink(model.GameObject);
        Vibration.Vibrate();
    }

    private void AfterDrift()
    {
        int no = FinishPoint();
        _landedNo = no;
        LandedMultiplier = no;
        if (isNewGiftCar)
        {
            Pay();
        }
        else
        {
            var camera = CameraManager.instance;
            if (Alive(camera)) camera!.LookGiftCar();
            Tween.DelayedCall(PayoutAfterGiftLook, _payAfterGiftLook ??= Pay).SetLink(GameObject);
        }
        if (collector is not null) collector.TweenScale(Vector3.Zero, LeftBricksVanishSeconds).SetLink(GameObject);
    }

    private void Pay()
    {
        var level = LevelManager.instance;
        if (level is null || !Alive(level)) return;
        level.PlayCurrrencyEffect(_landingConfetti!, Transform.Position.Z, _landedNo);
    }

    /// <summary>
    /// The multiplier of the block beside the landed car: a ray to the car's left reads the
    /// number before the first x of the name of what it hits (20 when it hits nothing, 0 when the
    /// name has no number), lights that block up, and swaps in the gift car when the throw won it.
    /// </summary>
    private int FinishPoint()
    {
        int result = NoBlockMultiplier;
        Vector3 at = Transform.Position;
        // Cars are not what the car looks for: the ray starts at the car's own underside.
        int blocks = Physics.DefaultRaycastLayers & ~(1 << GameLayers.Car) & ~(1 << GameLayers.NonCollisionCar);
        if (!Physics.Raycast(at, -Vector3.UnitX, out var hit, float.PositiveInfinity, blocks))
        {
            LandedBlock = null;
            return result;
        }
        LandedBlock = hit.Collider;
        if (!TryReadMultiplier(hit.Collider.GameObject.Name, out result)) return UnnamedBlockMultiplier;

        var t = hit.Collider.Transform;
        if (t.ChildCount > 0 && t.GetChild(0).ChildCount > 0
            && t.GetChild(0).GetChild(0).GameObject.GetComponent<ProceduralAnimation>() is { } light)
            light.Play(ProceduralAnimation.Flash);

        if (isNewGiftCar) SwapForGiftCar();
        return result;
    }

    /// <summary>What the landed car would read beside it now (tests and tools).</summary>
    internal int ReadFinishPoint() => FinishPoint();

    /// <summary>A block's multiplier: its name up to the first "x", as a decimal number.</summary>
    public static bool TryReadMultiplier(string name, out int multiplier)
    {
        int x = name.IndexOf('x', StringComparison.Ordinal);
        var head = x < 0 ? name.AsSpan() : name.AsSpan(0, x);
        return int.TryParse(head, NumberStyles.Integer, CultureInfo.InvariantCulture, out multiplier);
    }

    /// <summary>The gift car drops onto this car, which goes in a puff: the player now owns and drives the gift car.</summary>
    private void SwapForGiftCar()
    {
        var finish = FinishScript.Instance;
        if (!Alive(finish) || finish!.carNew is not { } gift || finish.carFinish is not { } entry)
        {
            Log.Warning("finish: the throw won the gift car, but the finish area shows none");
            return;
        }
        Vector3 at = Transform.Position;
        var g = gift.Transform;
        g.KillTweens();
        g.SetParent(null, false);
        g.Position = at + Vector3.UnitY * GiftDropHeight;
        g.EulerAngles = Transform.EulerAngles;
        g.LocalScale = Transform.LocalScale;
        g.TweenMove(at, GiftDropSeconds).SetEase(Ease.InQuad).SetLink(gift);
        Tween.DelayedCall(GiftPuffSeconds, _swapForGiftCar ??= PuffAway).SetLink(GameObject);

        Prefbs.SelectedCar = entry.carId;
        entry.isOpened = true;
        // Saved too: a won car must still be owned after a restart, as the selection is.
        Prefbs.OpenCar(entry.carId);
    }

    private void PuffAway()
    {
        var paint = ColorManager.Instance;
        if (Alive(paint) && paint!.PuffEffect is { } puff)
            Instantiate(puff, Transform.Position + Vector3.UnitY * GiftPuffHeight, Quaternion.Identity);
        GameObject.SetActive(false);
    }
}
