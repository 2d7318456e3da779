/*
 * Exercises the guidance a user sees in AR: the onboarding animation, the texts for tracking
 * problems, and tap-to-place. The tests that need a runtime build an ArRig, add the component
 * under test to a scene object, advance frames through the rig's Host and read the component's
 * state. FadeOffComplete and ObjectPlaced are static events, so a test that subscribes also
 * unsubscribes at its end; a handler left behind would still be attached during later tests.
 */
using Xunit;
using System.Numerics;
using Showroom.Engine.Ar;

namespace Showroom.Engine.Tests.Ar;

public sealed class ArGuidanceTests
{
    /// <summary>
    /// Reports itself ready but translates just MoveDevice. The null for other texts makes the
    /// animation fall back to English, which the last caption check relies on.
    /// </summary>
    private sealed class Texts : Behaviour, IArGuidanceTextSource
    {
        public bool TextsReady => true;
        public string? GetText(ArGuidanceText t) => t == ArGuidanceText.MoveDevice ? "Gerät langsam bewegen" : null;
    }

    [Fact]
    public void Onboarding_fades_off_once_per_request_and_completes_even_when_nothing_is_shown()
    {
        // The animation runs here without an AR session or managers, so rig.Origin, rig.Planes and
        // the other manager fields stay null in this test.
        using var rig = new ArRig(session: false, managers: false);
        var anim = new SceneObject("onboarding").AddComponent<ArOnboardingAnimation>();
        int complete = 0;
        Action onComplete = () => complete++;
        ArOnboardingAnimation.FadeOffComplete += onComplete;
        Assert.False(anim.IsCoachingOverlaySupported());
        Assert.True(anim.LocalizeText);

        anim.ShowFindAPlane();
        rig.Host.RunFor(1f);
        Assert.Equal(1f, anim.Alpha);
        Assert.Equal("Move Device Slowly", anim.Caption); // no text source: English
        anim.FadeOffCurrentUI();
        // Five frames leave the fade unfinished, so the next request lands in the middle of it. If
        // the fade were over by then, that request would count as a new one and raise a second
        // completion, as the later call does.
        rig.Host.Step(5);
        anim.FadeOffCurrentUI(); // a second request during the fade is absorbed
        rig.Host.RunFor(1f);
        Assert.Equal(1, complete);
        Assert.Equal(ArOnboardingAnimation.Animation.None, anim.Current);

        anim.FadeOffCurrentUI(); // nothing shown: completes on the next frame
        rig.Host.Step();
        Assert.Equal(2, complete);

        // The text source appears after the animation was created, yet the next Show call already
        // uses it.
        new SceneObject("texts").AddComponent<Texts>();
        anim.ShowFindAPlane();
        Assert.Equal("Gerät langsam bewegen", anim.Caption);
        anim.ShowTapToPlace();
        Assert.Equal("Tap to Place AR", anim.Caption); // no translation for it: English
        ArOnboardingAnimation.FadeOffComplete -= onComplete;
    }

    [Fact]
    public void Tracking_reason_texts_match_the_guidance_table()
    {
        // Each check goes through two steps: ForReason picks the guidance text for a reason, and
        // English turns that into the sentence. The apostrophe is the typographic U+2019, so a
        // plain one in the table would fail the comparison.
        Assert.Equal("It\u2019s too dark. Try going to a more well lit area.", ArGuidanceTexts.English(ArGuidanceTexts.ForReason(NotTrackingReason.InsufficientLight)));
        Assert.Equal("Initializing augmented reality.", ArGuidanceTexts.English(ArGuidanceTexts.ForReason(NotTrackingReason.Relocalizing)));
        Assert.Equal("Wait for tracking to begin.", ArGuidanceTexts.English(ArGuidanceTexts.ForReason(NotTrackingReason.None)));
        Assert.Equal("AR content is not supported.", ArGuidanceTexts.English(ArGuidanceTexts.ForReason(NotTrackingReason.Unsupported)));
    }

    [Fact]
    public void An_unsupported_device_shows_the_unsupported_reason()
    {
        using var rig = new ArRig(new ArSimulationOptions { Availability = ArAvailabilityMode.Unsupported });
        var display = new SceneObject("reason").AddComponent<ArTrackingReasonDisplay>();
        var texts = new List<string>();
        // The listener is attached after AddComponent has returned, so the list holds just the
        // changes raised from here on. With no change at all, texts[^1] would throw.
        display.onTextChanged.AddListener(texts.Add);
        rig.Host.RunFor(1f);
        Assert.True(display.Visible);
        Assert.Equal("AR content is not supported.", display.Text);
        Assert.Equal("AR content is not supported.", texts[^1]);
    }

    [Fact]
    public void Tap_to_place_puts_the_object_on_the_tapped_plane_and_announces_it()
    {
        using var rig = new ArRig();
        var template = new SceneObject("model template", null, false);
        var placer = rig.Origin.AddComponent<ArTapToPlace>();
        placer.placedTemplate = template;
        int placed = 0;
        Action onPlaced = () => placed++;
        ArTapToPlace.ObjectPlaced += onPlaced;
        rig.LookAtFloor();
        // A tap needs a detected plane to land on, so the test waits for the floor before
        // clicking.
        Assert.True(rig.Host.RunUntil(() => rig.PlaneOn("Floor") is not null, 400));
        rig.Host.Click(Screen.Width * 0.5f, Screen.Height * 0.5f);
        Assert.Equal(1, placed);
        var obj = placer.SpawnedObject!;
        Assert.NotNull(obj);
        // The 3 cm tolerance leaves room for the height error of a plane that has just been found.
        Assert.InRange(obj.Transform.Position.Y, -0.03f, 0.03f);
        // Negative pitch looks up, so the second tap meets no plane and must not raise
        // ObjectPlaced again.
        rig.Ar.SetDevicePose(new Vector3(0f, 1.4f, -0.3f), 180f, -80f); // looking up at the open ceiling
        rig.Host.Click(Screen.Width * 0.5f, Screen.Height * 0.5f);
        Assert.Equal(1, placed);
        ArTapToPlace.ObjectPlaced -= onPlaced;
    }
}
