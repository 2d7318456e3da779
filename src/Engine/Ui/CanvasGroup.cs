namespace Showroom.Engine.Ui;

/// <summary>
/// Fades and gates a UI subtree: alpha multiplies with the groups above, interactable and blocks-raycasts
/// are and-ed with them. A subtree under a group that does not block raycasts receives no pointer events.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true, _blocksRaycasts = true;

    /// <summary>Set true to stop the groups above from affecting this subtree.</summary>
    public bool IgnoreParentGroups;

    [Serialized] public float Alpha { get => _alpha; set { float v = Math.Clamp(value, 0f, 1f); if (v != _alpha) { _alpha = v; UiSystem.MarkDirty(); } } }
    [Serialized] public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; UiSystem.MarkDirty(); } } }
    [Serialized] public bool BlocksRaycasts { get => _blocksRaycasts; set { if (_blocksRaycasts != value) { _blocksRaycasts = value; UiSystem.MarkDirty(); } } }

    protected internal override void OnEnable() => UiSystem.MarkDirty();
    protected internal override void OnDisable() => UiSystem.MarkDirty();

    /// <summary>Combined alpha, interactable and raycast flags of the groups at and above a transform.</summary>
    internal static void Evaluate(Transform t, out float alpha, out bool interactable, out bool blocks)
    {
        alpha = 1f; interactable = true; blocks = true;
        for (var x = t; x is not null; x = x.Parent)
        {
            var comps = x.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g._alpha;
                interactable &= g._interactable;
                blocks &= g._blocksRaycasts;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) break;
        }
    }
}
