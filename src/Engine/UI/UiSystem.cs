using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI of one runtime: its canvases, the layout of every element on them, pointer routing,
/// the selected object and the focused text field.
/// <para>Each frame, right after the input poll, <see cref="ProcessInput"/> lays the canvases out
/// for the window, then routes every touch (the left mouse button is touch 0; the steering keys'
/// stand-in finger, <see cref="InputSystem.KeyboardFingerId"/>, is no pointer): a finger going
/// down on a pointer target calls the pointer-down handlers of the nearest object above the hit
/// graphic and selects the button it pressed; a finger coming up calls the pointer-up handlers
/// of that object and, when it is released over the same click handler, the click handlers.
/// Then the joysticks take the fingers that went down away from the UI, and the focused field
/// takes the keyboard. Renderers call <see cref="UpdateLayout"/> again before drawing
/// <see cref="DrawList"/>, so changes made during the frame show at once.</para>
/// Draw order is canvas order (world-space canvases first, farthest first; then screen
/// canvases by <see cref="Canvas.SortOrder"/>, then by when they were enabled), then hierarchy
/// order inside a canvas, parents before children. Hit order is the reverse.
/// While the world is paused (<see cref="Runtime.IsWorldPaused"/>) only the overlay's canvases
/// take the pointer; a finger pressed on the game before the pause ends without a click, the
/// joysticks let go and the focused field gets no keys, and no selection changes.
/// Everything here runs headless too; nothing allocates per frame once lists have grown.
/// </summary>
public sealed class UiSystem
{
    private struct Pointer
    {
        public bool Active;
        public int FingerId;
        public bool OverUi;
        public GameObject? Hit;
        public GameObject? DownTarget;
        public GameObject? ClickTarget;
        public Selectable? Pressed;
        public Vector2 PressPosition;
        public bool OnOverlay;
    }

    private readonly struct NodeState(float alpha, bool interactable, bool blocks, float press)
    {
        public readonly float Alpha = alpha;
        public readonly bool Interactable = interactable;
        public readonly bool Blocks = blocks;
        public readonly float Press = press;
    }

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Canvas> _ordered = new(8);
    private readonly List<Graphic> _draw = new(256);
    private readonly List<Graphic> _hits = new(128);
    private readonly List<DynamicJoystick> _joysticks = new(1);
    private readonly List<DynamicJoystick> _joysticksBefore = new(1);
    private readonly Pointer[] _pointers = new Pointer[InputFrame.MaxTouches * 2];
    private readonly List<Selectable> _pressedLook = new(4);
    private readonly PointerEventData _event = new();
    private int _canvasSeq;
    private GameObject? _selected;
    private InputField? _focused;
    private Canvas? _layoutCanvas;
    private bool _layoutIsScreen;
    private bool _layoutOverlay;
    private bool _projectFailed;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    // Made as the type is first used (a runtime's start), not at a race's first press or
    // selection: a lambda is only made the first time its line runs.
    private static readonly Action<Selectable> Select = static s => s.OnSelect(), Deselect = static s => s.OnDeselect();
    private static readonly Action<IPointerDownHandler, PointerEventData> PointerDownCall = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> PointerUpCall = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> PointerClickCall = static (h, e) => h.OnPointerClick(e);

    // An explicit type initializer: it runs before the first runtime's system is made, where a
    // field-only one may wait for the first read of a field, mid-race.
    static UiSystem() { }

    /// <summary>Button clicks in this runtime so far, by pointer or by code (tools count what a run pressed).</summary>
    public long ButtonClicks { get; internal set; }

    /// <summary>Sizes of the UI font; the window renderer installs its font's, headless runs keep the approximate ones.</summary>
    public IFontMetrics FontMetrics { get; set; } = ApproxFontMetrics.Instance;

    /// <summary>
    /// Projects a world point for world-space canvases: window pixels from the bottom-left
    /// corner in x, y and the depth along the view in z (not above 0: behind the camera, hidden).
    /// Null: through <see cref="Camera.Main"/>; with no camera the world canvases are hidden.
    /// </summary>
    public Func<Vector3, Vector3>? WorldToScreen { get; set; }

