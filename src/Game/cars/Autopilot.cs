using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

/// <summary>
/// Plays the game as a player would, through the same input path a finger takes: it puts a finger
/// of its own on the screen (<see cref="InputSystem.HoldVirtualTouch"/>), drags the on-screen
/// joystick towards where it wants to go, and lifts the finger to coast or on a bridge. It
/// collects bricks of the car's colour, heads for the best bridge once the stack can complete it
/// (or once the platform has none of its colour left), lines up with the entrance, and presses
/// the continue button of the bridge-completed panel when that panel is up. Between the levels it
/// taps its way through the menus and closes the adverts (Autopilot.Flow.cs). It lives on an
/// object that survives scene loads and drives whichever car is <see cref="Car.ourcar"/>; the
/// game's <c>--autoplay</c>, the tests and soak runs all use it. Allocates nothing per frame.
/// </summary>
public sealed partial class Autopilot : Component
{
    /// <summary>The finger id the autopilot holds (apart from the mouse's 0 and the keys' stand-in).</summary>
    public const int FingerId = 11;
    /// <summary>Where the finger goes down, as a fraction of the window (lower middle, clear of the buttons).</summary>
    public static readonly Vector2 TouchPoint = new(0.5f, 0.3f);
    /// <summary>The finger stays this far inside the joystick's reach, so the stick's base never moves.</summary>
    private const float Deflection = 0.85f;
    /// <summary>From this far in front of a bridge entrance the car lines up and drives straight in.</summary>
    private const float ApproachDepth = 7f;
    private const float StoneClearance = 3.2f;
    /// <summary>How far ahead of its nose the car looks for a stone.</summary>
    private const float StoneLookAhead = 5f;
    /// <summary>Seconds of no progress (finger down) before the car backs out of wherever it is stuck.</summary>
    private const float StuckSeconds = 2.5f;
    private const float EscapeSeconds = 0.9f;
    /// <summary>How far an escape move is looked ahead for the platform's edge.</summary>
    private const float EscapeLookAhead = 4.5f;
    /// <summary>Targets are kept this far inside the platform's edges: fences have gaps, and a crash throws the car about.</summary>
    private const float EdgeMargin = 2.2f;
    /// <summary>An opponent this near, carrying fewer bricks (by <see cref="RamLead"/>, and at least <see cref="RamMinBricks"/>), is rammed: it drops its stack, and its grey bricks are anyone's.</summary>
    private const float RamReach = 13f;
    private const int RamLead = 2;
    private const int RamMinBricks = 3;
    /// <summary>A chase is given up after this long, and none starts for the rest time after it.</summary>
    private const float RamSeconds = 4f;
    private const float RamRestSeconds = 3f;
    /// <summary>Bricks gathered beyond what the last bridge needs while no opponent is on the platform: the finish ramp climbs a step for every three.</summary>
    private const int FinishReserve = 9;

    private static Autopilot? _instance;
    private Runtime? _runtime;

    private bool _down;
    private bool _justDown;
    private int _wobble;
    private Brick? _brick;
    private int _platform = -1;
    private readonly List<Vector3> _stones = new(8);
    private Vector3 _lastPos;
    private float _stillFor;
    private float _escapeFor;
    private Vector2 _escapeDir;
    private Vector2 _edgeMin, _edgeMax;
    private bool _edgeKnown;
    private Enemy? _ramming;
    private float _ramFor;
    private float _ramRest;

    /// <summary>The autopilot of this run, made on first use; it survives scene loads.</summary>
    public static Autopilot Enable()
    {
        if (_instance is { IsDestroyed: false } a && ReferenceEquals(a._runtime, Runtime.Current)) return a;
        var go = new GameObject("Autopilot");
        DontDestroyOnLoad(go);
        var made = go.AddComponent<Autopilot>();
        made._runtime = Runtime.Current;
        // Adverts pause the world, and with it every component hook: the overlay's tick is how
        // the autopilot still sees the screen and moves its finger while one is up.
        made._runtime.Overlay.AddTicker(made);
        return _instance = made;
    }

