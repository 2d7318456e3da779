using Showroom.Engine;
using Showroom.Engine.Rendering;

/// <summary>
/// How one module is drawn: in the <see cref="VisualModuleState.Selected"/> state every mesh of the
/// module gets one more pass with <see cref="selectedMaterial"/> (the highlight rim); with
/// <see cref="Warning"/> on (the room-fit check) one more with <see cref="warningMaterial"/>. Otherwise
/// it is drawn plainly. A change touches the renderers only when the pass set changes. The pieces of a
/// running machine's material flow (pooled under its generator) come and go and keep their own look.
/// </summary>
public class ArModuleVisual : Behaviour
{
    public Material? selectedMaterial;
    public Material? warningMaterial;

    private VisualModuleState _state = VisualModuleState.Normal;
    private bool _warning;
    private readonly List<MeshRenderer> _renderers = new();

    public VisualModuleState State
    {
        get => _state;
        set
        {
            if (_state == value) return;
            _state = value;
            Apply(selectedMaterial, _state == VisualModuleState.Selected);
        }
    }

    /// <summary>Draws the module with the warning tint (it stands too close to a wall, or crosses one).</summary>
    public bool Warning
    {
        get => _warning;
        set
        {
            if (_warning == value) return;
            _warning = value;
            Apply(warningMaterial, value);
        }
    }

    private void Apply(Material? pass, bool on)
    {
        if (!pass) return;
        _renderers.Clear();
        SceneObject.GetComponentsInChildren(_renderers, true);
        foreach (var r in _renderers)
        {
            if (!r || IsFlowPiece(r)) continue;
            var mats = r.SharedMaterials;
            int at = Array.IndexOf(mats, pass);
            if (on && at < 0)
            {
                var more = new Material?[mats.Length + 1];
                mats.CopyTo(more, 0);
                more[^1] = pass;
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
