using System.Numerics;
using Engine;
using Engine.Tweening;

public partial class Enemy
{
    /// <summary>
    /// The decision loop, run whenever the opponent has reached its target and after every
    /// interruption: the first two decisions collect; from then on every second decision compares
    /// the load with the goal and heads for the bridge when the opponent carries more.
    /// </summary>
    public void Desicion()
    {
        _circling = 0f;
        _sinceDecision = 0f;
        if (bridgeId == -1 && Here is { } platform) bridgeId = platform.GetRandomBridge();

        if (desicianCounter > 1)
        {
            if (carBricks.Count > collectingCarBricks) GetBridge();
            else GoToTarget();
            desicianCounter = 1;
        }
        else
        {
            GoToTarget();
            desicianCounter++;
        }
    }

    /// <summary>A bridge has been crossed (or the opponent came back down onto its platform): head on.</summary>
    public void DesicionForward() => targetPoint = Transform.Position + Transform.Forward * 6f;

    /// <summary>The opponent ran out of bricks on a bridge: it turns back.</summary>
    public void DesicionBackward()
    {
        // The turns still running from the way onto the bridge (the laying's, the entrance's)
        // would swing the car forward again, and back at the entrance it would head up the
        // bridge once more instead of off it.
        Transform.KillTweens();
        if (rigidbody is not null) rigidbody.KillTweens();
        targetPoint = Transform.Position - Transform.Forward * 5f;
        Transform.TweenLookAt(targetPoint, 0.1f);
    }

    internal void GoToTarget()
    {
        GetTargetPoint();
        if (timeRAZRemain <= 0f) ControlRAZ(false);
    }

    /// <summary>A random brick of the opponent's colour on its platform; the front wheels steer towards it for a moment.</summary>
    private void GetTargetPoint()
    {
        if (Here is not { } platform) return;
        // The colour's bricks can all be gone (knocked off and lost over an edge, or lying grey
        // where nobody drives); the platform's fallbacks would then send the opponent to and fro
        // between the empty slots of used power objects for good. One more brick keeps it going.
        if (!platform.HasBrickOfColor(myColor)) platform.GetBrickPos(myColor);
        var p = platform.GetOnlyTargetBrick(myColor);
        targetPoint = new Vector3(p.X, Transform.Position.Y, p.Z);
        newPosition = targetPoint;

        noRot = false;
        _steerPhase = 0f;
        Tween.Float(0f, 1f, SteerSeconds, _onSteerPhase ??= SetSteerPhase, _straightenWheels ??= StraightenWheels);
    }

    private void SetSteerPhase(float value) => _steerPhase = value;

    private void StraightenWheels() => noRot = true;

    /// <summary>Aims at the entry of the chosen bridge: half the bridge object's scale back from its position, and a unit further back.</summary>
    private void GetBridge()
    {
        if (Here is not { } platform || bridgeId < 0 || bridgeId >= platform.bridges.Count || platform.bridges[bridgeId] is not { } go) return;
        Vector3 p = go.Transform.Position, s = go.Transform.LocalScale;
        targetPoint = new Vector3(p.X - s.X * 0.5f, p.Y - s.Y * 0.5f, p.Z - s.Z * 0.5f - 1f);
    }

    /// <summary>Draws another bridge, at most twelve times, until it is not the one the player used last.</summary>
    internal void ChangeBridge()
    {
        if (Here is not { } platform || platform.bridges.Count < 2) return;
        int avoid = Player?.lastBridge ?? -1;
        for (int draw = 0; draw < 12; draw++)
        {
            bridgeId = Rng.Range(0, platform.bridges.Count);
            if (bridgeId != avoid) break;
        }
    }

    /// <summary>The last bridge of the platform, in list order, holding a tile of the opponent's colour; 0 when none does.</summary>
    public int GetBridgeHasMaxBridges()
    {
        int found = 0;
        if (Here is not { } platform) return found;
        for (int i = 0; i < platform.bridges.Count; i++)
            if (platform.GetBridge(i) is { } b && b.GetColorCountOnBridge(myColor) >= 1) found = i;
        return found;
    }

    /// <summary>
    /// From saved level 11 on, a due special action (once the cooldown has run out): aim at the
    /// destroy power, collect what a bridge still needs, or chase a car that carries no more.
    /// </summary>
    public void ControlRAZ(bool forLate)
    {
        if (timeRAZRemain > 0f || Prefbs.LastLevel <= 10) return;
        if (chanceRAZ < Rng.Range(0, 100)) return;
        timeRAZRemain = timeRAZMax;
        if (forLate)
        {
            bridgeId = GetBridgeHasMaxBridges();
            return;
        }
        switch (Rng.Range(0, 3))
        {
            case 2: GoAttackBrick(); break;
            case 1: CollectRemainBricks(); break;
            default: AttackNearCar(true); break;
        }
    }