    /// <summary>What the autopilot is doing now, for tests and the log.</summary>
    public string Activity { get; private set; } = "idle";

    private InputSystem Input => (_runtime ?? Runtime.Current).Input;

    /// <summary>One frame at the wheel of the player's car.</summary>
    private void DriveLevel()
    {
        var car = Car.ourcar;
        var level = LevelManager.instance;
        if (car is null || car.IsDestroyed || !OnScreen(car) || level is null || level.IsDestroyed || car.ReachedFinish)
        {
            Activity = car is { IsDestroyed: false, ReachedFinish: true } ? "finished" : "idle";
            Lift();
            return;
        }
        if (car.inBridge)
        {
            // The car lays by itself; a finger moving on a bridge would only risk a turn back.
            Activity = "bridge";
            Lift();
            return;
        }

        int k = car.PlatformIndex;
        if (k < 0 || k >= level.platforms.Count) { Lift(); return; }
        var platform = level.platforms[k];
        if (k != _platform) EnterPlatform(platform, k);

        Vector3 pos = car.Transform.Position;
        Vector3 target;
        bool precise = false;
        if (Escaping(car, pos, out var escape))
        {
            Activity = "unstick";
            Drive(car, escape, false);
            return;
        }
        int reserve = k == level.platforms.Count - 2 && NoneAtHand(level, k) ? FinishReserve : 0;
        var bridge = ChooseBridge(car, platform, false, reserve);
        var brick = bridge is null ? Choose(car, platform, pos, false) : null;
        // The bricks left all lie by stones: lay what it carries, and only risk a stone with nothing to lose.
        if (bridge is null && brick is null) bridge = ChooseBridge(car, platform, true, 0);
        if (bridge is null && brick is null) brick = Choose(car, platform, pos, true);
        // Short of completing a bridge, an opponent with a smaller stack close by is worth more
        // than a brick: it drops them all, grey for the taking, and lays none of them over ours.
        bool completes = bridge is not null && car.GetBricksCount + bridge.GetColorCountOnBridge(car.myColor) >= bridge.Capacity;
        var victim = completes ? null : RamTarget(car, level, k, pos);
        if (victim is not null)
        {
            Activity = "ram";
            var v = victim.rigidbody is { } body ? body.Velocity : Vector3.Zero;
            target = Inside(victim.Transform.Position + new Vector3(v.X, 0f, v.Z) * 0.3f, pos.Y);
        }
        else if (bridge is not null)
        {
            Activity = "to bridge";
            target = Approach(bridge, pos);
            precise = true;
        }
        else if (brick is not null)
        {
            Activity = "to brick";
            target = brick.Transform.Position;
        }
        else
        {
            // Nothing to take and nothing to lay: wait in the middle for bricks to come back.
            Activity = "waiting";
            target = platform.Transform.Position;
            if (Flat(target - pos).Length() < 3f) { Lift(); return; }
        }
        target = AroundStones(pos, target, car.Transform.Forward);
        // Only the way into a bridge leads off the platform.
        if (!precise) target = Inside(target, pos.Y);
        var d = Flat(target - pos);
        if (d.LengthSquared() < 1e-6f) { Lift(); return; }
        Drive(car, Vector2.Normalize(d), precise || d.Length() < 7f);
    }

    // ------------------------------------------------------------------ the other cars

