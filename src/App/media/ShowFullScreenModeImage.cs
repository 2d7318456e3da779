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
        if (FullScreenMedia.EnsureElement(this, imageFullScreenTemplate, ref _spawnedOnce, ref _fullScreenElement))
            _fullScreenImage = _fullScreenElement!.GetComponent<FullScreenImage>();
    }

    protected override void OnEnable() => FullScreenMedia.Listen(fullScreenButton, _show ??= ShowFullScreen, true);

    protected override void OnDisable() => FullScreenMedia.Listen(fullScreenButton, _show ??= ShowFullScreen, false);

    public void ShowFullScreen()
    {
        if (_fullScreenElement is null || !_fullScreenElement) return;
        if (_fullScreenImage is not null && _fullScreenImage) _fullScreenImage.ChangeSprite(fullScreenSprite);
        _fullScreenElement.SetActive(true);
    }
}
