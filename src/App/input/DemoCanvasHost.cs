using Showroom.Engine;

/// <summary>
/// Puts the demo canvas into its scene when created; its scene buttons go through the scene's
/// <see cref="SceneManagerLoadLevel"/> when one is set, else through a plain load.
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
    }

    private void Switch(string name)
    {
        var loader = sceneLoader;
        if (loader && name == loader!.augmentedSceneName) loader.LoadAugmenedScene();
        else if (loader && name == loader!.normalSceneName) loader.LoadNormalScene();
        else SceneManager.LoadScene(name);
    }
}