    /// <summary>What to draw, in order (as of the last layout). Renderers draw each by its type.</summary>
    public IReadOnlyList<Graphic> DrawList => _draw;
    public IReadOnlyList<Canvas> Canvases => _canvases;
    /// <summary>Layouts done so far.</summary>
    public int LayoutCount { get; private set; }

    /// <summary>The selected object of this runtime: the element last pressed (null after pressing anything else).</summary>
    public GameObject? Selected
    {
        get => _selected is { IsDestroyed: false } s ? s : null;
        set
        {
            var old = Selected;
            if (ReferenceEquals(old, value)) return;
            _selected = value;
            if (old is not null && old.GetComponent<Selectable>() is { } os) CallHook(os, Deselect);
            if (value is not null && value.GetComponent<Selectable>() is { } ns) CallHook(ns, Select);
        }
    }

    /// <summary>The text field being typed into, or null.</summary>
    public InputField? FocusedField => _focused is { IsDestroyed: false, IsFocused: true } f ? f : null;

    // ---------------------------------------------------------------- the static face game code uses

    /// <summary>The selected object of the running engine (<see cref="Runtime.Current"/>).</summary>
    public static GameObject? SelectedObject
    {
        get => Runtime.Current.Ui.Selected;
        set => Runtime.Current.Ui.Selected = value;
    }

    /// <summary>
    /// Whether the pointer is over a UI pointer target now: <paramref name="pointerId"/> is a finger
    /// id of this frame's touches (the left mouse button is finger 0); -1 asks about the mouse
    /// pointer. A finger that is not on the screen this frame is over nothing.
    /// </summary>
    public static bool IsPointerOverUi(int pointerId = -1) => Runtime.Current.Ui.IsOver(pointerId);

    /// <summary>Whether a window point (pixels from the bottom-left corner) is over a UI pointer target.</summary>
    public static bool IsPointerOverUi(Vector2 screenPosition) => Runtime.Current.Ui.HitTest(screenPosition) is not null;

    /// <summary>
    /// Where a world point appears in the window of the running engine, as the world canvases see
    /// it: pixels from the bottom-left corner in x, y (the same measure as touches and
    /// <see cref="RectTransform.ScreenRect"/>), depth along the view in z (not above 0: behind
    /// the camera, or no camera at all).
    /// </summary>
    public static Vector3 WorldToScreenPoint(Vector3 world)
    {
        var ui = Runtime.Current.Ui;
        return ui.Project(world, ui._runtime.Input.ScreenWidth, ui._runtime.Input.ScreenHeight);
    }

    /// <summary>A text field has the keyboard (the keyboard should not steer then).</summary>
    public static bool IsEditingText => Runtime.Current.Ui.FocusedField is not null;

    // ---------------------------------------------------------------- queries

    public bool IsOver(int pointerId)
    {
        if (pointerId < 0) return HitTest(_runtime.Input.MousePosition) is not null;
        return _runtime.Input.TryGetTouchById(pointerId, out var t) && HitTest(t.Position) is not null;
    }

    /// <summary>The topmost pointer target's object at a window point, or null.</summary>
    public GameObject? HitTest(Vector2 screenPosition) => HitGraphic(screenPosition)?.GameObject;

