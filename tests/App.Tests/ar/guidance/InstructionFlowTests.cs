using AR.DevelopmentKit.Core;
using AR.DevelopmentKit.UI;
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.Ar;
using Xunit;
using static AR.DevelopmentKit.UI.UiManager;

namespace Showroom.App.Tests.ar.guidance;

/// <summary>The instruction queue on its own: an onboarding component, the flow, and placements raised by hand.</summary>
public sealed class InstructionFlowTests : AppSceneTest
{
    private ArOnboardingAnimation _onboarding = null!;
    private UiManager _flow = null!;
    private LocalizationManager? _texts;

    /// <summary>A flow of two instructions, both ended by a placement, with a localization manager that does not load by itself.</summary>
    private void Load(InstructionUI first = InstructionUI.TapToPlace, InstructionUI second = InstructionUI.TapToPlace,
        bool withFirst = true, bool withSecond = true, bool texts = false, InstructionGoals firstGoal = InstructionGoals.PlacedAnObject)
    {
        RegisterScene("Flow", _ =>
        {
            var obj = new SceneObject("Guidance");
            _onboarding = obj.AddComponent<ArOnboardingAnimation>();
            if (texts) _texts = AddConfigured<LocalizationManager>(obj, ("loadOnCreate", false));
            _flow = AddConfigured<UiManager>(obj,
                ("m_StartWithInstructionalUI", withFirst), ("m_InstructionalUI", first), ("m_InstructionalGoal", firstGoal),
                ("m_ShowSecondaryInstructionalUI", withSecond), ("m_SecondaryInstructionUI", second), ("m_SecondaryGoal", InstructionGoals.PlacedAnObject),
                ("m_AnimationManager", _onboarding), ("m_LocalizationManager", _texts));
        });
        Host.LoadScene("Flow");
        Host.Step();
    }

    [Fact]
    public void Instructions_run_strictly_one_after_another_each_until_its_goal_and_its_fade()
    {
        Load(first: InstructionUI.CrossPlatformFindAPlane, firstGoal: InstructionGoals.PlacedAnObject);
        Assert.Equal(ArOnboardingAnimation.Animation.FindAPlane, _onboarding.Current);
        Assert.Equal(1, _flow.QueuedCount);
        Host.RunFor(3f);
        Assert.Equal(ArOnboardingAnimation.Animation.FindAPlane, _onboarding.Current); // shown until its goal

        VisualModelHolder.RaiseFirstModuleSpawned();
        Host.Step();
        Assert.True(_onboarding.IsFadingOff);
        // the second instruction waits for the fade-off to end, not just for the goal
        for (int i = 0; i < 10; i++) { Host.Step(); Assert.NotEqual(ArOnboardingAnimation.Animation.TapToPlace, _onboarding.Current); }
        Host.RunFor(0.6f);
        Assert.Equal(ArOnboardingAnimation.Animation.TapToPlace, _onboarding.Current);
        Assert.Equal(InstructionUI.TapToPlace, _flow.CurrentHandle.InstructionalUI);

        // a placement flag set before the second instruction began was consumed by the first; this one waits for a new one
        Host.RunFor(2f);
        Assert.Equal(ArOnboardingAnimation.Animation.TapToPlace, _onboarding.Current);
        VisualModelHolder.RaiseFirstModuleSpawned();
        Host.RunFor(1f);
        Assert.Equal(ArOnboardingAnimation.Animation.None, _onboarding.Current);
        Assert.False(_flow.IsProcessing);
        Assert.Equal(0, _flow.QueuedCount);
    }

