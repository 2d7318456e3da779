namespace AR.DevelopmentKit.UI;

/// <summary>One instruction of the AR guidance: what to show and the goal that ends it.</summary>
public readonly struct UXHandle
{
    public readonly UiManager.InstructionUI InstructionalUI;
    public readonly UiManager.InstructionGoals Goal;

    public UXHandle(UiManager.InstructionUI ui, UiManager.InstructionGoals goal)
    {
        InstructionalUI = ui;
        Goal = goal;
    }

    public override string ToString() => $"{InstructionalUI} until {Goal}";
}
