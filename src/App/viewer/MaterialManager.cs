using Showroom.Engine;
using Showroom.Engine.Rendering;
using static ViewManager;

/// <summary>
/// Draws the eye to the parts a view is about: it fades two shared materials (the see-through covers, more
/// transparent in the feature views; the highlight, visible in them) and shows each feature view's highlight
/// objects in place of its normal ones. The view methods only set targets; the alphas follow every frame
/// (scaled time, so they rest while the simulation is paused).
/// </summary>
public class MaterialManager : Behaviour
{
    public Material? sharedTransparentMaterial;
    public Material? sharedHighlightMaterial;
    public float main_TransValue = 0.75f;
    public float subScene_transValue = 0.25f;
    public SceneObject?[] normal_Maintanance = System.Array.Empty<SceneObject?>();
    public SceneObject?[] highlight_Maintanance = System.Array.Empty<SceneObject?>();
    public SceneObject?[] normal_Efficiency = System.Array.Empty<SceneObject?>();
    public SceneObject?[] highlight_Efficiency = System.Array.Empty<SceneObject?>();
    public SceneObject?[] normal_Flexibility = System.Array.Empty<SceneObject?>();
    public SceneObject?[] highlight_Flexibility = System.Array.Empty<SceneObject?>();
    public SceneObject?[] normal_Reliability = System.Array.Empty<SceneObject?>();
    public SceneObject?[] highlight_Reliability = System.Array.Empty<SceneObject?>();
    public SceneObject?[] normal_Innovation = System.Array.Empty<SceneObject?>();
    public SceneObject?[] highlight_Innovation = System.Array.Empty<SceneObject?>();
    public bool debug;
    public float transparent = 0.5f;
    public float currentTransparent;
    public float currentTransparentHighlight;
    public float lerpSpeed = 2f;
    public float alphaValue = 0.5f;
    public float destinyationTransValue;
    public float destinyationTransValuehighlight;

    public float SetTransparent { set => ChangeTransparent(value); }
    public float SetTransparentHighlight { set => ChangeTransparentHighlight(value); }
    public float GetTransparent => alphaValue;

    protected override void OnCreate()
    {
        if (debug) ChangeTransparent(transparent);
        currentTransparent = main_TransValue;
        ChangeTransparent(currentTransparent);
        currentTransparentHighlight = 0f;
        destinyationTransValue = currentTransparent;
        ChangeTransparentHighlight(0f);
        destinyationTransValuehighlight = 0f;
    }

    protected override void OnUpdate()
    {
        if (debug && alphaValue != transparent) ChangeTransparent(transparent);
        float k = MathUtil.Clamp01(Time.DeltaTime * lerpSpeed);
        currentTransparent = Approach(currentTransparent, destinyationTransValue, k);
        ChangeTransparent(currentTransparent);
        currentTransparentHighlight = Approach(currentTransparentHighlight, destinyationTransValuehighlight, k);
        ChangeTransparentHighlight(currentTransparentHighlight);
    }

    /// <summary>One exponential step; the last thousandth is closed at once so the fade ends.</summary>
    private static float Approach(float current, float target, float k)
    {
        float next = current + (target - current) * k;
        return MathF.Abs(target - next) < 1e-3f ? target : next;
    }

    public void ChangeTransparent(float _value)
    {
        alphaValue = _value;
        if (!sharedTransparentMaterial) return;
        var c = sharedTransparentMaterial!.Color;
        sharedTransparentMaterial.Color = new Color(c.R, c.G, c.B, _value);
    }

    public void ChangeTransparentHighlight(float _value)
    {
        if (!sharedHighlightMaterial) return;
        var c = sharedHighlightMaterial!.Color;
        sharedHighlightMaterial.Color = new Color(c.R, c.G, c.B, _value);
    }

    public void SetAllGosTo(SceneObject?[]? gos, bool state)
    {
        if (gos is null) return;
        foreach (var go in gos) if (go) go!.SetActive(state);
    }

    /// <summary>
    /// Back to the overview: every feature view's normal objects shown again and all highlights hidden.
    /// (Showing only one view's normal objects would leave the parts of the other views missing.)
    /// </summary>
    public void MainView()
    {
        SetAllGosTo(normal_Maintanance, true);
        SetAllGosTo(normal_Efficiency, true);
        SetAllGosTo(normal_Flexibility, true);
        SetAllGosTo(normal_Reliability, true);
        SetAllGosTo(normal_Innovation, true);
        SetAllGosTo(highlight_Maintanance, false);
        SetAllGosTo(highlight_Reliability, false);
        SetAllGosTo(highlight_Flexibility, false);
        SetAllGosTo(highlight_Innovation, false);
        SetAllGosTo(highlight_Efficiency, false);
        destinyationTransValue = main_TransValue;
        destinyationTransValuehighlight = 0f;
    }

    public void FlexibilityView() => FeatureView(ViewStatus.Flexibility, highlight_Flexibility, normal_Flexibility);
    public void EfficiencyView() => FeatureView(ViewStatus.Efficiency, highlight_Efficiency, normal_Efficiency);
    public void ReliabilityView() => FeatureView(ViewStatus.Reliability, highlight_Reliability, normal_Reliability);
    public void MaintenancheView() => FeatureView(ViewStatus.MaintenanceFree, highlight_Maintanance, normal_Maintanance);
    public void InnovationView() => FeatureView(ViewStatus.Innovation, highlight_Innovation, normal_Innovation);

    /// <summary>
    /// A feature view: the other views' parts back to normal first (so going from one feature straight to
    /// another leaves no highlight of the first behind), then this view's highlights shown and its normal
    /// objects hidden.
    /// </summary>
    private void FeatureView(ViewStatus view, SceneObject?[] highlights, SceneObject?[] normals)
    {
        if (view != ViewStatus.MaintenanceFree) { SetAllGosTo(highlight_Maintanance, false); SetAllGosTo(normal_Maintanance, true); }
        if (view != ViewStatus.Efficiency) { SetAllGosTo(highlight_Efficiency, false); SetAllGosTo(normal_Efficiency, true); }
        if (view != ViewStatus.Flexibility) { SetAllGosTo(highlight_Flexibility, false); SetAllGosTo(normal_Flexibility, true); }
        if (view != ViewStatus.Reliability) { SetAllGosTo(highlight_Reliability, false); SetAllGosTo(normal_Reliability, true); }
        if (view != ViewStatus.Innovation) { SetAllGosTo(highlight_Innovation, false); SetAllGosTo(normal_Innovation, true); }
        SetAllGosTo(highlights, true);
        SetAllGosTo(normals, false);
        destinyationTransValue = subScene_transValue;
        destinyationTransValuehighlight = 1f;
    }
}
