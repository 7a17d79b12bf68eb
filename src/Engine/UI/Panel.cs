using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A screen that opens over the game: <see cref="Show"/> activates its object and fades it in
/// (with a slight pop of its <see cref="Card"/>), <see cref="Hide"/> fades it out and then
/// deactivates it. The fade runs in real time, so it works while the game is paused or in
/// slow motion. Switching the object on or off directly works too, without the fade.
/// The fade uses a <see cref="CanvasGroup"/> on the panel's object (added when missing).
/// </summary>
public sealed class Panel : Component
{
    private float _t;
    private bool _hiding, _animating;

    public float FadeSeconds { get; set; } = 0.2f;
    /// <summary>The centred card that pops in; null: no pop.</summary>
    public RectTransform? Card { get; set; }
    public float CardStartScale { get; set; } = 0.86f;

    /// <summary>Runs when a <see cref="Hide"/> has finished and the object is off.</summary>
    public UiEvent OnHidden { get; } = new();

    public bool IsShown => GameObject.ActiveSelf && !_hiding;

    public CanvasGroup Group => GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    public void Show()
    {
        _hiding = false;
        _t = 0f;
        _animating = FadeSeconds > 0f;
        Group.Alpha = _animating ? 0f : 1f;
        Group.BlocksRaycasts = true;
        SetCardScale(_animating ? CardStartScale : 1f);
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        if (!GameObject.ActiveSelf || _hiding) return;
        if (FadeSeconds <= 0f)
        {
            GameObject.SetActive(false);
            OnHidden.Invoke();
            return;
        }
        _hiding = true;
        _animating = true;
        _t = 0f;
        // Presses fall through at once: the panel is on its way out.
        Group.BlocksRaycasts = false;
    }

    protected internal override void Update()
    {
        if (!_animating) return;
        _t += Time.UnscaledDeltaTime;
        float k = Math.Clamp(_t / FadeSeconds, 0f, 1f);
        var g = Group;
        if (_hiding)
        {
            g.Alpha = 1f - k;
            if (k < 1f) return;
            _hiding = false;
            _animating = false;
            g.Alpha = 1f;
            g.BlocksRaycasts = true;
            GameObject.SetActive(false);
            OnHidden.Invoke();
            return;
        }
        g.Alpha = k;
        SetCardScale(float.Lerp(CardStartScale, 1f, BackOut(k)));
        if (k >= 1f) _animating = false;
    }

    private void SetCardScale(float s)
    {
        if (Card is not null) Card.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private static float BackOut(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}
