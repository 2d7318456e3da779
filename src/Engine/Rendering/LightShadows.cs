/*
 * None is zero, so a default KeyLight has shadows off.
 */
using System.Numerics;

namespace Showroom.Engine.Rendering;

public enum LightShadows { None, Hard, Soft }
