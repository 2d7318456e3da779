using Showroom.Engine;
using Showroom.Engine.Rendering;
using Showroom.Engine.Ui;

/// <summary>The full-screen image element: shows one sprite over everything until its close button is pressed.</summary>
public class FullScreenImage : Behaviour
{
    public Image? image;
    public Button? closeButton;
    private Action? _hide;

    protected override void OnCreate()
    {
        if (image is null || !image) image = GetComponent<Image>();
    }

    protected override void OnEnable() => FullScreenMedia.Listen(closeButton, _hide ??= Hide, true);

    protected override void OnDisable() => FullScreenMedia.Listen(closeButton, _hide ??= Hide, false);

    /// <summary>Activates the element and shows <paramref name="sprite"/>.</summary>
    public void ChangeSprite(Sprite? sprite)
    {
        SceneObject.SetActive(true);
        if (image is null || !image) image = GetComponent<Image>();
        if (image is not null && image) image.Sprite = sprite;
    }

    /// <summary>Closes the element.</summary>
    public void Hide() => SceneObject.SetActive(false);
}
