using Engine;

/// <summary>
/// What the running level's race has come to, for the closing figures of a run and for tests:
/// which cars completed the bridge onto the finish platform and when (game seconds since the
/// level started), who decided the race, and when a car first stood on the last platform. One
/// lives on every level object; the cars report to it, it never steers anything.
/// </summary>
public sealed class RaceRecord : Component
{
    /// <summary>The record of the running level (the last one created).</summary>
    public static RaceRecord? instance;

    private float _start;

    /// <summary>The player's car completed the last bridge.</summary>
    public bool PlayerReachedFinish { get; private set; }
    /// <summary>Some opponent completed the last bridge.</summary>
    public bool OpponentReachedFinish { get; private set; }
    /// <summary>Seconds from the level start to the player's finish, or null.</summary>
    public float? PlayerFinishSeconds { get; private set; }
    /// <summary>Seconds from the level start to the first opponent's finish, or null.</summary>
    public float? OpponentFinishSeconds { get; private set; }
    /// <summary>Seconds until the race was decided: the player finished, or an opponent that can win did; null while open.</summary>
    public float? DecidedSeconds { get; private set; }
    /// <summary>"won", "lost" or "none" (still open).</summary>
    public string Result { get; private set; } = "none";
    /// <summary>Seconds until the player's car, or first any opponent, stood on the level's last platform; null before.</summary>
    public float? PlayerLastPlatformSeconds { get; private set; }
    public float? OpponentLastPlatformSeconds { get; private set; }

    /// <summary>The level this record belongs to and its player's car (kept readable after the scene has been left).</summary>
    public LevelManager? Level { get; private set; }
    public Car? Player { get; private set; }

    /// <summary>Game seconds since the level started.</summary>
    public float Elapsed => Time.GameTime - _start;

    protected override void Awake()
    {
        instance = this;
        _start = Time.GameTime;
    }

    /// <summary>A car completed the bridge onto the finish platform.</summary>
    public static void CarFinished(BaseCar car)
    {
        var r = instance;
        if (r is null || r.IsDestroyed) return;
        float now = r.Elapsed;
        if (car is Car)
        {
            if (r.PlayerReachedFinish) return;
            r.PlayerReachedFinish = true;
            r.PlayerFinishSeconds = now;
            r.Decide("won", now);
        }
        else if (car is Enemy enemy)
        {
            if (!r.OpponentReachedFinish)
            {
                r.OpponentReachedFinish = true;
                r.OpponentFinishSeconds = now;
            }
            if (!enemy.noWinCar) r.Decide("lost", now);
        }
    }

    private void Decide(string result, float now)
    {
        if (DecidedSeconds is not null) return;
        DecidedSeconds = now;
        Result = result;
    }

    protected override void FixedUpdate()
    {
        var level = LevelManager.instance;
        if (level is null || level.platforms.Count == 0) return;
        Level = level;
        if (Car.ourcar is { IsDestroyed: false } player) Player = player;
        int last = level.platforms.Count - 1;
        if (PlayerLastPlatformSeconds is null && Car.ourcar is { } car && !car.IsDestroyed && car.PlatformIndex >= last)
            PlayerLastPlatformSeconds = Elapsed;
        if (OpponentLastPlatformSeconds is null)
        {
            var enemies = level.enemies;
            for (int i = 0; i < enemies.Count; i++)
            {
                if (enemies[i] is not { } e || e.IsDestroyed || e.PlatformIndex < last) continue;
                OpponentLastPlatformSeconds = Elapsed;
                break;
            }
        }
    }
}
