namespace AR.DevelopmentKit.Core;

/// <summary>A part of the cursor that can be shown and hidden.</summary>
public interface IVisualMethods
{
    void Show();
    void Hide();
}
