using Showroom.Engine;

namespace Showroom.App;

/// <summary>The look-up both singleton bases share: the first active T, and the error when there are several.</summary>
internal static class SingletonLookup
{
    internal const string SeveralMessage = "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";

    /// <summary>First active T in the loaded scenes; logs the error and reports it when more than one exists.</summary>
    internal static T? FindFirst<T>(List<T> scratch, out bool several) where T : Component
    {
        var first = EngineObject.FindFirstObjectByType<T>();
        EngineObject.FindObjectsByType(scratch);
        several = scratch.Count > 1;
        scratch.Clear();
        if (several) Log.Error(SeveralMessage);
        return first;
    }
}
