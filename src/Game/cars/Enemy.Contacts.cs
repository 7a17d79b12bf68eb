using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;

public partial class Enemy
{
    /// <summary>An opponent collects up to one brick more than this from the field.</summary>
    public const int FieldBrickLimit = 40;
    /// <summary>A chase that comes this close on the ground has reached its victim.</summary>
    public const float ChaseReach = 0.2f;
    /// <summary>Candidates for a chase are looked for within this ground distance, before the attack distance applies.</summary>
    private const float SearchDistance = 100f;

    private static readonly Vector3 AlongBridge = new(0f, 0f, 1f);
    private const RigidbodyConstraints PlatformConstraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    private const RigidbodyConstraints BridgeConstraints = RigidbodyConstraints.FreezeRotation;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!move || !Enabled || other is null) return;

        if (other.GetComponent<IPower>() is { } power)
        {
            power.UsePower(Transform);
            if (other.GetComponent<Brick>() is { } picked)
            {
                if (picked.oldColor == GameColors.None) picked.oldColor = myColor;
                Here?.GetBrickPos(picked.oldColor);
                picked.Hide();
                if (picked.hasDestroyingEffect) AttackNearCar(false);
            }
        }
        else if (other.GameObject.CompareTag(TAGS.Brick))
        {
            if (carBricks.Count <= FieldBrickLimit) AddNewBrick(other, true);
            return;
        }

        if (other.GetComponent<Bridge>() is not { } entered) return;

        if (inBridge)
        {
            // Back down the bridge, at its entrance again.
            OnPlatformSet();
            DesicionForward();
            return;
        }

        OnBridgeSet();
        inBridge = true;
        bridgeDirection = 1;
        bridge = entered;
        if (rigidbody is not null) rigidbody.Velocity = Vector3.Zero;
        _lineUpX = entered.Transform.Position.X;
        Transform.TweenRotate(AlongBridge, 0.2f).OnComplete(_lineUpOnBridge ??= LineUpOnBridge);

        if (entered.HasIncreasePower)
        {
            int n = entered.door is { isPlus: true } door ? door.count : carBricks.Count;
            entered.ClosePointDoorObject();
            var source = Level?.brickColl;
            if (source is not null)
                for (int i = 0; i < n; i++) AddNewBrick(source, false);
        }
    }

    private void LineUpOnBridge() => Transform.TweenMoveX(_lineUpX, 0.5f);

    protected override void OnTriggerExit(Collider other)
    {
        if (!move || other is null || other.GetComponent<Bridge>() is null) return;
        if (Transform.Position.Z > other.Transform.Position.Z)
        {
            inBridge = true;
            OnBridgeSet();
        }
        else
        {
            OnPlatformSet();
            Desicion();
        }
    }

    /// <summary>On a bridge the opponent passes through every car and cannot turn.</summary>
    private void OnBridgeSet()
    {
        // The turns towards its last target on the platform would go on turning it on the bridge.
        _turn.Kill();
        _turnBefore.Kill();
        GameObject.Layer = GameLayers.NonCollisionCar;
        if (rigidbody is not null) rigidbody.Constraints = BridgeConstraints;
    }

    private void OnPlatformSet()
    {
        if (rigidbody is not null) rigidbody.Constraints = PlatformConstraints;
        GameObject.Layer = GameLayers.Car;
        inBridge = false;
    }

    /// <summary>
    /// Chases the nearest car that carries bricks (with <paramref name="isForMore"/>: no more than
    /// this opponent), opponents first, the player only when strictly nearer; none within the
    /// attack distance: a normal decision.
    /// </summary>
    internal void AttackNearCar(bool isForMore)
    {
        float best = SearchDistance;
        BaseCar? victim = null;
        Vector3 at = Transform.Position;
        var level = Level;
        if (level is not null)
        {
            var enemies = level.enemies;
            for (int i = 0; i < enemies.Count; i++)
            {
                var other = enemies[i];
                if (ReferenceEquals(other, this) || !Alive(other)) continue;
                Consider(other, at, isForMore, ref best, ref victim);
            }
        }
        if (Player is { } player) Consider(player, at, isForMore, ref best, ref victim);

        if (victim is not null && best < attackDistance) StartChase(victim.Transform);
        else Desicion();
    }

    private void Consider(BaseCar car, Vector3 at, bool isForMore, ref float best, ref BaseCar? victim)
    {
        Vector3 p = car.Transform.Position;
        float d = Vector3.Distance(at, new Vector3(p.X, at.Y, p.Z));
        if (d < best && car.GetBricksCount >= 1 && (!isForMore || GetBricksCount >= car.GetBricksCount))
        {
            best = d;
            victim = car;
        }
    }

    // A few handles with their bodies, so a chase that starts while the last one has ended but is
    // still listed (its runner drops it at its next pass) takes one made before.
    private readonly Routine?[] _chase = new Routine?[ChaseHandles];
    private readonly AttackingAnother?[] _chaseBody = new AttackingAnother?[ChaseHandles];
    private const int ChaseHandles = 3;

    /// <summary>Starts the chase routine, on the handle and body of an earlier chase that has ended.</summary>
    private void StartChase(Transform victim)
    {
        int free = -1;
        for (int i = 0; i < ChaseHandles; i++)
        {
            if (_chase[i] is null || _chase[i]!.CanRestart) { free = i; break; }
        }
        if (free < 0)
        {
            StartRoutine(new AttackingAnother(this).Restart(victim));
            return;
        }
        bool reuse = _chase[free] is not null && _chaseBody[free] is not null;
        var body = (reuse ? _chaseBody[free]! : (_chaseBody[free] = new AttackingAnother(this))).Restart(victim);
        _chase[free] = StartRoutine(body, reuse ? _chase[free] : null);
    }

    /// <summary>
    /// Drives at the victim for 4 to 8 seconds (drawn as the chase starts); reaching it, the opponent
    /// goes for the bricks nobody owns. One <see cref="ChaseStep"/> per frame, at its end.
    /// </summary>
    private sealed class AttackingAnother(Enemy car) : IEnumerator
    {
        private Transform? _victim;
        private float _left;
        private bool _begun;

        public AttackingAnother Restart(Transform victim)
        {
            _victim = victim;
            _begun = false;
            return this;
        }

        public object? Current => Wait.EndOfFrame;

        public bool MoveNext()
        {
            if (!_begun)
            {
                _begun = true;
                _left = Rng.Range(4f, 8f);
            }
            return car.ChaseStep(_victim!, ref _left);
        }

        public void Reset() => _begun = false;
    }

    /// <summary>One frame of a chase with <paramref name="left"/> seconds to go: true to go on after this frame.</summary>
    private bool ChaseStep(Transform tr, ref float left)
    {
        if (left > 0f && tr.GameObject is { IsDestroyed: false })
        {
            targetPoint = tr.Position;
            if (DistanceScript.DistanceTwoAxis(Transform.Position, tr.Position, AxisT.XZ) < ChaseReach)
            {
                GoEmptyBricks();
                Desicion();
                return false;
            }
            left -= Time.DeltaTime;
            return true;
        }
        Desicion();
        return false;
    }

    /// <summary>Aims at the platform's destroy power when it lies here; otherwise the target stays.</summary>
    private void GoAttackBrick()
    {
        if (Here is not { } platform) return;
        Vector3 p = targetPoint;
        if (platform.GetPosDestroyPower(ref p)) targetPoint = p;
    }

    /// <summary>The goal becomes what the bridge with the opponent's tiles still lacks (at most half the platform's quota), and that bridge is chosen.</summary>
    private void CollectRemainBricks()
    {
        if (Here is not { } platform) return;
        int a = GetBridgeHasMaxBridges();
        if (platform.GetBridge(a) is not { } b) return;
        int need = b.Capacity - b.GetColorCountOnBridge(myColor);
        int half = platform.brickCountPerCar / 2;
        collectingCarBricks = half < need ? half : need;
        bridgeId = a;
    }

    private void GoEmptyBricks()
    {
        if (Here is { } platform) targetPoint = platform.GetOnlyTargetBrick(GameColors.None);
    }

    /// <summary>The player has completed a bridge: one that fell behind may be given bricks; one the player has caught up with drives at full speed again.</summary>
    private void OnPlayerCompletedBridge()
    {
        AddBricksOnBack();
        if (Player is { } player && player.onPlatformIndex >= onPlatformIndex) ReturnNormalSpeed();
    }

    /// <summary>From saved level 11 on, half the time, an opponent behind the player gets what its bridge still lacks.</summary>
    private void AddBricksOnBack()
    {
        bool lucky = Rng.Range(0, 2) == 1;
        if (!lucky || Prefbs.LastLevel < 11 || Player is not { } player || player.onPlatformIndex <= onPlatformIndex) return;
        if (bridge is null)
        {
            ChangeBridge();
            bridge = Here?.GetBridge(bridgeId);
            GetBridge();
        }
        if (bridge is null) return;
        AddAutomatickBricks(bridge.Capacity - bridge.GetColorCountOnBridge(myColor));
    }

    private void AddAutomatickBricks(int count)
    {
        Vector3 at = Transform.Position;
        for (int i = 0; i < count; i++) CreateNewBrick(at);
    }
}
