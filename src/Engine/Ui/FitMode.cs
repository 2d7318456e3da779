/*
 * Three sizing choices; an unset field means Unconstrained, value zero.
 */
using System.Numerics;

namespace Showroom.Engine.Ui;

public enum FitMode { Unconstrained, MinSize, PreferredSize }
