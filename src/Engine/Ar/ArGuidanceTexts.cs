namespace Showroom.Engine.Ar;

/// <summary>The English guidance texts, and the lookup that prefers a translation.</summary>
public static class ArGuidanceTexts
{
    public static string English(ArGuidanceText t) => t switch
    {
        ArGuidanceText.Init => "Initializing augmented reality.",
        ArGuidanceText.Motion => "Try moving at a slower pace.",
        ArGuidanceText.Light => "It\u2019s too dark. Try going to a more well lit area.",
        ArGuidanceText.Features => "Look for more textures or details in the area.",
        ArGuidanceText.Unsupported => "AR content is not supported.",
        ArGuidanceText.None => "Wait for tracking to begin.",
        ArGuidanceText.MoveDevice => "Move Device Slowly",
        ArGuidanceText.TapToPlace => "Tap to Place AR",
        _ => "",
    };

    /// <summary>The text for a not-tracking reason: initializing and relocalizing share one, no reason has its own.</summary>
    public static ArGuidanceText ForReason(NotTrackingReason r) => r switch
    {
        NotTrackingReason.Initializing or NotTrackingReason.Relocalizing => ArGuidanceText.Init,
        NotTrackingReason.ExcessiveMotion => ArGuidanceText.Motion,
        NotTrackingReason.InsufficientLight => ArGuidanceText.Light,
        NotTrackingReason.InsufficientFeatures => ArGuidanceText.Features,
        NotTrackingReason.Unsupported => ArGuidanceText.Unsupported,
        _ => ArGuidanceText.None,
    };

    /// <summary>The translation from the source when localizing and one exists, else the English text.</summary>
    public static string Resolve(ArGuidanceText t, bool localize, IArGuidanceTextSource? source)
    {
        if (localize && EngineObject.IsAlive(source))
        {
            var s = source!.GetText(t);
            if (!string.IsNullOrEmpty(s)) return s;
        }
        return English(t);
    }
}
