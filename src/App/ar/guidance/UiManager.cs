using AR.DevelopmentKit.Core;
using Showroom.Engine;
using Showroom.Engine.Ar;

namespace AR.DevelopmentKit.UI;

/// <summary>
/// Guides the user through the first steps of the AR scene: shows an onboarding hint (find a plane, then
/// tap to place), watches the goal that ends it, fades the hint off when the goal is reached and tells
/// the components registered for that goal. Instructions run strictly one after another from a queue:
/// the next starts only after the previous one has faded off and, for the found-a-plane goal, after its
/// callbacks ran (so the tap hint never shows before a tap can place anything).
/// </summary>
public partial class UiManager : Behaviour
{
    /// <summary>What an instruction shows.</summary>
    public enum InstructionUI
    {
        /// <summary>The onboarding component's find-a-plane animation.</summary>
        CrossPlatformFindAPlane = 0,
        /// <summary>The platform coaching overlay (not on this device): find-a-plane with the fallback, else nothing.</summary>
        CoachingOverlay = 1,
        /// <summary>The onboarding component's tap-to-place animation.</summary>
        TapToPlace = 2,
        /// <summary>Nothing.</summary>
        None = 3,
    }

    [Serialized] private bool m_StartWithInstructionalUI = true;
    [Serialized] private InstructionUI m_InstructionalUI = InstructionUI.CrossPlatformFindAPlane;
    [Serialized] private InstructionGoals m_InstructionalGoal = InstructionGoals.FoundAPlane;
    [Serialized] private bool m_ShowSecondaryInstructionalUI;
    [Serialized] private InstructionUI m_SecondaryInstructionUI = InstructionUI.TapToPlace;
    [Serialized] private InstructionGoals m_SecondaryGoal = InstructionGoals.PlacedAnObject;
    [Serialized] private bool m_CoachingOverlayFallback;
    /// <summary>Show the tap hint again whenever a module is prepared after the first placement (reset all, add the next module).</summary>
    [Serialized] private bool m_RepeatTapToPlace;
    [Serialized] private SceneObject? m_ARSessionOrigin;
    private Func<bool>? m_GoalReached;
    private Queue<UXHandle> m_UXOrderedQueue = new();
    private UXHandle m_CurrentHandle;
    private bool m_ProcessingInstructions;
    private bool m_PlacedObject;
    [Serialized] private ArPlaneManager? m_PlaneManager;
    [Serialized] private ArOnboardingAnimation? m_AnimationManager;
    private bool m_FadedOff;
    [Serialized] private LocalizationManager? m_LocalizationManager;
    /// <summary>Shortest time between the start of the found-a-plane instruction and its callbacks (seconds).</summary>
    public float minWaitTimeScan = 2.0f;
    /// <summary>Real time since start-up at which the found-a-plane instruction started.</summary>
    [NotSerialized] public float startWaitTimeScan;

    private DelayedCallHandle? m_DelayedDispatch;
    private bool m_DispatchPending;
    private bool m_AnyModulePlaced, m_RepeatShowing;
    private bool m_TextsMissingTold;

    private Action? _fadeComplete, _firstModuleSpawned, _placementReady, _dispatchFoundAPlane;
    private Action<ArModuleData>? _moduleSpawned;
    private Func<bool>? _planesFound, _multiplePlanesFound, _placedObject;
    private static readonly Func<bool> s_neverNone = static () => false, s_neverOther = static () => false;

    public bool startWithInstructionalUI { get => m_StartWithInstructionalUI; set => m_StartWithInstructionalUI = value; }
    public InstructionUI instructionalUI { get => m_InstructionalUI; set => m_InstructionalUI = value; }
    public InstructionGoals instructionalGoal { get => m_InstructionalGoal; set => m_InstructionalGoal = value; }
    public bool showSecondaryInstructionalUI { get => m_ShowSecondaryInstructionalUI; set => m_ShowSecondaryInstructionalUI = value; }
    public InstructionUI secondaryInstructionUI { get => m_SecondaryInstructionUI; set => m_SecondaryInstructionUI = value; }
    public InstructionGoals secondaryGoal { get => m_SecondaryGoal; set => m_SecondaryGoal = value; }
    public bool coachingOverlayFallback { get => m_CoachingOverlayFallback; set => m_CoachingOverlayFallback = value; }
    public bool repeatTapToPlace { get => m_RepeatTapToPlace; set => m_RepeatTapToPlace = value; }
    public SceneObject? arSessionOrigin { get => m_ARSessionOrigin; set => m_ARSessionOrigin = value; }
    public ArPlaneManager? planeManager { get => m_PlaneManager; set => m_PlaneManager = value; }
    public ArOnboardingAnimation? animationManager { get => m_AnimationManager; set => m_AnimationManager = value; }
    public LocalizationManager? localizationManager { get => m_LocalizationManager; set => m_LocalizationManager = value; }

