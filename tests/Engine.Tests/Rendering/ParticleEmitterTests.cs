/*
 * Checks how a particle emitter emits, ages, stops, moves and draws, using a world whose render
 * backend records quads instead of showing them. AddEmitter configures an emitter before it joins
 * the scene. A test then advances the world by fixed frames, or calls Emit directly, and compares
 * live counts and playback flags. Where looks matter, the world is drawn and the recorded quads
 * are read in canvas pixels. Exact counts rely on frame lengths that sum without rounding and on a
 * fixed random seed.
 */
using System.Numerics;
using Deepwake.Engine;
using Deepwake.Engine.Animation;

namespace Deepwake.Engine.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    // Frames of 1/64 s add up exactly in binary, so cycle ends and burst times fall where expected.
    private const double Frame = 1d / 64d;

    /// <summary>
    /// Frames divided by 64 give seconds: 32 frames are 0.5 s, and 16 a second over that gives 8.
    /// At frame 65 the second cycle has earned just a quarter of a particle by rate, so the step
    /// from 24 to 29 is the burst alone.
    /// </summary>
    [Theory]
    [InlineData(32, true, 13, true)] // 8 by rate + the burst at 0
    [InlineData(48, true, 20, true)] // 12 + 5 + the burst at 0.6
    [InlineData(64, true, 24, true)] // one full cycle: 16 + 5 + 3
    [InlineData(65, true, 29, true)] // the next cycle's burst at 0
    [InlineData(96, true, 37, true)] // a cycle and a half: 24 + 5 + 3 + 5
    [InlineData(128, false, 24, false)] // one cycle only, then emission stops
    public void Rate_and_bursts_emit_their_counts_over_time(int frames, bool looping, int count, bool emitting)
    {
        using var f = new RenderFixture();
        var emitter = AddEmitter(f, e =>
        {
            e.Duration = 1f;
            e.Looping = looping;
            e.RateOverTime = 16f;
            e.Bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.6f, 3)];
            // The longest run is 2 s, so no particle dies and ParticleCount equals the number
            // emitted so far.
            e.StartLifetime = 100f;
        });

        f.World.Run(frames, Frame);

        Assert.Equal(count, emitter.ParticleCount);
        Assert.Equal(emitting, emitter.IsEmitting);
        // Holds for the non-looping row too: emission has ended there, but its 24 particles still
        // live.
        Assert.True(emitter.IsAlive);
    }

    [Fact]
    public void A_prewarmed_emitter_starts_with_a_cycle_behind_it()
    {
        using var f = new RenderFixture();
        var emitter = AddEmitter(f, e =>
        {
            e.Duration = 1f;
            e.Prewarm = true;
            e.RateOverTime = 15f;
            e.Bursts = [new ParticleBurst(0.5f, 5)];
            // Half the cycle's length, so the prewarmed cycle must also age and remove particles,
            // not just emit them. 15 × 0.5 + 5 is 12.5, and the range leaves room for where the
            // births fall. No frame is run, so the cycle is already simulated when AddEmitter
            // returns.
            e.StartLifetime = 0.5f;
        });

        // Only those of the last half second are still alive: half the rate's 15 and the burst at 0.5.
        Assert.InRange(emitter.ParticleCount, 11, 13);
        // The simulated cycle does not count as playback; the clock still stands at the start.
        Assert.Equal(0f, emitter.PlaybackTime, 4);
        Assert.True(emitter.IsEmitting);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        using var f = new RenderFixture();
        var emitter = AddEmitter(f, e =>
        {
            // Keeps the emitter from adding particles of its own, so the 20 from Emit are the
            // whole population.
            e.PlayOnEnable = false;
            e.StartLifetime = new FloatRange(0.25f, 0.5f);
        });
        emitter.Emit(20);

        // 15 frames are 0.234 s, just short of the shortest lifetime of 0.25 s, so none may be
        // gone yet.
        f.World.Run(15, Frame);
        Assert.Equal(20, emitter.ParticleCount);
        // Brings the total to 32 frames, exactly 0.5 s. A particle with the longest lifetime must
        // be dead on reaching it, not a frame later.
        f.World.Run(17, Frame);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_live_particles_finish()
    {
        using var f = new RenderFixture();
        var emitter = AddEmitter(f, e =>
        {
            e.RateOverTime = 16f;
            e.StartLifetime = 1f;
        });
        f.World.Run(32, Frame);
        Assert.Equal(8, emitter.ParticleCount);

        // Those emitted in the first quarter second have lived their second by 1.25 s.
        emitter.Stop();
        // Now 1.25 s in. Births came a sixteenth of a second apart up to 0.5 s, so the four born
        // by 0.25 s are gone and four remain.
        f.World.Run(48, Frame);
        Assert.False(emitter.IsEmitting);
        Assert.True(emitter.IsAlive);
        Assert.Equal(4, emitter.ParticleCount);

        // At 1.75 s even the last particle, born at 0.5 s, has outlived its second. With emission
        // stopped as well, IsAlive turns false.
        f.World.Run(32, Frame);
        Assert.False(emitter.IsAlive);

        emitter.Play();
        f.World.Run(32, Frame);
        Assert.Equal(8, emitter.ParticleCount);
        // Clear differs from Stop: it drops the live particles at once but leaves emission
        // running.
        emitter.Clear();
        Assert.Equal(0, emitter.ParticleCount);
        Assert.True(emitter.IsEmitting);
    }

    [Fact]
    public void The_buffer_never_holds_more_than_its_cap()
    {
        using var f = new RenderFixture();
        var emitter = AddEmitter(f, e =>
        {
            // The first frame asks for 80 by burst and about 15 by rate, well over this cap, so
            // the surplus must be dropped rather than grow the buffer.
            e.MaxParticles = 50;
            e.RateOverTime = 1000f;
            e.Bursts = [new ParticleBurst(0f, 80)];
        });

        f.World.Run(1, Frame);
        Assert.Equal(50, emitter.ParticleCount);
        // Emit obeys the same cap as the rate and the bursts: with 50 alive, these ten find no
        // room.
        emitter.Emit(10);
        f.World.Run(30, Frame);
        Assert.Equal(50, emitter.ParticleCount);
        f.World.Draw();
        // One quad is recorded per live particle, so the cap bounds the drawing as well.
        Assert.Equal(50, f.Backend.World.Count);
    }

    [Fact]
    public void Colour_size_and_frame_over_life_apply_at_mid_life()
    {
        using var f = new RenderFixture();
        var emitter = AddEmitter(f, e =>
        {
            // The four frames spread over the lifetime, so at half of it the index is 0.5 × 4 = 2.
            // SheetFrame puts the index in the source column, which is what the test reads back as
            // Source.X.
            e.Frames = [SheetFrame(f, 0), SheetFrame(f, 1), SheetFrame(f, 2), SheetFrame(f, 3)];
            e.PlayOnEnable = false;
            e.StartLifetime = 1f;
            e.StartSpeed = 0f;
            // The alpha below 1 shows that start colour and gradient multiply: the gradient is at
            // alpha 0.5 in mid-life, and 0.8 × 0.5 gives the expected 0.4.
            e.StartColor = new Color(1f, 1f, 1f, 0.8f);
            e.ColorOverLifetime = ColorGradient.Between(new Color(1f, 0f, 0f), new Color(0f, 0f, 1f, 0f));
            e.SizeOverLifetime = AnimationCurve.Linear(0f, 2f, 1f, 0f);
        });
        emitter.Emit(1);

        f.World.Run(32, Frame);
        f.World.Draw();

        var draw = Assert.Single(f.Backend.World);
        Assert.Equal(2, draw.Source.X);
        Assert.Equal(0.5f, draw.Color.R, 4);
        Assert.Equal(0f, draw.Color.G, 4);
        Assert.Equal(0.5f, draw.Color.B, 4);
        Assert.Equal(0.4f, draw.Color.A, 4);

        // A 4-pixel sprite at size 1 (half of the curve's 2) on a 16 px a unit canvas.
        Assert.Equal(4f, (draw.TopRight - draw.TopLeft).Length(), 3);
        AssertNear(new Vector2(320f, 180f), (draw.TopLeft + draw.BottomRight) / 2f);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 80f)]
    public void World_space_particles_stay_behind_when_the_emitter_moves(ParticleSimulationSpace space, float drawnAtX)
    {
        using var f = new RenderFixture();
        var emitter = AddEmitter(f, e =>
        {
            e.PlayOnEnable = false;
            e.StartSpeed = 0f;
            e.SimulationSpace = space;
        });
        emitter.Emit(1);

        // The move comes after the particle's birth. In local space the particle is carried along
        // by 5 units × 16 px = 80 px; in world space it stays at the canvas centre.
        emitter.Transform.Position = new Vector3(5f, 0f, 0f);
        f.World.Run(1, Frame);
        f.World.Draw();

        var draw = Assert.Single(f.Backend.World);
        AssertNear(new Vector2(320f + drawnAtX, 180f), (draw.TopLeft + draw.BottomRight) / 2f);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 8)]
    public void Paused_time_holds_an_emitter_unless_it_runs_on_real_time(bool unscaled, int count)
    {
        using var f = new RenderFixture();
        var emitter = AddEmitter(f, e =>
        {
            e.RateOverTime = 16f;
            e.UseUnscaledTime = unscaled;
        });
        // Scaled time now stands still while frames still pass. On real time, 32 frames are 0.5 s,
        // which at 16 a second makes 8 particles.
        f.World.Time.TimeScale = 0f;

        f.World.Run(32, Frame);

        Assert.Equal(count, emitter.ParticleCount);
    }

    [Fact]
    public void A_cone_sends_particles_along_the_emitter_right_within_its_angle()
    {
        using var f = new RenderFixture();
        var emitter = AddEmitter(f, e =>
        {
            e.PlayOnEnable = false;
            e.ConeAngle = 20f;
            e.SimulationSpace = ParticleSimulationSpace.World;
            e.StartSpeed = new FloatRange(1f, 3f);
        });
        // The quarter turn points the emitter's right along world up, so the 20° to either side of
        // it span 70° to 110°. The asserted range is a tenth of a degree wider for float error.
        emitter.Transform.Angle = 90f;

        emitter.Emit(200);

        foreach (var p in emitter.Particles)
        {
            var degrees = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180f / MathF.PI;
            Assert.InRange(degrees, 69.9f, 110.1f);
            Assert.InRange(p.Velocity.Length(), 0.999f, 3.001f);
        }
    }

    [Fact]
    public void Disabling_clears_the_particles_and_enabling_plays_again()
    {
        using var f = new RenderFixture();
        var emitter = AddEmitter(f, e =>
        {
            e.Looping = false;
            e.Duration = 0.25f;
            e.RateOverTime = 0f;
            e.Bursts = [new ParticleBurst(0f, 4)];
        });
        // 20 frames are 0.3125 s, past the 0.25 s cycle: emission is over, but the burst's
        // particles live on.
        f.World.Run(20, Frame);
        Assert.False(emitter.IsEmitting);
        Assert.Equal(4, emitter.ParticleCount);

        // The count is read with no frame in between, so deactivation itself must empty the
        // buffer.
        emitter.SceneObject.SetActive(false);
        Assert.Equal(0, emitter.ParticleCount);
        emitter.SceneObject.SetActive(true);
        // One frame is enough, because playback restarts at zero and the burst at 0 fires again
        // even though the earlier cycle had finished.
        f.World.Run(1, Frame);

        Assert.True(emitter.IsEmitting);
        Assert.Equal(4, emitter.ParticleCount);
    }

    [Fact]
    public void Steady_emitters_allocate_nothing_per_frame()
    {
        using var f = new RenderFixture();
        for (var i = 0; i < 4; i++)
        {
            // The callback reads the loop variable i, which is shared by the iterations. That
            // works because AddEmitter runs the callback before it returns; one kept for later
            // would see the final value.
            AddEmitter(f, e =>
            {
                e.RateOverTime = 200f;
                e.Bursts = [new ParticleBurst(0.5f, 20)];
                e.Duration = 1f;
                e.StartLifetime = new FloatRange(0.5f, 1f);
                e.Shape = (ParticleShape)(i % 3);
                e.ShapeRadius = 1f;
                e.StartRotation = new FloatRange(0f, 90f);
                e.Drag = 1f;
                e.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
                e.ColorOverLifetime = ColorGradient.Between(Color.White, Color.Clear);
                e.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.5f);
            });
        }

        // Warms up outside the measurement, so that buffers growing to their working size and
        // first-use costs are not counted.
        for (var i = 0; i < 120; i++)
        {
            f.World.Tick(TestWorlds.Frame);
            f.World.Draw();
        }

        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                f.World.Tick(TestWorlds.Frame);
                f.World.Draw();
            }
        }));
        // Guards against a measurement of nothing. With lifetimes of at least 0.5 s, a rate of 200
        // sustains 100 or more particles an emitter, 400 over the four, before bursts.
        Assert.True(f.Backend.World.Count > 400);
    }

    private static Sprite SheetFrame(RenderFixture f, int index) => new($"frame {index}", f.Page, new RectInt(index, 0, 4, 4), new Vector2(0.5f, 0.5f));

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// setUp runs before AddComponent because enabling the component acts on settings such as
    /// PlayOnEnable and Prewarm; set afterwards, they would come too late. The fixed seed makes
    /// random lifetimes, speeds and directions repeat from run to run.
    /// </summary>
    private static ParticleEmitter AddEmitter(RenderFixture f, Action<ParticleEmitter> setUp)
    {
        var obj = f.World.CreateObject("Emitter");
        var emitter = new ParticleEmitter { Sprite = f.MakeSprite(4, 4, new Vector2(0.5f, 0.5f)), RandomSeed = 7 };
        setUp(emitter);
        return obj.AddComponent(emitter);
    }
}
