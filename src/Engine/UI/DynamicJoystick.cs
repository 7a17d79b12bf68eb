using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// The on-screen stick that appears where a finger goes down. A finger that goes down inside
/// its rectangle (usually the whole screen) and not on a UI pointer target takes it: the base
/// appears there and the handle follows the finger up to <see cref="HandleRange"/> UI units away
/// (further, the base is dragged along when <see cref="FollowFinger"/> is on). The arrow keys
/// and WASD drive the same values: while one is held it counts as a finger down, and its
/// direction wins over a finger's (the input system reports those keys as a finger too,
/// <see cref="InputSystem.KeyboardFingerId"/>, which this joystick does not take as a finger). The values are updated in the UI input pass, before any
/// Update of the frame. It is drawn by the UI renderer while held; it is never a pointer target.
/// </summary>
public sealed class DynamicJoystick : Graphic
{
    private static DynamicJoystick? _instance;
    private Vector2 _base, _finger;

    public DynamicJoystick()
    {
        RaycastTarget = false;
        Color = new Color(1f, 1f, 1f, 0.95f);
    }

    /// <summary>The joystick of the running scene (the last one enabled), or null.</summary>
    public static DynamicJoystick? Instance
        => _instance is { IsDestroyed: false } j && Runtime.HasCurrent && ReferenceEquals(j.GameObject.Runtime, Runtime.Current) ? j : null;

    /// <summary>How far the handle travels from the base, in UI units (full deflection there).</summary>
    public float HandleRange { get; set; } = 130f;
    /// <summary>Deflections below this fraction of the range read as 0.</summary>
    public float DeadZone { get; set; } = 0.12f;
    public float BaseRadius { get; set; } = 150f;
    public float HandleRadius { get; set; } = 66f;
    public bool FollowFinger { get; set; } = true;
    public bool KeyboardEnabled { get; set; } = true;
    /// <summary>Where it is shown (0..1 of its rectangle) while only keys drive it.</summary>
    public Vector2 KeyboardAnchor { get; set; } = new(0.5f, 0.2f);
    public Color BaseColor { get; set; } = new(0.08f, 0.1f, 0.22f, 0.32f);
    public Color RimColor { get; set; } = new(1f, 1f, 1f, 0.55f);

    /// <summary>-1 (left) .. 1 (right); 0 while idle or inside the dead zone.</summary>
    public float Horizontal => Direction.X;
    /// <summary>-1 (down) .. 1 (up); 0 while idle or inside the dead zone.</summary>
    public float Vertical => Direction.Y;
    /// <summary>Both values; its length is at most 1.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>A finger or a steering key holds it.</summary>
    public bool IsHeld => IsTouchHeld || IsKeyHeld;
    public bool IsTouchHeld => FingerId >= 0;
    public bool IsKeyHeld { get; private set; }
    /// <summary>The finger holding it, or -1.</summary>
    public int FingerId { get; private set; } = -1;
    /// <summary>It became held this frame.</summary>
    public bool PressedThisFrame { get; private set; }
    /// <summary>It stopped being held this frame.</summary>
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>Where the base and the handle are drawn (window pixels, bottom-left origin) while <see cref="IsHeld"/>.</summary>
    public Vector2 BaseScreenPosition { get; private set; }
    public Vector2 HandleScreenPosition { get; private set; }

    /// <summary>Lets go of the finger and zeroes the values (the game calls it when a level ends, for instance).</summary>
    public void Release()
    {
        FingerId = -1;
        IsKeyHeld = false;
        Direction = Vector2.Zero;
    }

    internal void Process(UiSystem ui, InputSystem input)
    {
        bool wasHeld = IsHeld;
        float range = MathF.Max(1e-3f, HandleRange * ScreenScale.Y);

        if (FingerId >= 0)
        {
            if (input.TryGetTouchById(FingerId, out var t) && t.IsDown) _finger = t.Position;
            else FingerId = -1;
        }
        if (FingerId < 0)
        {
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.Phase != TouchPhase.Began || t.FingerId == InputSystem.KeyboardFingerId) continue; // the keys drive it below
                if (ui.PressedOverUi(t.FingerId) || !HitRect.Contains(t.Position)) continue;
                FingerId = t.FingerId;
                _base = _finger = t.Position;
                break;
            }
        }

        Vector2 stick = Vector2.Zero, shown = Vector2.Zero;
        if (FingerId >= 0)
        {
            var d = (_finger - _base) / range;
            float m = d.Length();
            if (m > 1f)
            {
                d /= m;
                m = 1f;
                if (FollowFinger) _base = _finger - d * range;
            }
            shown = d;
            stick = m < DeadZone ? Vector2.Zero : d;
        }

        var keys = KeyboardEnabled && ui.FocusedField is null ? input.KeyboardAxes : Vector2.Zero;
        IsKeyHeld = keys != Vector2.Zero;
        if (IsKeyHeld) keys = Vector2.Normalize(keys);

        Direction = IsKeyHeld ? keys : stick;
        if (IsKeyHeld && FingerId < 0)
        {
            var r = HitRect;
            BaseScreenPosition = r.Min + r.Size * KeyboardAnchor;
            HandleScreenPosition = BaseScreenPosition + keys * range;
        }
        else
        {
            BaseScreenPosition = _base;
            HandleScreenPosition = _base + (IsKeyHeld ? keys : shown) * range;
        }
        PressedThisFrame = IsHeld && !wasHeld;
        ReleasedThisFrame = !IsHeld && wasHeld;
    }

    protected internal override void OnEnable() => _instance = this;

    protected internal override void OnDisable()
    {
        bool was = IsHeld;
        Release();
        ReleasedThisFrame = was;
    }
}
