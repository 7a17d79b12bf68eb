using System.Numerics;
using Engine.App;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Runs test code inside the engine's hooks and counts physics steps.</summary>
public sealed class Probe : Component
{
    public int FixedSteps;
    public Action? OnFixed, OnUpdate, OnLate;

    protected internal override void FixedUpdate()
    {
        FixedSteps++;
        OnFixed?.Invoke();
    }

    protected internal override void Update() => OnUpdate?.Invoke();
    protected internal override void LateUpdate() => OnLate?.Invoke();
}

internal static class TweenTest
{
    public const int Fps = 60;

    /// <summary>A running scene with one object "a" carrying a <see cref="Probe"/>, stepped one frame so Start has run.</summary>
    public static TestHost Host(out GameObject a)
    {
        var host = new TestHost(new BuildList().Add("t", () => new GameObject("a").AddComponent<Probe>()), "t");
        host.Step();
        a = host.Get("a");
        return host;
    }

    public static Probe ProbeOf(GameObject go) => go.GetComponent<Probe>()!;

    /// <summary>Frames of 1/60 s in <paramref name="seconds"/>.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds * Fps);

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f)
        => Assert.True(MathX.Angle(expected, actual) <= degrees,
            $"expected {MathX.ToEuler(expected)}, got {MathX.ToEuler(actual)} ({MathX.Angle(expected, actual)} degrees apart)");

    public static float Lerp(float a, float b, Ease ease, float t) => a + (b - a) * Easing.Evaluate(ease, t);
}
