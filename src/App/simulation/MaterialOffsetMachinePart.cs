using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>Scrolls the main texture of its own renderer along one axis with the machine's activity (a belt's surface).</summary>
public class MaterialOffsetMachinePart : AbstractMovingMachinePart
{
    public float speed = 10f;
    public int offsetAxis;
    public Vector2 offset;
    public Material? material;

    protected override void OnStart()
    {
        var r = GetComponent<Renderer>();
        if (r is not null) material = r.Material;
    }

    protected override void OnUpdate()
    {
        float step = ActiveFactor * speed * Time.DeltaTime;
        if (offsetAxis == 0) offset.X += step; else offset.Y += step;
        if (material) material!.MainTextureOffset = offset;
    }
}
