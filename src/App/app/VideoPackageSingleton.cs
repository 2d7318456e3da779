using Showroom.App;
using Showroom.Engine;

namespace Tavrin.Plugins.Utils;

/// <summary>
/// The video package's singleton base: <see cref="Instance"/> finds the T in the loaded scenes or
/// creates one on a kept-alive object. Once any instance of T has been destroyed it returns null for
/// the rest of the run (the package treats that as the application shutting down).
/// </summary>
public class Singleton<T> : Behaviour where T : Component
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;
    private static readonly List<T> s_scratch = new();

    static Singleton() => AppStatics.AddGenericReset(static () => { _instance = null; applicationIsQuitting = false; });

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T) + "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance == null)
                {
                    _instance = SingletonLookup.FindFirst(s_scratch, out bool several);
                    if (several) return _instance;
                    if (_instance == null)
                    {
                        var singleton = new SceneObject();
                        _instance = (T)singleton.AddComponent(typeof(T));
                        singleton.Name = "(singleton) " + typeof(T);
                        DontDestroyOnLoad(singleton);
                        Log.Info("[Singleton] An instance of " + typeof(T) + " is needed in the scene, so '" + singleton + "' was created with DontDestroyOnLoad.");
                    }
                    else
                    {
                        Log.Info("[Singleton] Using instance already created: " + _instance.SceneObject.Name);
                    }
                }
                return _instance;
            }
        }
    }

    protected override void OnDestroy()
    {
        applicationIsQuitting = true;
    }
}