    private Graphic? HitGraphic(Vector2 screenPosition)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var g = _hits[i];
            if (g.HitEnabled && !g.IsDestroyed && g.HitRect.Contains(screenPosition)) return g;
        }
        return null;
    }

    private bool Paused => _runtime.Clock.WorldPaused;

    /// <summary>Whether the finger went down over a UI pointer target (false when it is not held).</summary>
    public bool PressedOverUi(int fingerId)
    {
        int i = FindPointer(fingerId);
        return i >= 0 && _pointers[i].OverUi;
    }

    // ---------------------------------------------------------------- registration

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = _canvasSeq++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal void SetFocused(InputField f)
    {
        if (ReferenceEquals(_focused, f)) return;
        var old = _focused;
        _focused = f;
        _runtime.Input.KeyboardCaptured = true;
        if (old is not null && !old.IsDestroyed) old.Unfocus();
    }

    internal void ClearFocused(InputField f)
    {
        if (!ReferenceEquals(_focused, f)) return;
        _focused = null;
        _runtime.Input.KeyboardCaptured = false;
    }

    // ---------------------------------------------------------------- the input pass

    /// <summary>Lays out, routes the touches, feeds the joysticks and the focused field. Called by the runtime after the input poll.</summary>
    internal void ProcessInput()
    {
        UpdateLayout();
        var input = _runtime.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == InputSystem.KeyboardFingerId) continue; // steering keys, not a pointer
            switch (t.Phase)
            {
                case TouchPhase.Began: PointerDown(t); break;
                case TouchPhase.Ended: PointerUp(t, true); break;
                case TouchPhase.Canceled: PointerUp(t, false); break;
            }
        }
        RefreshPressedLook(input);

        for (int i = 0; i < _joysticks.Count; i++)
        {
            var j = _joysticks[i];
            try { j.Process(this, input); }
            catch (Exception e) { Log.Error($"joystick on \"{j.GameObject.Name}\" failed: {e}"); }
        }
        // A joystick whose canvas stopped being laid out (switched off, hidden) lets go.
        for (int i = 0; i < _joysticksBefore.Count; i++)
            if (!_joysticks.Contains(_joysticksBefore[i])) _joysticksBefore[i].Release();
        _joysticksBefore.Clear();
        _joysticksBefore.AddRange(_joysticks);

        if (!Paused && FocusedField is { } f)
        {
            try { f.ProcessKeys(input, (float)_runtime.Clock.UnscaledTime); }
            catch (Exception e) { Log.Error($"text field \"{f.GameObject.Name}\" failed: {e}"); }
        }
        // Read at the next poll; a field destroyed without ending its edit lets the keys go too.
        input.KeyboardCaptured = FocusedField is not null;
    }

    private void PointerDown(in Touch t)
    {
        int slot = FindPointer(t.FingerId);
        if (slot < 0) slot = FreePointer();
        if (slot < 0) return;
        var hitGraphic = HitGraphic(t.Position);
        var hit = hitGraphic?.GameObject;
        ref var p = ref _pointers[slot];
        p = new Pointer
        {
            Active = true, FingerId = t.FingerId, OverUi = hit is not null, Hit = hit, PressPosition = t.Position,
            OnOverlay = hitGraphic?.Canvas is { IsOverlay: true },
        };
        if (hit is null)
        {
            if (!Paused) Selected = null;
            return;
        }

        var sel = hit.GetComponentInParent<Selectable>();
        if (sel is not null && !sel.IsActiveAndEnabled) sel = null;
        if (!Paused)
        {
            Selected = sel is not null && sel.IsInteractable() ? sel.GameObject : null;
            // A field that loses the selection has ended its edit above; a press outside any field ends one too.
            if (FocusedField is { } f && !ReferenceEquals(sel, f)) f.Unfocus();
        }

        FillEvent(t, hit);
        p.DownTarget = FindHandler<IPointerDownHandler>(hit);
        p.ClickTarget = FindHandler<IPointerClickHandler>(hit);
        p.Pressed = sel is not null && sel.IsInteractable() ? sel : null;
        _event.PressedGraphic = hit;
        if (p.DownTarget is not null) Send(p.DownTarget, PointerDownCall);
    }

    private void PointerUp(in Touch t, bool mayClick)
    {
        int slot = FindPointer(t.FingerId);
        if (slot < 0) return;
        var p = _pointers[slot];
        _pointers[slot] = default;
        if (p.Pressed is not null) p.Pressed.IsPressed = false;
        // A press on the game that outlived the pause's start ends with nothing for the game.
        if (Paused && !p.OnOverlay) return;

        var now = HitTest(t.Position);
        FillEvent(t, now);
        _event.PressedGraphic = p.Hit;
        _event.PressPosition = p.PressPosition;
        if (p.DownTarget is not null && Alive(p.DownTarget)) Send(p.DownTarget, PointerUpCall);
        if (!mayClick || p.ClickTarget is null || !Alive(p.ClickTarget)) return;
        if (ReferenceEquals(FindHandler<IPointerClickHandler>(now), p.ClickTarget))
            Send(p.ClickTarget, PointerClickCall);
    }

    private void RefreshPressedLook(InputSystem input)
    {
        for (int i = 0; i < _pressedLook.Count; i++) _pressedLook[i].IsPressed = false;
        _pressedLook.Clear();
        for (int i = 0; i < _pointers.Length; i++)
        {
            ref var p = ref _pointers[i];
            if (!p.Active || p.Pressed is null) continue;
            if (!input.TryGetTouchById(p.FingerId, out var t) || !t.IsDown) continue;
            var over = HitTest(t.Position);
            bool on = over is not null && over.Transform.IsChildOf(p.Pressed.Transform) && p.Pressed.IsInteractable();
            if (!on) continue;
            p.Pressed.IsPressed = true;
            _pressedLook.Add(p.Pressed);
        }
    }

    private int FindPointer(int fingerId)
    {
        for (int i = 0; i < _pointers.Length; i++) if (_pointers[i].Active && _pointers[i].FingerId == fingerId) return i;
        return -1;
    }

    private int FreePointer()
    {
        for (int i = 0; i < _pointers.Length; i++) if (!_pointers[i].Active) return i;
        return -1;
    }

    private void FillEvent(in Touch t, GameObject? current)
    {
        _event.PointerId = t.FingerId;
        _event.Position = t.Position;
        _event.PressPosition = t.StartPosition;
        _event.Current = current;
    }

    private static bool Alive(GameObject go) => !go.IsDestroyed && go.ActiveInHierarchy;

    /// <summary>The nearest object, from <paramref name="from"/> up, with an enabled component implementing <typeparamref name="T"/>.</summary>
    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, _event); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on \"{target.Name}\" failed to handle the pointer: {e}"); }
        }
    }

    private static void CallHook(Selectable s, Action<Selectable> hook)
    {
        try { hook(s); }
        catch (Exception e) { Log.Error($"{s.GetType().Name} on \"{s.GameObject.Name}\" failed on selection: {e}"); }
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Works out where every element of every active canvas is for the current window size and builds <see cref="DrawList"/>.</summary>
    public void UpdateLayout()
    {
        LayoutCount++;
        _draw.Clear();
        _hits.Clear();
        _joysticks.Clear();
        int w = _runtime.Input.ScreenWidth, h = _runtime.Input.ScreenHeight;

        _ordered.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (c.RenderMode == CanvasRenderMode.ScreenSpace && c.Transform.Parent is { } parent
                && parent.GameObject.GetComponentInParent<Canvas>() is { RenderMode: CanvasRenderMode.ScreenSpace })
                continue; // a screen canvas inside another is laid out as part of it
            PlaceCanvas(c, w, h);
            InsertOrdered(c);
        }

        for (int i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            if (c.RenderMode == CanvasRenderMode.WorldSpace && !c.IsOnScreen) continue;
            _layoutCanvas = c;
            _layoutIsScreen = c.RenderMode == CanvasRenderMode.ScreenSpace;
            _layoutOverlay = c.IsOverlay;
            Visit(c.GameObject, c.ScreenRect, new Vector2(c.ScaleFactor), new NodeState(1f, true, true, 0f), true);
        }
        _layoutCanvas = null;
    }

    private void PlaceCanvas(Canvas c, int w, int h)
    {
        float scale = c.ComputeScaleFactor(w, h);
        c.ScaleFactor = scale;
        if (c.RenderMode == CanvasRenderMode.ScreenSpace)
        {
            c.ScreenRect = new Rect(0f, 0f, w, h);
            c.IsOnScreen = true;
            c.Depth = 0f;
            return;
        }
        var p = Project(c.Transform.Position + c.WorldOffset, w, h);
        c.Depth = p.Z;
        c.IsOnScreen = p.Z > 0f && float.IsFinite(p.X) && float.IsFinite(p.Y);
        var size = c.WorldSize * scale;
        c.ScreenRect = new Rect(p.X - size.X * 0.5f, p.Y - size.Y * 0.5f, size.X, size.Y);
    }

    private Vector3 Project(Vector3 world, int w, int h)
    {
        if (WorldToScreen is { } f)
        {
            try { return f(world); }
            catch (Exception e)
            {
                // Game code: a failing projector hides the world canvases (said once, not every frame).
                if (!_projectFailed) Log.Error($"UI world-to-screen projection failed: {e}");
                _projectFailed = true;
                return new Vector3(0f, 0f, -1f);
            }
        }
        var cam = _runtime.Render.MainCamera;
        if (cam is null) return new Vector3(0f, 0f, -1f);
        var p = cam.WorldToScreenPoint(world);
        // Both measure from the bottom-left; the camera in the renderer's window size, the UI in the input's.
        float kx = cam.PixelWidth > 0 ? (float)w / cam.PixelWidth : 1f;
        float ky = cam.PixelHeight > 0 ? (float)h / cam.PixelHeight : 1f;
        return new Vector3(p.X * kx, p.Y * ky, p.Z);
    }

    private void InsertOrdered(Canvas c)
    {
        int i = _ordered.Count;
        _ordered.Add(c);
        while (i > 0 && Before(c, _ordered[i - 1]))
        {
            _ordered[i] = _ordered[i - 1];
            i--;
        }
        _ordered[i] = c;
    }

    private static bool Before(Canvas a, Canvas b)
    {
        bool aw = a.RenderMode == CanvasRenderMode.WorldSpace, bw = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aw != bw) return aw;
        if (aw) return a.Depth > b.Depth;
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        return a.RegistrationOrder < b.RegistrationOrder;
    }

    private void Visit(GameObject go, Rect parentRect, Vector2 parentScale, NodeState state, bool root)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.ComponentList;
        RectTransform? rt = null;
        CanvasGroup? group = null;
        Selectable? sel = null;
        bool graphics = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.UiPart == UiPart.None || c.IsDestroyed) continue;
            switch (c.UiPart)
            {
                case UiPart.Rect: rt ??= Unsafe.As<RectTransform>(c); break;
                case UiPart.Group when c.Enabled: group ??= Unsafe.As<CanvasGroup>(c); break;
                case UiPart.Selectable when c.Enabled: sel ??= Unsafe.As<Selectable>(c); break;
                case UiPart.Canvas when !root && c.Enabled
                    && (Unsafe.As<Canvas>(c).RenderMode == CanvasRenderMode.WorldSpace || !_layoutIsScreen): return;
                case UiPart.Graphic: graphics = true; break;
            }
        }

        Rect rect = parentRect;
        Vector2 scale = parentScale;
        if (!root && rt is not null) rect = rt.Layout(parentRect, parentScale, out scale);
        if (rt is not null)
        {
            rt.ScreenRect = rect;
            rt.ScreenScale = scale;
        }

        float alpha = state.Alpha;
        bool interactable = state.Interactable, blocks = state.Blocks;
        if (group is not null)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            interactable &= group.Interactable;
            blocks &= group.BlocksRaycasts;
        }
        float press = state.Press;
        Graphic? target = null;
        Color tint = Color.White;
        if (sel is not null)
        {
            sel.GroupsAllow = interactable;
            target = sel.TargetGraphic;
            tint = sel.StateTint;
            if (sel.IsPressed) press += sel.PressDepth * scale.Y;
            if (!sel.IsInteractable()) alpha *= sel.DisabledTint.A;
        }
        var drawRect = press != 0f ? rect.Offset(new Vector2(0f, -press)) : rect;

        for (int i = 0; graphics && i < comps.Count; i++)
        {
            if (comps[i].UiPart != UiPart.Graphic) continue;
            var g = Unsafe.As<Graphic>(comps[i]);
            if (g.IsDestroyed || !g.Enabled) continue;
            g.ScreenRect = drawRect;
            g.HitRect = rect;
            g.ScreenScale = scale;
            g.GroupAlpha = alpha;
            g.PressDepth = press;
            g.Canvas = _layoutCanvas;
            var col = g.Color;
            if (ReferenceEquals(g, target)) col = new Color(col.R * tint.R, col.G * tint.G, col.B * tint.B, col.A);
            g.DrawColor = col.WithAlpha(col.A * alpha);
            if (g is Text text) text.Relayout(FontMetrics);
            _draw.Add(g);
            g.HitEnabled = _layoutIsScreen && blocks && g.RaycastTarget && (_layoutOverlay || !Paused);
            if (g.HitEnabled) _hits.Add(g);
            if (g is DynamicJoystick j && !Paused) _joysticks.Add(j);
        }

        var kids = go.Transform.ChildList;
        var childState = new NodeState(alpha, interactable, blocks, press);
        for (int i = 0; i < kids.Count; i++) Visit(kids[i].GameObject, rect, scale, childState, false);
    }
}
