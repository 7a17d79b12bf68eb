using System.Numerics;
using System.Text.Json;
using Engine.Input;
using Engine.UI;

namespace Engine.App;

/// <summary>
/// Seeded random input for a robustness run: an input backend that, at every poll, makes up a
/// few input events and hands them to the engine through a <see cref="ScriptedInput"/>, the same
/// path tests use. Fingers 0 to 4 go down, move, stay still, lift or are taken away by the system;
/// the mouse presses and drags its three buttons; keys are tapped and held (arrows and WASD steer,
/// Escape is the back key, Enter, F11, Backspace…); text is typed (letters, digits, spaces, marks,
/// emoji, right-to-left text, control characters); the window is resized (one pixel, zero, huge,
/// anything between) and loses and regains the focus. Part of the taps aim at a button or text
/// field that is on the screen now, so the run gets through the menus as a player would; now and
/// then a scene is loaded directly (every scene it was given once per round, in a
/// shuffled order), so every scene is covered however the buttons lead.
/// <para>The monkey draws from a random stream of its own, so the game's own draws neither shift
/// nor are shifted by it: one seed gives one run. It counts what it did and what it saw (events
/// per scene, scene loads, button clicks, quit requests, warnings and error lines logged).</para>
/// </summary>
public sealed class Monkey : IInputBackend, IDisposable
{
    /// <summary>Fingers the monkey puts down: ids 0 to this − 1.</summary>
    public const int Fingers = 5;
    /// <summary>Events made up per frame, at most (the least is one).</summary>
    public const int MaxEventsPerFrame = 4;
    /// <summary>On average one event in this many is a direct scene load.</summary>
    public const int DirectLoadEvery = 1200;

    private static readonly Key[] KeysTapped =
    [
        Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow, Key.W, Key.A, Key.S, Key.D,
        Key.Escape, Key.Enter, Key.KeypadEnter, Key.F11, Key.Backspace, Key.Delete, Key.Home, Key.End,
        Key.Space, Key.Tab, Key.LeftShift, Key.Alpha1, Key.Q, Key.Z, Key.F1, Key.PageUp,
    ];

    private static readonly string[] Texts =
    [
        "a", "Z", "7", " ", "  ", "Ana", "Émile", "Łódź", "日本語", "\u05E9\u05DC\u05D5\u05DD", "\u202Eevil", "\u200B",
        "🚗", "👍🏽", "e\u0301", "\t", "\n", "\r", "\0", "\u0007", "\uFEFF", "\uFFFE", "%s%n", "'; --", "\\", "\"",
        "<b>", "{0}", "0123456789abcdef0123456789", "\uD83D", "\uDC00",
    ];

    private readonly Runtime _runtime;
    private readonly ScriptedInput _input = new();
    private readonly IReadOnlyList<string> _scenes;
    private readonly string[] _round;
    private int _roundNext;
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _keyHeld = new bool[(int)Key.Count];
    private readonly List<Selectable> _targets = new(64);
    private readonly Dictionary<string, long> _eventsByScene = new();
    private ulong _state;
    private ulong _hash = 14695981039346656037UL;
    private Scene? _countedScene;
    private readonly string _startScene;

    /// <param name="runtime">The runtime whose input the monkey becomes.</param>
    /// <param name="scenes">The scenes it loads directly now and then (every one once per round).</param>
    /// <param name="seed">The seed of its own random stream.</param>
    /// <param name="events">Events to send; <see cref="Done"/> once they are out.</param>
    /// <param name="startScene">Where the game starts: a quit request is taken as the player starting it again (<see cref="AfterFrame"/>).</param>
    public Monkey(Runtime runtime, IReadOnlyList<string> scenes, int seed, long events, string startScene)
    {
        if (scenes.Count == 0) throw new ArgumentException("the monkey needs at least one scene", nameof(scenes));
        ArgumentOutOfRangeException.ThrowIfNegative(events);
        _runtime = runtime;
        _scenes = scenes;
        _round = new string[scenes.Count];
        _roundNext = _round.Length;
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;
        EventsWanted = events;
        Seed = seed;
        _startScene = startScene;
        _input.TouchSupported = true;
        _input.SetFocus(true);
        _clicksAtStart = runtime.Ui.ButtonClicks;
        runtime.Input.Backend = this;
        runtime.Scenes.Loaded += OnSceneLoaded;
        Log.Watchers += OnLogLine;
    }

    public int Seed { get; }
    public long EventsWanted { get; }
    public long EventsSent { get; private set; }
    public bool Done => EventsSent >= EventsWanted;
    /// <summary>Input events sent while each scene was on the screen.</summary>
    public IReadOnlyDictionary<string, long> EventsByScene => _eventsByScene;
    /// <summary>Scenes loaded during the run (by the game, through its buttons and flows, and directly by the monkey).</summary>
    public int SceneLoads { get; private set; }
    /// <summary>Scene loads the monkey asked for itself.</summary>
    public int DirectLoads { get; private set; }
    /// <summary>Button clicks the UI delivered during the run.</summary>
    public long ButtonClicks => _runtime.Ui.ButtonClicks - _clicksAtStart;
    private readonly long _clicksAtStart;
    /// <summary>Times the game asked to quit (the run takes it as a player starting the game again).</summary>
    public int QuitRequests { get; private set; }
    public int WarningLines { get; private set; }
    public int ErrorLines { get; private set; }
    /// <summary>The first error lines logged (a few, for the report).</summary>
    public List<string> FirstErrors { get; } = new();
    /// <summary>A fingerprint of every event sent so far, in order: equal for equal seeds and scenes.</summary>
    public ulong EventHash => _hash;

