using Showroom.Engine;
using Showroom.Engine.Ar;

/// <summary>
/// Asks for the camera permission at start when it has not been granted. Nothing waits for the answer;
/// it is kept (<see cref="Denied"/>), so the AR scene can tell the user that the camera is needed.
/// </summary>
public class RequestCamera : Behaviour
{
    /// <summary>A request is on screen.</summary>
    public static bool Pending { get; private set; }
    /// <summary>The user denied the camera at the last request of this run.</summary>
    public static bool Denied { get; private set; }

    private static readonly Action<string, bool> s_answered = Answered;

    internal static void ResetStatics() { Pending = false; Denied = false; }

    protected override void OnStart() => Request();

    /// <summary>Shows the permission prompt unless the camera is granted already.</summary>
    public static void Request()
    {
        if (Permission.HasUserAuthorizedPermission(Permission.Camera)) { Denied = false; return; }
        if (Pending) return;
        Pending = true;
        Permission.RequestUserPermission(Permission.Camera, s_answered);
    }

    private static void Answered(string name, bool granted)
    {
        Pending = false;
        Denied = !granted;
        if (!granted) Log.Warning("AR: the camera permission was denied; the AR view cannot see the room");
    }
}