    [Fact]
    public void Unreachable_goals_stop_the_flow_and_a_placement_before_the_tap_hint_finishes_it_on_its_first_frame()
    {
        Load(first: InstructionUI.None, firstGoal: InstructionGoals.None);
        Host.RunFor(2f);
        Assert.Equal(InstructionGoals.None, _flow.CurrentHandle.Goal); // a goal of None is never reached
        Assert.True(_flow.IsProcessing);
        Assert.Equal(1, _flow.QueuedCount);

        // the coaching overlay is not on this device and there is no fallback: nothing shows, yet its goal is polled
        Load(first: InstructionUI.CoachingOverlay);
        Host.Step(5);
        Assert.Equal(ArOnboardingAnimation.Animation.None, _onboarding.Current);
        VisualModelHolder.RaiseFirstModuleSpawned();
        Host.Step(3);
        Assert.Equal(ArOnboardingAnimation.Animation.TapToPlace, _onboarding.Current);
        Host.RunFor(1f);
        Assert.Equal(ArOnboardingAnimation.Animation.TapToPlace, _onboarding.Current); // and stays until a placement

        // a placement while the first hint fades off is kept for the tap hint, which then ends on its first frame
        Load(first: InstructionUI.CrossPlatformFindAPlane);
        Host.RunFor(1f);
        VisualModelHolder.RaiseFirstModuleSpawned();
        Host.Step();
        Assert.True(_onboarding.IsFadingOff);
        VisualModelHolder.RaiseFirstModuleSpawned();
        Assert.True(Host.RunUntil(() => _flow.CurrentHandle.InstructionalUI == InstructionUI.TapToPlace, 120));
        Host.Step();
        Assert.True(_onboarding.IsFadingOff || _onboarding.Current == ArOnboardingAnimation.Animation.None);
        Host.RunFor(1f);
        Assert.False(_flow.IsProcessing);
    }

    [Fact]
    public void A_fade_off_that_never_ends_holds_the_queue_until_the_flow_is_enabled_again()
    {
        Load(first: InstructionUI.CrossPlatformFindAPlane);
        Host.RunFor(1f);
        _onboarding.Enabled = false; // its fade-off never completes
        VisualModelHolder.RaiseFirstModuleSpawned();
        Host.RunFor(3f);
        Assert.Equal(InstructionUI.CrossPlatformFindAPlane, _flow.CurrentHandle.InstructionalUI);
        Assert.True(_flow.IsProcessing);
        Assert.Equal(1, _flow.QueuedCount); // the tap hint never started

        // enabling the flow again rebuilds the queue from its settings and starts over
        _flow.Enabled = false;
        _flow.Enabled = true;
        _onboarding.Enabled = true;
        Host.Step();
        Assert.Equal(ArOnboardingAnimation.Animation.FindAPlane, _onboarding.Current);
        Assert.False(_onboarding.IsFadingOff);
        Assert.Equal(1, _flow.QueuedCount);
    }

    [Fact]
    public void With_both_start_flags_off_nothing_is_shown_and_no_callback_runs()
    {
        int calls = 0;
        Action count = () => calls++;
        RegisterOnGoalReached(InstructionGoals.FoundAPlane, count);
        Load(withFirst: false, withSecond: false);
        VisualModelHolder.RaiseFirstModuleSpawned();
        Host.RunFor(3f);
        Assert.Equal(ArOnboardingAnimation.Animation.None, _onboarding.Current);
        Assert.False(_flow.IsProcessing);
        Assert.Equal(0, calls);
        DeRegisterOnGoalReached(InstructionGoals.FoundAPlane, count);
    }

    [Fact]
    public void Instructions_wait_for_the_translated_texts_and_a_failed_load_lets_them_go_on_in_English()
    {
        Load(first: InstructionUI.CrossPlatformFindAPlane, texts: true);
        Host.RunFor(2f);
        // texts pending: no instruction starts, so no goal is evaluated
        Assert.Equal(ArOnboardingAnimation.Animation.None, _onboarding.Current);
        Assert.False(_flow.IsProcessing);
        Assert.Equal(2, _flow.QueuedCount);

        var failed = Showroom.Engine.Localization.LocalizedStringDatabase.GetTableAsync("NoSuchTable");
        failed.Completed += _texts!.OnCompletedReasonsUX;
        Assert.True(Host.RunUntil(() => failed.IsDone));
        Assert.False(_texts.localizationComplete);
        Assert.True(_texts.localizationFailed);
        Host.Step(2);
        // the guidance goes on rather than waiting for ever, in English, and says so once
        Assert.Equal(ArOnboardingAnimation.Animation.FindAPlane, _onboarding.Current);
        Assert.Equal("Move Device Slowly", _onboarding.Caption);
        Assert.Single(Logs.Messages(LogLevel.Warning), m => m.Contains("shown in English"));

        // a later successful load is still taken
        var ok = Showroom.Engine.Localization.LocalizedStringDatabase.GetTableAsync(LocalizationManager.k_ReasonUxTable, "de");
        ok.Completed += _texts.OnCompletedReasonsUX;
        Assert.True(Host.RunUntil(() => ok.IsDone));
        Assert.True(_texts.localizationComplete);
        Assert.Equal(LocalizationManager.SupportedLanguages.German, _texts.CurrentLocalizedLanguage);
    }
}