    public void Read(InputFrame frame)
    {
        if (!Done)
        {
            int n = 1 + Next(MaxEventsPerFrame);
            for (int i = 0; i < n && !Done; i++) OneEvent();
        }
        _input.Read(frame);
    }

    /// <summary>
    /// Called by the loop after every frame: a quit the game asked for (its quit button, the back
    /// key on the main menu) would end the run, so it is counted and the game starts again in
    /// its start scene, as a player would start it again.
    /// </summary>
    public void AfterFrame()
    {
        if (!Application.QuitRequested) return;
        QuitRequests++;
        Application.ResetQuit();
        SceneManager.LoadScene(_startScene);
    }

    // ---------------------------------------------------------------- the events

    private void OneEvent()
    {
        EventsSent++;
        string scene = SceneManager.ActiveScene.Name;
        _eventsByScene[scene] = _eventsByScene.TryGetValue(scene, out long c) ? c + 1 : 1;
        int roll = Next(1000);
        if (Next(DirectLoadEvery) == 0) LoadDirectly();
        else if (roll < 330) Finger();
        else if (roll < 480) AimedTap();
        else if (roll < 620) Mouse();
        else if (roll < 840) KeyEvent();
        else if (roll < 920) TypeText();
        else if (roll < 960) Resize();
        else if (roll < 975) Focus();
        else if (roll < 985) Cancel();
        else Note(0); // a frame of nothing new: held fingers stay stationary
    }

    private void Finger()
    {
        int id = Next(Fingers);
        // The script's own record is the truth: a tap queued earlier may have lifted the finger.
        if (!_input.IsTouchDown(id))
        {
            var p = AnyPoint();
            Note(1, id, p);
            _input.TouchDown(id, p);
            _lastFinger[id] = p;
            return;
        }
        int what = Next(10);
        if (what < 5)
        {
            var p = what == 0 ? AnyPoint() : Near(_lastFinger[id], 80f);
            Note(2, id, p);
            _input.TouchMove(id, p);
            _lastFinger[id] = p;
        }
        else if (what < 7) Note(3, id); // stays where it is
        else
        {
            Note(4, id);
            _input.TouchUp(id);
        }
    }

    private readonly Vector2[] _lastFinger = new Vector2[Fingers];

    /// <summary>A tap (a finger, or the left mouse button) on a button or text field on the screen now.</summary>
    private void AimedTap()
    {
        _targets.Clear();
        _runtime.FindObjectsOfType(_targets);
        int seen = 0;
        Selectable? pick = null;
        for (int i = 0; i < _targets.Count; i++)
        {
            var s = _targets[i];
            if (!s.IsInteractable() || s.GetComponent<RectTransform>() is not { } r || r.ScreenRect.Width <= 0f || r.ScreenRect.Height <= 0f) continue;
            // Reservoir choice: every candidate equally likely, in one pass.
            if (Next(++seen) == 0) pick = s;
        }
        if (pick is null) { Finger(); return; }
        var rect = pick.GetComponent<RectTransform>()!.ScreenRect;
        var p = rect.Center;
        int id = Next(Fingers);
        Note(5, id, p);
        if (Next(4) == 0 && !_mouseDown[0])
        {
            // The mouse clicks it: pressed now, released at the next poll.
            _input.MouseMove(p).MouseDown(0);
            _input.Then(s => s.MouseUp(0));
            return;
        }
        if (_input.IsTouchDown(id))
        {
            _input.TouchUp(id);
            return;
        }
        _input.TouchDown(id, p);
        _lastFinger[id] = p;
        // Lifted in a later frame, as a finger taps.
        _input.Then(s => { if (s.IsTouchDown(id)) s.TouchUp(id); });
    }

    private void Mouse()
    {
        int b = Next(8) switch { < 6 => 0, 6 => 1, _ => 2 };
        var p = Next(3) == 0 ? AnyPoint() : Near(_input.MousePosition, 120f);
        Note(6, b, p);
        _input.MouseMove(p);
        if (Next(3) == 0) return; // a drag (or a hover) only
        if (_mouseDown[b]) _input.MouseUp(b);
        else _input.MouseDown(b);
        _mouseDown[b] = !_mouseDown[b];
    }

    private void KeyEvent()
    {
        var key = KeysTapped[Next(KeysTapped.Length)];
        int how = Next(4);
        Note(7, (int)key, new Vector2(how, 0));
        if (how == 0)
        {
            // Held, or let go when it was.
            if (_keyHeld[(int)key]) _input.KeyUp(key);
            else _input.KeyDown(key);
            _keyHeld[(int)key] = !_keyHeld[(int)key];
        }
        else if (!_keyHeld[(int)key]) _input.KeyTap(key);
    }

