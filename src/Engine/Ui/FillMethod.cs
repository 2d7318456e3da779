/*
 * Two-way choice of fill axis; an unset field means Horizontal, value zero.
 */
using System.Numerics;
using Showroom.Engine.Rendering;

namespace Showroom.Engine.Ui;

public enum FillMethod { Horizontal, Vertical }
