using System.Numerics;

namespace Showroom.Engine.Rendering;

/// <summary>
/// A soft shadow on the ground right under an object: where it stands, the key light's shadow map has
/// nothing to show (the light comes from the side), yet the ground under a machine is darker than the
/// ground around it. On start the footprint of the object's renderers is measured in the object's own
/// space; a quad just above the ground (the object's origin when it stands on it, else the lowest
/// point), as big as the footprint plus <see cref="Spread"/>, is
/// drawn darkening the ground and fading out at its edge. The quad is a child, so it follows the object
/// when it is moved, turned or scaled. <see cref="Refresh"/> measures again (after parts were added).
/// </summary>
public sealed class ContactShadow : Behaviour
{
    /// <summary>Darkness over the footprint (0..1).</summary>
    public float Strength = 0.55f;
    /// <summary>Width of the soft margin around the footprint, in the object's own units.</summary>
    public float Spread = 0.9f;
    /// <summary>Height of the quad above the lowest point (keeps it off the ground's depth).</summary>
    public float Lift = 0.01f;

    private SceneObject? _quadObject;
    private Material? _material;
    private Mesh? _quad;
    private readonly List<Renderer> _renderers = new();

    /// <summary>The measured footprint (object space): centre and size on the ground, and the ground's height.</summary>
    public Vector2 FootprintCenter { get; private set; }
    public Vector2 FootprintSize { get; private set; }
    public float Ground { get; private set; }

    protected internal override void OnStart() => Refresh();

    protected internal override void OnEnable() { if (_quadObject) _quadObject!.SetActive(true); }
    protected internal override void OnDisable() { if (_quadObject) _quadObject!.SetActive(false); }

    /// <summary>Measures the footprint again and resizes the shadow.</summary>
    public void Refresh()
    {
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers);
        var toLocal = Transform.WorldToLocalMatrix;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var r in _renderers)
        {
            if (!r || (_quadObject && ReferenceEquals(r.SceneObject, _quadObject))) continue;
            var b = r.Bounds;
            if (b.Extents == Vector3.Zero) continue;
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var l = Vector3.Transform(c, toLocal);
                min = Vector3.Min(min, l); max = Vector3.Max(max, l);
            }
        }
        if (min.X > max.X) { if (_quadObject) _quadObject!.SetActive(false); return; } // nothing to stand on the ground

        FootprintCenter = new Vector2((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f);
        FootprintSize = new Vector2(max.X - min.X, max.Z - min.Z);
        // Models are usually made standing on their origin; a part sunk a little below it must not take the
        // shadow under the floor. Otherwise the lowest point is the ground.
        Ground = min.Y <= 0f && 0f - min.Y < 0.1f * (max.Y - min.Y) ? 0f : min.Y;
        float spread = MathF.Max(0.001f, Spread);
        var total = FootprintSize + new Vector2(2f * spread);

        if (!_quadObject)
        {
            _quad = Mesh.Plane(1f, 1f, 1);
            _quadObject = new SceneObject("Contact Shadow", SceneObject.Scene, true) { Layer = SceneObject.Layer };
            _quadObject.Transform.SetParent(Transform, false);
            _quadObject.AddComponent<MeshFilter>().SharedMesh = _quad;
            var r = _quadObject.AddComponent<MeshRenderer>();
            _material = new Material(Shader.Find("contactshadow")!) { Name = "contact shadow" };
            r.SharedMaterial = _material;
            r.CastShadows = false;
            r.ReceiveShadows = false;
        }
        _quadObject!.SetActive(Enabled);
        _quadObject.Transform.LocalPosition = new Vector3(FootprintCenter.X, Ground + Lift, FootprintCenter.Y);
        _quadObject.Transform.LocalRotation = Quaternion.Identity;
        _quadObject.Transform.LocalScale = new Vector3(total.X, 1f, total.Y);
        _material!.Color = new Color(0f, 0f, 0f, Math.Clamp(Strength, 0f, 1f));
        _material.SetVector("_Falloff", new Vector4(FootprintSize.X * 0.5f / total.X, FootprintSize.Y * 0.5f / total.Y, spread / total.X, spread / total.Y));
    }

    protected internal override void OnDestroy()
    {
        if (_material) DestroyImmediate(_material!);
        if (_quad) DestroyImmediate(_quad!);
    }
}
