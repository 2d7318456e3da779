using System.Numerics;
using System.Text;

namespace Showroom.Engine.Ui;

/// <summary>
/// Base of the two text elements: a string drawn in the shipped font with a size (in canvas units), a
/// colour, an alignment inside the rectangle, wrapping and an overflow rule. The text is laid out again
/// only when it, its size or its rectangle changed.
/// </summary>
public abstract class TextGraphic : Graphic
{
    private string _value = "";
    [Serialized] private protected float fontSize;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    [Serialized] private protected bool wrap = true;
    [Serialized] private protected TextOverflow overflow = TextOverflow.Overflow;
    private FontStyle _style;

    /// <summary>The string shown.</summary>
    [Serialized] public string Value { get => _value; set { value ??= ""; if (_value != value) { _value = value; OnValueChanged(); UiSystem.MarkDirty(); } } }
    [Serialized] public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; UiSystem.MarkDirty(); } } }
    [Serialized] public FontStyle FontStyle { get => _style; set { if (_style != value) { _style = value; UiSystem.MarkDirty(); } } }

    /// <summary>Sets the string (same as assigning <see cref="Value"/>).</summary>
    public void SetText(string value) => Value = value;

    private protected virtual void OnValueChanged() { }

    /// <summary>The string without markup, as measured and drawn.</summary>
    private protected virtual string PlainText => _value;

    private protected virtual Color RunColor(int charIndex, Color baseColor) => baseColor;
    private protected virtual bool RunBold(int charIndex) => _style == FontStyle.Bold;
    /// <summary>Index in <see cref="PlainText"/> where the style may change next after <paramref name="i"/>.</summary>
    private protected virtual int NextStyleBreak(int i) => int.MaxValue;

    /// <summary>Width and height the text wants without wrapping (width) and at the current width (height).</summary>
    public float PreferredWidth
    {
        get
        {
            float w = 0;
            var s = PlainText;
            int start = 0;
            for (int i = 0; i <= s.Length; i++)
                if (i == s.Length || s[i] == '\n') { w = MathF.Max(w, MeasureStyled(s, start, i - start)); start = i + 1; }
            return MathF.Ceiling(w);
        }
    }

    public float PreferredHeight
    {
        get
        {
            var lines = UiSystem.ScratchLines;
            BreakLines(PlainText, wrap ? RectTransform.Rect.Width : float.PositiveInfinity, lines);
            return MathF.Ceiling(lines.Count * fontSize * TextMetrics.LineHeight);
        }
    }

    /// <summary>
    /// The width of a part of the plain text as drawn: run by run where its style changes, so bold runs of
    /// rich text are measured bold (measured plain they come out narrower than they draw and overflow).
    /// </summary>
    private float MeasureStyled(string s, int start, int length)
    {
        float w = 0f;
        int i = start, end = start + length;
        while (i < end)
        {
            int next = Math.Min(end, NextStyleBreak(i));
            if (next <= i) next = end;
            w += TextMetrics.Measure(s.AsSpan(i, next - i), fontSize, RunBold(i));
            i = next;
        }
        return w;
    }

    /// <summary>Greedy word wrapping: (start, length) of each line; long words break at the width.</summary>
    internal void BreakLines(string s, float width, List<(int start, int length)> lines)
    {
        lines.Clear();
        int lineStart = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            // One paragraph [lineStart, i).
            int p = lineStart;
            while (true)
            {
                int end = i;
                if (float.IsFinite(width) && MeasureStyled(s, p, end - p) > width + 0.01f)
                {
                    int lastSpace = -1, fit = p;
                    for (int k = p + 1; k <= end; k++)
                    {
                        if (MeasureStyled(s, p, k - p) > width + 0.01f) break;
                        fit = k;
                        if (k < end && s[k] == ' ') lastSpace = k;
                    }
                    int cut = lastSpace > p ? lastSpace : Math.Max(fit, p + 1);
                    lines.Add((p, cut - p));
                    p = cut;
                    while (p < end && s[p] == ' ') p++;
                    if (p >= end) break;
                    continue;
                }
                lines.Add((p, end - p));
                break;
            }
            lineStart = i + 1;
        }
    }

    // The snapshot is rebuilt whenever anything on screen changes; the wrapped lines of an unchanged text
    // are kept so a rebuild does not make new strings for them.
    private string? _wrappedFor;
    private float _wrappedWidth = float.NaN, _wrappedSize;
    private FontStyle _wrappedStyle;
    private TextWidthMeasurer? _wrappedMeasure;
    private readonly List<(int start, int length)> _lineSpans = new();
    private readonly List<string> _lineTexts = new();
    private readonly List<(int line, string text, int sourceStart)> _lineRuns = new();
    // Lines cut short with an ellipsis, by line, with the width they were cut for: a text that does not fit
    // is cut once, not again on every rebuild of its canvas. They go with the lines.
    private readonly List<(float width, string? text)> _fittedLines = new();

    private List<(int start, int length)> WrappedLines(string s, float width)
    {
        if (ReferenceEquals(s, _wrappedFor) && width == _wrappedWidth && fontSize == _wrappedSize && _style == _wrappedStyle
            && ReferenceEquals(TextMetrics.Measure, _wrappedMeasure)) return _lineSpans;
        BreakLines(s, width, _lineSpans);
        _lineTexts.Clear();
        _lineRuns.Clear();
        _fittedLines.Clear();
        for (int li = 0; li < _lineSpans.Count; li++)
        {
            var (start, len) = _lineSpans[li];
            string line = start == 0 && len == s.Length ? s : s.Substring(start, len);
            _lineTexts.Add(line);
            SplitRuns(li, line, start);
        }
        _wrappedFor = s; _wrappedWidth = width; _wrappedSize = fontSize; _wrappedStyle = _style; _wrappedMeasure = TextMetrics.Measure;
        return _lineSpans;
    }

    internal override void Emit(UiDrawList list, in UiEmitContext ctx)
    {
        var baseColor = EffectiveColor(ctx.Alpha);
        if (baseColor.A <= 0f || _value.Length == 0 || fontSize <= 0) return;
        var s = PlainText;
        var r = RectTransform.Rect;
        var lines = WrappedLines(s, wrap ? r.Width : float.PositiveInfinity);
        float lineH = fontSize * TextMetrics.LineHeight;
        int count = lines.Count;
        bool ellipsis = false;
        if (overflow != TextOverflow.Overflow)
        {
            int fit = Math.Max(0, (int)MathF.Floor((r.Height + 0.01f) / lineH));
            if (fit < count) { count = fit; ellipsis = overflow == TextOverflow.Ellipsis && fit > 0; }
        }
        float block = count * lineH;
        int row = (int)_alignment / 3, col = (int)_alignment % 3;
        float top = row switch { 0 => r.YMax, 1 => r.Center.Y + block * 0.5f, _ => r.Y + block };
        var m = RectTransform.LocalToWorldMatrix;
        for (int li = 0; li < count; li++)
        {
            var (start, len) = lines[li];
            string lineText = _lineTexts[li];
            if (ellipsis && li == count - 1) lineText = FittedLine(s, li, start, len, r.Width);
            else if (!wrap && overflow == TextOverflow.Ellipsis && MeasureStyled(s, start, len) > r.Width + 0.01f)
                lineText = FittedLine(s, li, start, len, r.Width);
            float w = ReferenceEquals(lineText, _lineTexts[li]) ? MeasureStyled(s, start, len) : TextMetrics.Measure(lineText, fontSize, AnyBold(start, len));
            float x = col switch { 0 => r.X, 1 => r.Center.X - w * 0.5f, _ => r.XMax - w };
            float y = top - li * lineH;
            EmitRuns(list, ctx, m, lineText, start, x, y, baseColor, li);
        }
    }

    /// <summary>Cuts a line where its style changes (rich text colours and bold).</summary>
    private void SplitRuns(int lineIndex, string line, int sourceStart)
    {
        int i = 0;
        while (i < line.Length)
        {
            int next = Math.Min(line.Length, NextStyleBreak(sourceStart + i) - sourceStart);
            if (next <= i) next = line.Length;
            _lineRuns.Add((lineIndex, next == line.Length && i == 0 ? line : line.Substring(i, next - i), sourceStart + i));
            i = next;
        }
    }

    private void EmitRuns(UiDrawList list, in UiEmitContext ctx, in Matrix4x4 m, string line, int sourceStart, float x, float y, Color baseColor, int lineIndex)
    {
        if (lineIndex >= 0 && ReferenceEquals(line, _lineTexts[lineIndex]))
        {
            // the line as wrapped: its runs are cut already
            foreach (var (li, run, src) in _lineRuns)
            {
                if (li != lineIndex) continue;
                bool b = RunBold(src);
                list.AddText(ctx, m, new Vector2(x, y), run, fontSize, b, RunColor(src, baseColor), this);
                x += TextMetrics.Measure(run, fontSize, b);
            }
            return;
        }
        int i = 0;
        while (i < line.Length)
        {
            int next = Math.Min(line.Length, NextStyleBreak(sourceStart + i) - sourceStart);
            if (next <= i) next = line.Length;
            var run = next == line.Length && i == 0 ? line : line.Substring(i, next - i);
            bool bold = RunBold(sourceStart + i);
            list.AddText(ctx, m, new Vector2(x, y), run, fontSize, bold, RunColor(sourceStart + i, baseColor), this);
            x += TextMetrics.Measure(run, fontSize, bold);
            i = next;
        }
    }

    /// <summary>Whether any run of a part of the text is bold (a cut line is measured as wide as it could draw).</summary>
    private bool AnyBold(int start, int length)
    {
        int i = start, end = start + length;
        while (i < end)
        {
            if (RunBold(i)) return true;
            int next = NextStyleBreak(i);
            if (next <= i) break;
            i = next;
        }
        return false;
    }

    /// <summary>Line <paramref name="lineIndex"/> of the wrapped lines cut to <paramref name="width"/>, cut again only when the width changed.</summary>
    private string FittedLine(string s, int lineIndex, int start, int len, float width)
    {
        while (_fittedLines.Count <= lineIndex) _fittedLines.Add((float.NaN, null));
        var (cutFor, text) = _fittedLines[lineIndex];
        if (text is not null && cutFor == width) return text;
        text = FitEllipsis(s, start, len, width);
        _fittedLines[lineIndex] = (width, text);
        return text;
    }

    private string FitEllipsis(string s, int start, int len, float width)
    {
        bool bold = AnyBold(start, len);
        var sb = new StringBuilder();
        string full = s.Substring(start, len);
        if (start + len >= s.Length && TextMetrics.Measure(full + "…", fontSize, bold) <= width) return full + "…";
        for (int n = len; n >= 0; n--)
        {
            sb.Clear().Append(s, start, n).Append('…');
            if (TextMetrics.Measure(sb.ToString(), fontSize, bold) <= width) return sb.ToString();
        }
        return "…";
    }
}