    /// <summary>No opponent is on platform <paramref name="k"/> or on its way there: the car can take its time.</summary>
    private static bool NoneAtHand(LevelManager level, int k)
    {
        var enemies = level.enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (e is null || e.IsDestroyed) continue;
            if (e.PlatformIndex >= k || e.PlatformIndex == k - 1 && e.inBridge) return false;
        }
        return true;
    }

    /// <summary>The opponent to ram now, if any: on this platform, off the bridges, near, with a stack worth taking and smaller than the car's.</summary>
    private Enemy? RamTarget(Car car, LevelManager level, int k, Vector3 pos)
    {
        float dt = Time.DeltaTime;
        if (_ramRest > 0f)
        {
            _ramRest -= dt;
            _ramming = null;
            return null;
        }
        Enemy? best = null;
        float bestD = RamReach;
        var enemies = level.enemies;
        for (int i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!Rammable(car, e, k)) continue;
            float dist = Vector2.Distance(Flat(pos), Flat(e.Transform.Position));
            // The one being chased is kept unless another is much nearer.
            if (ReferenceEquals(e, _ramming)) dist *= 0.6f;
            if (dist < bestD) { bestD = dist; best = e; }
        }
        if (!ReferenceEquals(best, _ramming)) _ramFor = 0f;
        _ramming = best;
        if (best is null) return null;
        _ramFor += dt;
        if (_ramFor > RamSeconds)
        {
            _ramming = null;
            _ramFor = 0f;
            _ramRest = RamRestSeconds;
            return null;
        }
        return best;
    }

    private static bool Rammable(Car car, Enemy? e, int k)
    {
        if (e is null || e.IsDestroyed || !e.GameObject.ActiveInHierarchy || e.PlatformIndex != k || e.inBridge || !e.move) return false;
        if (e.hasNoDestroyingPower || e.hasDestroyingPower || car.hasNoDestroyingPower && !car.hasDestroyingPower) return false;
        int theirs = e.GetBricksCount;
        if (theirs < RamMinBricks) return false;
        return car.hasDestroyingPower || car.GetBricksCount >= theirs + RamLead;
    }

    // ------------------------------------------------------------------ the platform's edges

    /// <summary><paramref name="p"/> moved inside the platform's surface, <see cref="EdgeMargin"/> clear of its edges.</summary>
    private Vector3 Inside(Vector3 p, float y)
    {
        if (!_edgeKnown) return new Vector3(p.X, y, p.Z);
        return new Vector3(Math.Clamp(p.X, _edgeMin.X + EdgeMargin, _edgeMax.X - EdgeMargin), y, Math.Clamp(p.Z, _edgeMin.Y + EdgeMargin, _edgeMax.Y - EdgeMargin));
    }

    private bool WellInside(Vector2 p, float margin)
        => !_edgeKnown || p.X > _edgeMin.X + margin && p.X < _edgeMax.X - margin && p.Y > _edgeMin.Y + margin && p.Y < _edgeMax.Y - margin;

    // ------------------------------------------------------------------ choices

    private void EnterPlatform(Platform platform, int k)
    {
        _platform = k;
        _brick = null;
        _ramming = null;
        _ramFor = 0f;
        _stones.Clear();
        var t = platform.Transform;
        // The surface's ground box (no platform is turned or scaled).
        _edgeKnown = false;
        if (platform.GetComponent<Engine.Physics.BoxCollider>() is { } ground)
        {
            var c = t.Position + ground.Center;
            _edgeMin = new Vector2(c.X - ground.Size.X * 0.5f, c.Z - ground.Size.Z * 0.5f);
            _edgeMax = new Vector2(c.X + ground.Size.X * 0.5f, c.Z + ground.Size.Z * 0.5f);
            _edgeKnown = true;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.CompareTag(LevelBuilder.StoneTag)) _stones.Add(c.Position);
        }
    }

    /// <summary>
    /// The bridge to build now: one the stack completes with <paramref name="reserve"/> bricks to
    /// spare (most own tiles, then nearest), or, with none of the colour left here, the one with
    /// most own tiles.
    /// </summary>
    private static Bridge? ChooseBridge(Car car, Platform platform, bool anyway, int reserve)
    {
        int stack = car.GetBricksCount;
        if (stack == 0) return null;
        bool hasColour = !anyway && platform.HasBrickOfColor(car.myColor);
        Bridge? kept = null;
        int keptCount = -1;
        float keptDistance = 0f;
        var at = Flat(car.Transform.Position);
        for (int i = 0; i < platform.bridges.Count; i++)
        {
            var b = platform.GetBridge(i);
            if (b is null) continue;
            int c = b.GetColorCountOnBridge(car.myColor);
            if (stack + c < b.Capacity + reserve && hasColour) continue;
            float dist = Vector2.Distance(at, Flat(b.Transform.Position));
            if (kept is null || c > keptCount || (c == keptCount && dist < keptDistance))
            {
                kept = b;
                keptCount = c;
                keptDistance = dist;
            }
        }
        return kept;
    }

    /// <summary>Set by tests: every choice of a brick is also made by <see cref="ChooseBrickByFullScan"/>, and the two are counted.</summary>
    internal static bool CompareChoices;
    internal static int ChoicesCompared, ChoicesDiffering;

    private Brick? Choose(Car car, Platform platform, Vector3 pos, bool byStones)
    {
        if (!CompareChoices) return ChooseBrick(car, platform, pos, byStones);
        var expected = ChooseBrickByFullScan(car, platform, pos, byStones);
        var chosen = ChooseBrick(car, platform, pos, byStones);
        ChoicesCompared++;
        if (!ReferenceEquals(expected, chosen)) ChoicesDiffering++;
        return chosen;
    }

    /// <summary>The nearest brick of the car's colour on the grid; the one chosen is kept until taken unless a much nearer one shows.</summary>
    private Brick? ChooseBrick(Car car, Platform platform, Vector3 pos, bool byStones)
    {
        // Every frame, over every brick of the platform: the colour, then the distance, the cheap
        // tests, come before the walk over the stones, and only a brick nearer than the best so
        // far is asked whether it lies by one (the choice is the same as testing every brick).
        var slots = platform.Slots;
        Brick? best = null;
        float bestD = float.MaxValue;
        var at = Flat(pos);
        var colour = car.myColor;
        for (int i = 0; i < slots.Count; i++)
        {
            var b = slots[i];
            // Most bricks are another car's colour: that field first, then the rest of Takeable.
            if (b is null || b.myColor != colour && b.myColor != GameColors.None || !Takeable(b, colour)) continue;
            var p = b.Transform.Position;
            float d = Vector2.DistanceSquared(at, Flat(p));
            if (d < bestD && (byStones || !NearStone(p))) { bestD = d; best = b; }
        }
        // Grey bricks knocked off a car lie apart from the grid, any car's for the taking.
        if (BrickCreator.ins is { IsDestroyed: false } store)
        {
            var loose = store.StackBricks;
            for (int i = 0; i < loose.Count; i++)
            {
                var b = loose[i];
                if (b is null || b.waiting || b.myColor != GameColors.None || !Takeable(b, colour)) continue;
                var p = b.Transform.Position;
                if (MathF.Abs(p.Y - pos.Y) > 3f || !WellInside(Flat(p), 1f)) continue;
                float d = Vector2.DistanceSquared(at, Flat(p));
                if (d < bestD && (byStones || !NearStone(p))) { bestD = d; best = b; }
            }
        }
        return Keep(car, at, best, bestD, byStones);
    }

    /// <summary>The same choice made by testing every brick in full, in the order the grid and the
    /// loose bricks are listed (tests compare it with <see cref="ChooseBrick"/> frame by frame).</summary>
    internal Brick? ChooseBrickByFullScan(Car car, Platform platform, Vector3 pos, bool byStones)
    {
        var slots = platform.Slots;
        Brick? best = null;
        float bestD = float.MaxValue;
        var at = Flat(pos);
        for (int i = 0; i < slots.Count; i++)
        {
            var b = slots[i];
            if (!Takeable(b, car.myColor) || !byStones && NearStone(b.Transform.Position)) continue;
            float d = Vector2.DistanceSquared(at, Flat(b.Transform.Position));
            if (d < bestD) { bestD = d; best = b; }
        }
        if (BrickCreator.ins is { IsDestroyed: false } store)
        {
            var loose = store.StackBricks;
            for (int i = 0; i < loose.Count; i++)
            {
                var b = loose[i];
                if (b is null || b.waiting || b.myColor != GameColors.None || !Takeable(b, car.myColor)) continue;
                var p = b.Transform.Position;
                if (MathF.Abs(p.Y - pos.Y) > 3f || !WellInside(Flat(p), 1f) || !byStones && NearStone(p)) continue;
                float d = Vector2.DistanceSquared(at, Flat(p));
                if (d < bestD) { bestD = d; best = b; }
            }
        }
        return Keep(car, at, best, bestD, byStones, commit: false);
    }

    /// <summary>The brick kept from before unless <paramref name="best"/> is much nearer; remembered unless only asked.</summary>
    private Brick? Keep(Car car, Vector2 at, Brick? best, float bestD, bool byStones, bool commit = true)
    {
        if (_brick is { } kept && Takeable(kept, car.myColor) && (byStones || !NearStone(kept.Transform.Position)) && best is not null && !ReferenceEquals(kept, best))
        {
            float keptD = Vector2.DistanceSquared(at, Flat(kept.Transform.Position));
            if (bestD > keptD * 0.36f) best = kept;
        }
        if (commit) _brick = best;
        return best;
    }

    /// <summary>A brick this close to a stone is left: going for it costs the stack more often than not.</summary>
    private bool NearStone(Vector3 p)
    {
        for (int i = 0; i < _stones.Count; i++)
            if (Vector2.Distance(Flat(p), Flat(_stones[i])) < StoneClearance - 0.6f) return true;
        return false;
    }

    private static bool Takeable(Brick b, GameColors colour)
        => b is { IsDestroyed: false, visibilty: true } && (b.myColor == colour || b.myColor == GameColors.None && !b.effected)
           && b._BoxCollider is { Enabled: true };

    /// <summary>In front of the entrance first; once lined up, straight through it.</summary>
    private static Vector3 Approach(Bridge bridge, Vector3 pos)
    {
        Vector3 e = bridge.Transform.Position;
        float ahead = e.Z - pos.Z;
        float dx = MathF.Abs(pos.X - e.X);
        bool linedUp = ahead > -0.5f && ahead < ApproachDepth + 3f && dx < 0.6f + ahead * 0.25f;
        return linedUp ? new Vector3(e.X, pos.Y, e.Z + 6f) : new Vector3(e.X, pos.Y, e.Z - ApproachDepth);
    }

    /// <summary>A stone on the straight way, or just ahead of the car's nose, is passed on the side the car is already on.</summary>
    private Vector3 AroundStones(Vector3 pos, Vector3 target, Vector3 forward)
    {
        var from = Flat(pos);
        var way = Flat(target) - from;
        float length = way.Length();
        if (length < 1e-3f) return target;
        if (Blocking(from, way / length, length + 1f, out var detour)) return new Vector3(detour.X, pos.Y, detour.Y);
        var f = Flat(forward);
        if (f.LengthSquared() > 1e-6f && Blocking(from, Vector2.Normalize(f), StoneLookAhead, out detour))
            return new Vector3(detour.X, pos.Y, detour.Y);
        return target;
    }

    private bool Blocking(Vector2 from, Vector2 dir, float length, out Vector2 detour)
    {
        float nearest = float.MaxValue;
        detour = default;
        for (int i = 0; i < _stones.Count; i++)
        {
            var s = Flat(_stones[i]);
            float along = Vector2.Dot(s - from, dir);
            if (along < -0.5f || along > length) continue;
            var side = s - (from + dir * along);
            if (side.Length() >= StoneClearance || along >= nearest) continue;
            nearest = along;
            var perp = new Vector2(-dir.Y, dir.X);
            float sign = Vector2.Dot(from - s, perp) >= 0f ? 1f : -1f;
            detour = s + perp * (sign * (StoneClearance + 1.5f)) + dir * 1f;
        }
        return nearest < float.MaxValue;
    }

    private bool Escaping(Car car, Vector3 pos, out Vector2 dir)
    {
        float dt = Time.DeltaTime;
        dir = _escapeDir;
        if (_escapeFor > 0f)
        {
            _escapeFor -= dt;
            _lastPos = pos;
            return true;
        }
        if (_down && car.move && Flat(pos - _lastPos).Length() < 0.02f * Math.Max(dt * 60f, 0.01f)) _stillFor += dt;
        else _stillFor = 0f;
        _lastPos = pos;
        if (_stillFor < StuckSeconds) return false;
        _stillFor = 0f;
        _escapeFor = EscapeSeconds;
        // Back the way it came, a little to the side; near an edge, the side or way that keeps it
        // on the platform (a car stuck against a fence post would otherwise back through the gap).
        var f = Flat(car.Transform.Forward);
        if (f.LengthSquared() < 1e-6f) f = Vector2.UnitY;
        f = Vector2.Normalize(f);
        var left = new Vector2(-f.Y, f.X);
        float side = Rng.Range(0, 2) == 0 ? 1f : -1f;
        var at = Flat(pos);
        _escapeDir = Vector2.Normalize(-f + left * side);
        var middle = (_edgeMin + _edgeMax) * 0.5f - at;
        // Pinned at the edge (a crash threw it there): straight for the middle, the one way that is surely on.
        if (!WellInside(at, EdgeMargin) && middle.LengthSquared() > 1e-6f) _escapeDir = Vector2.Normalize(middle);
        else if (!WellInside(at + _escapeDir * EscapeLookAhead, 1f))
        {
            var other = Vector2.Normalize(-f - left * side);
            if (WellInside(at + other * EscapeLookAhead, 1f)) _escapeDir = other;
            else if (WellInside(at + Vector2.Normalize(f + left * side) * EscapeLookAhead, 1f)) _escapeDir = Vector2.Normalize(f + left * side);
            else if (WellInside(at + Vector2.Normalize(f - left * side) * EscapeLookAhead, 1f)) _escapeDir = Vector2.Normalize(f - left * side);
            else if (middle.LengthSquared() > 1e-6f) _escapeDir = Vector2.Normalize(middle);
        }
        dir = _escapeDir;
        return true;
    }

    // ------------------------------------------------------------------ the finger

    /// <summary>Holds the finger with the joystick pushed towards <paramref name="dir"/> (x right = world x, y up = world z).</summary>
    private void Drive(Car car, Vector2 dir, bool careful)
    {
        var f = Flat(car.Transform.Forward);
        float error = f.LengthSquared() > 1e-6f ? MathF.Abs(MathX.SignedAngle(new Vector3(f.X, 0f, f.Y), new Vector3(dir.X, 0f, dir.Y), Vector3.UnitY)) : 0f;
        // A sharp turn close by is taken slowly: lifting lets the car coast while it still turns.
        if (careful && error > 70f && car.currendSpeed > car.midSpeed * 0.35f)
        {
            Lift();
            return;
        }

        var input = Input;
        var stick = DynamicJoystick.Instance;
        var down = new Vector2(input.ScreenWidth, input.ScreenHeight) * TouchPoint;
        if (!_down || stick is null)
        {
            input.HoldVirtualTouch(FingerId, down);
            _down = true;
            _justDown = true;
            return;
        }
        Vector2 origin = stick.IsTouchHeld && stick.FingerId == FingerId && !_justDown ? stick.BaseScreenPosition : down;
        _justDown = false;
        float reach = stick.HandleRange * MathF.Max(stick.ScreenScale.Y, 1e-3f);
        // A little give from frame to frame: the finger keeps moving, so the car keeps steering.
        float k = Deflection + ((_wobble++ & 1) == 0 ? 0f : 0.06f);
        input.HoldVirtualTouch(FingerId, origin + dir * (reach * k));
    }

    private void Lift()
    {
        if (!_down) return;
        Input.ReleaseVirtualTouch(FingerId);
        _down = false;
    }

    /// <summary>The brick the autopilot is heading for, if any (tests and probes).</summary>
    internal Brick? TargetBrick => _brick;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
