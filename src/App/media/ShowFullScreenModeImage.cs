using Showroom.App;
using Showroom.Engine;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

/// <summary>
/// The full-screen button of an image page: shows <see cref="fullScreenSprite"/> in the one full-screen image
/// element, made at start from <see cref="imageFullScreenTemplate"/> by the first such button and shared by all.
/// </summary>
public class ShowFullScreenModeImage : Behaviour
{
    public Sprite? fullScreenSprite;
    public Button? fullScreenButton;
    public SceneObject? imageFullScreenTemplate;
    private static SceneObject? _fullScreenElement;
    private static FullScreenImage? _fullScreenImage;
    private static bool _spawnedOnce;
    private Action? _show;

    static ShowFullScreenModeImage() => AppStatics.AddGenericReset(static () => { _fullScreenElement = null; _fullScreenImage = null; _spawnedOnce = false; });

    /// <summary>The shared element when it exists and is shown (main thread).</summary>
    internal static FullScreenImage? OpenElement => _fullScreenElement is not null && _fullScreenElement && _fullScreenElement.ActiveInHierarchy ? _fullScreenImage : null;

    protected override void OnStart()
    {
        // The element dies with its scene while the flag lives on: a scene loaded again makes a new one.
        if (_spawnedOnce && _fullScreenElement is not null && _fullScreenElement) return;
        if (FullScreenMedia.CreateElement(this, imageFullScreenTemplate) is not { } element) return;
        _fullScreenElement = element;
        _fullScreenImage = element.GetComponent<FullScreenImage>();
        _spawnedOnce = true;
    }

    protected override void OnEnable()
    {
        _show ??= ShowFullScreen;
        if (fullScreenButton is not null && fullScreenButton) fullScreenButton.OnClick.AddListener(_show);
    }

    protected override void OnDisable()
    {
        if (fullScreenButton is not null && fullScreenButton && _show is not null) fullScreenButton.OnClick.RemoveListener(_show);
    }

    public void ShowFullScreen()
    {
        if (_fullScreenElement is null || !_fullScreenElement) return;
        if (_fullScreenImage is not null && _fullScreenImage) _fullScreenImage.ChangeSprite(fullScreenSprite);
        _fullScreenElement.SetActive(true);
    }
}
