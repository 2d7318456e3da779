/*
 * Plays particle emitters on a headless host's clock and checks how many particles live, how they
 * move and look, and when the emitter counts as emitting or playing. Make sets an emitter up while
 * its object is inactive and activates it afterwards, so the settings are in place before it first
 * runs. Tests then call Play or Emit and advance the host, and the expected counts follow from
 * rates, lifetimes and frames of 1/60 s.
 */
using System.Numerics;
using Showroom.Engine.Hosting;
using Showroom.Engine.Particles;
using Showroom.Engine.Rendering;
using Xunit;

namespace Showroom.Engine.Tests.Particles;

public class ParticleEmitterTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public ParticleEmitterTests() => _host.Step();
    /// <summary>
    /// TimeScale is static and would carry over into later tests, so it goes back to 1.
    /// </summary>
    public void Dispose() { Time.TimeScale = 1f; _host.Dispose(); }

    /// <summary>
    /// The fixed seed makes the random ranges repeat from run to run, and with PlayOnAwake off the
    /// activation starts nothing. The setup runs after these defaults and can override them.
    /// </summary>
    private static ParticleEmitter Make(Action<ParticleEmitter> setup, bool active = true)
    {
        var go = new SceneObject("fx");
        go.SetActive(false);
        var e = go.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Seed = 7;
        setup(e);
        if (active) go.SetActive(true);
        return e;
    }

    [Fact]
    public void OneShotBurstLivesItsLifetimeThenDeactivatesItsObject()
    {
        var e = Make(e =>
        {
            e.Loop = false; e.Duration = 0.3f; e.StartLifetime = new FloatRange(0.5f);
            e.Emission.RateOverTime = 0; e.Emission.Bursts = new[] { new ParticleBurst(0f, 20), new ParticleBurst(0.2f, 5) };
            e.StopAction = ParticleStopAction.Deactivate;
        });
        e.Play();
        Assert.True(e.IsPlaying);
        _host.Step();
        Assert.Equal(20, e.ParticleCount);
        Assert.Contains(e, _host.Runtime.GetSystem<RenderSystem>()!.DrawList.Particles);
        _host.RunFor(0.3f);
        // 20 + 5: the second burst came at 0.2 s, and nothing has reached its 0.5 s of life yet.
        Assert.Equal(25, e.ParticleCount);
        Assert.False(e.IsEmitting);               // the 0.3 s cycle is over
        _host.RunFor(0.25f);                      // the first burst died at 0.5 s
        Assert.Equal(5, e.ParticleCount);
        Assert.True(e.SceneObject.ActiveSelf);
        // The second burst was born at 0.2 s and dies at 0.7 s. By now, at about 0.87 s, the
        // emitter is empty and its stop action has run.
        _host.RunFor(0.3f);
        Assert.False(e.IsPlaying);
        Assert.False(e.SceneObject.ActiveSelf);   // back in its pool
    }

    [Theory]
    [InlineData(50f, 1f, 100)]
    [InlineData(50f, 0.5f, 50)]
    [InlineData(50f, 0f, 0)]
    [InlineData(400f, 1f, 120)]   // capped by the pool, which does not grow
    public void SteadyRateFollowsTheMultiplierWithinThePool(float rate, float multiplier, int expected)
    {
        // The 0.7 s cycle restarts twice during the 2 s, and a life of 10 s keeps particles from
        // dying meanwhile. So 50 x 1 x 2 gives 100, while 400 x 2 = 800 stops at the 120 of
        // MaxParticles.
        var e = Make(e => { e.Loop = true; e.Duration = 0.7f; e.MaxParticles = 120; e.StartLifetime = new FloatRange(10f); e.Emission.RateOverTime = rate; });
        e.Emission.RateMultiplier = multiplier;
        e.Play();
        _host.Step(121); // 2 s of emission after the first frame
        Assert.InRange(e.ParticleCount, expected - 1, expected + 1);
        Assert.True(e.IsPlaying == (multiplier > 0f) || e.IsEmitting);
    }

    [Fact]
    public void SpeedSizeGravityAndColourOverLifeFollowTheSettingsAndTheWorldScale()
    {
        var e = Make(e =>
        {
            // With a zero angle the particles leave straight along forward, so X holds the whole
            // start speed and Y shows gravity alone.
            e.ShapeAngle = 0f; e.StartSpeed = new FloatRange(2f, 3f); e.StartSize = new FloatRange(0.2f, 0.4f); e.EndSizeFactor = 3f;
            e.StartLifetime = new FloatRange(1f); e.GravityModifier = 1f; e.Emission.RateOverTime = 0f;
            e.StartColor = new Color(1f, 0.5f, 0.5f, 1f);
            e.ColorOverLifetime = new[] { new ColorKey(0f, new Color(1, 1, 1, 0)), new ColorKey(0.2f, Color.White), new ColorKey(1f, new Color(1, 1, 1, 0)) };
        });
        e.Transform.Rotation = QuaternionUtil.Euler(0, 90, 0); // forward = +X
        e.Emit(30);
        _host.RunFor(0.6f);
        foreach (var p in e.Particles)
        {
            Assert.InRange(p.Velocity.X, 2f - 1e-3f, 3f + 1e-3f);
            Assert.Equal(-9.81f * 0.6f, p.Velocity.Y, 0.2f);
            Assert.InRange(p.Size / p.StartSize, 2.1f, 2.3f);        // 1 + 2 x 0.6 of life
            Assert.InRange(p.StartSize, 0.2f, 0.4f);
            Assert.Equal(0.5f, p.Color.A, 0.02f);                     // half way from the 0.2 key down to 0 at 0.6
            // The start colour's green of 0.5 survives the keys' white of 1: the two colours are
            // multiplied.
            Assert.Equal(0.5f, p.Color.G, 0.02f);
        }

        var small = Make(s => { s.ShapeAngle = 0f; s.StartSpeed = new FloatRange(2f); s.StartSize = new FloatRange(0.4f); s.StartLifetime = new FloatRange(5f); });
        small.Transform.LocalScale = new Vector3(0.1f);
        small.Emit(1);
        _host.Step();
        // The object's scale shrinks both: size 0.4 x 0.1 = 0.04 and speed 2 x 0.1 = 0.2.
        Assert.Equal(0.04f, small.Particles[0].Size, 4);
        Assert.Equal(0.2f, small.Particles[0].Velocity.Length(), 4);
    }

    [Fact]
    public void StopLetsParticlesFinishAndDeactivationClearsThem()
    {
        var e = Make(e => { e.Emission.RateOverTime = 100f; e.StartLifetime = new FloatRange(0.5f); });
        e.Play();
        _host.RunFor(0.3f);
        int alive = e.ParticleCount;
        // 100 a second for 0.3 s make about 30, all younger than their 0.5 s life.
        Assert.True(alive > 20);
        e.Stop();
        _host.Step();
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying && e.ParticleCount <= alive);
        // Longer than the 0.5 s lifetime, so particles born just before Stop are gone too.
        _host.RunFor(0.6f);
        Assert.False(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);

        e.Play();
        _host.RunFor(0.2f);
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        e.Play(); // inactive: ignored
        Assert.False(e.IsPlaying);
    }
}
