/*
 * Turns a string into placed glyphs and hands them to a painter. A layout first parses the string
 * into coloured code points, then places those into lines at one font size, so best fit can try
 * many sizes on a single parse. The text graphic owns one such layout and works lazily: setters
 * that affect it only mark it dirty, and reading a laid-out result or painting brings it up to
 * date first. Alignment and vertical truncation are applied while painting, so changing them needs
 * no new layout.
 */
using System.Numerics;
using System.Text;

namespace Kestrelmoor.Platform;

public enum VerticalOverflow
{
    /// <summary>Lines that do not fit the rectangle's height are not drawn.</summary>
    Truncate,
    /// <summary>
    /// Lines past the rectangle's height are drawn as well.
    /// </summary>
    Overflow,
}

/// <summary>A glyph placed by <see cref="TextLayout"/>: pen X from the line start, its line, its colour.</summary>
public readonly record struct PlacedGlyph(int Codepoint, FontFace Face, float X, int Line, Vector4? Color);

/// <summary>
/// Lays text out in lines: word wrapping at spaces (Chinese characters break anywhere), forced breaks at
/// '\n', and optional colour tags &lt;color=#RRGGBB&gt;..&lt;/color&gt; or &lt;color=red&gt;..&lt;/color&gt;.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Parsed text without tags or '\r'. Place only reads it, so one Parse serves several
    /// placements.
    /// </summary>
    private readonly List<(int Cp, Vector4? Color)> _chars = new();
    private readonly List<Vector4> _colorStack = new();

    /// <summary>
    /// In text order, so line numbers never decrease. Spaces and tabs have entries, line breaks do
    /// not.
    /// </summary>
    public List<PlacedGlyph> Glyphs { get; } = new();
    public List<float> LineWidths { get; } = new();
    public float FontSize { get; private set; }
    public float LineHeight { get; private set; }
    public float Ascent { get; private set; }
    public int LineCount => LineWidths.Count;
    public float Width => LineWidths.Count == 0 ? 0f : LineWidths.Max();
    public float Height => LineCount * LineHeight;

    /// <summary>Lays out <paramref name="text"/>; a <paramref name="wrapWidth"/> of null never wraps.</summary>
    public void Run(string text, FontSet font, float size, float? wrapWidth, float lineSpacing = 1f, bool rich = true)
    {
        Parse(text ?? string.Empty, rich);
        Place(font, size, wrapWidth, lineSpacing);
    }

    /// <summary>The largest whole size in [min, max] whose layout fits the box (at least min).</summary>
    public int BestFit(string text, FontSet font, int minSize, int maxSize, float width, float height, bool wrap, float lineSpacing = 1f, bool rich = true)
    {
        Parse(text ?? string.Empty, rich);
        // Swapped limits collapse to the smaller one: min 40 and max 10 search only size 10.
        int lo = Math.Max(1, Math.Min(minSize, maxSize)), hi = Math.Max(lo, maxSize), best = lo;
        while (lo <= hi)
        {
            // Binary search, relying on smaller sizes fitting whenever a larger one does. For 10
            // to 40 it tries 25, then 33 if that fits or 17 if not.
            int mid = (lo + hi) / 2;
            Place(font, mid, wrap ? width : null, lineSpacing);
            // Width is checked even when wrapping, because a line keeps at least one glyph, which
            // may be wider than the box.
            bool fits = Height <= height + 0.01f && Width <= width + 0.01f;
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        // The last size tried may not be the best one, so the glyphs are placed again to match the
        // returned size.
        Place(font, best, wrap ? width : null, lineSpacing);
        return best;
    }

    private void Parse(string text, bool rich)
    {
        _chars.Clear();
        _colorStack.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            // Setting i to the '>' lets the loop step past the tag. An unrecognised tag falls
            // through and its '<' is kept as text.
            if (rich && ch == '<' && TryTag(text, i, out int end)) { i = end; continue; }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            // Dropping '\r' makes "\r\n" a single line break.
            if (cp == '\r') continue;
            _chars.Add((cp, _colorStack.Count > 0 ? _colorStack[^1] : null));
        }
    }

    /// <summary>
    /// Returns true when the tag is consumed, having updated the colour stack; end is the index of
    /// its '&gt;'.
    /// </summary>
    private bool TryTag(string text, int at, out int end)
    {
        end = text.IndexOf('>', at);
        if (end < 0) return false;
        var tag = text.AsSpan(at + 1, end - at - 1);
        if (tag.SequenceEqual("/color"))
        {
            // A closing tag with nothing open is still swallowed, without effect.
            if (_colorStack.Count > 0) _colorStack.RemoveAt(_colorStack.Count - 1);
            return true;
        }
        if (tag.StartsWith("color=") && UiColor.TryParse(tag[6..].Trim('"').ToString(), out var c))
        {
            _colorStack.Add(c);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The ranges also hold Hangul syllables and full-width forms. Code points above 0xFFFF are
    /// outside them and wrap like letters.
    /// </summary>
    private static bool BreaksAnywhere(int cp)
        => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x3000 and <= 0x303F;

    private void Place(FontSet font, float size, float? wrapWidth, float lineSpacing)
    {
        Glyphs.Clear();
        LineWidths.Clear();
        FontSize = size;
        // Line metrics come from the primary face even where a glyph uses another, which keeps
        // lines evenly spaced.
        LineHeight = font.Primary.LineHeightPixels(size) * lineSpacing;
        Ascent = font.Primary.AscentPixels(size);
        int line = 0;
        int lineStart = 0;      // index in Glyphs of the first glyph of the current line
        float x = 0f;
        int breakAt = -1;       // Glyphs index where the line may break (the glyph after a space)
        float limit = wrapWidth ?? float.PositiveInfinity;
        foreach (var (cp, color) in _chars)
        {
            if (cp == '\n')
            {
                // An empty line gets width 0 but still counts towards the height.
                LineWidths.Add(LineWidth(lineStart));
                line++;
                lineStart = Glyphs.Count;
                x = 0f;
                breakAt = -1;
                continue;
            }
            var face = font.FaceFor(cp);
            float adv = face.Advance(cp, size);
            bool space = cp == ' ' || cp == '\t';
            // Spaces may run past the limit, since widths ignore trailing ones. Requiring a glyph
            // on the line stops a very narrow limit from producing empty lines.
            if (!space && x + adv > limit && Glyphs.Count > lineStart)
            {
                // Without a usable break point the line ends just before this glyph, which splits
                // a word too long for one line.
                int from = BreaksAnywhere(cp) || breakAt <= lineStart ? Glyphs.Count : breakAt;
                LineWidths.Add(LineWidth(lineStart, from));
                line++;
                // Move the unfinished word down to the new line, dropping the spaces that ended the old one.
                float shift = from < Glyphs.Count ? Glyphs[from].X : x;
                // With limit 50 and advances of 10, "ab cdef" overflows at 'e': 'c' and 'd' move
                // from X 30 and 40 to 0 and 10, and 'e' goes at 20.
                for (int k = from; k < Glyphs.Count; k++)
                    Glyphs[k] = Glyphs[k] with { X = Glyphs[k].X - shift, Line = line };
                lineStart = from;
                x -= shift;
                breakAt = -1;
            }
            Glyphs.Add(new PlacedGlyph(cp, face, x, line, color));
            x += adv;
            // Set after the glyph is added, so the index names the next glyph and the break falls
            // behind this one.
            if (space || BreaksAnywhere(cp)) breakAt = Glyphs.Count;
        }
        LineWidths.Add(LineWidth(lineStart));
        // Empty text has no lines and zero height, whereas a lone '\n' gives two lines.
        if (_chars.Count == 0) LineWidths.Clear();
    }

    /// <summary>
    /// The end index is exclusive, and -1 means all glyphs so far. FontSize must already be set for
    /// this placement.
    /// </summary>
    private float LineWidth(int start, int end = -1)
    {
        if (end < 0) end = Glyphs.Count;
        // Width up to the end of the last non-space glyph.
        for (int k = end - 1; k >= start; k--)
        {
            var g = Glyphs[k];
            if (g.Codepoint is ' ' or '\t') continue;
            return g.X + g.Face.Advance(g.Codepoint, FontSize);
        }
        return 0f;
    }
}

/// <summary>
/// A text graphic: size in canvas units, colour, alignment, wrapping, best fit and colour tags. The shipped
/// fonts cover Latin and Chinese text.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    private string _value = string.Empty;
    private int _fontSize = 32;
    private FontSet? _font;
    private bool _dirty = true;
    /// <summary>
    /// Rectangle size at the last layout; a resize does not set the dirty flag, so EnsureLayout
    /// compares against this.
    /// </summary>
    private Vector2 _laidSize;
    private int _shownSize;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set { value ??= string.Empty; if (!string.Equals(_value, value, StringComparison.Ordinal)) { _value = value; _dirty = true; } }
    }

    public FontSet Font
    {
        get => _font ??= FontSet.Default;
        set { _font = value; _dirty = true; }
    }

    public int FontSize { get => _fontSize; set { value = Math.Max(1, value); if (_fontSize != value) { _fontSize = value; _dirty = true; } } }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    private bool _wrap = true;
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _dirty = true; } } }

    public VerticalOverflow VerticalOverflow { get; set; } = VerticalOverflow.Truncate;

    private bool _bestFit;
    public bool BestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; _dirty = true; } } }

    private int _minSize = 10, _maxSize = 40;
    public int BestFitMinSize { get => _minSize; set { _minSize = Math.Max(1, value); _dirty = true; } }
    public int BestFitMaxSize { get => _maxSize; set { _maxSize = Math.Max(1, value); _dirty = true; } }

    private float _lineSpacing = 1f;
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; _dirty = true; } }

    private bool _rich = true;
    public bool RichText { get => _rich; set { _rich = value; _dirty = true; } }

    /// <summary>The size the text is drawn at (the best-fit size when best fit is on).</summary>
    public int ShownFontSize { get { EnsureLayout(); return _shownSize; } }

    /// <summary>
    /// Counts laid-out lines, including those truncation leaves undrawn.
    /// </summary>
    public int LineCount { get { EnsureLayout(); return _layout.LineCount; } }

    /// <summary>Width of the text on one line per forced break (no wrapping).</summary>
    public float PreferredWidth
    {
        get
        {
            // A separate layout keeps this measurement from overwriting the cached glyphs. It uses
            // the set font size, not the best-fit one.
            var l = new TextLayout();
            l.Run(_value, Font, _fontSize, null, _lineSpacing, _rich);
            return l.Width;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            var l = new TextLayout();
            l.Run(_value, Font, _fontSize, _wrap ? RectTransform.Rect.Width : null, _lineSpacing, _rich);
            return l.Height;
        }
    }

    /// <summary>The laid-out glyphs (for measuring and tests).</summary>
    public TextLayout Layout { get { EnsureLayout(); return _layout; } }

    private void EnsureLayout()
    {
        var size = RectTransform.Rect.Size;
        // Height counts too, because best fit depends on it.
        if (!_dirty && size == _laidSize) return;
        _dirty = false;
        _laidSize = size;
        if (_bestFit)
            _shownSize = _layout.BestFit(_value, Font, _minSize, _maxSize, size.X, size.Y, _wrap, _lineSpacing, _rich);
        else
        {
            _shownSize = _fontSize;
            _layout.Run(_value, Font, _fontSize, _wrap ? size.X : null, _lineSpacing, _rich);
        }
    }

    internal override void Populate(IUiPainter painter, float alpha)
    {
        var baseColor = Tint(Color, alpha);
        if (baseColor.W <= 0f || _value.Length == 0) return;
        EnsureLayout();
        var rt = RectTransform;
        var rect = rt.Rect;
        var m = rt.LocalToScreen;
        var l = _layout;
        float hx = AnchorMath.Horizontal(Alignment), vy = AnchorMath.VerticalFromTop(Alignment);
        // Text taller than the rectangle makes the free space negative: at a factor of 0.5, height
        // 100 and text 140 start 20 above the top edge.
        float top = rect.YMax - (rect.Height - l.Height) * vy;
        int visibleLines = l.LineCount;
        // Counts whole lines: height 100 with three lines of 40 shows two. The line height test
        // avoids dividing by zero.
        if (VerticalOverflow == VerticalOverflow.Truncate && l.LineHeight > 0f)
            visibleLines = Math.Max(l.Height <= rect.Height + 0.01f ? l.LineCount : (int)((rect.Height + 0.01f) / l.LineHeight), 0);
        foreach (var g in l.Glyphs)
        {
            // Glyphs are in line order, so the rest are hidden too.
            if (g.Line >= visibleLines) break;
            if (g.Codepoint is ' ' or '\t') continue;
            float lineX = rect.X + (rect.Width - l.LineWidths[g.Line]) * hx;
            // Local Y grows upwards, so later lines subtract; the ascent drops from the line's top
            // to its baseline.
            float baseline = top - g.Line * l.LineHeight - l.Ascent;
            // A tag colour replaces the base colour but is tinted with the base alpha, so it fades
            // with the rest.
            var c = g.Color is { } gc ? Tint(gc, baseColor.W) : baseColor;
            painter.Glyph(g.Face, g.Codepoint, l.FontSize, new Vector2(lineX + g.X, baseline), m, c);
        }
    }

    public override string ToString() => $"Text '{_value}'";
}
