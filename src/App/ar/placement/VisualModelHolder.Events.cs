namespace AR.DevelopmentKit.Core;

public partial struct VisualModelHolder
{
    /// <summary>Slot 0 is being placed (before it is positioned).</summary>
    public static event Action? firstModuleSpawned;
    /// <summary>A module was placed.</summary>
    public static event Action<ArModuleData>? ModuleSpawned;
    /// <summary>A request to remove that one module (the model spawner forwards it to its holder).</summary>
    public static event Action<ArModuleData>? resetModel;
    /// <summary>All modules were removed.</summary>
    public static event Action? resetAllModules;
    /// <summary>After a placement that leaves slots to fill, and after one module was removed.</summary>
    public static event Action? nextModuleReady;
    /// <summary>After the placement that filled the last slot.</summary>
    public static event Action? allModulesSpawned;
    /// <summary>A module was prepared.</summary>
    public static event Action? objectPlacementReady;
    /// <summary>A single removal left no placed module.</summary>
    public static event Action? hideReset;

    /// <summary>Asks for the removal of one placed module (the Delete key, a delete button).</summary>
    public static void RequestReset(ArModuleData module) => Showroom.App.AppEvents.Raise(resetModel, module);

    private static void Raise(Action? list) => Showroom.App.AppEvents.Raise(list);

    internal static void RaiseFirstModuleSpawned() => Raise(firstModuleSpawned);
    internal static void RaiseModuleSpawned(ArModuleData module) => Showroom.App.AppEvents.Raise(ModuleSpawned, module);
    internal static void RaiseResetAllModules() => Raise(resetAllModules);
    internal static void RaiseNextModuleReady() => Raise(nextModuleReady);
    internal static void RaiseAllModulesSpawned() => Raise(allModulesSpawned);
    internal static void RaiseObjectPlacementReady() => Raise(objectPlacementReady);
    internal static void RaiseHideReset() => Raise(hideReset);

    /// <summary>Drops every subscriber and the slot table (tests start from a clean process state).</summary>
    internal static void ResetStatics()
    {
        firstModuleSpawned = null; ModuleSpawned = null; resetModel = null; resetAllModules = null;
        nextModuleReady = null; allModulesSpawned = null; objectPlacementReady = null; hideReset = null;
        spawnIndex = 0;
        spawnedArModules = Array.Empty<ArModuleData?>();
    }
}
