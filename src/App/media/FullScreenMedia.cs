using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>What the two full-screen button kinds share: making their class's one element on top of the root canvas.</summary>
internal static class FullScreenMedia
{
    /// <summary>
    /// A copy of <paramref name="template"/> under the root canvas above <paramref name="button"/>, deactivated;
    /// null when the button is not a UI rectangle inside a canvas, or there is no template.
    /// </summary>
    public static SceneObject? CreateElement(Component button, SceneObject? template)
    {
        if (button.Transform is not RectTransform) return null;
        var canvas = button.GetComponentInParent<Canvas>();
        if (canvas is null || !canvas) return null;
        if (template is null || !template)
        {
            Log.Error($"{button.GetType().Name} on {button.SceneObject.Path}: no full-screen template is set");
            return null;
        }
        var root = canvas.RootCanvas;
        var element = EngineObject.Instantiate(template, root.Transform);
        element.SetActive(false);
        return element;
    }
}
