using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// How one module is drawn: in the <see cref="VisualModuleState.Selected"/> state every mesh of the
/// module gets one more pass with <see cref="selectedMaterial"/> (the highlight rim); in the other
/// states it is drawn plainly. Changing the state touches the renderers only on a change. The pieces of
/// a running machine's material flow (pooled under its generator) come and go and keep their own look.
/// </summary>
public class ArModuleVisual : Behaviour
{
    public Material? selectedMaterial;

    private VisualModuleState _state = VisualModuleState.Normal;
    private readonly List<MeshRenderer> _renderers = new();

    public VisualModuleState State
    {
        get => _state;
        set
        {
            if (_state == value) return;
            _state = value;
            Apply();
        }
    }

    private void Apply()
    {
        if (!selectedMaterial) return;
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers, true);
        bool on = _state == VisualModuleState.Selected;
        foreach (var r in _renderers)
        {
            if (!r || IsFlowPiece(r)) continue;
            var mats = r.SharedMaterials;
            int at = Array.IndexOf(mats, selectedMaterial);
            if (on && at < 0)
            {
                var more = new Material?[mats.Length + 1];
                mats.CopyTo(more, 0);
                more[^1] = selectedMaterial;
                r.SharedMaterials = more;
            }
            else if (!on && at >= 0)
            {
                var fewer = new Material?[mats.Length - 1];
                Array.Copy(mats, 0, fewer, 0, at);
                Array.Copy(mats, at + 1, fewer, at, mats.Length - at - 1);
                r.SharedMaterials = fewer;
            }
        }
    }

    internal static bool IsFlowPiece(Renderer r) => r.GetComponentInParent<ObjectPool>() != null;
}
