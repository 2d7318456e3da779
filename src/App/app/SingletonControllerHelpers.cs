using Showroom.Engine;

namespace Tavrin.SingletonControllerPackage;

/// <summary>The decisions of the singleton contract: who is a duplicate, and how a duplicate goes.</summary>
public static class SingletonControllerHelpers
{
    /// <summary>
    /// True when <paramref name="checkAgainst"/> has to yield to an instance already registered. A newcomer
    /// of a strictly more derived type than the registered one replaces it instead.
    /// </summary>
    public static bool ShouldBeDestroyed<T>(T checkAgainst) where T : Component
    {
        var found = SingletonController.GetSetInstance(checkAgainst);
        if (ReferenceEquals(found, checkAgainst)) return false;
        if (checkAgainst.GetType().IsSubclassOf(found.GetType()))
        {
            KillComponent(found);
            SingletonController.RemoveInstance(found);
            SingletonController.AddInstance(checkAgainst);
            return false;
        }
        return true;
    }

    /// <summary>Removes the registry entry of the component's run-time type.</summary>
    public static bool ResetInstance<T>(T checkAgainst) where T : Component => SingletonController.RemoveInstance(checkAgainst);

    /// <summary>
    /// Destroys a duplicate at the end of the frame: the whole object when it is named after the
    /// component's type (objects the registry created), otherwise the component alone. The deferral
    /// matters: the duplicate's destruction handler must see its record marked as killed, which its
    /// creation handler stores only after this call returns.
    /// </summary>
    public static void KillComponent(Component comp)
    {
        if (!comp) return;
        if (comp.SceneObject.Name == comp.GetType().ToString()) EngineObject.Destroy(comp.SceneObject);
        else EngineObject.Destroy(comp);
    }
}
