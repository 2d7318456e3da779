using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// Base of everything that draws in the 3D pass (mesh renderers, sprites, lines, particles). A renderer is
/// drawn while it is enabled and its object is active; it then takes part in every camera whose culling
/// mask has its object's layer. Materials: <see cref="SharedMaterials"/> are the assets as referenced (one
/// write changes every renderer using them); <see cref="Materials"/> hands out this renderer's own copies,
/// made on first read.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _sharedMaterials = Array.Empty<Material?>();
    private bool[] _owned = Array.Empty<bool>();
    private PropertyBlock? _block;
    internal int registryIndex = -1;
    /// <summary>What the shadow pass remembers of this renderer between frames (moving or still).</summary>
    internal ShadowCasterState shadowCaster;

    /// <summary>Whether this renderer is drawn into the shadow map.</summary>
    public bool CastShadows = true;
    /// <summary>Whether lit materials on this renderer are darkened by shadows.</summary>
    public bool ReceiveShadows = true;
    /// <summary>Tie-breaker inside a transparent queue: higher draws later (on top).</summary>
    public int SortingOrder;

    /// <summary>The first shared material (slot 0).</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? Live(_sharedMaterials[0]) : null;
        set
        {
            if (_sharedMaterials.Length == 0) { _sharedMaterials = new Material?[1]; }
            _sharedMaterials[0] = value;
            if (_owned.Length > 0) _owned[0] = false;
        }
    }

    /// <summary>The material slots as assigned (no copies). Setting replaces every slot.</summary>
    [Serialized]
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set { _sharedMaterials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone(); _owned = new bool[_sharedMaterials.Length]; }
    }

    /// <summary>This renderer's own copy of slot 0, made from the shared material on first read.</summary>
    public Material? Material
    {
        get => GetOwnMaterial(0);
        set { SharedMaterial = value; if (value is not null) { EnsureOwned(); _owned[0] = true; } }
    }

    /// <summary>This renderer's own copies of every slot (made on first read). Setting replaces every slot with the given materials, treated as owned.</summary>
    public Material?[] Materials
    {
        get
        {
            var r = new Material?[_sharedMaterials.Length];
            for (int i = 0; i < r.Length; i++) r[i] = GetOwnMaterial(i);
            return r;
        }
        set
        {
            SharedMaterials = value;
            for (int i = 0; i < _owned.Length; i++) _owned[i] = _sharedMaterials[i] is not null;
        }
    }

    public int MaterialCount => _sharedMaterials.Length;

    /// <summary>The material drawn in a slot (shared or own), without making a copy.</summary>
    public Material? GetDrawMaterial(int slot) => (uint)slot < (uint)_sharedMaterials.Length ? Live(_sharedMaterials[slot]) : null;

    private Material? GetOwnMaterial(int slot)
    {
        if ((uint)slot >= (uint)_sharedMaterials.Length) return null;
        var shared = Live(_sharedMaterials[slot]);
        if (shared is null) return null;
        EnsureOwned();
        if (!_owned[slot])
        {
            var copy = new Material(shared) { Name = shared.Name + " (Instance)" };
            _sharedMaterials[slot] = copy;
            _owned[slot] = true;
            return copy;
        }
        return shared;
    }

    private void EnsureOwned()
    {
        if (_owned.Length != _sharedMaterials.Length) Array.Resize(ref _owned, _sharedMaterials.Length);
    }

    private static Material? Live(Material? m) => m is not null && !m.IsDestroyed ? m : null;

    // ---- property blocks ----

    /// <summary>Whether a non-empty property block is set.</summary>
    public bool HasPropertyBlock => _block is not null && !_block.IsEmpty;

    /// <summary>Copies this renderer's block into <paramref name="into"/> (cleared first; empty when none is set).</summary>
    public void GetPropertyBlock(PropertyBlock into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (_block is null) into.Clear(); else into.CopyFrom(_block);
    }

    /// <summary>Sets (copies) a block of overrides for this renderer; null or an empty block removes them.</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block is null || block.IsEmpty) { _block?.Clear(); return; }
        _block ??= new PropertyBlock();
        _block.CopyFrom(block);
    }

    /// <summary>The block drawn with this renderer, or null when it has none.</summary>
    internal PropertyBlock? DrawBlock => _block is not null && !_block.IsEmpty ? _block : null;

    // ---- bounds and drawing ----

    /// <summary>World-space axis-aligned bounds (of the local bounds under the object's matrix).</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>Bounds in the object's local space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>Adds this renderer's draw items for the frame. Runs in the rendering step, once per frame.</summary>
    internal abstract void Collect(DrawListBuilder builder);

    protected internal override void OnEnable() => RenderSystem.Active?.Register(this);
    protected internal override void OnDisable() => RenderSystem.Active?.Unregister(this);
}
