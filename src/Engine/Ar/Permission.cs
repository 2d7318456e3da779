namespace Showroom.Engine.Ar;

/// <summary>
/// The device's permission service. The camera permission is granted unless the AR settings deny it;
/// other permissions start ungranted. A request never blocks: the answer comes a moment later (the
/// user "taps" in the simulated prompt) and is passed to the optional callback.
/// </summary>
public static class Permission
{
    public const string Camera = "android.permission.CAMERA";

    /// <summary>Whether the user has granted the named permission.</summary>
    public static bool HasUserAuthorizedPermission(string name) => ArSystem.Current?.HasPermission(name) ?? name == Camera;

    /// <summary>Shows the permission prompt; returns at once. A denied camera permission stays denied.</summary>
    public static void RequestUserPermission(string name, Action<string, bool>? answered = null) => ArSystem.Current?.RequestPermission(name, answered);

    /// <summary>How many prompts have been shown (for tests and the debug overlay).</summary>
    public static int RequestCount => ArSystem.Current?.PermissionRequests ?? 0;
}
