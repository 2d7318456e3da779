using System.Globalization;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>Shows a slider's value as text on its own object (general number format, current culture).</summary>
public class SetTextBySliderValue : Behaviour
{
    public TextGraphic? uiText;

    protected override void OnCreate() => uiText = GetComponent<TextGraphic>();

    public void SetTextByValue(float _value)
    {
        if (uiText) uiText!.Value = _value.ToString("G7", CultureInfo.CurrentCulture);
    }
}
