using System.Numerics;

namespace Showroom.Engine;

public static partial class Input
{
    private static InputSystem? Sys => InputSystem.Active;

    public static bool GetKey(KeyCode k) => Sys?.Key(k) ?? false;
    public static bool GetKeyDown(KeyCode k) => Sys?.KeyDown(k) ?? false;
    public static bool GetKeyUp(KeyCode k) => Sys?.KeyUp(k) ?? false;
    /// <summary>Marks this frame's press of the key as handled: GetKeyDown answers false for it until the next press.</summary>
    public static void ConsumeKeyDown(KeyCode k) => Sys?.ConsumeKeyDown(k);
    /// <summary>Button 0 left, 1 right, 2 middle. Held is false in the frame the button went up.</summary>
    public static bool GetMouseButton(int button) => Sys?.Button(button) ?? false;
    public static bool GetMouseButtonDown(int button) => Sys?.ButtonDown(button) ?? false;
    public static bool GetMouseButtonUp(int button) => Sys?.ButtonUp(button) ?? false;
    /// <summary>Mouse position in pixels from the bottom left; z is 0.</summary>
    public static Vector3 MousePosition { get { var p = Sys?.MousePosition ?? Vector2.Zero; return new Vector3(p, 0f); } }
    public static Vector2 MouseDelta => Sys?.MouseDelta ?? Vector2.Zero;
    public static Vector2 MouseScrollDelta => Sys?.Wheel ?? Vector2.Zero;
    public static bool MousePresent => Sys?.MousePresent ?? false;
    public static bool AnyKey => Sys?.AnyKey ?? false;
    public static bool AnyKeyDown => Sys?.AnyKeyDown ?? false;
    public static int TouchCount => Sys?.Touches.Count ?? 0;
    /// <summary>A touch by index in this frame's list; a finger stays listed in its Ended frame.</summary>
    public static Touch GetTouch(int index) => Sys!.Touches[index];
    /// <summary>Whether this frame's touches are made from the mouse (no touch screen in use), so the mouse and touch 0 are one pointer.</summary>
    public static bool TouchesFromMouse => Sys?.TouchListFromMouse ?? false;
    public static IReadOnlyList<Touch> Touches => (IReadOnlyList<Touch>?)Sys?.Touches ?? Array.Empty<Touch>();
    public static DeviceOrientation DeviceOrientation => Sys?.Orientation ?? DeviceOrientation.Unknown;
    public static IReadOnlyList<char> TypedText => (IReadOnlyList<char>?)Sys?.TypedText ?? Array.Empty<char>();
}
