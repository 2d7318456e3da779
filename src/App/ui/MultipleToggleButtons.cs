using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Tabs: a group of buttons of which exactly one is active from start on. Each button shows its content
/// object (same position in <see cref="toggleObjects"/>) only while it is the active one, and its look elements
/// (<see cref="IToggleButtonController"/>s under it) follow the state.
/// </summary>
public class MultipleToggleButtons : Behaviour
{
    public List<Button> toggleButtons = new();
    /// <summary>The click handler added to each button.</summary>
    public Action[] appliedButtonActions = System.Array.Empty<Action>();
    /// <summary>The content of each button, in the order of the buttons.</summary>
    public List<SceneObject> toggleObjects = new();
    /// <summary>The button made active at start.</summary>
    public int startIndex;
    /// <summary>The active button; -1 for none.</summary>
    public int activeIndex = -1;
    public int buttonCount;
    public ToggleButtonVisual toggleButtonVisual;

    /// <summary>Raised with the new index whenever a button becomes the active one (also again on a repeated click).</summary>
    public event Action<int>? ActiveChanged;

    protected override void OnCreate()
    {
        buttonCount = toggleButtons.Count;
        appliedButtonActions = new Action[buttonCount];
        toggleButtonVisual = new ToggleButtonVisual(toggleButtons);
        if (toggleObjects.Count < buttonCount)
            Log.Warning($"MultipleToggleButtons on '{SceneObject.Path}': {buttonCount} buttons but {toggleObjects.Count} contents; the buttons without one only change their look");
        for (int i = 0; i < buttonCount; i++)
        {
            int index = i; // each handler keeps its own index
            appliedButtonActions[i] = () => SetButtonActive(index);
            if (toggleButtons[i]) toggleButtons[i].OnClick.AddListener(appliedButtonActions[i]);
            SetContent(i, false);
            toggleButtonVisual.Hide(i);
        }
    }

    protected override void OnStart() => SetButtonActive(startIndex);

    protected override void OnDestroy()
    {
        for (int i = 0; i < appliedButtonActions.Length && i < toggleButtons.Count; i++)
            if (toggleButtons[i] && appliedButtonActions[i] is not null) toggleButtons[i].OnClick.RemoveListener(appliedButtonActions[i]);
    }

    /// <summary>Makes button <paramref name="index"/> the active one (called by the buttons and at start).</summary>
    public void SetButtonActive(int index)
    {
        if (index < 0 || index >= buttonCount) return;
        if (activeIndex >= 0)
        {
            SetContent(activeIndex, false);
            toggleButtonVisual.Hide(activeIndex);
        }
        SetContent(index, true);
        toggleButtonVisual.Show(index);
        activeIndex = index;
        ActiveChanged?.Invoke(index);
    }

    private void SetContent(int index, bool shown)
    {
        if (index < toggleObjects.Count && toggleObjects[index]) toggleObjects[index].SetActive(shown);
    }
}
