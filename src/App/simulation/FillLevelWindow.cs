using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// A second window on the machine's inner material (the other drum): once the fill-level display has its
/// material instances, the renderers under this object that use the same shaders draw with them, so both
/// windows show the one level and spin. Then the component rests.
/// </summary>
public class FillLevelWindow : Behaviour
{
    private readonly List<Renderer> _renderers = new();

    protected override void OnUpdate()
    {
        var display = SchlonzValue.Instance;
        if (!display || !display!.instancedMaterial_Surface || !display.instancedMaterial_Rotation) return;
        GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers)
        {
            var shader = r.SharedMaterial is { } m ? m.Shader : null;
            if (shader is null) continue;
            if (ReferenceEquals(shader, display.instancedMaterial_Surface!.Shader)) r.SharedMaterial = display.instancedMaterial_Surface;
            else if (ReferenceEquals(shader, display.instancedMaterial_Rotation!.Shader)) r.SharedMaterial = display.instancedMaterial_Rotation;
        }
        Enabled = false;
    }
}