    /// <summary>The instruction being processed (valid while <see cref="IsProcessing"/>).</summary>
    public UXHandle CurrentHandle => m_CurrentHandle;
    /// <summary>An instruction is shown and has not finished fading off.</summary>
    public bool IsProcessing => m_ProcessingInstructions;
    /// <summary>Instructions waiting for their turn.</summary>
    public int QueuedCount => m_UXOrderedQueue.Count;
    /// <summary>The found-a-plane goal was reached and its callbacks wait for the minimum scan time.</summary>
    public bool DispatchPending => m_DispatchPending;

    protected override void OnEnable()
    {
        _fadeComplete ??= FadeComplete;
        _firstModuleSpawned ??= FirstModuleSpawned;
        _moduleSpawned ??= ModuleSpawned;
        _placementReady ??= PlacementReady;
        ArOnboardingAnimation.FadeOffComplete += _fadeComplete;
        VisualModelHolder.firstModuleSpawned += _firstModuleSpawned;
        VisualModelHolder.ModuleSpawned += _moduleSpawned;
        VisualModelHolder.objectPlacementReady += _placementReady;
        GetManagers();
        m_UXOrderedQueue = new Queue<UXHandle>();
        // The queue is new: whatever the old one was doing (a fade that ended while disabled) is over.
        m_ProcessingInstructions = false;
        m_DispatchPending = false;
        m_RepeatShowing = false;
        if (m_StartWithInstructionalUI) m_UXOrderedQueue.Enqueue(new UXHandle(m_InstructionalUI, m_InstructionalGoal));
        if (m_ShowSecondaryInstructionalUI) m_UXOrderedQueue.Enqueue(new UXHandle(m_SecondaryInstructionUI, m_SecondaryGoal));
    }

    protected override void OnDisable()
    {
        if (_firstModuleSpawned is not null) VisualModelHolder.firstModuleSpawned -= _firstModuleSpawned;
        if (_moduleSpawned is not null) VisualModelHolder.ModuleSpawned -= _moduleSpawned;
        if (_placementReady is not null) VisualModelHolder.objectPlacementReady -= _placementReady;
        if (_fadeComplete is not null) ArOnboardingAnimation.FadeOffComplete -= _fadeComplete;
        // A pending found-a-plane dispatch stops with the component.
        if (m_DelayedDispatch is not null) DelayedCallFactory.CancelDelayedCall(this, m_DelayedDispatch);
        m_DelayedDispatch = null;
    }

    /// <summary>The first model was placed: the place-an-object goal is reached at its next check.</summary>
    public void FirstModuleSpawned() => m_PlacedObject = true;

    private void ModuleSpawned(ArModuleData module)
    {
        m_AnyModulePlaced = true;
        // A later module (placed after reset all or through the add popup) ends the repeated tap hint.
        if (m_RepeatShowing) m_PlacedObject = true;
    }

    /// <summary>A module was prepared: after the first placement that is the next one to place, so the tap hint comes back.</summary>
    private void PlacementReady()
    {
        if (!m_RepeatTapToPlace || !m_AnyModulePlaced || m_RepeatShowing) return;
        if (m_UXOrderedQueue.Count > 0 || m_ProcessingInstructions || m_DispatchPending) return;
        m_PlacedObject = false;
        m_RepeatShowing = true;
        m_UXOrderedQueue.Enqueue(new UXHandle(InstructionUI.TapToPlace, InstructionGoals.PlacedAnObject));
    }

    public void GetManagers()
    {
        if (m_ARSessionOrigin && m_ARSessionOrigin!.GetComponent<ArPlaneManager>() is { } pm && pm) m_PlaneManager = pm;
    }

    protected override void OnUpdate()
    {
        if (!TextsSettled()) return;
        if (m_UXOrderedQueue.Count > 0 && !m_ProcessingInstructions && !m_DispatchPending)
        {
            m_CurrentHandle = m_UXOrderedQueue.Dequeue();
            FadeOnInstructionalUI(m_CurrentHandle.InstructionalUI);
            m_GoalReached = GetGoal(m_CurrentHandle.Goal);
            m_ProcessingInstructions = true;
            m_FadedOff = false;
        }
        else if (!m_ProcessingInstructions) return;

        // The goal is polled until it is first reached (a consumed place-an-object flag is not polled away).
        if (m_FadedOff || m_GoalReached is null || !m_GoalReached()) return;
        m_FadedOff = true;
        if (m_AnimationManager) m_AnimationManager!.FadeOffCurrentUI();
        if (m_CurrentHandle.Goal == InstructionGoals.PlacedAnObject) m_RepeatShowing = false;
        CallOnGoalReached(m_CurrentHandle.Goal);
    }

