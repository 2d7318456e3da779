using static ViewManager;

/// <summary>The feature views in the order of the view buttons, and the names people read for them.</summary>
public static class ViewNames
{
    /// <summary>The views the buttons, Page Down/Up and the tour go through, in order.</summary>
    public static readonly ViewStatus[] FeatureOrder =
    {
        ViewStatus.Main, ViewStatus.Flexibility, ViewStatus.Efficiency, ViewStatus.Reliability,
        ViewStatus.MaintenanceFree, ViewStatus.Innovation, ViewStatus.KorvelaDrumDuo,
    };

    /// <summary>What a person reads for a view ("Maintenance-free", not the enumeration name).</summary>
    public static string Display(ViewStatus v) => v switch
    {
        ViewStatus.None => "",
        ViewStatus.Main => "Overview",
        ViewStatus.Flexibility => "Flexibility",
        ViewStatus.Efficiency => "Efficiency",
        ViewStatus.Reliability => "Reliability",
        ViewStatus.MaintenanceFree => "Maintenance-free",
        ViewStatus.Innovation => "Innovation",
        ViewStatus.KorvelaDrumDuo => "KorvelaDrumDuo",
        ViewStatus.OverlayFlexibility => "Flexibility in detail",
        ViewStatus.OverlayEfficiency => "Efficiency in detail",
        ViewStatus.OverlayInnovation => "Innovation in detail",
        ViewStatus.OverlayMaintFree => "Maintenance-free in detail",
        ViewStatus.OverlayReliability => "Reliability in detail",
        ViewStatus.Info_Overlay => "About the machine",
        ViewStatus.AR_Info_Overlay => "About the AR view",
        _ => v.ToString(),
    };

    /// <summary>The feature view whose details an overlay shows (the overlay itself for others).</summary>
    public static ViewStatus FeatureOf(ViewStatus v) => v switch
    {
        ViewStatus.OverlayFlexibility => ViewStatus.Flexibility,
        ViewStatus.OverlayEfficiency => ViewStatus.Efficiency,
        ViewStatus.OverlayInnovation => ViewStatus.Innovation,
        ViewStatus.OverlayMaintFree => ViewStatus.MaintenanceFree,
        ViewStatus.OverlayReliability => ViewStatus.Reliability,
        _ => v,
    };

    /// <summary>The details overlay of a feature view (None for views without one).</summary>
    public static ViewStatus OverlayOf(ViewStatus v) => v switch
    {
        ViewStatus.Flexibility => ViewStatus.OverlayFlexibility,
        ViewStatus.Efficiency => ViewStatus.OverlayEfficiency,
        ViewStatus.Innovation => ViewStatus.OverlayInnovation,
        ViewStatus.MaintenanceFree => ViewStatus.OverlayMaintFree,
        ViewStatus.Reliability => ViewStatus.OverlayReliability,
        ViewStatus.Main or ViewStatus.KorvelaDrumDuo => ViewStatus.Info_Overlay,
        _ => ViewStatus.None,
    };

    /// <summary>
    /// The next (+1) or previous (-1) feature view, wrapping round. From an overlay or no view it steps from
    /// the view underneath (the previous one), else from before the first.
    /// </summary>
    public static ViewStatus Step(ViewStatus current, ViewStatus previous, int direction)
    {
        int i = System.Array.IndexOf(FeatureOrder, FeatureOf(current));
        if (i < 0) i = System.Array.IndexOf(FeatureOrder, FeatureOf(previous));
        int n = FeatureOrder.Length;
        if (i < 0) return direction >= 0 ? FeatureOrder[0] : FeatureOrder[n - 1];
        return FeatureOrder[((i + (direction >= 0 ? 1 : -1)) % n + n) % n];
    }
}
