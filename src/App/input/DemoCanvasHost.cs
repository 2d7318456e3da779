using Showroom.Engine;

/// <summary>
/// Puts the demo canvas into its scene when created; its scene buttons go through the scene flow in use
/// (the one set, else the one in the loaded scenes), else through a plain load.
/// </summary>
public sealed class DemoCanvasHost : Behaviour
{
    public SceneManagerLoadLevel? sceneLoader;
    public string currentScene = "3D";

    public DemoCanvas.Parts? Parts { get; private set; }

    protected override void OnCreate()
    {
        var scene = SceneObject.Scene ?? SceneManager.GetActiveScene();
        Parts = DemoCanvas.Build(scene, currentScene, Switch);
        // The AR button is AR-only UI: it goes where AR is not available.
        Parts.ToAr.SceneObject.AddComponent<ArInterface>();
    }

    private void Switch(string name)
    {
        // The scene's own flow may have removed itself in favour of one kept alive from an earlier scene.
        var loader = sceneLoader ? sceneLoader : SceneManagerLoadLevel.Instance;
        if (loader && name == loader!.augmentedSceneName) loader.LoadAugmenedScene();
        else if (loader && name == loader!.normalSceneName) loader.LoadNormalScene();
        else SceneManager.LoadScene(name);
    }
}
