using Showroom.Engine;

/// <summary>The start scene's loader: loads the scene at <see cref="sceneIndexToLoad"/> of the build list, replacing all scenes.</summary>
public class LoadSceneWIthIndex : Behaviour
{
    public bool loadAtStart = true;
    public int sceneIndexToLoad = 1;

    protected override void OnStart()
    {
        if (loadAtStart) LoadScene();
    }

    public void LoadScene() => SceneManager.LoadScene(sceneIndexToLoad);
}
