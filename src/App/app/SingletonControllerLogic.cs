using Showroom.Engine;

namespace Tavrin.SingletonControllerPackage;

/// <summary>
/// The per-component record of the singleton contract. Participants keep it in a property and drive it
/// from their creation and destruction handlers:
/// <code>
/// singletonControllerLogic = new SingletonControllerLogic(this, keepAlive);
/// var target = singletonControllerLogic;
/// if (singletonControllerLogic.AwakeSkipCode(ref target)) { singletonControllerLogic = target; return; }
/// </code>
/// Being a value kept in a property, the call works on a copy; the outcome comes back in
/// <c>target</c>, which the caller stores back.
/// </summary>
public struct SingletonControllerLogic
{
    public readonly bool initialized;
    public readonly Component component;
    public readonly Type type;
    public readonly bool keepAliveInSceneLoading;
    private bool killedBySingleton;

    public SingletonControllerLogic(Component comp, bool keepAlive)
    {
        component = comp;
        keepAliveInSceneLoading = keepAlive;
        type = comp.GetType();
        killedBySingleton = false;
        initialized = true;
    }

    /// <summary>Marks the owner as destroyed by the registry.</summary>
    public bool KilledBySingleton { set => killedBySingleton = value; }

    /// <summary>
    /// Registers the owner or, if it is a duplicate, destroys it (at the end of the frame) and returns
    /// true: the caller then skips the rest of its creation work. Keep-alive owners are marked to
    /// survive scene loads.
    /// </summary>
    public bool AwakeSkipCode(ref SingletonControllerLogic target)
    {
        if (!initialized)
        {
            Log.Error("must be initialized first");
            return false;
        }
        killedBySingleton = SingletonControllerHelpers.ShouldBeDestroyed(component);
        if (killedBySingleton) SingletonControllerHelpers.KillComponent(component);
        else if (keepAliveInSceneLoading) EngineObject.DontDestroyOnLoad(component.SceneObject);
        target.killedBySingleton = killedBySingleton;
        return killedBySingleton;
    }

    /// <summary>
    /// From the owner's destruction handler: a killed duplicate only logs; the registered owner removes
    /// its entry. Returns true when the rest of the destruction work is to be skipped.
    /// </summary>
    public bool OnDestroySkipCode()
    {
        string message;
        if (killedBySingleton)
            message = string.Format("Kill Obj --- {0}", type);
        else
        {
            bool ok = component is not null && SingletonControllerHelpers.ResetInstance(component);
            message = string.Format("Reset Instance -{0}- success: {1}", type, ok);
        }
        Log.Info(message);
        return killedBySingleton;
    }
}
