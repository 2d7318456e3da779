using Showroom.Engine;
using Tavrin.SingletonControllerPackage;

namespace AR.DevelopmentKit.Core;

/// <summary>
/// The modules that can be placed, in order: template objects (copied per placement) or objects that
/// live in the scene (shown and hidden). One per scene (singleton contract, not kept alive).
/// </summary>
public class ArModuleManager : Behaviour, IArModuleManager, ISingletonController
{
    public List<SceneObject?> spawnObjects = new();
    /// <summary>Hide the listed objects that live in the active scene at start.</summary>
    public bool hideGoAtStart;
    private SingletonControllerLogic singletonControllerLogic { get; set; }
    [NotSerialized] public bool hooked;

    public int GetMaxSpawnObjects => spawnObjects.Count;

    public bool GetSpawnObjectByIndex(int index, out SceneObject? spawnThis)
    {
        if (index >= 0 && index < spawnObjects.Count)
        {
            spawnThis = spawnObjects[index];
            return true;
        }
        spawnThis = null;
        return false;
    }

    protected override void OnCreate()
    {
        singletonControllerLogic = new SingletonControllerLogic(this, false);
        var target = singletonControllerLogic;
        if (singletonControllerLogic.AwakeSkipCode(ref target))
        {
            singletonControllerLogic = target;
            return;
        }
        hooked = true;
    }

    protected override void OnStart()
    {
        if (!hideGoAtStart) return;
        var active = EngineRuntime.Current.Scenes.ActiveScene;
        foreach (var o in spawnObjects)
            if (o && o!.Scene is not null && o.Scene == active) o.SetActive(false);
    }

    protected override void OnDestroy() => singletonControllerLogic.OnDestroySkipCode();
}
