/*
 * Drives an InputField through simulated taps, typed characters and keys, then reads back its
 * text, caret, focus and end-edit calls. Each test builds a scene through Scene, taps the field
 * through Focused, queues input on s.Input and steps the host so the field handles it. The ended
 * list collects the text passed to each OnEndEdit call, so it shows both how often an edit ended
 * and what it kept. Input queued without a following step has not reached the field yet when an
 * assertion runs.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class InputFieldTests
{
    private static readonly Vector2 AtField = new(540, 960), Elsewhere = new(540, 300), AtButton = new(540, 1600);

    /// <summary>
    /// Builds a 600 x 120 field at the centre of the canvas, which is where AtField points, and a
    /// button at AtButton. A limit of 0 leaves the length unlimited.
    /// </summary>
    private static UiTestScene Scene(int limit, List<string> ended) => new(c =>
    {
        var f = UiBuilder.CreateInputField(c.Transform, "Field", "Your name", limit);
        f.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 120));
        f.OnEndEdit.AddListener(ended.Add);
        UiTestScene.AddButton(c, "Ok", AtButton);
    });

    /// <summary>
    /// Tapping is what gives focus, so this also proves that the field became the selected object
    /// before a test starts typing. It can be called again to reopen an edit that has ended.
    /// </summary>
    private static InputField Focused(UiTestScene s)
    {
        s.Tap(AtField);
        var f = s.Get<InputField>("Field");
        Assert.True(f.IsFocused);
        Assert.Same(f.GameObject, UiSystem.SelectedObject);
        return f;
    }

    [Theory]
    [InlineData(0, "Ann\tLee\n", "AnnLee")]          // tab and newline are refused
    [InlineData(5, "Alexandra", "Alexa")]            // the limit
    [InlineData(8, "\u0007be\u200Bep\u0000!", "beep!")] // bell, zero-width space, NUL
    [InlineData(0, "Zoë 42", "Zoë 42")]
    public void TypingKeepsToTheLimitAndRefusesControlCharacters(int limit, string typed, string expected)
    {
        var ended = new List<string>();
        using var s = Scene(limit, ended);
        var f = Focused(s);
        s.Input.Type(typed);
        s.Host.Step(2);
        Assert.Equal(expected, f.Text);
        Assert.Equal(expected, f.TextComponent!.Value);
        Assert.False(f.PlaceholderComponent!.Enabled);
        Assert.Empty(ended);
    }

    [Fact]
    public void SettingTheTextFromCodeAppliesTheSameRules()
    {
        var ended = new List<string>();
        using var s = Scene(4, ended);
        var f = s.Get<InputField>("Field");
        // The newline is dropped before the limit of 4 is counted: "a\nbcdef" becomes "abcdef" and
        // then "abcd". Counting first would leave only "abc".
        f.Text = "a\nbcdef";
        Assert.Equal("abcd", f.Text);
    }

    /// <summary>Each way of ending an edit runs the end-edit listeners exactly once, with the text it keeps (Escape keeps the one from before).</summary>
    [Theory]
    [InlineData("enter", "Max")]
    [InlineData("keypad enter", "Max")]
    [InlineData("escape", "")]
    [InlineData("press elsewhere", "Max")]
    [InlineData("press a button", "Max")]
    [InlineData("switched off", "Max")]
    public void EndEditFiresOnce(string how, string kept)
    {
        var ended = new List<string>();
        using var s = Scene(0, ended);
        var f = Focused(s);
        s.Input.Type("Max");
        // The typed text has to be in the field before the ending input arrives, so it gets a
        // frame of its own.
        s.Host.Step();
        switch (how)
        {
            case "enter": s.Input.KeyDown(Key.Enter); s.Host.Step(); s.Input.KeyUp(Key.Enter); break;
            case "keypad enter": s.Input.KeyDown(Key.KeypadEnter); s.Host.Step(); s.Input.KeyUp(Key.KeypadEnter); break;
            case "escape": s.Input.KeyDown(Key.Escape); s.Host.Step(); s.Input.KeyUp(Key.Escape); break;
            case "press elsewhere": s.Tap(Elsewhere); break;
            case "press a button": s.Tap(AtButton); break;
            case "switched off": f.GameObject.SetActive(false); break;
        }
        s.Host.Step(3);
        // One more press outside, after the edit is already over, would add a second entry to the
        // list if the field still thought it was being edited.
        s.Tap(Elsewhere);
        Assert.Equal(new[] { kept }, ended);
        Assert.False(f.IsFocused);
        // Typing after the edit ended goes nowhere.
        s.Input.Type("zz");
        s.Host.Step(2);
        Assert.Equal(kept, f.Text);
    }

    /// <summary>Counts the frames in which game code sees the back key.</summary>
    private sealed class BackCounter : Component
    {
        /// <summary>
        /// Stays at 0 while a focused field consumes Escape, and rises by one for the press made
        /// after the edit has ended.
        /// </summary>
        public int Presses;
        protected internal override void Update() { if (GameInput.BackPressed) Presses++; }
    }

    /// <summary>Rows: the key that ends the second edit of a field that held "Ann" → the text kept.</summary>
    [Theory]
    [InlineData(Key.Escape, "Ann")]
    [InlineData(Key.Enter, "Annie")]
    public void EscapeCancelsTheEditAndEnterCommitsIt(Key key, string kept)
    {
        var ended = new List<string>();
        using var s = Scene(0, ended);
        var back = new GameObject("Back").AddComponent<BackCounter>();
        var f = Focused(s);
        s.Input.Type("Ann");
        s.Host.Step();
        s.Input.KeyTap(Key.Enter);
        s.Host.Step(2);
        Assert.Equal("Ann", f.Text);

        // Enter ended the first edit, so the field needs focus again. The text "Ann" is now what
        // Escape must return to, and the new letters are added after it.
        Focused(s);
        s.Input.Type("ie");
        s.Host.Step();
        // Backspace and "e" arrive in the same frame. Whichever is applied first, "Annie" loses
        // one "e" and gains one, so the text comes out unchanged.
        s.Input.KeyTap(Key.Backspace).Type("e");
        s.Host.Step();
        Assert.Equal("Annie", f.Text);
        s.Input.KeyTap(key);
        s.Host.Step(2);
        Assert.False(f.IsFocused);
        Assert.Equal(kept, f.Text);
        Assert.Equal(kept, f.TextComponent!.Value);
        Assert.Equal(new[] { "Ann", kept }, ended);
        Assert.Equal(0, back.Presses); // the field took the Escape: it did not also go back

        // With no field focused, Escape is the back key again.
        s.Input.KeyTap(Key.Escape);
        s.Host.Step(2);
        Assert.Equal(1, back.Presses);
        Assert.Equal(kept, f.Text);
    }

    [Fact]
    public void BackspaceAndCaretKeysEdit()
    {
        var ended = new List<string>();
        using var s = Scene(0, ended);
        var f = Focused(s);
        s.Input.Type("abcd");
        s.Host.Step();
        // Steps once with the key down and once after its release, so two presses of the same key
        // count as separate presses and the hold is too short to repeat.
        void Press(Key k) { s.Input.KeyDown(k); s.Host.Step(); s.Input.KeyUp(k); s.Host.Step(); }
        Press(Key.Backspace);
        Assert.Equal("abc", f.Text);
        // Home puts the caret at 0, so Delete removes "a" and leaves "bc". The right arrow moves
        // it to 1, "X" goes in there, and the caret ends at 2, just after it.
        Press(Key.Home);
        Press(Key.Delete);
        Assert.Equal("bc", f.Text);
        Press(Key.RightArrow);
        s.Input.Type("X");
        s.Host.Step();
        Assert.Equal("bXc", f.Text);
        Assert.Equal(2, f.CaretPosition);
    }

    [Fact]
    public void HeldBackspaceRepeats()
    {
        var ended = new List<string>();
        using var s = Scene(0, ended);
        var f = Focused(s);
        s.Input.Type("abcdefghij");
        s.Host.Step();
        s.Input.KeyDown(Key.Backspace);
        s.Host.Step();
        Assert.Equal("abcdefghi", f.Text);
        s.Host.StepSeconds(0.3f);
        Assert.Equal("abcdefghi", f.Text); // not yet repeating
        s.Host.StepSeconds(0.4f);
        // The first press left nine letters, so fewer than eight means that holding the key
        // removed at least two more.
        Assert.True(f.Text.Length < 8, f.Text);
    }

    [Fact]
    public void TheCaretBlinksAtTheCaretPositionOnlyWhileFocused()
    {
        var ended = new List<string>();
        using var s = Scene(0, ended);
        var f = Focused(s);
        s.Input.Type("abc");
        s.Host.Step();
        var shown = new List<int>();
        // Samples the caret once a frame over 90 frames, long enough to catch both states: 3, the
        // end of "abc", and -1, no caret drawn.
        for (int i = 0; i < 90; i++)
        {
            s.Host.Step();
            shown.Add(f.TextComponent!.CaretIndex);
        }
        Assert.Contains(3, shown);
        Assert.Contains(-1, shown); // it blinks
        Assert.All(shown, c => Assert.True(c is 3 or -1));
        s.Tap(Elsewhere);
        Assert.Equal(-1, f.TextComponent!.CaretIndex);
    }
}
