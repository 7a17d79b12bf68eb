using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The payout's coins: a handful of coin icons burst out where the car stands on the screen and
/// fly one after another into the coin counter, which gives a little pulse for each. Only a
/// show: the balance is paid and counted up by the level. The icons are made with the canvas and
/// reused; nothing is allocated while they fly.
/// </summary>
public class CoinFlight : Component
{
    public const int Coins = 12;
    /// <summary>Seconds of game time: each coin leaves this long after the one before, and flies this long.</summary>
    public const float Stagger = 0.06f, FlightSeconds = 0.55f;
    /// <summary>The burst throws the coins this far (pixels, at the canvas scale) around where they start.</summary>
    public const float Scatter = 150f;

    /// <summary>The coin icons, hidden until a payout. Authored.</summary>
    public readonly List<RectTransform> coins = new(Coins);
    /// <summary>Where they fly: the counter's coin icon. Authored.</summary>
    public RectTransform? target;
    /// <summary>The counter's pulse. Authored.</summary>
    public ProceduralAnimation? pulse;

    private readonly Vector2[] _from = new Vector2[Coins], _bend = new Vector2[Coins];
    private float _started = -1f;
    private int _arrived;

    /// <summary>True while coins are in the air (tests and tools).</summary>
    internal bool Flying => _started >= 0f;

    /// <summary>The coins burst from the screen position of <paramref name="world"/> and fly to the counter.</summary>
    public void Play(Vector3 world)
    {
        if (target is null || coins.Count == 0) return;
        Vector3 s = UiSystem.WorldToScreenPoint(world);
        var at = s.Z > 0f ? new Vector2(s.X, s.Y) : target.ScreenRect.Center;
        float scale = MathF.Max(target.ScreenScale.Y, 1e-3f);
        for (int i = 0; i < coins.Count && i < Coins; i++)
        {
            // An even ring with a little give, so the burst reads as a burst and not a line.
            float a = i * (MathF.Tau / Coins) + Rng.Range(-0.25f, 0.25f);
            float r = Scatter * scale * Rng.Range(0.55f, 1f);
            _from[i] = at;
            _bend[i] = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            coins[i].GameObject.SetActive(true);
            coins[i].SetScreenPosition(at);
            coins[i].Transform.LocalScale = Vector3.Zero;
        }
        _started = Time.GameTime;
        _arrived = 0;
    }

    protected override void Update()
    {
        if (_started < 0f || target is null) return;
        float now = Time.GameTime - _started;
        Vector2 to = target.ScreenRect.Center;
        bool any = false;
        for (int i = 0; i < coins.Count && i < Coins; i++)
        {
            var c = coins[i];
            if (!c.GameObject.ActiveSelf) continue;
            float u = (now - i * Stagger) / FlightSeconds;
            if (u >= 1f)
            {
                c.GameObject.SetActive(false);
                _arrived++;
                if (pulse is not null) pulse.Play(ProceduralAnimation.ScalePulse);
                continue;
            }
            any = true;
            u = MathF.Max(u, 0f);
            // Out to the burst, then in to the counter, faster as it nears it.
            float e = u * u;
            Vector2 p = (1f - e) * (1f - e) * _from[i] + 2f * (1f - e) * e * _bend[i] + e * e * to;
            c.SetScreenPosition(p);
            float grow = MathF.Min(1f, u * 6f);
            float k = grow * (1f - 0.35f * e);
            c.Transform.LocalScale = new Vector3(k, k, 1f);
        }
        if (!any) _started = -1f;
    }

    /// <summary>Coins that have reached the counter in the last payout (tests and tools).</summary>
    internal int Arrived => _arrived;
}
