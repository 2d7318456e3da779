/*
 * Lists the filter choices; Point is zero, hence the default value.
 */
using System.Numerics;

namespace Showroom.Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
