namespace Showroom.Engine.Rendering;

/// <summary>A camera component. (The rendering layer fills this in: projection, conversions, Camera.Main.)</summary>
public partial class Camera : Behaviour
{
}
