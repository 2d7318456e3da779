/*
 * Directional is zero and the type a new Light has.
 */
using System.Numerics;

namespace Showroom.Engine.Rendering;

public enum LightType { Directional, Point, Spot }
