using System.Numerics;

namespace Engine.Input;

/// <summary>
/// What a backend reports for one frame: window size, pointer position, held mouse buttons and
/// keys, the fingers on the screen, characters typed since the last frame. Positions are window
/// pixels from the bottom-left corner, y up. One instance is reused every frame.
/// <para>Levels alone lose a click or a key tap whose press and release both fall between two
/// reads (a touchpad tap, a quick key): the backend then reports the press as well
/// (<see cref="PressMouseButton"/>, <see cref="AddKeyPress"/>) and the input system still shows
/// it down for one frame and up the next.</para>
/// </summary>
public sealed class InputFrame
{
    public const int MaxTouches = 10;
    public const int MaxChars = 64;
    public const int MaxKeyPresses = 32;

    private readonly bool[] _keys = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mousePressed = new bool[3];
    private readonly Key[] _keyPresses = new Key[MaxKeyPresses];
    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[MaxTouches];
    private readonly char[] _chars = new char[MaxChars];

    /// <summary>Window size in pixels. Kept from frame to frame until a backend changes it.</summary>
    public int ScreenWidth { get; set; } = InputSystem.DefaultScreenWidth;
    public int ScreenHeight { get; set; } = InputSystem.DefaultScreenHeight;
    /// <summary>Pointer position; kept from frame to frame until a backend changes it.</summary>
    public Vector2 MousePosition { get; set; }
    /// <summary>Wheel movement this frame (y: away from the user is positive).</summary>
    public Vector2 MouseScroll { get; set; }
    /// <summary>The device has a touch screen (reported touches make this true too).</summary>
    public bool TouchSupported { get; set; }
    /// <summary>Set when the system took every finger away (focus lost): held touches end as Canceled.</summary>
    public bool CancelTouches { get; set; }
    /// <summary>The window has the keyboard focus now. A backend that cannot tell leaves it false (never focused).</summary>
    public bool HasFocus { get; set; }

    public int TouchCount { get; private set; }
    public int CharCount { get; private set; }
    public int KeyPressCount { get; private set; }

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)_keys.Length) _keys[(int)key] = down;
    }

    public bool GetKey(Key key) => (uint)key < (uint)_keys.Length && _keys[(int)key];

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button < (uint)_mouse.Length) _mouse[button] = down;
    }

    public bool GetMouseButton(int button) => (uint)button < (uint)_mouse.Length && _mouse[button];

    /// <summary>The button went down since the last read, whether or not it is still held.</summary>
    public void PressMouseButton(int button)
    {
        if ((uint)button < (uint)_mousePressed.Length) _mousePressed[button] = true;
    }

    public bool WasMouseButtonPressed(int button) => (uint)button < (uint)_mousePressed.Length && _mousePressed[button];

    /// <summary>
    /// The key went down since the last read, whether or not it is still held; in the order the
    /// presses came (a key pressed twice is reported twice). Extra ones past <see cref="MaxKeyPresses"/> are dropped.
    /// </summary>
    public void AddKeyPress(Key key)
    {
        if ((uint)key < (uint)Key.Count && key != Key.None && KeyPressCount < MaxKeyPresses) _keyPresses[KeyPressCount++] = key;
    }

    public ReadOnlySpan<Key> KeyPresses => _keyPresses.AsSpan(0, KeyPressCount);

    public bool WasKeyPressed(Key key)
    {
        for (int i = 0; i < KeyPressCount; i++) if (_keyPresses[i] == key) return true;
        return false;
    }

    /// <summary>Reports a finger held on the screen; a second report of the same id replaces the first. Extra fingers past <see cref="MaxTouches"/> are dropped.</summary>
    public void AddTouch(int fingerId, Vector2 position)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (_touchIds[i] != fingerId) continue;
            _touchPositions[i] = position;
            return;
        }
        if (TouchCount == MaxTouches) return;
        _touchIds[TouchCount] = fingerId;
        _touchPositions[TouchCount] = position;
        TouchCount++;
    }

    public int GetTouchId(int index) => _touchIds[index];
    public Vector2 GetTouchPosition(int index) => _touchPositions[index];

    /// <summary>A character typed since the last frame (text entry); extra ones past <see cref="MaxChars"/> are dropped.</summary>
    public void AddChar(char c)
    {
        if (CharCount < MaxChars) _chars[CharCount++] = c;
    }

    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, CharCount);

    /// <summary>Clears the per-frame levels before a backend fills them (size and pointer position stay).</summary>
    internal void BeginFrame()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_mousePressed);
        TouchCount = 0;
        CharCount = 0;
        KeyPressCount = 0;
        MouseScroll = Vector2.Zero;
        CancelTouches = false;
        HasFocus = false;
    }
}
