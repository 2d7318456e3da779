using System.Numerics;
using System.Text;

namespace Showroom.Engine.Ui;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold }
/// <summary>What happens to text beyond the rectangle: drawn anyway, cut at the last whole line, or cut with an ellipsis.</summary>
public enum TextOverflow { Overflow, Truncate, Ellipsis }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>Measures a run of text in the shipped font; the desktop installs the real font's metrics, headless runs use an estimate.</summary>
public delegate float TextWidthMeasurer(ReadOnlySpan<char> text, float fontSize, bool bold);

/// <summary>Font metrics shared by layout, hit areas and drawing.</summary>
public static class TextMetrics
{
    /// <summary>Line advance as a multiple of the font size (DejaVu Sans: ascent + descent = 1.164 em).</summary>
    public const float LineHeight = 1.17f;

    /// <summary>The measurer in use; replaced by the desktop with the loaded font's advances.</summary>
    public static TextWidthMeasurer Measure { get; set; } = Estimate;

    /// <summary>An estimate from DejaVu Sans' average advances (narrow, normal and wide letters).</summary>
    public static float Estimate(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float w = 0;
        foreach (char c in text)
        {
            w += c switch
            {
                ' ' => 0.318f,
                'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' or 'I' => 0.30f,
                'm' or 'w' or 'M' or 'W' => 0.90f,
                >= 'A' and <= 'Z' => 0.70f,
                >= '0' and <= '9' => 0.636f,
                _ => 0.60f,
            };
        }
        return w * fontSize * (bold ? 1.08f : 1f);
    }
}

/// <summary>
/// Base of the two text elements: a string drawn in the shipped font with a size (in canvas units), a
/// colour, an alignment inside the rectangle, wrapping and an overflow rule. The text is laid out again
/// only when it, its size or its rectangle changed.
/// </summary>
public abstract class TextGraphic : Graphic
{
    private string _value = "";
    private protected float fontSize;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private protected bool wrap = true;
    private protected TextOverflow overflow = TextOverflow.Overflow;
    private FontStyle _style;

