using Showroom.Engine;

/// <summary>Shows or hides one scene object (activates or deactivates it); nothing when it is absent.</summary>
public struct ShowSceneObject
{
    public SceneObject? go;

    public ShowSceneObject(SceneObject? go) { this.go = go; }

    public readonly void Show() => Show(true);
    public readonly void Hide() => Show(false);
    public readonly void Show(bool active)
    {
        if (go) go!.SetActive(active);
    }
}
