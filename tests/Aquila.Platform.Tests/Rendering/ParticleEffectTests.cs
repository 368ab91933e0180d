/*
 * Checks the emission, ageing, motion and repeatability of particle effects by running them in a
 * headless host. Run builds a scene with one seeded effect, applies the test's settings, starts
 * the host and returns both; the test then advances time, reads the particles and disposes the
 * host. Tests that need an exact particle count or position turn PlayOnAwake off and call Emit
 * themselves.
 */
using Aquila.Platform.Hosting;
using Aquila.Platform.Rendering;

namespace Aquila.Platform.Tests.Rendering;

public class ParticleEffectTests
{
    private static (HeadlessHost Host, ParticleEffect Effect) Run(Action<ParticleEffect> setup)
    {
        ParticleEffect? effect = null;
        var list = new BuildList().Add("Test", _ =>
        {
            var o = new SceneObject("Emitter");
            // The fixed seed makes runs repeatable. It is set before setup runs, so a test may
            // still override it.
            effect = o.AddComponent<ParticleEffect>(p => { p.Seed = 42; setup(p); });
        });
        // At 0.02 s a frame, 0.4 s is 20 frames and one second is 50.
        var host = TestHosts.Create(new EngineOptions { BuildList = list, InMemorySettings = true, LogToFile = false }, 0.02);
        host.Start();
        return (host, effect!);
    }

    [Fact]
    public void Rate_and_bursts_emit_on_game_time_and_bursts_repeat_each_cycle()
    {
        var (host, fx) = Run(p =>
        {
            p.RatePerSecond = 20f;
            p.Duration = 1f;
            p.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 10)];
            // The lifetime outlasts the whole test and the cap is far above the total, so
            // ParticleCount equals the number emitted so far.
            p.LifetimeMin = p.LifetimeMax = 10f;
            p.MaxParticles = 1000;
        });
        using (host)
        {
            host.RunSeconds(0.4);
            // 0.4 s at 20 a second gives 8; the lower bound allows for one particle still due when
            // the time is read.
            Assert.InRange(fx.ParticleCount, 5 + 7, 5 + 8);        // the burst at 0 and 0.4 s of rate
            host.RunSeconds(0.2);
            Assert.InRange(fx.ParticleCount, 15 + 11, 15 + 12);    // the burst at 0.5 s fired once
            host.RunSeconds(1.0);
            // At 1.6 s the rate has given about 32, and the bursts at 0, 0.5, 1.0 and 1.5 s add 5
            // + 10 + 5 + 10 = 30.
            Assert.InRange(fx.ParticleCount, 30 + 31, 30 + 33);    // the next cycle fired both bursts again
            GameTime.TimeScale = 0f;
            int frozen = fx.ParticleCount;
            host.RunSeconds(0.5);
            Assert.Equal(frozen, fx.ParticleCount);               // no game time, no emission
        }
    }

    [Fact]
    public void A_one_shot_effect_stops_and_dies_out_and_the_buffer_caps_the_count()
    {
        var (host, fx) = Run(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.RatePerSecond = 1000f;
            p.LifetimeMin = p.LifetimeMax = 0.3f;
            p.MaxParticles = 50;
        });
        using (host)
        {
            host.RunSeconds(0.2);
            // The rate asks for 20 particles a frame, so the cap is reached in the third frame,
            // and at 0.2 s none has yet lived its 0.3 s.
            Assert.Equal(50, fx.ParticleCount);
            host.RunSeconds(0.4);
            Assert.False(fx.IsPlaying);
            host.RunSeconds(0.4);
            // Emission ends at 0.5 s and the last particles die by about 0.8 s, so nothing is left
            // at 1.0 s.
            Assert.False(fx.IsAlive);
            fx.Emit(3);
            Assert.Equal(3, fx.ParticleCount); // Emit works while stopped
            fx.Play();
            Assert.True(fx.IsPlaying);
        }
    }

    [Fact]
    public void Particles_fall_with_gravity_and_take_their_colour_and_size_from_the_life_curves()
    {
        var (host, fx) = Run(p =>
        {
            p.PlayOnAwake = false;
            p.SpeedMin = p.SpeedMax = 0f;
            p.GravityScale = 1f;
            p.LifetimeMin = p.LifetimeMax = 2f;
            p.StartSizeMin = p.StartSizeMax = 1f;
            p.SizeOverLife = [1f, 3f];
            p.ColourOverLife = Gradient.Between(new Rgba(255, 0, 0), new Rgba(0, 0, 255));
        });
        using (host)
        {
            fx.Emit(1);
            host.RunSeconds(1.0);
            var p = fx.Particles[0];
            // Semi-implicit steps of 0.02 s: y = -g dt^2 n(n+1)/2 with n = 50.
            Assert.Equal(-9.81f * 0.02f * 0.02f * 50 * 51 / 2, p.Position.Y, 2);
            // At half its life the particle is midway along both curves: size 1 x 2, and red and
            // blue each near 127.
            Assert.Equal(2f, p.Size, 2);
            Assert.InRange(p.Colour.R, 120, 135);
            Assert.InRange(p.Colour.B, 120, 135);
            Assert.True(fx.Bounds.Contains(p.Position));
        }
    }

    [Fact]
    public void Local_particles_move_with_the_emitter_and_world_particles_stay_behind()
    {
        var (host, local) = Run(p => { p.PlayOnAwake = false; p.Space = ParticleSpace.Local; p.SpeedMin = p.SpeedMax = 0; p.LifetimeMin = p.LifetimeMax = 5; });
        using (host)
        {
            var worldFx = new SceneObject("World").AddComponent<ParticleEffect>(p => { p.PlayOnAwake = false; p.SpeedMin = p.SpeedMax = 0; p.LifetimeMin = p.LifetimeMax = 5; });
            // Both must emit before the emitters move; a world particle emitted afterwards would
            // start at the new place and fail the last check.
            local.Emit(1);
            worldFx.Emit(1);
            local.Transform.Position = new Vector3(10, 0, 0);
            worldFx.Transform.Position = new Vector3(10, 0, 0);
            host.RunFrames(2);
            Assert.True(local.Bounds.Contains(new Vector3(10, 0, 0)));
            Assert.True(worldFx.Bounds.Contains(Vector3.Zero));
            Assert.False(worldFx.Bounds.Contains(new Vector3(10, 0, 0)));
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles_and_steady_play_does_not_allocate()
    {
        void Setup(ParticleEffect p) { p.RatePerSecond = 200; p.SpreadAngle = 60; p.EmitterRadius = 1; p.MaxParticles = 300; p.Drag = 0.5f; p.SpinSpeed = 45; }
        var (h1, a) = Run(Setup);
        var (h2, b) = Run(Setup);
        using (h1)
        using (h2)
        {
            h1.RunSeconds(1);
            h2.RunSeconds(1);
            Assert.Equal(a.ParticleCount, b.ParticleCount);
            // Positions are compared exactly, without a tolerance: the same seed and the same
            // frames must repeat every random draw and step.
            for (int i = 0; i < a.ParticleCount; i++) Assert.Equal(a.Particles[i].Position, b.Particles[i].Position);

            // Another second takes emission past its start: 400 particles would be due by now
            // against a cap of 300, so the measured frames show steady play.
            h1.RunSeconds(1);
            Assert.Equal(0, Allocations.Measure(() => h1.RunFrames(100)));
        }
    }
}
