namespace Showroom.Engine.Rendering;

/// <summary>
/// Sits on a camera and offers a softly blurred copy of the picture drawn so far (the 3D scene), for
/// frosted panel backgrounds (<see cref="Ui.BlurredImage"/>). The window makes the copy on the GPU after the
/// scene is drawn and before the canvases: the frame is shrunk by <see cref="Downsample"/> and blurred in
/// <see cref="Iterations"/> passes. It does so only in frames where a blurred image that uses this source
/// is drawn, so a source without visible images costs nothing.
/// </summary>
public sealed class BlurSource : Behaviour
{
    private BlurTexture? _texture;
    private int _downsample = 4, _iterations = 3;
    private float _spread = 1f;

    /// <summary>
    /// Whether the window can make blurred copies (set by the drawing layer once its blur pass is ready).
    /// Without it, blurred images draw their colour as a plain panel.
    /// </summary>
    public static bool Supported { get; set; }

    // Each runtime starts without one: the drawing layer of a window says so when it attaches.
    static BlurSource() => EngineStatics.RegisterReset(static () => Supported = false);

    /// <summary>How many times smaller than the screen the blurred copy is (2 to 16).</summary>
    [Serialized] public int Downsample { get => _downsample; set => _downsample = Math.Clamp(value, 2, 16); }
    /// <summary>Blur passes on the shrunk copy (1 to 6): more passes, a softer picture.</summary>
    [Serialized] public int Iterations { get => _iterations; set => _iterations = Math.Clamp(value, 1, 6); }
    /// <summary>How far each pass reaches, in pixels of the shrunk copy (0.5 to 4).</summary>
    [Serialized] public float Spread { get => _spread; set => _spread = Math.Clamp(value, 0.5f, 4f); }

    /// <summary>The texture that stands for the blurred copy in UI draw items (its pixels live on the GPU).</summary>
    public BlurTexture Texture => _texture ??= new BlurTexture(this);

    /// <summary>Frames in which the window made a blurred copy (tools, tests and benchmarks).</summary>
    public long BlurredFrames { get; private set; }

    /// <summary>Called by the drawing layer after it made this frame's copy.</summary>
    public void NoteBlurred() => BlurredFrames++;
}
