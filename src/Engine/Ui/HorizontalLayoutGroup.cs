/*
 * Makes a row by choosing axis 0 as the main axis.
 */
using System.Numerics;

namespace Showroom.Engine.Ui;

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup { private protected override int MainAxis => 0; }
