using System.Globalization;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text entry. Pressing it focuses it (and selects it); while focused, typed
/// characters go in at the caret (control and format characters never do, and nothing beyond
/// <see cref="CharacterLimit"/>), Backspace and Delete remove (held, they repeat), Left, Right,
/// Home and End move the caret; every key press counts, however quick, several in one frame in
/// the order they came. Enter, selecting anything else, pressing outside it, or its object
/// switching off ends the edit keeping the text; Escape cancels it, putting back the text it had
/// when the edit began, and takes that Escape so it does not also act as the back key. Either
/// way <see cref="OnEndEdit"/> then runs once with the text.
/// It shows its text in <see cref="TextComponent"/> and, while empty, <see cref="PlaceholderComponent"/>.
/// While any field is focused the joystick ignores the keyboard (<see cref="UiSystem.IsEditingText"/>).
/// </summary>
public sealed class InputField : Selectable
{
    private const float RepeatDelay = 0.45f, RepeatInterval = 0.045f, BlinkPeriod = 1.0f;

    private string _text = "";
    private string _textBeforeEdit = "";
    private Key? _repeatKey;
    private float _repeatAt;
    private float _blinkStart;

    public InputField() => PressDepth = 0f;

    /// <summary>The text. Setting it applies the limit and the filter and moves the caret to the end.</summary>
    public string Text
    {
        get => _text;
        set
        {
            string clean = Clean(value ?? "");
            CaretPosition = clean.Length;
            SetText(clean);
        }
    }

    /// <summary>Most characters the text may hold (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    /// <summary>An extra test for typed characters (digits only, no spaces…); control characters are refused before it.</summary>
    public Func<char, bool>? CharacterFilter { get; set; }
    public string Placeholder
    {
        get => PlaceholderComponent?.Value ?? "";
        set { if (PlaceholderComponent is not null) PlaceholderComponent.Value = value; }
    }

    public Text? TextComponent { get; set; }
    public Text? PlaceholderComponent { get; set; }

    /// <summary>Runs once when an edit ends (Enter, Escape, focus lost), with the text (after Escape, the text from before the edit).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();
    /// <summary>Runs whenever the text changes.</summary>
    public UiEvent<string> OnValueChanged { get; } = new();

    public bool IsFocused { get; private set; }
    /// <summary>Index into <see cref="Text"/> where typing goes.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>Whether <paramref name="c"/> may be typed: never control, format or lone surrogate characters.</summary>
    public static bool IsAcceptable(char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c)) return false;
        var cat = char.GetUnicodeCategory(c);
        return cat is not (UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned);
    }

    public void Focus()
    {
        if (IsFocused || !IsInteractable()) return;
        var ui = GameObject.Runtime.Ui;
        ui.Selected = GameObject;
        ui.SetFocused(this);
        IsFocused = true;
        _textBeforeEdit = _text;
        CaretPosition = _text.Length;
        _blinkStart = Time.UnscaledTime;
        Refresh();
    }

    /// <summary>Ends the edit (if one is going on) without changing the text: <see cref="OnEndEdit"/> runs once.</summary>
    public void Unfocus()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _repeatKey = null;
        GameObject.Runtime.Ui.ClearFocused(this);
        Refresh();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Ends the edit (if one is going on) and puts back the text it began with: <see cref="OnEndEdit"/> runs once with that text.</summary>
    public void CancelEdit()
    {
        if (!IsFocused) return;
        CaretPosition = _textBeforeEdit.Length;
        SetText(_textBeforeEdit);
        Unfocus();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) Focus();
    }

    protected internal override void OnDeselect() => Unfocus();

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable()
    {
        Unfocus();
        base.OnDisable();
    }

    // ---------------------------------------------------------------- typing (the UI system's input pass)

    internal void ProcessKeys(InputSystem input, float now)
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { Unfocus(); return; }
        // The device keeps keys and characters in two queues: a character goes in when the
        // press of a key that types one comes up, so "ab", Backspace, "c" in one frame gives "ac";
        // characters no listed key accounts for (a keypad, a composed letter) go in at the end.
        var chars = input.TypedChars;
        int next = 0;
        foreach (var k in input.KeyPresses)
        {
            switch (k)
            {
                case Key.Escape:
                    input.ConsumeKey(Key.Escape);
                    CancelEdit();
                    return;
                case Key.Enter or Key.KeypadEnter:
                    while (next < chars.Length) Insert(chars[next++]);
                    Unfocus();
                    return;
            }
            if (Array.IndexOf(EditKeys, k) >= 0)
            {
                Edit(k);
                _repeatKey = k;
                _repeatAt = now + RepeatDelay;
            }
            else if (TypesCharacter(k) && next < chars.Length) Insert(chars[next++]);
        }
        while (next < chars.Length) Insert(chars[next++]);

        if (_repeatKey is { } held)
        {
            if (!input.GetKey(held)) _repeatKey = null;
            else if (now >= _repeatAt)
            {
                Edit(held);
                _repeatAt = now + RepeatInterval;
            }
        }

        if (TextComponent is not null)
        {
            bool on = ((now - _blinkStart) % BlinkPeriod) < BlinkPeriod * 0.55f;
            TextComponent.CaretIndex = on ? CaretPosition : -1;
        }
    }

    private static readonly Key[] EditKeys = [Key.Backspace, Key.Delete, Key.LeftArrow, Key.RightArrow, Key.Home, Key.End];

    private static bool TypesCharacter(Key k)
        => k is >= Key.A and <= Key.Z or >= Key.Alpha0 and <= Key.Alpha9 or Key.Space or >= Key.Minus and <= Key.Grave;

    private void Edit(Key key)
    {
        _blinkStart = Time.UnscaledTime;
        switch (key)
        {
            case Key.Backspace when CaretPosition > 0:
                CaretPosition--;
                SetText(_text.Remove(CaretPosition, 1));
                break;
            case Key.Delete when CaretPosition < _text.Length:
                SetText(_text.Remove(CaretPosition, 1));
                break;
            case Key.LeftArrow: CaretPosition = Math.Max(0, CaretPosition - 1); break;
            case Key.RightArrow: CaretPosition = Math.Min(_text.Length, CaretPosition + 1); break;
            case Key.Home: CaretPosition = 0; break;
            case Key.End: CaretPosition = _text.Length; break;
        }
    }

    private void Insert(char c)
    {
        if (!IsAcceptable(c) || (CharacterFilter is not null && !CharacterFilter(c))) return;
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        _blinkStart = Time.UnscaledTime;
        int at = Math.Clamp(CaretPosition, 0, _text.Length);
        CaretPosition = at + 1;
        SetText(_text.Insert(at, c.ToString()));
    }

    private string Clean(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (CharacterLimit > 0 && sb.Length >= CharacterLimit) break;
            if (IsAcceptable(c) && (CharacterFilter is null || CharacterFilter(c))) sb.Append(c);
        }
        return sb.ToString();
    }

    private void SetText(string value)
    {
        CaretPosition = Math.Clamp(CaretPosition, 0, value.Length);
        bool changed = value != _text;
        _text = value;
        Refresh();
        if (changed) OnValueChanged.Invoke(_text);
    }

    private void Refresh()
    {
        if (TextComponent is not null)
        {
            TextComponent.Value = _text;
            TextComponent.CaretIndex = IsFocused ? CaretPosition : -1;
        }
        if (PlaceholderComponent is not null) PlaceholderComponent.Enabled = _text.Length == 0;
    }
}
