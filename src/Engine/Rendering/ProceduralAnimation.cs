using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Short named animations that code plays on an object, computed from its rest pose (no clips
/// on disk). One-shot clips end exactly at the rest pose they started from:
/// <list type="bullet">
/// <item>"ScalePulse": a pop up to <see cref="Strength"/> x the scale (default 1.3) and back.</item>
/// <item>"Flash": the object's renderers glow <see cref="FlashColor"/>, then fade back.</item>
/// <item>"DropIn": falls from <see cref="Strength"/> units above (default 2.5) to its place, with a little squash.</item>
/// <item>"PopIn": grows from nothing to its scale with a slight overshoot.</item>
/// </list>
/// Looping clips run until <see cref="Stop"/>: "Bob" (floats up and down by <see cref="Strength"/>,
/// default 0.15) and "Spin" (turns about Y at <see cref="Strength"/> degrees a second, default 90).
/// Runs in the frame step, in game time unless <see cref="UseUnscaledTime"/>.
/// </summary>
public sealed class ProceduralAnimation : Component
{
    public const string ScalePulse = "ScalePulse";
    public const string Flash = "Flash";
    public const string DropIn = "DropIn";
    public const string PopIn = "PopIn";
    public const string Bob = "Bob";
    public const string Spin = "Spin";

    private enum Clip { None, ScalePulse, Flash, DropIn, PopIn, Bob, Spin }

    private Clip _clip;
    private float _t, _length;
    private float _strength;
    private Vector3 _restPosition, _restScale;
    private Quaternion _restRotation;
    private readonly List<MeshRenderer> _flashRenderers = new();
    private readonly List<Color> _flashRest = new();

    /// <summary>Seconds a one-shot clip takes; 0 uses the clip's own (pulse 0.25, flash 0.35, drop 0.45, pop 0.3; bob period 1.6).</summary>
    public float Duration { get; set; }
    /// <summary>The clip's size (see the class summary); 0 uses the clip's default.</summary>
    public float Strength { get; set; }
    public Color FlashColor { get; set; } = Color.White;
    public bool UseUnscaledTime { get; set; }
    /// <summary>A clip to play when the object starts (e.g. "Bob" on a coin).</summary>
    public string? PlayOnStart { get; set; }

    public bool IsPlaying => _clip != Clip.None;
    /// <summary>Name of the playing clip, or null.</summary>
    public string? CurrentClip => _clip == Clip.None ? null : _clip.ToString();

    /// <summary>Plays a clip by name (restarting from the rest pose if one is playing). False for an unknown name.</summary>
    public bool Play(string clip)
    {
        Clip c = clip switch
        {
            ScalePulse => Clip.ScalePulse, Flash => Clip.Flash, DropIn => Clip.DropIn,
            PopIn => Clip.PopIn, Bob => Clip.Bob, Spin => Clip.Spin, _ => Clip.None,
        };
        if (c == Clip.None)
        {
            Log.Warning($"\"{GameObject.Name}\" has no procedural animation \"{clip}\" (known: ScalePulse, Flash, DropIn, PopIn, Bob, Spin)");
            return false;
        }
        Stop();
        var t = Transform;
        _restPosition = t.LocalPosition;
        _restScale = t.LocalScale;
        _restRotation = t.LocalRotation;
        _clip = c;
        _t = 0f;
        _length = Duration > 0f ? Duration : c switch
        {
            Clip.ScalePulse => 0.25f, Clip.Flash => 0.35f, Clip.DropIn => 0.45f, Clip.PopIn => 0.3f, Clip.Bob => 1.6f, _ => 1f,
        };
        _strength = Strength != 0f ? Strength : c switch
        {
            Clip.ScalePulse => 1.3f, Clip.DropIn => 2.5f, Clip.Bob => 0.15f, Clip.Spin => 90f, _ => 1f,
        };
        if (c == Clip.Flash)
        {
            _flashRenderers.Clear();
            _flashRest.Clear();
            GameObject.GetComponentsInChildren(_flashRenderers);
            foreach (var r in _flashRenderers) _flashRest.Add(r.Material.EmissionColor);
        }
        Apply(0f);
        return true;
    }

    /// <summary>Stops the clip and puts the object back at its rest pose.</summary>
    public void Stop()
    {
        if (_clip == Clip.None) return;
        var t = Transform;
        switch (_clip)
        {
            case Clip.Flash:
                for (int i = 0; i < _flashRenderers.Count; i++)
                    if (!_flashRenderers[i].IsDestroyed) _flashRenderers[i].Material.EmissionColor = _flashRest[i];
                break;
            case Clip.Spin:
                t.LocalRotation = _restRotation;
                break;
            default:
                t.LocalPosition = _restPosition;
                t.LocalScale = _restScale;
                break;
        }
        _clip = Clip.None;
    }

    protected internal override void Start()
    {
        if (!string.IsNullOrEmpty(PlayOnStart)) Play(PlayOnStart);
    }

    protected internal override void Update()
    {
        if (_clip == Clip.None) return;
        float dt = UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        _t += dt;
        bool looping = _clip is Clip.Bob or Clip.Spin;
        if (!looping && _t >= _length)
        {
            Stop();
            return;
        }
        Apply(looping ? _t : _t / _length);
    }

    protected internal override void OnDisable() => Stop();

    private void Apply(float u)
    {
        var t = Transform;
        switch (_clip)
        {
            case Clip.ScalePulse:
                t.LocalScale = _restScale * (1f + (_strength - 1f) * MathF.Sin(MathF.PI * u));
                break;
            case Clip.PopIn:
            {
                // Ease out with a small overshoot past the rest scale.
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float x = u - 1f;
                t.LocalScale = _restScale * (1f + c3 * x * x * x + c1 * x * x);
                break;
            }
            case Clip.DropIn:
            {
                // Falls for the first 75 %, then squashes and springs back.
                const float fall = 0.75f;
                if (u < fall)
                {
                    float f = u / fall;
                    t.LocalPosition = _restPosition + new Vector3(0, _strength * (1f - f * f), 0);
                    t.LocalScale = _restScale;
                }
                else
                {
                    float s = MathF.Sin(MathF.PI * (u - fall) / (1f - fall)) * 0.18f;
                    t.LocalPosition = _restPosition;
                    t.LocalScale = _restScale * new Vector3(1f + s * 0.5f, 1f - s, 1f + s * 0.5f);
                }
                break;
            }
            case Clip.Flash:
            {
                float w = u < 0.15f ? u / 0.15f : 1f - (u - 0.15f) / 0.85f;
                for (int i = 0; i < _flashRenderers.Count; i++)
                    if (!_flashRenderers[i].IsDestroyed)
                        _flashRenderers[i].Material.EmissionColor = Color.LerpUnclamped(_flashRest[i], FlashColor, w * 0.9f);
                break;
            }
            case Clip.Bob:
                t.LocalPosition = _restPosition + new Vector3(0, _strength * MathF.Sin(MathF.Tau * u / _length), 0);
                break;
            case Clip.Spin:
                t.LocalRotation = _restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _strength * u * MathX.Deg2Rad);
                break;
        }
    }
}