    /// <summary>
    /// While the onboarding localizes its captions, instructions wait for the translated texts. A load
    /// that failed (or a scene without the localization component) does not hold the guidance back: it
    /// goes on with the English texts.
    /// </summary>
    private bool TextsSettled()
    {
        if (!m_AnimationManager || !m_AnimationManager!.LocalizeText) return true;
        if (m_LocalizationManager)
        {
            if (m_LocalizationManager!.m_ReasonsComplete) return true;
            if (!m_LocalizationManager.localizationFailed) return false;
        }
        if (!m_TextsMissingTold)
        {
            m_TextsMissingTold = true;
            Log.Warning(m_LocalizationManager
                ? "AR guidance: the translated texts could not be loaded; the guidance is shown in English"
                : $"AR guidance: '{SceneObject.Path}' has no localization manager; the guidance is shown in English");
        }
        return true;
    }

    public Func<bool> GetGoal(InstructionGoals goal)
    {
        switch (goal)
        {
            case InstructionGoals.FoundAPlane:
                startWaitTimeScan = Time.RealtimeSinceStartup;
                return _planesFound ??= PlanesFound;
            case InstructionGoals.FoundMultiplePlanes:
                return _multiplePlanesFound ??= MultiplePlanesFound;
            case InstructionGoals.PlacedAnObject:
                return _placedObject ??= PlacedObject;
            case InstructionGoals.None:
                return s_neverNone;
            default:
                return s_neverOther;
        }
    }

    public void FadeOnInstructionalUI(InstructionUI ui)
    {
        if (!m_AnimationManager) return;
        switch (ui)
        {
            case InstructionUI.TapToPlace:
                m_AnimationManager!.ShowTapToPlace();
                break;
            case InstructionUI.CoachingOverlay:
                if (!m_AnimationManager!.IsCoachingOverlaySupported() && m_CoachingOverlayFallback) m_AnimationManager.ShowFindAPlane();
                break;
            case InstructionUI.CrossPlatformFindAPlane:
                m_AnimationManager!.ShowFindAPlane();
                break;
        }
    }

    public bool PlanesFound()
    {
        if (Application.IsEditor) return true;
        if (!m_PlaneManager) return false;
        return m_PlaneManager!.Trackables.Count > 0 && ArAnchorLogic.RaycastFromMiddlePoint();
    }

    public bool MultiplePlanesFound() => m_PlaneManager && m_PlaneManager!.Trackables.Count > 1;

    public bool PlacedObject()
    {
        if (!m_PlacedObject) return false;
        m_PlacedObject = false;
        return true;
    }

    /// <summary>The onboarding hint has faded off: the next instruction may start.</summary>
    public void FadeComplete() => m_ProcessingInstructions = false;

    /// <summary>Only the found-a-plane goal has callbacks: they run once the minimum scan time is over.</summary>
    public void CallOnGoalReached(InstructionGoals goal)
    {
        if (goal != InstructionGoals.FoundAPlane) return;
        float elapsed = Time.RealtimeSinceStartup - startWaitTimeScan;
        if (elapsed >= minWaitTimeScan)
        {
            HidePlaneDetectionUIAndContinue(goal);
            return;
        }
        m_DispatchPending = true;
        _dispatchFoundAPlane ??= DispatchFoundAPlane;
        m_DelayedDispatch = DelayedCallFactory.WaitForTime(this, minWaitTimeScan - elapsed, _dispatchFoundAPlane);
    }

    private void DispatchFoundAPlane()
    {
        m_DelayedDispatch = null;
        HidePlaneDetectionUIAndContinue(InstructionGoals.FoundAPlane);
    }

    public void HidePlaneDetectionUIAndContinue(InstructionGoals goal)
    {
        // The second fade-off request belongs to this goal's instruction only: once that hint has faded,
        // it must not reach whatever the onboarding shows next.
        if (m_ProcessingInstructions && m_CurrentHandle.Goal == goal && m_AnimationManager) m_AnimationManager!.FadeOffCurrentUI();
        m_FadedOff = true;
        m_DispatchPending = false;
        InvokeGoalReached(goal);
    }
}
