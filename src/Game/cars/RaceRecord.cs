using System.Numerics;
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
    /// <summary>The level's finish area and panels, kept as the level.</summary>
    public FinishScript? Finish { get; private set; }
    public PanelManager? Panels { get; private set; }

    /// <summary>Game seconds over which an opponent's way is measured to tell a stuck car from a moving one.</summary>
    public const float MovedWindowSeconds = 5f;
    private const float SampleSeconds = 0.5f;
    private const int SamplesPerWindow = (int)(MovedWindowSeconds / SampleSeconds);

    // Every opponent's position every half second, a window's worth per opponent (a ring), and
    // what each had come to when the race was decided; made once, when the opponents are known.
    private Vector3[] _samples = [];
    private int _sampleCount, _sampleNext;
    private float _nextSampleAt;
    private int[] _decidedPlatform = [];
    private float[] _decidedMoved = [];
    private bool _opponentsDecided;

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
        var enemies = Level?.enemies;
        if (enemies is null || enemies.Count != _decidedPlatform.Length) return;
        for (int i = 0; i < enemies.Count; i++)
        {
            _decidedPlatform[i] = enemies[i] is { } e ? e.PlatformIndex : -1;
            _decidedMoved[i] = MovedLately(i);
        }
        _opponentsDecided = true;
    }

    /// <summary>The opponents this record follows.</summary>
    public int OpponentCount => _decidedPlatform.Length;

    /// <summary>
    /// Where opponent <paramref name="i"/> stood (platform index) and how far it had driven in the
    /// last <see cref="MovedWindowSeconds"/> game seconds (its way in half-second steps) when the
    /// race was decided, or now while it is open.
    /// </summary>
    public (int Platform, float Moved) Opponent(int i)
    {
        if (_opponentsDecided) return (_decidedPlatform[i], _decidedMoved[i]);
        var enemies = Level?.enemies;
        int platform = enemies is not null && i < enemies.Count && enemies[i] is { } e ? e.PlatformIndex : -1;
        return (platform, MovedLately(i));
    }

    private float MovedLately(int i)
    {
        var enemies = Level?.enemies;
        if (enemies is null || i >= enemies.Count || enemies[i] is not { } e || _sampleCount == 0) return 0f;
        // From now back through the samples, newest first.
        Vector3 at = e.Transform.Position;
        float way = 0f;
        for (int s = 0; s < _sampleCount; s++)
        {
            int slot = (_sampleNext - 1 - s + SamplesPerWindow) % SamplesPerWindow;
            Vector3 p = _samples[i * SamplesPerWindow + slot];
            way += Vector3.Distance(at, p);
            at = p;
        }
        return way;
    }

    private void SampleOpponents(List<Enemy> enemies)
    {
        if (_decidedPlatform.Length != enemies.Count)
        {
            _samples = new Vector3[enemies.Count * SamplesPerWindow];
            _decidedPlatform = new int[enemies.Count];
            _decidedMoved = new float[enemies.Count];
            _sampleCount = _sampleNext = 0;
            _nextSampleAt = 0f;
        }
        if (Elapsed < _nextSampleAt) return;
        _nextSampleAt = Elapsed + SampleSeconds;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i] is { } e && !e.IsDestroyed) _samples[i * SamplesPerWindow + _sampleNext] = e.Transform.Position;
        _sampleNext = (_sampleNext + 1) % SamplesPerWindow;
        if (_sampleCount < SamplesPerWindow) _sampleCount++;
    }

    protected override void FixedUpdate()
    {
        var level = LevelManager.instance;
        if (level is null || level.platforms.Count == 0) return;
        Level = level;
        if (Car.ourcar is { IsDestroyed: false } player) Player = player;
        if (FinishScript.Instance is { IsDestroyed: false } finish && ReferenceEquals(finish.GameObject.Scene, GameObject.Scene)) Finish = finish;
        if (PanelManager.Instance is { IsDestroyed: false } panels && ReferenceEquals(panels.GameObject.Scene, GameObject.Scene)) Panels = panels;
        if (!_opponentsDecided) SampleOpponents(level.enemies);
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