    private void TypeText()
    {
        int i = Next(Texts.Length);
        Note(8, i);
        _input.Type(Texts[i]);
    }

    private void Resize()
    {
        int w, h;
        switch (Next(6))
        {
            case 0: w = h = 0; break;
            case 1: w = 1 + Next(4); h = 1 + Next(4); break;
            case 2: w = 16384; h = 1 + Next(16384); break;
            case 3: w = 1 + Next(16384); h = 16384; break;
            case 4: w = 540; h = 960; break;
            default: w = 1 + Next(4000); h = 1 + Next(4000); break;
        }
        Note(9, w, new Vector2(h, 0));
        _input.SetScreen(w, h);
    }

    private void Focus()
    {
        bool on = Next(3) != 0;
        Note(10, on ? 1 : 0);
        _input.SetFocus(on);
    }

    private void Cancel()
    {
        Note(11);
        _input.CancelTouches();
    }

    private void LoadDirectly()
    {
        if (_roundNext >= _round.Length)
        {
            // A new round: every scene once, in a shuffled order.
            for (int i = 0; i < _round.Length; i++) _round[i] = _scenes[i];
            for (int i = _round.Length - 1; i > 0; i--)
            {
                int j = Next(i + 1);
                (_round[i], _round[j]) = (_round[j], _round[i]);
            }
            _roundNext = 0;
        }
        string name = _round[_roundNext++];
        Note(12, _roundNext);
        DirectLoads++;
        SceneManager.LoadScene(name);
    }

    // ---------------------------------------------------------------- where

    private Vector2 AnyPoint()
    {
        float w = Math.Max(1, _input.ScreenWidth), h = Math.Max(1, _input.ScreenHeight);
        // Now and then off the window's edge, as a drag that leaves it.
        float margin = Next(10) == 0 ? 0.2f : 0f;
        return new Vector2((NextFloat() * (1 + 2 * margin) - margin) * w, (NextFloat() * (1 + 2 * margin) - margin) * h);
    }

    private Vector2 Near(Vector2 p, float radius)
        => p + new Vector2((NextFloat() * 2f - 1f) * radius, (NextFloat() * 2f - 1f) * radius);

    // ---------------------------------------------------------------- bookkeeping

    private void OnSceneLoaded(Scene scene)
    {
        if (ReferenceEquals(scene, _countedScene)) return;
        _countedScene = scene;
        SceneLoads++;
        // A scene change keeps nothing the monkey held in the game's eyes, but the device still holds it.
    }

    private void OnLogLine(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) WarningLines++;
        if (level != LogLevel.Error) return;
        ErrorLines++;
        if (FirstErrors.Count < 8) FirstErrors.Add(message);
    }

    private void Note(int kind, int a = 0, Vector2 p = default)
    {
        Mix((ulong)kind);
        Mix((ulong)(uint)a);
        Mix((ulong)BitConverter.SingleToUInt32Bits(p.X) << 32 | BitConverter.SingleToUInt32Bits(p.Y));
    }

    private void Mix(ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            _hash ^= (v >> (i * 8)) & 0xFF;
            _hash *= 1099511628211UL;
        }
    }

    /// <summary>SplitMix64: a stream of the monkey's own (see the class comment).</summary>
    private ulong NextRaw()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    private int Next(int bound) => bound <= 1 ? 0 : (int)((NextRaw() >> 33) % (ulong)bound);

    private float NextFloat() => (NextRaw() >> 40) * (1f / 16777216f);

    /// <summary>The run's figures, as fields of the JSON object being written (the game's --monkey report).</summary>
    public void WriteFields(Utf8JsonWriter w)
    {
        w.WriteNumber("seed", Seed);
        w.WriteNumber("events", EventsSent);
        w.WriteString("eventHash", EventHash.ToString("x16"));
        w.WriteNumber("sceneLoads", SceneLoads);
        w.WriteNumber("directLoads", DirectLoads);
        w.WriteNumber("buttonClicks", ButtonClicks);
        w.WriteNumber("quitRequests", QuitRequests);
        w.WriteNumber("warningLines", WarningLines);
        w.WriteNumber("errorLines", ErrorLines);
        w.WriteStartObject("eventsByScene");
        foreach (var name in _scenes) w.WriteNumber(name, _eventsByScene.TryGetValue(name, out long n) ? n : 0);
        foreach (var (name, n) in _eventsByScene)
            if (!Contains(_scenes, name)) w.WriteNumber(name.Length == 0 ? "(none)" : name, n);
        w.WriteEndObject();
    }

    private static bool Contains(IReadOnlyList<string> list, string s)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == s) return true;
        return false;
    }

    public void Dispose()
    {
        _runtime.Scenes.Loaded -= OnSceneLoaded;
        Log.Watchers -= OnLogLine;
        if (ReferenceEquals(_runtime.Input.Backend, this)) _runtime.Input.Backend = null;
    }
}
