using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>What the two full-screen button kinds share: making their class's one element on top of the root canvas.</summary>
internal static class FullScreenMedia
{
    /// <summary>
    /// A button class's start step: makes its class's element unless one exists. The flag alone does not
    /// count: the element dies with its scene while the class's flag lives on, so a scene loaded again
    /// makes a new one. True when it made one.
    /// </summary>
    public static bool EnsureElement(Component button, SceneObject? template, ref bool spawnedOnce, ref SceneObject? element)
    {
        if (spawnedOnce && element is not null && element) return false;
        if (CreateElement(button, template) is not { } made) return false;
        element = made;
        spawnedOnce = true;
        return true;
    }

    /// <summary>Adds or removes a click listener (the button components' enable and disable steps).</summary>
    public static void Listen(Button? button, Action listener, bool on)
    {
        if (button is null || !button) return;
        if (on) button.OnClick.AddListener(listener);
        else button.OnClick.RemoveListener(listener);
    }

    /// <summary>
    /// A copy of <paramref name="template"/> under the root canvas above <paramref name="button"/>, deactivated;
    /// null when the button is not a UI rectangle inside a canvas, or there is no template.
    /// </summary>
    private static SceneObject? CreateElement(Component button, SceneObject? template)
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
