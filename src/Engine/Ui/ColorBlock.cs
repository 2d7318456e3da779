namespace Showroom.Engine.Ui;

/// <summary>The tints of a selectable's target graphic per state.</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;
    public float ColorMultiplier;
    /// <summary>Seconds (real time) a change of state takes to fade to its tint.</summary>
    public float FadeDuration;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.92f, 0.92f, 0.92f),
        PressedColor = new Color(0.75f, 0.75f, 0.75f),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}
