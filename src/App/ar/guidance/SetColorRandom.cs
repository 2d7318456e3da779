/*
 * Flickers an object's colour by caching its renderer, a reusable property block and the shader id
 * in OnCreate, which OnUpdate then needs every frame.
 */
using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>Gives its object's renderer a new random opaque colour ("_BaseColor") every frame, through the property block.</summary>
public class SetColorRandom : Behaviour
{
    public const string ColorName = "_BaseColor";
    private static int _colorNameHash;
    private Renderer? _renderer;
    private PropertyBlock? _propBlock;

    protected override void OnCreate()
    {
        _renderer = GetComponent<Renderer>();
        _propBlock = new PropertyBlock();
        _colorNameHash = Shader.PropertyToId(ColorName);
    }

    protected override void OnUpdate()
    {
        if (!_renderer || _propBlock is null) return;
        // Loads the renderer's current block first, so writing it back changes the colour but
        // keeps its other overrides.
        _renderer!.GetPropertyBlock(_propBlock);
        var rnd = Random.Shared;
        // NextSingle stays below 1, so only alpha is exactly 1.
        _propBlock.SetColor(_colorNameHash, new Color(rnd.NextSingle(), rnd.NextSingle(), rnd.NextSingle(), 1f));
        _renderer.SetPropertyBlock(_propBlock);
    }
}
