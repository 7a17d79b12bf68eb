using System.Numerics;
using Engine;

/// <summary>
/// What every power object lying in a platform grid shares: the idle pulse between two scales
/// while it waits for a car, started anew each time the level's store places it again.
/// </summary>
public abstract class LyingPower : Component
{
    public Vector3 scaleMax;
    public Vector3 scaleMin;
    /// <summary>Seconds of each half of the pulse.</summary>
    public float time;

    private PowerPulse? _pulse;
    private bool _begun;

    protected override void Start()
    {
        if (!_begun) Begin();
    }

    /// <summary>Starts the idle pulse (a new object at its start; a stored one as it is placed again).</summary>
    internal void Begin()
    {
        _begun = true;
        (_pulse ??= new PowerPulse(Transform, scaleMax, scaleMin, time)).Start();
    }

    /// <summary>Makes the pulse ahead, unstarted (an object built ahead of its first use).</summary>
    internal void ReadyPulse() => _pulse ??= new PowerPulse(Transform, scaleMax, scaleMin, time);

    /// <summary>The object went back to its store.</summary>
    internal void End() => _begun = false;
}
