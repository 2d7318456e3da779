/*
 * Gives the two line-width choices; Wrap, being zero, is the default.
 */
using System.Numerics;
using System.Text;

namespace Showroom.Engine.Ui;

public enum HorizontalWrapMode { Wrap, Overflow }
