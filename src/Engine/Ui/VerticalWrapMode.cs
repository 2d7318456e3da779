/*
 * Lists the vertical wrap choices; Truncate is zero, so it is the default value.
 */
using System.Numerics;
using System.Text;

namespace Showroom.Engine.Ui;

public enum VerticalWrapMode { Truncate, Overflow }
