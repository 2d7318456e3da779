using Showroom.Engine;
using Showroom.Engine.Animation;

namespace AR.DevelopmentKit.Core;

/// <summary>Drives the show/hide bool of an object's animation state machine.</summary>
public struct VisualAnimatorHolder : IVisualMethods
{
    public const string VisibleName = "visible";

    public SceneObject sceneObject;
    public Animator? animator;
    public int visibleBoolHash;

    /// <summary>An empty or missing parameter name means "visible".</summary>
    public VisualAnimatorHolder(SceneObject go, string? visibleName)
    {
        sceneObject = go;
        animator = go ? go.GetComponent<Animator>() : null;
        visibleBoolHash = Animator.StringToHash(string.IsNullOrEmpty(visibleName) ? VisibleName : visibleName);
    }

    public readonly void Show() { if (animator) animator!.SetBool(visibleBoolHash, true); }
    public readonly void Hide() { if (animator) animator!.SetBool(visibleBoolHash, false); }

    /// <summary>Hides, then restarts the state machine from its entry state.</summary>
    public readonly void Reset()
    {
        Hide();
        if (!animator) return;
        animator!.Enabled = false;
        animator.Enabled = true;
    }
}
