using AR.DevelopmentKit.Core;
using AR.DevelopmentKit.UI;
using Showroom.Engine;
using Showroom.Engine.Ar;

/// <summary>
/// A stand-in for the AR instruction flow until that flow exists: shows the find-a-plane hint, reaches
/// the goal <see cref="UiManager.InstructionGoals.FoundAPlane"/> through the goal registry once a plane
/// is tracked and the ray through the placement point hits one (no sooner than
/// <see cref="minWaitTimeScan"/> real seconds after start), then shows the tap hint until the first
/// module is placed, and again after all modules were reset. Remove it when the instruction flow is in
/// the scene.
/// </summary>
public class InterimInstructionFlow : Behaviour
{
    public ArPlaneManager? planeManager;
    public ArOnboardingAnimation? onboarding;
    public float minWaitTimeScan = 2.0f;

    private float _startedAt;
    private bool _goalReached;
    private Action? _placed, _reset;

    /// <summary>Whether the found-a-plane goal was reached.</summary>
    public bool GoalReached => _goalReached;

    protected override void OnEnable()
    {
        _placed ??= OnFirstModule;
        _reset ??= OnResetAll;
        VisualModelHolder.firstModuleSpawned += _placed;
        VisualModelHolder.resetAllModules += _reset;
    }

    protected override void OnDisable()
    {
        if (_placed is not null) VisualModelHolder.firstModuleSpawned -= _placed;
        if (_reset is not null) VisualModelHolder.resetAllModules -= _reset;
    }

    protected override void OnStart()
    {
        if (!planeManager) planeManager = FindFirstObjectByType<ArPlaneManager>();
        if (!onboarding) onboarding = FindFirstObjectByType<ArOnboardingAnimation>();
        _startedAt = Time.RealtimeSinceStartup;
        if (onboarding) onboarding!.ShowFindAPlane();
    }

    protected override void OnUpdate()
    {
        if (_goalReached || !planeManager) return;
        if (Time.RealtimeSinceStartup - _startedAt < minWaitTimeScan) return;
        if (planeManager!.Trackables.Count < 1 || !ArAnchorLogic.RaycastFromMiddlePoint()) return;
        _goalReached = true;
        UiManager.InvokeGoalReached(UiManager.InstructionGoals.FoundAPlane);
        if (onboarding) onboarding!.ShowTapToPlace();
    }

    private void OnFirstModule() { if (onboarding) onboarding!.FadeOffCurrentUI(); }
    private void OnResetAll() { if (onboarding && _goalReached) onboarding!.ShowTapToPlace(); }
}
