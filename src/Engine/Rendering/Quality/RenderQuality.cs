namespace Showroom.Engine.Rendering;

/// <summary>
/// Quality levels of the 3D picture. Each sets the render scale, the anti-aliasing and the shadow map
/// resolution together (see <see cref="RenderProfile.For"/>); <see cref="Auto"/> moves the render scale
/// with the frame time to hold 60 frames per second.
/// </summary>
public enum RenderQuality { Auto, Low, Medium, High }
