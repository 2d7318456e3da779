using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// An image whose colour shows its button's state: its own colour in one state (the active one while
/// <see cref="currentColorIsActiveColor"/>), <see cref="changeColor"/> in the other.
/// </summary>
public class ToggleButtonControlImage : Behaviour, IToggleButtonController
{
    public bool currentColorIsActiveColor = true;
    public Color changeColor = Color.White;
    public Color savedColor;
    public Image? image;
    public bool init;

    protected override void OnCreate() => InitIfNecessary();

    private void InitIfNecessary() { if (!init) Init(); }

    private void Init()
    {
        image = GetComponent<Image>();
        if (image) savedColor = image!.Color;
        init = true;
    }

    public bool ChangeActiveState
    {
        set
        {
            InitIfNecessary();
            if (image) image!.Color = value == currentColorIsActiveColor ? savedColor : changeColor;
        }
    }
}
