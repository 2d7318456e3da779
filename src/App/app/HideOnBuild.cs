using Showroom.Engine;

/// <summary>Hides authoring-only objects: deactivates its own object on creation when running as the app.</summary>
public class HideOnBuild : Behaviour
{
    protected override void OnCreate()
    {
        if (!Application.IsEditor) SceneObject.SetActive(false);
    }
}
