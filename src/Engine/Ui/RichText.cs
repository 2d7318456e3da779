using System.Numerics;
using System.Text;

namespace Showroom.Engine.Ui;

/// <summary>
/// The rich text element: a float font size (32 by default), word wrapping, an overflow mode (with
/// ellipsis) and inline markup: &lt;b&gt;…&lt;/b&gt; and &lt;color=#RRGGBB[AA]&gt;…&lt;/color&gt;. Other tags are shown as written.
/// </summary>
public sealed class RichText : TextGraphic
{
    private string _plain = "";
    // Scratch for taking the markup out (texts change on the main thread only).
    private static readonly StringBuilder s_plainBuilder = new();
    private static readonly Stack<Color> s_colors = new();
    private readonly List<(int at, Color? color, bool bold)> _styles = new();

    public RichText() { fontSize = 32f; }

    [Serialized] public float FontSize { get => fontSize; set { float v = MathF.Max(0f, value); if (v != fontSize) { fontSize = v; UiSystem.MarkDirty(); } } }
    [Serialized] public bool EnableWordWrapping { get => wrap; set { if (wrap != value) { wrap = value; UiSystem.MarkDirty(); } } }
    [Serialized] public TextOverflow OverflowMode { get => overflow; set { if (overflow != value) { overflow = value; UiSystem.MarkDirty(); } } }

    /// <summary>The text without its markup.</summary>
    public string PlainValue => _plain;

    private protected override string PlainText => _plain;

    private protected override void OnValueChanged()
    {
        _styles.Clear();
        var src = Value;
        // Figures that change a few times a second carry no markup: their text is shown as it is.
        if (src.IndexOf('<') < 0) { _plain = src; return; }
        var sb = s_plainBuilder.Clear();
        var colors = s_colors;
        colors.Clear();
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
