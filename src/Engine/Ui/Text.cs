using System.Numerics;
using System.Text;

namespace Showroom.Engine.Ui;

/// <summary>The plain UI text: an integer font size, horizontal wrapping and vertical truncation switches.</summary>
public sealed class Text : TextGraphic
{
    public Text() { fontSize = 14; }

    /// <summary>Font size in canvas units.</summary>
    [Serialized] public int FontSize { get => (int)fontSize; set { if (value != (int)fontSize) { fontSize = Math.Max(0, value); UiSystem.MarkDirty(); } } }

    [Serialized] public HorizontalWrapMode HorizontalOverflow { get => wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow; set { wrap = value == HorizontalWrapMode.Wrap; UiSystem.MarkDirty(); } }
    [Serialized] public VerticalWrapMode VerticalOverflow { get => overflow == TextOverflow.Overflow ? VerticalWrapMode.Overflow : VerticalWrapMode.Truncate; set { overflow = value == VerticalWrapMode.Overflow ? TextOverflow.Overflow : TextOverflow.Truncate; UiSystem.MarkDirty(); } }
}