    /// <summary>The string shown.</summary>
    public string Value { get => _value; set { value ??= ""; if (_value != value) { _value = value; OnValueChanged(); UiSystem.MarkDirty(); } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; UiSystem.MarkDirty(); } } }
    public FontStyle FontStyle { get => _style; set { if (_style != value) { _style = value; UiSystem.MarkDirty(); } } }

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
                if (i == s.Length || s[i] == '\n') { w = MathF.Max(w, TextMetrics.Measure(s.AsSpan(start, i - start), fontSize, _style == FontStyle.Bold)); start = i + 1; }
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

    /// <summary>Greedy word wrapping: (start, length) of each line; long words break at the width.</summary>
    internal void BreakLines(string s, float width, List<(int start, int length)> lines)
    {
        lines.Clear();
        bool bold = _style == FontStyle.Bold;
        int lineStart = 0;
        for (int i = 0; i <= s.Length; i++)
        {
            if (i < s.Length && s[i] != '\n') continue;
            // One paragraph [lineStart, i).
            int p = lineStart;
            while (true)
            {
                int end = i;
                if (float.IsFinite(width) && TextMetrics.Measure(s.AsSpan(p, end - p), fontSize, bold) > width + 0.01f)
                {
                    int lastSpace = -1, fit = p;
                    for (int k = p + 1; k <= end; k++)
                    {
                        if (TextMetrics.Measure(s.AsSpan(p, k - p), fontSize, bold) > width + 0.01f) break;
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

    internal override void Emit(UiDrawList list, in UiEmitContext ctx)
    {
        var baseColor = EffectiveColor(ctx.Alpha);
        if (baseColor.A <= 0f || _value.Length == 0 || fontSize <= 0) return;
        var s = PlainText;
        var r = RectTransform.Rect;
        var lines = UiSystem.ScratchLines;
        BreakLines(s, wrap ? r.Width : float.PositiveInfinity, lines);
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
            string lineText = s.Substring(start, len);
            if (ellipsis && li == count - 1) lineText = FitEllipsis(s, start, len, r.Width);
            else if (!wrap && overflow == TextOverflow.Ellipsis && TextMetrics.Measure(lineText, fontSize, RunBold(start)) > r.Width + 0.01f)
                lineText = FitEllipsis(s, start, len, r.Width);
            float w = TextMetrics.Measure(lineText, fontSize, RunBold(start));
            float x = col switch { 0 => r.X, 1 => r.Center.X - w * 0.5f, _ => r.XMax - w };
            float y = top - li * lineH;
            EmitRuns(list, ctx, m, lineText, start, x, y, baseColor);
        }
    }

    private void EmitRuns(UiDrawList list, in UiEmitContext ctx, in Matrix4x4 m, string line, int sourceStart, float x, float y, Color baseColor)
    {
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

    private string FitEllipsis(string s, int start, int len, float width)
    {
        bool bold = _style == FontStyle.Bold;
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

/// <summary>The plain UI text: an integer font size, horizontal wrapping and vertical truncation switches.</summary>
public sealed class Text : TextGraphic
{
    public Text() { fontSize = 14; }

    /// <summary>Font size in canvas units.</summary>
    public int FontSize { get => (int)fontSize; set { if (value != (int)fontSize) { fontSize = Math.Max(0, value); UiSystem.MarkDirty(); } } }

    public HorizontalWrapMode HorizontalOverflow { get => wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow; set { wrap = value == HorizontalWrapMode.Wrap; UiSystem.MarkDirty(); } }
    public VerticalWrapMode VerticalOverflow { get => overflow == TextOverflow.Overflow ? VerticalWrapMode.Overflow : VerticalWrapMode.Truncate; set { overflow = value == VerticalWrapMode.Overflow ? TextOverflow.Overflow : TextOverflow.Truncate; UiSystem.MarkDirty(); } }
}

/// <summary>
/// The rich text element: a float font size (32 by default), word wrapping, an overflow mode (with
/// ellipsis) and inline markup: &lt;b&gt;…&lt;/b&gt; and &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;. Other tags are shown as written.
/// </summary>
public sealed class RichText : TextGraphic
{
    private string _plain = "";
    private readonly List<(int at, Color? color, bool bold)> _styles = new();

    public RichText() { fontSize = 32f; }

    public float FontSize { get => fontSize; set { float v = MathF.Max(0f, value); if (v != fontSize) { fontSize = v; UiSystem.MarkDirty(); } } }
    public bool EnableWordWrapping { get => wrap; set { if (wrap != value) { wrap = value; UiSystem.MarkDirty(); } } }
    public TextOverflow OverflowMode { get => overflow; set { if (overflow != value) { overflow = value; UiSystem.MarkDirty(); } } }

    /// <summary>The text without its markup.</summary>
    public string PlainValue => _plain;

    private protected override string PlainText => _plain;

    private protected override void OnValueChanged()
    {
        _styles.Clear();
        var src = Value;
        var sb = new StringBuilder(src.Length);
        var colors = new Stack<Color>();
        int boldDepth = 0;
        for (int i = 0; i < src.Length; i++)
        {
            if (src[i] == '<')
            {
                int close = src.IndexOf('>', i);
                if (close > i)
                {
                    var tag = src.AsSpan(i + 1, close - i - 1);
                    bool known = true;
                    if (tag.SequenceEqual("b")) boldDepth++;
                    else if (tag.SequenceEqual("/b")) boldDepth = Math.Max(0, boldDepth - 1);
                    else if (tag.StartsWith("color=") && Color.TryParseHex(tag[6..].Trim('"').ToString(), out var c)) colors.Push(c);
                    else if (tag.SequenceEqual("/color")) { if (colors.Count > 0) colors.Pop(); }
                    else known = false;
                    if (known)
                    {
                        _styles.Add((sb.Length, colors.Count > 0 ? colors.Peek() : null, boldDepth > 0));
                        i = close;
                        continue;
                    }
                }
            }
            sb.Append(src[i]);
        }
        _plain = sb.ToString();
    }

    private int StyleIndex(int charIndex)
    {
        int idx = -1;
        for (int i = 0; i < _styles.Count; i++) { if (_styles[i].at <= charIndex) idx = i; else break; }
        return idx;
    }

    private protected override Color RunColor(int charIndex, Color baseColor)
    {
        int i = StyleIndex(charIndex);
        if (i < 0 || _styles[i].color is not { } c) return baseColor;
        return new Color(c.R, c.G, c.B, c.A * baseColor.A);
    }

    private protected override bool RunBold(int charIndex)
    {
        int i = StyleIndex(charIndex);
        return (i >= 0 && _styles[i].bold) || FontStyle == FontStyle.Bold;
    }

    private protected override int NextStyleBreak(int i)
    {
        for (int k = 0; k < _styles.Count; k++) if (_styles[k].at > i) return _styles[k].at;
        return int.MaxValue;
    }
}
