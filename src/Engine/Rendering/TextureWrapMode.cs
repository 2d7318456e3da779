/*
 * Selects how a texture wraps; Repeat is the zero value.
 */
using System.Numerics;

namespace Showroom.Engine.Rendering;

public enum TextureWrapMode { Repeat, Clamp }