    /// <summary>
    /// Stuck and fall recovery: an opponent that has stood still for <see cref="MAXTIME"/> backs off
    /// once, one still stuck at 1.5 times that respawns above its platform, as does one that fell.
    /// A slowed opponent is never taken for stuck.
    /// </summary>
    private void PositionSolver()
    {
        if (!move) return;
        // Falling is no stuck spell: a slowed opponent that fell is brought back too.
        if (Fallen())
        {
            Respawn();
            oldPosition = Transform.Position;
            return;
        }
        if (alreadySlowed) return;
        Vector3 at = Transform.Position;
        if (Vector3.Distance(at, oldPosition) > StuckStep)
        {
            firstControl = false;
            firstPosition = at;
            time = 0f;
        }
        else
        {
            time += Time.FixedDeltaTime;
            if (time >= MAXTIME * 1.5f)
            {
                Respawn();
            }
            else if (time >= MAXTIME && !firstControl && Vector3.Distance(at, firstPosition) < 2f)
            {
                inBridge = false;
                firstControl = true;
                currendSpeed = 0f;
                Transform.TweenMove(at - Transform.Forward * BackOffDistance, BackOffSeconds).OnComplete(_afterBackOff ??= AfterBackOff);
            }
        }

        oldPosition = Transform.Position;
    }

    /// <summary>
    /// Fallen: below <see cref="FallenHeight"/>, or off a bridge and below its platform's surface
    /// for a second. A car that went over a low kerb can hang on the platform's edge outside its
    /// walls, pushing on and backing off for ever a little under the surface; the depth test catches
    /// it, and the sea long before the car has sunk to the fixed height.
    /// </summary>
    private bool Fallen()
    {
        float y = Transform.Position.Y;
        if (y < FallenHeight) return true;
        if (inBridge || Here is not { } platform || y >= platform.Transform.Position.Y + Platform.SurfaceHeight - BelowSurface)
        {
            _belowSurface = 0f;
            return false;
        }
        _belowSurface += Time.FixedDeltaTime;
        return _belowSurface >= FallenSeconds;
    }

    private void AfterBackOff()
    {
        currendSpeed = 0f;
        Desicion();
    }

    /// <summary>Back above the platform it belongs to, upright, and deciding afresh.</summary>
    private void Respawn()
    {
        Respawns++;
        _belowSurface = 0f;
        time = 0f;
        firstControl = false;
        inBridge = false;
        Transform.Rotation = Quaternion.Identity;
        if (Here is { } platform) Transform.Position = platform.Transform.Position + RespawnOffset;
        Desicion();
    }

    /// <summary>An opponent that has crossed onto a platform ahead of the player drives at two thirds of its speed until the player catches up.</summary>
    public void SlowTheCar()
    {
        // Called as the opponent comes off the bridge it has just crossed.
        StepOntoPlatform();
        if (Player is not { } player || player.onPlatformIndex >= onPlatformIndex) return;
        midSpeed = maxSpeed / SlowDivisor;
        Level?.PlaySpeedUpScaleButton();
        alreadySlowed = true;
        int last = Prefbs.LastLevel;
        if (last <= LastReportedPassLevel && last >= 0) AnalyticsLogSender.LogSend(PassedEvents[last]);
    }

    /// <summary>
    /// Drives onto the new platform as the player's car does: up to its surface and
    /// <see cref="BaseCar.ArrivalDistance"/> on in a second. A car rides a bridge from where it met
    /// the entrance trigger, a little short of the bridge's own start, so it comes off the far end
    /// below the new platform's surface, against its edge and the kerbs along it, where it would
    /// stick and sink into the gap.
    /// </summary>
    private void StepOntoPlatform()
    {
        if (Here is not { } platform) return;
        float surface = platform.Transform.Position.Y + Platform.SurfaceHeight;
        Vector3 p = Transform.Position;
        if (p.Y < surface) Transform.Position = new Vector3(p.X, surface + 0.02f, p.Z);
        Transform.TweenMoveZ(p.Z + BaseCar.ArrivalDistance, 1f).SetLink(GameObject);
    }

    private void ReturnNormalSpeed()
    {
        alreadySlowed = false;
        midSpeed = maxSpeed;
    }
}
