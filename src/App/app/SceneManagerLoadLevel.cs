using System.Collections;
using Showroom.App;
using Showroom.Engine;

/// <summary>
/// Switches between the AR scene and the 3D scene, records which of them is loaded in
/// <see cref="activeScene"/> and announces every load of one of them. A plain load replaces the loaded
/// scenes (the default); with <see cref="loadAsync"/> the new scene is loaded additively and the
/// previous one unloaded afterwards, for which this component has to survive the unload.
/// </summary>
public class SceneManagerLoadLevel : Singleton<SceneManagerLoadLevel>
{
    public enum LoadedSceneEnum { None = 0, Scene_AR = 1, Scene_3D = 2 }

    public bool loadAsync;
    private Routine? levelRoutine;
    public string normalSceneName = "3D";
    public string augmentedSceneName = "AR";

    /// <summary>Called with the new <see cref="activeScene"/> after each load of the AR or the 3D scene.</summary>
    public event Action<LoadedSceneEnum>? NewSceneLoadEvent;

    [Serialized] internal CallbackList normalSceneEvent = new();
    [Serialized] internal CallbackList augmentedSceneEvent = new();

    public LoadedSceneEnum activeScene = LoadedSceneEnum.None;

    // The asynchronous path polls in real time: a switch made while the simulation is paused
    // (time scale 0) must still finish.
    private static readonly WaitRealSeconds s_loadPoll = new(0.02f);
    private static readonly WaitRealSeconds s_unloadPoll = new(0.05f);

    private Action<Scene, LoadSceneMode>? _sceneLoadedHandler;
    private bool _subscribed;

    public void LoadAugmenedScene() => LoadScene(augmentedSceneName);

    public void LoadNormalScene() => LoadScene(normalSceneName);

    /// <summary>Stops a running load and starts loading <paramref name="SceneName"/>.</summary>
    public void LoadScene(string SceneName)
    {
        LoadingScreen.Begin(SceneName);
        if (levelRoutine is not null) StopRoutine(levelRoutine);
        levelRoutine = null;
        var started = StartRoutine(LoadLevelE(SceneName));
        // The plain path hands over to LoadSceneInSeconds before StartRoutine returns and records that
        // routine itself; keeping the handle of the finished hand-over instead would leave the waiting
        // load unstoppable, so a second request in the same frame would load both scenes.
        levelRoutine ??= started;
    }

    private void CheckScene()
    {
        string name = SceneManager.GetActiveScene().Name;
        if (name == normalSceneName) activeScene = LoadedSceneEnum.Scene_3D;
        else if (name == augmentedSceneName) activeScene = LoadedSceneEnum.Scene_AR;
    }

    protected override void OnCreate()
    {
        CheckScene();
    }

    protected override void OnStart()
    {
        CheckScene();
        _sceneLoadedHandler ??= SceneLoaded;
        SceneManager.SceneLoaded += _sceneLoadedHandler;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribed && _sceneLoadedHandler is not null) SceneManager.SceneLoaded -= _sceneLoadedHandler;
        _subscribed = false;
    }

    private void SceneLoaded(Scene loadedScene, LoadSceneMode mode)
    {
        Log.Info("Loaded Scene : " + loadedScene.Name);
        if (loadedScene.Name == augmentedSceneName)
        {
            activeScene = LoadedSceneEnum.Scene_AR;
            augmentedSceneEvent.Invoke();
        }
        else if (loadedScene.Name == normalSceneName)
        {
            activeScene = LoadedSceneEnum.Scene_3D;
            normalSceneEvent.Invoke();
        }
        else return;
        AppEvents.Raise(NewSceneLoadEvent, activeScene);
    }

    private IEnumerator LoadLevelE(string SceneName)
    {
        if (loadAsync)
        {
            string previousScene = SceneManager.GetActiveScene().Name;
            var load = SceneManager.LoadSceneAsync(SceneName, LoadSceneMode.Additive);
            if (load.Failed)
            {
                // The engine reports the unknown or unreadable scene; the scene on screen stays as it is.
                Log.Error("SceneManagerLoadLevel: scene '" + SceneName + "' could not be loaded; staying in '" + previousScene + "'");
                yield break;
            }
            var newScene = load.Scene;
            load.AllowSceneActivation = false;
            while (!load.IsDone)
            {
                yield return s_loadPoll;
                if (load.Progress >= 0.9f) load.AllowSceneActivation = true;
                yield return null;
            }
            SceneManager.SetActiveScene(newScene);
            var unload = SceneManager.UnloadSceneAsync(previousScene);
            if (unload is null)
            {
                Log.Error("Attention Scene can not be unloaded!!");
            }
            else
            {
                while (!unload.IsDone) yield return s_unloadPoll;
            }
            load.AllowSceneActivation = true;
        }
        else
        {
            string current = SceneManager.GetActiveScene().Name;
            CheckActiveSceneAndDestroyStuff(current);
            if (levelRoutine is not null) StopRoutine(levelRoutine);
            levelRoutine = StartRoutine(LoadSceneInSeconds(0f, SceneName, current));
        }
    }

    /// <summary>Per-scene clean-up before a plain load; no scene needs any.</summary>
    private void CheckActiveSceneAndDestroyStuff(string activeSceneName)
    {
    }

    private IEnumerator LoadSceneInSeconds(float seconds, string scenetoLoad, string activeSceneName)
    {
        Log.Info("Scene to load " + scenetoLoad);
        yield return new WaitSeconds(seconds);
        SceneManager.LoadScene(scenetoLoad);
        yield return null;
    }
}
