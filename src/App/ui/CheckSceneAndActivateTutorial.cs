using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// A tutorial overlay that shows only while the scene named <see cref="activateSceneName"/> is the active
/// one; its button (<see cref="Clicked"/>) dismisses it for the rest of the run.
/// </summary>
public class CheckSceneAndActivateTutorial : Behaviour
{
    public string activateSceneName = "";
    public CanvasGroup? attachedCG;

    private Action<Scene, Scene>? _onChanged;

    protected override void OnStart()
    {
        attachedCG = GetComponent<CanvasGroup>();
        _onChanged ??= SceneChanged;
        SceneManager.ActiveSceneChanged += _onChanged;
        CheckAndActivateCG();
    }

    protected override void OnDestroy()
    {
        if (_onChanged is not null) SceneManager.ActiveSceneChanged -= _onChanged;
    }

    private void SceneChanged(Scene previous, Scene next) => CheckAndActivateCG();

    public void CheckAndActivateCG()
    {
        if (!attachedCG) attachedCG = GetComponent<CanvasGroup>();
        if (!attachedCG) return;
        bool shown = SceneManager.GetActiveScene().Name == activateSceneName;
        attachedCG!.Alpha = shown ? 1f : 0f;
        attachedCG.Interactable = shown;
        attachedCG.BlocksRaycasts = shown;
    }

    /// <summary>The overlay's button: the overlay goes for the rest of the run.</summary>
    public void Clicked() => Destroy(SceneObject);
}
