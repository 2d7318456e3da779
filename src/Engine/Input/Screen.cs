using System.Numerics;

namespace Showroom.Engine;

/// <summary>The screen (window) the app draws into.</summary>
public static class Screen
{
    private static InputSystem? Sys => InputSystem.Active;
    public static int Width => Sys?.ScreenWidth ?? 1280;
    public static int Height => Sys?.ScreenHeight ?? 720;
    /// <summary>Dots per inch, 0 when unknown.</summary>
    public static float Dpi => Sys?.Dpi ?? 0f;
}
