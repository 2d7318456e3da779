using Showroom.App;
using Showroom.Engine;

/// <summary>
/// Base of per-scene singleton components: <see cref="Instance"/> finds the one active T in the loaded
/// scenes on first use and remembers it until an instance is destroyed. It never creates one.
/// </summary>
public class Singleton<T> : Behaviour where T : Component
{
    private static T? _instance;
    private static readonly List<T> s_scratch = new();

    static Singleton() => AppStatics.AddGenericReset(static () => _instance = null);

    /// <summary>The one instance of T in the loaded scenes, or null.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = SingletonLookup.FindFirst(s_scratch, out _);
            }
            return _instance;
        }
    }

    /// <summary>Destroying any instance forgets the remembered one; the next read looks again.</summary>
    protected override void OnDestroy()
    {
        _instance = null;
    }
}
