/*
 * Checks when particles are born, how long they live, where they start and how they are drawn.
 * Each test configures an emitter from NewEmitter, calls Play, and steps the host by fixed times
 * so that the particle counts can be worked out exactly. Emission and life are separate: an
 * emitter can stop emitting and still be playing until its last particle is gone.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Scenes;
using static Engine.Tests.Rendering.WorldKit;

namespace Engine.Tests.Rendering;

public class ParticleEmitterTests
{
    [Fact]
    public void A_cycle_emits_its_bursts_and_rate_then_the_particles_live_out_their_lifetimes()
    {
        using var t = new TestHost();
        Camera();
        var fx = NewEmitter();
        fx.Duration = 0.95f;
        // Lifetimes now run from 1.5 to 2 s, so no particle dies before the counts at 0.5 s and
        // 1.1 s are taken.
        fx.StartLifetimeMin = 1.5f;
        fx.Rate = 10;
        // The later burst is added first, so the emitter must go by burst times and not by list
        // order.
        fx.Bursts.Add(new ParticleBurst(0.25f, 5));
        fx.Bursts.Add(new ParticleBurst(0, 3));
        fx.Play();
        // A burst at time zero is emitted by Play itself, before any step.
        Assert.Equal(3, fx.ParticleCount);

        // One particle a step from the rate, five from the burst at 0.25 s.
        t.Step(5, 0.1f);
        Assert.Equal(3 + 5 + 5, fx.ParticleCount);

        t.Step(6, 0.1f);
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        // The time is now 1.1 s, past the duration of 0.95 s. The rate has given ten particles in
        // all and the bursts did not repeat.
        Assert.Equal(3 + 5 + 10, fx.ParticleCount);

        // Another 2.5 s is longer than the longest lifetime of 2 s, so every particle has died.
        t.Step(25, 0.1f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_and_a_looping_emitter_keeps_going_until_then()
    {
        using var t = new TestHost();
        var fx = NewEmitter();
        fx.Looping = true;
        fx.Rate = 0;
        fx.Bursts.Add(new ParticleBurst(0, 2));
        // Ten seconds outlasts the whole test, so the count only falls when particles are cleared.
        fx.StartLifetimeMin = fx.StartLifetimeMax = 10;
        fx.Play();

        t.Step(150, 1f / 60);
        // After 2.5 s, cycles of 1 s have started at 0, 1 and 2 s, with two particles each.
        Assert.Equal(6, fx.ParticleCount);

        fx.Stop();
        t.Step(120, 1f / 60);
        // Had emission gone on, the cycles at 3 and 4 s would have raised this to 10.
        Assert.Equal(6, fx.ParticleCount);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
        Assert.Equal(10, fx.MaxLifetime);
    }

    [Fact]
    public void Particles_can_be_born_inside_a_sprite_and_are_capped()
    {
        using var t = new TestHost();
        var area = Sprite("area", new Vector3(10, 10, 0));
        area.Transform.LocalScale = new Vector3(4, 2, 1);
        var fx = NewEmitter();
        // Without speed the particles stay where they were born, so their bounds show the birth
        // area.
        fx.StartSpeedMin = fx.StartSpeedMax = 0;
        fx.EmitInside = area;
        fx.MaxParticles = 50;
        fx.Bursts.Add(new ParticleBurst(0, 80));
        fx.Play();

        Assert.Equal(50, fx.ParticleCount);
        var spread = fx.WorldBounds;
        var inside = area.WorldBounds;
        // The bounds may pass the sprite's edge by 0.05 at most, and must come within 1 unit of
        // each edge, so particles bunched in the middle would fail.
        Assert.InRange(spread.X, inside.X - 0.05f, inside.X + 1);
        Assert.InRange(spread.XMax, inside.XMax - 1, inside.XMax + 0.05f);
        Assert.InRange(spread.Y, inside.Y - 0.05f, inside.Y + 1);
        Assert.InRange(spread.YMax, inside.YMax - 1, inside.YMax + 0.05f);
    }

    [Fact]
    public void Particles_draw_as_instanced_quads_coloured_over_their_life()
    {
        using var t = new TestHost();
        Camera();
        var fx = NewEmitter();
        fx.StartColor = new Color(1, 0, 0);
        fx.ColorOverLifetime = Gradient.Between(Color.White, new Color(1, 1, 1, 0));
        fx.StartLifetimeMin = fx.StartLifetimeMax = 1;
        fx.Rate = 0;
        fx.Bursts.Add(new ParticleBurst(0, 1100));
        fx.MaxParticles = 2000;
        fx.Play();

        t.Step(30, 1f / 60);

        var batches = Recorder(t).Commands.ToArray().Where(c => c.Kind == DrawCommandKind.QuadsInstanced).ToList();
        // The emitter splits 1100 particles at the limit of 1023 per batch and drops none.
        Assert.Equal([1023, 77], batches.Select(b => b.Count));
        var color = Recorder(t).InstanceColors[0];
        Assert.Equal(1, color.R);
        // At 0.5 s of a 1 s life the gradient's alpha is halfway from 1 to 0; one decimal leaves
        // room for rounding in the steps.
        Assert.Equal(0.5f, color.A, 1);
    }

    /// <summary>
    /// Returns an emitter that is not yet playing, so that a test can still add bursts and limits
    /// before calling Play.
    /// </summary>
    private static ParticleEmitter NewEmitter()
    {
        var fx = new SceneObject("fx").AddComponent<ParticleEmitter>();
        fx.Duration = 1;
        fx.StartLifetimeMin = 0.5f;
        fx.StartLifetimeMax = 2f;
        return fx;
    }
}
