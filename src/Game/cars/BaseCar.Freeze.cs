using System.Globalization;
using Engine;
using Engine.Input;
using Engine.Tweening;

public partial class BaseCar
{
    /// <summary>How long a freeze lasts unless broken earlier.</summary>
    public const float FreezeSeconds = 5f;

    // The countdown's labels, so a running countdown makes no strings.
    private static readonly string[] CountdownLabels = BuildCountdownLabels();
    private Action<float>? _countdown;
    private Action? _thaw;

    private static string[] BuildCountdownLabels()
    {
        var labels = new string[(int)FreezeSeconds + 1];
        for (int i = 0; i < labels.Length; i++) labels[i] = i.ToString(CultureInfo.InvariantCulture);
        return labels;
    }

    /// <summary>
    /// Freezes the car for <see cref="FreezeSeconds"/>, unless it is on a bridge: it wears the
    /// frozen material and stands still while the shared label counts down. The countdown is not
    /// cancelled by an earlier thaw; its end thaws the car, also out of a later freeze.
    /// </summary>
    public void ControlIceSpeed()
    {
        if (inBridge) return;
        // A car frozen again keeps the look it had before the first freeze to come back to.
        if (!freezing && carModels.Length > 0 && carModels[0] is { } first) materialNormal = first.SharedMaterial;
        if (MaterialManager.instance is { } materials && Alive(materials) && materials.freeze is { } ice)
        {
            for (int i = 0; i < carModels.Length; i++)
                if (carModels[i] is { } r && Alive(r)) r.SharedMaterial = ice;
        }
        freezing = true;
        var text = FreezeText();
        if (text is not null)
        {
            text.Value = CountdownLabels[(int)FreezeSeconds];
            text.GameObject.SetActive(true);
        }
        move = false;
        // Its physics step no longer drives it, and nothing else would stop a body that slides without friction.
        if (rigidbody is not null) rigidbody.Velocity = new System.Numerics.Vector3(0f, rigidbody.Velocity.Y, 0f);
        Tween.Float(0f, FreezeSeconds, FreezeSeconds, _countdown ??= ShowCountdown, _thaw ??= BackMaterial)
            .SetEase(Ease.Linear).SetLink(GameObject);
    }

    private void ShowCountdown(float t)
    {
        var text = FreezeText();
        if (text is null) return;
        int left = Math.Clamp((int)FreezeSeconds - (int)t, 0, (int)FreezeSeconds);
        text.Value = CountdownLabels[left];
    }

    /// <summary>Ends a freeze: the car's own material comes back, it may move, and the level may place a freeze power again.</summary>
    public void BackMaterial()
    {
        freezing = false;
        ApplicationEvents.iceActive = false;
        move = true;
        FreezeText()?.GameObject.SetActive(false);
        tapCountFreeze = 0;
        if (PanelManager.Instance is { } panels && Alive(panels) && panels.freezeAnim is { } hint && Alive(hint)) hint.SetActive(false);
        if (materialNormal is { } normal)
        {
            for (int i = 0; i < carModels.Length; i++)
                if (carModels[i] is { } r && Alive(r)) r.SharedMaterial = normal;
        }
        Platform.hasFreezePower = false;
    }

    /// <summary>
    /// The player breaks free by tapping: each press of the primary pointer while frozen counts,
    /// and the fourth thaws the car at once. Run by the player's car in its frame step.
    /// </summary>
    protected void ControlIceTaps()
    {
        if (!freezing || !GameInput.GetMouseButtonDown(0)) return;
        tapCountFreeze++;
        if (tapCountFreeze >= MAXTAPCOUNT) BackMaterial();
    }

    /// <summary>Taps counted towards breaking free, for tools and tests.</summary>
    internal int IceTaps => tapCountFreeze;

    /// <summary>Frozen (standing still in the frozen material), for tools and tests.</summary>
    internal bool Frozen => freezing;

    private static Engine.UI.Text? FreezeText()
        => PanelManager.Instance is { } panels && Alive(panels) && panels.freezeText is { } t && Alive(t) ? t : null;
}
