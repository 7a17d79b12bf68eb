namespace Engine.Tweening;

/// <summary>
/// The easing formulas (Penner's, as tabulated on easings.net). Pure functions: progress in time
/// t in [0, 1] to progress in value; every curve gives exactly 0 at t ≤ 0 and exactly 1 at t ≥ 1.
/// </summary>
public static class Easing
{
    /// <summary>Overshoot of the Back curves when none is given (about 10 % past the end).</summary>
    public const float DefaultOvershoot = 1.70158f;
    /// <summary>Period of InElastic and OutElastic when none is given (InOutElastic: 1.5 times this).</summary>
    public const float DefaultPeriod = 0.3f;

    /// <summary>Value progress of <paramref name="ease"/> at time progress <paramref name="t"/>, with the default shape parameters.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, 0f);

    /// <summary>
    /// Value progress of <paramref name="ease"/> at <paramref name="t"/>. <paramref name="overshootOrAmplitude"/>
    /// is the overshoot of the Back curves or the amplitude of the Elastic ones (NaN: the default;
    /// an amplitude below 1 counts as 1); <paramref name="period"/> is the Elastic period (0 or less: the default).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float halfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * halfPi);
            case Ease.OutSine: return MathF.Sin(t * halfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InBack:
            {
                float c1 = Overshoot(overshootOrAmplitude), c3 = c1 + 1f;
                return c3 * t * t * t - c1 * t * t;
            }
            case Ease.OutBack:
            {
                float c1 = Overshoot(overshootOrAmplitude), c3 = c1 + 1f, u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Ease.InOutBack:
            {
                float c2 = Overshoot(overshootOrAmplitude) * 1.525f;
                return t < 0.5f
                    ? 4f * t * t * ((c2 + 1f) * 2f * t - c2) / 2f
                    : (Pow(2f * t - 2f, 2) * ((c2 + 1f) * (t * 2f - 2f) + c2) + 2f) / 2f;
            }
            case Ease.InElastic:
            {
                Elastic(overshootOrAmplitude, period, DefaultPeriod, out float a, out float p, out float s);
                float u = t - 1f;
                return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / p));
            }
            case Ease.OutElastic:
            {
                Elastic(overshootOrAmplitude, period, DefaultPeriod, out float a, out float p, out float s);
                return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
            }
            case Ease.InOutElastic:
            {
                Elastic(overshootOrAmplitude, period, DefaultPeriod * 1.5f, out float a, out float p, out float s);
                float u = 2f * t - 1f;
                float w = MathF.Sin((u - s) * (2f * MathF.PI) / p);
                return u < 0f
                    ? -0.5f * a * MathF.Pow(2f, 10f * u) * w
                    : a * MathF.Pow(2f, -10f * u) * w * 0.5f + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    private static float Overshoot(float v) => float.IsNaN(v) ? DefaultOvershoot : v;

    private static void Elastic(float amplitude, float period, float defaultPeriod, out float a, out float p, out float s)
    {
        p = period > 0f ? period : defaultPeriod;
        a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        // The phase shift that makes the wave pass through the end points for this amplitude.
        s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
    }

    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    private static float Pow(float v, int n)
    {
        float r = v;
        for (int i = 1; i < n; i++) r *= v;
        return r;
    }
}
