using AR.DevelopmentKit.UI;
using Showroom.Engine;

namespace AR.DevelopmentKit.Core;

/// <summary>
/// Keeps the AR input (picking and the input receivers on its own scene object) off until the
/// instruction flow reports that a plane was found: before that, taps and drags do nothing.
/// </summary>
public class BlockArInputUntilReady : Behaviour
{
    [NotSerialized] public GetModuleDataArFramework? arDevelopmentKitInputManager;
    [NotSerialized] public InputHandlerBase? inputHandlerBase;
    private Action? _unblock;

    /// <summary>Whether the input is still held back.</summary>
    public bool Blocked { get; private set; }

    protected override void OnCreate()
    {
        arDevelopmentKitInputManager = GetComponent<GetModuleDataArFramework>();
        inputHandlerBase = GetComponent<InputHandlerBase>();
        _unblock ??= UnBlockInput;
        UiManager.RegisterOnGoalReached(UiManager.InstructionGoals.FoundAPlane, _unblock);
    }

    protected override void OnStart()
    {
        if (arDevelopmentKitInputManager) arDevelopmentKitInputManager!.Enabled = false;
        if (inputHandlerBase) inputHandlerBase!.Enabled = false;
        Blocked = true;
    }

    /// <summary>The first plane was found: the AR input runs.</summary>
    public void UnBlockInput()
    {
        if (arDevelopmentKitInputManager) arDevelopmentKitInputManager!.Enabled = true;
        if (inputHandlerBase) inputHandlerBase!.Enabled = true;
        Blocked = false;
    }

    protected override void OnDestroy()
    {
        if (_unblock is not null) UiManager.DeRegisterOnGoalReached(UiManager.InstructionGoals.FoundAPlane, _unblock);
    }
}
