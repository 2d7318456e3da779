using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// A text whose colour and size show its button's state: its own look in one state (the active one while
/// <see cref="currentStateIsActive"/>), <see cref="changeColor"/> and <see cref="fontSize"/> in the other.
/// </summary>
public class ToggleButtonControlText : Behaviour, IToggleButtonController
{
    public bool currentStateIsActive = true;
    public bool colorChangeable = true;
    public Color changeColor = Color.White;
    public bool fontSizeChangeable = true;
    public float fontSize = 32.0f;
    public float savedFontSize;
    public Color savedColor;
    public TextGraphic? uiText;
    public bool init;

    protected override void OnCreate() => InitIfNecessary();

    private void InitIfNecessary() { if (!init) Init(); }

    private void Init()
    {
        uiText = GetComponent<TextGraphic>();
        if (uiText)
        {
            savedColor = uiText!.Color;
            savedFontSize = uiText is RichText r ? r.FontSize : ElementValues.FontSize(uiText);
        }
        init = true;
    }

    public bool ChangeActiveState
    {
        set
        {
            InitIfNecessary();
            if (!uiText) return;
            bool own = value == currentStateIsActive;
            if (colorChangeable) uiText!.Color = own ? savedColor : changeColor;
            if (fontSizeChangeable)
            {
                float size = own ? savedFontSize : fontSize;
                if (uiText is RichText r) r.FontSize = size;
                else ElementValues.SetFontSize(uiText!, (int)size);
            }
        }
    }
}
