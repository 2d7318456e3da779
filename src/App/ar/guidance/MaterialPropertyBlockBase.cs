using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// Drives one shader property of one renderer through the renderer's property block, without touching
/// its shared material. Every write first copies the renderer's current block, so values that others
/// wrote into the same block survive. Without a renderer it does nothing until one is assigned.
/// </summary>
public abstract class MaterialPropertyBlockBase
{
    protected int propertyId;
    protected PropertyBlock propBlock;
    protected Renderer? renderer;

    protected MaterialPropertyBlockBase(string name, Renderer? renderer)
    {
        propertyId = Shader.PropertyToId(name);
        propBlock = new PropertyBlock();
        this.renderer = renderer;
        ChangePropertyBlock();
    }

    /// <summary>Drives the property of that name from now on (rebuilds).</summary>
    public string SetPropertyName { set { propertyId = Shader.PropertyToId(value); ChangePropertyBlock(); } }

    /// <summary>The driven property's id; writing it rebuilds.</summary>
    public int PropertyId { get => propertyId; set { propertyId = value; ChangePropertyBlock(); } }

    /// <summary>The target renderer; writing it rebuilds.</summary>
    public Renderer? Renderer { get => renderer; set { renderer = value; ChangePropertyBlock(); } }

    /// <summary>Reading refreshes the working block from the renderer; writing applies a block to the renderer.</summary>
    protected PropertyBlock PropBlock
    {
        get
        {
            if (renderer) renderer!.GetPropertyBlock(propBlock);
            return propBlock;
        }
        set
        {
            if (renderer) renderer!.SetPropertyBlock(value);
        }
    }

    /// <summary>Called whenever the block is (re)built for a renderer.</summary>
    public virtual void InitPropertyBlock(int propertyHash, PropertyBlock block) { }

    /// <summary>Copies the renderer's block, lets the driver seed it, and applies it; nothing without a renderer.</summary>
    public void ChangePropertyBlock()
    {
        if (!renderer) return;
        renderer!.GetPropertyBlock(propBlock);
        InitPropertyBlock(propertyId, propBlock);
        renderer.SetPropertyBlock(propBlock);
    }

    /// <summary>Refresh from the renderer, write with <paramref name="write"/>, apply.</summary>
    protected void Write<T>(T value, Action<PropertyBlock, T> write)
    {
        if (!renderer) return;
        var block = PropBlock;
        write(block, value);
        PropBlock = block;
    }
}
