/*
 * Runs a SchlonzTest component beside a two-state Animator and samples the animator before, during
 * and after the scrub, to check that the component waits, changes state and then drives the
 * normalized time to 1.
 */
using Showroom.App.Tests.app;
using Showroom.Engine;
using Showroom.Engine.Animation;
using Xunit;

namespace Showroom.App.Tests.simulation;

public class SchlonzTestTests : AppSceneTest
{
    [Fact]
    public void ScrubsTheStateOnceFromStartToEndAfterItsPause()
    {
        Animator animator = null!;
        RegisterScene("S", _ =>
        {
            var o = new SceneObject("Scrubber");
            animator = o.AddComponent<Animator>();
            // Speed 0 keeps SchlonzAnim from advancing by itself, so its progress has to come from
            // the component.
            animator.controller = new AnimatorController
            {
                layers = new[] { new AnimatorLayer { name = "Base", entryState = "Idle", states = new[] { new AnimatorState { name = "Idle" }, new AnimatorState { name = "SchlonzAnim", speed = 0f } } } },
            };
            o.AddComponent<SchlonzTest>();
        });
        Host.LoadScene("S");
        Assert.True(Logs.Contains(LogLevel.Info, "Scrubber (Animator:"));
        Host.RunFor(1.9f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // 1.9 + 2.1 = 4 s in total; less the 2 s pause, that is 2 of 4 s, or 0.5.
        Host.RunFor(2.1f);                       // half way through the 4 s
        var half = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(half.IsName("SchlonzAnim"));
        Assert.InRange(half.NormalizedTime, 0.45f, 0.55f);
        Host.RunFor(2.2f);
        Assert.Equal(1f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 3);
    }
}
