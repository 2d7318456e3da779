/*
 * Selects axis 1 as the main axis of the shared layout base class.
 */
using System.Numerics;

namespace Showroom.Engine.Ui;

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup { private protected override int MainAxis => 1; }
