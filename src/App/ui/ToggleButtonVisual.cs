using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>The look elements of a group of buttons, per button, and the two calls that set their state.</summary>
public struct ToggleButtonVisual
{
    public int colorChangesHoldersCount;
    public ToggleButtonControllerContainer[] colorChangesHolders;

    public ToggleButtonVisual(List<Button> buttons)
    {
        colorChangesHoldersCount = buttons.Count;
        colorChangesHolders = new ToggleButtonControllerContainer[buttons.Count];
        InitializeImages(buttons);
    }

    /// <summary>Collects, per button, the look elements on its object and its active descendants.</summary>
    public void InitializeImages(List<Button> buttons)
    {
        for (int i = 0; i < buttons.Count && i < colorChangesHolders.Length; i++)
        {
            var b = buttons[i];
            colorChangesHolders[i].colorChanges = b ? b.GetComponentsInChildren<IToggleButtonController>(false) : System.Array.Empty<IToggleButtonController>();
        }
    }

    /// <summary>Every look element of button <paramref name="index"/> shows the active state.</summary>
    public void Show(int index) => Set(index, true);

    /// <summary>Every look element of button <paramref name="index"/> shows the inactive state.</summary>
    public void Hide(int index) => Set(index, false);

    private void Set(int index, bool active)
    {
        if (colorChangesHolders is null || index < 0 || index >= colorChangesHolders.Length) return;
        var elements = colorChangesHolders[index].colorChanges;
        if (elements is null) return;
        foreach (var e in elements)
            if (EngineObject.IsAlive(e)) e.ChangeActiveState = active;
    }
}
