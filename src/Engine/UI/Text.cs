namespace Engine.UI;

/// <summary>
/// A text label in the UI font: white with a soft shadow by default, as text over the scene
/// should be. <see cref="FontSize"/> is in UI units, so text scales with the window.
/// Lines wrap at word boundaries to the rectangle's width (<see cref="WordWrap"/>); with
/// <see cref="AutoShrink"/> the size drops (down to <see cref="MinFontSize"/>) until the text
/// fits the rectangle. The layout is kept until the string, the size or the rectangle changes.
/// Not a pointer target by default.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> _lines = new(2);
    private string _value = "";
    // A number shown without a string: its digits, written in place (a counter that counts up
    // every frame would otherwise make a string a frame).
    private char[]? _digits;
    private int _digitCount = -1;
    private int _version, _laidVersion = -1;
    private float _laidSize = -1f, _laidWidth = -1f, _laidHeight = -1f, _laidSpacing;
    private bool _laidWrap, _laidShrink;
    private float _laidMin;
    private IFontMetrics? _laidMetrics;

    public Text() => RaycastTarget = false;

    /// <summary>
    /// The text. Reading it after <see cref="SetNumber"/> makes the number's string once (per
    /// number); drawing and layout read <see cref="Chars"/> and make none.
    /// </summary>
    public string Value
    {
        get
        {
            if (_digitCount >= 0)
            {
                _value = new string(_digits!, 0, _digitCount);
                _digitCount = -1;
            }
            return _value;
        }
        set
        {
            value ??= "";
            if (_digitCount < 0 && ReferenceEquals(value, _value)) return;
            _value = value;
            _digitCount = -1;
            _version++;
        }
    }

    /// <summary>The characters shown: the string, or the number's digits in place.</summary>
    public ReadOnlySpan<char> Chars => _digitCount >= 0 ? _digits.AsSpan(0, _digitCount) : _value.AsSpan();

    /// <summary>Shows <paramref name="number"/> (invariant culture, as <c>ToString()</c> would) without making a string.</summary>
    public void SetNumber(long number)
    {
        Span<char> buf = stackalloc char[20];
        number.TryFormat(buf, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        if (Chars.SequenceEqual(buf[..n])) return;
        _digits ??= new char[20];
        buf[..n].CopyTo(_digits);
        _digitCount = n;
        _version++;
    }
    /// <summary>Font size in UI units.</summary>
    public float FontSize { get; set; } = 56f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    public bool AutoShrink { get; set; }
    public float MinFontSize { get; set; } = 20f;
    /// <summary>Line height in multiples of the font's own.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Outline thickness in UI units (0: none).</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0.08f, 0.1f, 0.22f, 0.9f);
    /// <summary>Shadow offset in UI units (y up: negative drops it below); a clear colour switches it off.</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; } = new(0f, -5f);
    public Color ShadowColor { get; set; } = new(0.05f, 0.07f, 0.18f, 0.45f);
    /// <summary>Cut off what leaves the rectangle (text fields).</summary>
    public bool ClipToRect { get; set; }

    /// <summary>Where a text field's caret is drawn (index into <see cref="Value"/>), or -1 for none.</summary>
    public int CaretIndex { get; internal set; } = -1;

    /// <summary>The font size in pixels after scaling and shrinking (as of the last layout).</summary>
    public float PixelFontSize { get; private set; }
    public int LineCount => _lines.Count;
    public TextLine GetLine(int index) => _lines[index];
    /// <summary>The metrics the lines were measured with.</summary>
    public IFontMetrics Metrics => _laidMetrics ?? ApproxFontMetrics.Instance;
    /// <summary>Height in pixels of one line at <see cref="PixelFontSize"/>.</summary>
    public float PixelLineHeight => Metrics.LineHeight(PixelFontSize) * LineSpacing;

    /// <summary>Width in UI units of the string on one line at <see cref="FontSize"/>, measured with the current font.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = GameObject?.Runtime.Ui.FontMetrics ?? ApproxFontMetrics.Instance;
            float widest = 0f;
            foreach (var line in Chars.EnumerateLines()) widest = MathF.Max(widest, m.MeasureWidth(line, FontSize));
            return widest;
        }
    }

    /// <summary>Lays the lines out for the current rectangle (the UI system calls it during layout).</summary>
    internal void Relayout(IFontMetrics metrics)
    {
        float size = FontSize * ScreenScale.Y;
        var r = ScreenRect;
        var text = Chars;
        if (_version == _laidVersion && size == _laidSize && r.Width == _laidWidth && r.Height == _laidHeight
            && WordWrap == _laidWrap && AutoShrink == _laidShrink && MinFontSize == _laidMin && LineSpacing == _laidSpacing
            && ReferenceEquals(metrics, _laidMetrics)) return;
        _laidVersion = _version; _laidSize = size; _laidWidth = r.Width; _laidHeight = r.Height;
        _laidWrap = WordWrap; _laidShrink = AutoShrink; _laidMin = MinFontSize; _laidSpacing = LineSpacing;
        _laidMetrics = metrics;

        float width = MathF.Max(1f, r.Width);
        float widest = TextLayout.BreakLines(text, size, width, WordWrap, metrics, _lines);
        if (AutoShrink && !Fits(widest, size, metrics, r))
        {
            float min = MathF.Min(size, MinFontSize * ScreenScale.Y);
            float lo = min, hi = size;
            for (int i = 0; i < 10 && hi - lo > 0.5f; i++)
            {
                float mid = (lo + hi) * 0.5f;
                widest = TextLayout.BreakLines(text, mid, width, WordWrap, metrics, _lines);
                if (Fits(widest, mid, metrics, r)) lo = mid; else hi = mid;
            }
            size = lo;
            TextLayout.BreakLines(text, size, width, WordWrap, metrics, _lines);
        }
        PixelFontSize = size;
    }

    private bool Fits(float widest, float size, IFontMetrics metrics, Rect r)
        => widest <= r.Width + 0.5f && _lines.Count * metrics.LineHeight(size) * LineSpacing <= r.Height + 0.5f;
}
