using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The input of the current frame for game code, read from the running engine's
/// <see cref="InputSystem"/> (<see cref="Runtime.Current"/>). Positions are window pixels from the
/// bottom-left corner, y up. On a desktop the left mouse button is touch 0.
/// </summary>
public static class GameInput
{
    private static InputSystem S => Runtime.Current.Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool TryGetTouchById(int fingerId, out Touch touch) => S.TryGetTouchById(fingerId, out touch);
    public static bool TouchSupported => S.TouchSupported;

    /// <summary>0 left, 1 right, 2 middle: held now.</summary>
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    /// <summary>Went down this frame.</summary>
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    /// <summary>Went up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 MouseScrollDelta => S.MouseScrollDelta;

    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool AnyKey => S.AnyKey;

    /// <summary>"Horizontal" (Left/Right, A/D) or "Vertical" (Down/Up, S/W): -1, 0 or 1.</summary>
    public static float GetAxisRaw(string axis) => S.GetAxisRaw(axis);
    public static Vector2 KeyboardAxes => S.KeyboardAxes;

    /// <summary>The window has the focus this frame.</summary>
    public static bool HasFocus => S.HasFocus;
    /// <summary>The window lost the focus it had at the last frame (a window that never had it never loses it).</summary>
    public static bool FocusLost => S.FocusLost;

    /// <summary>The back key (Escape) went down this frame.</summary>
    public static bool BackPressed => S.BackPressed;

    /// <summary>Every key press since the last frame in order, quick taps included.</summary>
    public static ReadOnlySpan<Key> KeyPresses => S.KeyPresses;

    /// <summary>Characters typed since the last frame.</summary>
    public static ReadOnlySpan<char> TypedChars => S.TypedChars;
}
