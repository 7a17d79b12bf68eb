using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.RaylibHost;

/// <summary>
/// Mouse, touch and keyboard from the raylib window. The host installs it after the window
/// opened: <c>runtime.Input.Backend = new RaylibInputBackend();</c>. Raylib measures from the
/// top-left corner; this flips y so the engine sees pixels from the bottom-left, y up.
/// Real touch points are reported when raylib has them; otherwise the input system reports
/// the left mouse button as touch 0. Escape is the game's back key, so the first read makes
/// sure it no longer closes the window. When the window loses focus the fingers held then end
/// as Canceled. Quick presses are not lost: keys come from raylib's queue of key presses as well
/// as from their held state, and mouse clicks shorter than a frame from GLFW's sticky buttons
/// where those can be reached (<see cref="StickyMouse"/>). Reading allocates nothing.
/// </summary>
public sealed partial class RaylibInputBackend : IInputBackend
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private static readonly Key[] KeyByRaylib = BuildReverseMap();
    private readonly bool[] _mouseBefore = new bool[3];
    private StickyMouse? _sticky;
    private bool _exitKeyCleared;
    private bool _hadFocus = true;
    private bool _sawRealTouch;

    /// <summary>Does the slow part of the first read ahead, on the calling thread (any thread, before or while the window opens).</summary>
    public static void Prepare() => StickyMouse.LocateCalls();

    public void Read(InputFrame frame)
    {
        if (!_exitKeyCleared)
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            _exitKeyCleared = true;
            _sticky = StickyMouse.TryCreate();
        }
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        frame.ScreenWidth = Math.Max(1, w);
        frame.ScreenHeight = Math.Max(1, h);
        var mouse = Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(mouse.X, h - mouse.Y);

        // Losing focus takes the fingers away (GLFW releases keys and buttons itself then).
        bool focused = Raylib.IsWindowFocused();
        if (!focused && _hadFocus) frame.CancelTouches = true;
        _hadFocus = focused;
        frame.HasFocus = focused;

        frame.MouseScroll = Raylib.GetMouseWheelMoveV();
        for (int b = 0; b < 3; b++)
        {
            // Raylib's and GLFW's button numbers agree: 0 left, 1 right, 2 middle.
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            frame.SetMouseButton(b, down);
            // Sticky says "was down since the last read": with the button up now and up at the
            // last read, that was a whole click in between (up now but down then is a plain release).
            if (_sticky is not null && _sticky.WasDown(b) && !down && !_mouseBefore[b]) frame.PressMouseButton(b);
            _mouseBefore[b] = down;
        }

        // On desktops raylib mirrors the mouse as touch point 0; leave that one to the input
        // system's mouse-as-finger rule (its press and release are reliable), keep real fingers.
        int n = Math.Min(Raylib.GetTouchPointCount(), InputFrame.MaxTouches);
        bool mirror = n == 1 && Vector2.DistanceSquared(Raylib.GetTouchPosition(0), mouse) < 1f;
        if (n > 0 && !mirror)
        {
            _sawRealTouch = true;
            for (int i = 0; i < n; i++)
            {
                var p = Raylib.GetTouchPosition(i);
                frame.AddTouch(Raylib.GetTouchPointId(i), new Vector2(p.X, h - p.Y));
            }
        }
        frame.TouchSupported = _sawRealTouch;

        foreach (var (key, rk) in KeyMap) frame.SetKey(key, Raylib.IsKeyDown(rk));
        // Every press since the last frame, in order, even one already released again.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)KeyByRaylib.Length && KeyByRaylib[k] != Key.None) frame.AddKeyPress(KeyByRaylib[k]);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c <= 0xFFFF) frame.AddChar((char)c);
            else
            {
                // Outside the basic plane: as a surrogate pair (text fields refuse those; the font has no such glyphs).
                c -= 0x10000;
                frame.AddChar((char)(0xD800 + (c >> 10)));
                frame.AddChar((char)(0xDC00 + (c & 0x3FF)));
            }
        }
    }

    private static Key[] BuildReverseMap()
    {
        int size = 0;
        foreach (var (_, rk) in KeyMap) size = Math.Max(size, (int)rk + 1);
        var map = new Key[size];
        foreach (var (key, rk) in KeyMap) map[(int)rk] = key;
        return map;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.KeypadEnter, KeyboardKey.KpEnter),
            (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
        });
        return map.ToArray();
    }
}
