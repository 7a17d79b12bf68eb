using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>
/// The idle pulse of a power object lying on its grid: it swells to its largest scale and shrinks
/// to its smallest, each in the object's half-period, over and over until it is picked up.
/// </summary>
internal sealed class PowerPulse
{
    private readonly Transform _target;
    private readonly Vector3 _max, _min;
    private readonly float _half;
    private readonly Action _toMin, _toMax;

    public PowerPulse(Transform target, Vector3 max, Vector3 min, float half)
    {
        _target = target;
        _max = max;
        _min = min;
        _half = half;
        _toMin = () => Run(_min, _toMax!);
        _toMax = () => Run(_max, _toMin);
    }

    public void Start() => _toMax();

    private void Run(Vector3 to, Action next)
    {
        if (_target.GameObject.IsDestroyed) return;
        _target.TweenScale(to, _half).OnComplete(next);
    }
}
