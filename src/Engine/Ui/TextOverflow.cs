using System.Numerics;
using System.Text;

namespace Showroom.Engine.Ui;

/// <summary>What happens to text beyond the rectangle: drawn anyway, cut at the last whole line, or cut with an ellipsis.</summary>
public enum TextOverflow { Overflow, Truncate, Ellipsis }
