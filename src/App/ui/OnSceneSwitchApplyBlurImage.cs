using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// For UI that outlives its scene: after every scene load its blurred-background images take the blur
/// source of the new main camera (none when that camera has none). The images are collected at start, from
/// its object and all descendants, shown or not.
/// </summary>
public class OnSceneSwitchApplyBlurImage : Behaviour
{
    public BlurredImage[] blurImages = System.Array.Empty<BlurredImage>();

    private Action<Scene, LoadSceneMode>? _onLoaded;

    protected override void OnStart() => blurImages = GetComponentsInChildren<BlurredImage>(true);

    protected override void OnEnable()
    {
        _onLoaded ??= SceneLoaded;
        SceneManager.SceneLoaded += _onLoaded;
    }

    protected override void OnDisable()
    {
        if (_onLoaded is not null) SceneManager.SceneLoaded -= _onLoaded;
    }

    private void SceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (blurImages.Length == 0) return;
        var source = AppPanels.SceneBlur();
        foreach (var image in blurImages)
            if (image) image.Source = source;
    }
}
