using AR.DevelopmentKit;
using Tavrin.SingletonControllerPackage;

namespace Showroom.App;

/// <summary>
/// The app's class-level state survives scene loads on purpose; nothing resets it behind the app's back.
/// Tests start from a clean slate by calling <see cref="ResetForTests"/> before each case. Every owner
/// of class-level state lists its reset here.
/// </summary>
public static class AppStatics
{
    private static readonly List<Action> s_genericResets = new();

    /// <summary>Clears every piece of the app's class-level state.</summary>
    public static void ResetForTests()
    {
        SingletonController.Clear();
        ArApp.AnchorManager = null;
        EventManager.ResetStatics();
        DelayedCallFactory.ResetStatics();
        InitMetricsWithAnalytics.ResetStatics();
        ResetArPlacement();
        CheckArAvailability.ResetStatics();
        RequestCamera.ResetStatics();
        ArAvailabilityNotices.ResetStatics();
        Action[] generic;
        lock (s_genericResets) generic = s_genericResets.ToArray();
        foreach (var reset in generic) reset();
    }

    /// <summary>The AR placement's class-level state: picking memory, anchor memory, slots, events, goals, room mode and hotspots.</summary>
    private static void ResetArPlacement()
    {
        AR.DevelopmentKit.Core.GetModuleDataArFramework.ResetStatics();
        GetModuleDataWhenModuleHit.ResetStatics();
        AR.DevelopmentKit.Core.ArAnchorLogic.ResetStatics();
        AR.DevelopmentKit.Core.VisualModelHolder.ResetStatics();
        AR.DevelopmentKit.UI.UiManager.ResetGoalsForTests();
        ArModuleSelection.ResetStatics();
        AR.DevelopmentKit.UI.UiModelAddPopup.ResetStatics();
        AR.DevelopmentKit.UI.UiModelResetPopup.ResetStatics();
        ToggleRoomMode.ResetStatics();
        ToggleRoomModeSelectPlanes.ResetStatics();
        PlaneIntersectionController.ResetStatics();
        HideHotspotButton.ResetStatics();
    }

    /// <summary>
    /// Generic bases keep one set of statics per closed type, which only the closed type can reach; each
    /// adds its reset here the first time it is used.
    /// </summary>
    internal static void AddGenericReset(Action reset)
    {
        lock (s_genericResets) s_genericResets.Add(reset);
    }
}
