/*
 * Checks the life of a ParticleSystem: emission, ageing, stopping, seeding, shapes, simulation
 * spaces and its place in the frame loop. Most tests open a HeadlessHost with a fixed frame time,
 * build a system through Make, step a known number of frames and compare particle counts or world
 * positions. The host has to exist before the system is made, and settings are applied before the
 * object wakes. A particle emitted during a frame has age zero at the end of it, so many expected
 * numbers are one frame behind the step count.
 */
using System.Numerics;
using Pravok.Engine.Effects;
using Pravok.Engine.Tweening;

namespace Pravok.Engine.Tests.Effects;

public class ParticleSystemTests
{
    // An eighth of a second is exact in binary, so emission and ages add up without rounding.
    private const float Step = 0.125f;

    /// <summary>A system configured before its object wakes, as authored ones are.</summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup, string name = "fx")
    {
        // The object is inactive while the component is added and configured, so waking, and any
        // play on waking, happens at the last SetActive with the final settings. The defaults set
        // here give a fixed seed, no emission and a life longer than most tests run; setup comes
        // after them and can override each one.
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var ps = obj.AddComponent<ParticleSystem>();
        ps.AutoRandomSeed = false;
        ps.RateOverTime = 0f;
        ps.StartLifetime = 10f;
        ps.Shape = ParticleShape.Sphere;
        setup(ps);
        obj.SetActive(true);
        return ps;
    }

    /// <summary>
    /// Turns "0x5 0.5x3" into a burst of 5 at time 0 and one of 3 at 0.5 seconds. Parsing with the
    /// invariant culture keeps "0.5" readable on machines that use a decimal comma. Text of length
    /// zero is handled apart, because splitting it would still yield one piece that fails to parse.
    /// </summary>
    private static ParticleBurst[] Bursts(string text) =>
        text.Length == 0
            ? Array.Empty<ParticleBurst>()
            : text.Split(' ').Select(b => b.Split('x')).Select(p => new ParticleBurst(float.Parse(p[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();

    /// <summary>
    /// Copies the particle positions in world space, in index order, so two snapshots can be
    /// compared particle by particle as long as none has died in between.
    /// </summary>
    private static Vector3[] Positions(ParticleSystem ps)
    {
        var m = ps.SimulationToWorld;
        var result = new Vector3[ps.ParticleCount];
        for (int i = 0; i < result.Length; i++) ps.GetParticle(i, m, out result[i], out _, out _);
        return result;
    }

    // Bursts are "time x count"; frames of 0.125 s, the first covering [0, 0.125).
    [Theory]
    [InlineData("rate: one per frame", 8f, 10f, 10f, true, "", 1000, new[] { 1, 2, 4, 16 })]
    [InlineData("rate: a fraction carries over", 4f, 10f, 10f, true, "", 1000, new[] { 0, 1, 2, 8 })]
    [InlineData("rate: short lives keep a steady count", 8f, 0.3f, 10f, true, "", 1000, new[] { 1, 2, 3, 3 })]
    [InlineData("bursts fire when their time is reached", 0f, 10f, 10f, true, "0x5 0.5x3", 1000, new[] { 5, 5, 5, 8 })]
    [InlineData("a looping burst fires every cycle", 0f, 10f, 0.5f, true, "0x2", 1000, new[] { 2, 2, 2, 8 })]
    [InlineData("a single cycle stops emitting", 8f, 10f, 0.5f, false, "", 1000, new[] { 1, 2, 4, 4 })]
    [InlineData("a burst at the very end of a single cycle fires", 0f, 10f, 0.5f, false, "0.5x4", 1000, new[] { 0, 0, 4, 4 })]
    [InlineData("the maximum caps bursts and rate", 8f, 10f, 10f, true, "0x10", 3, new[] { 3, 3, 3, 3 })]
    public void ParticleCountsFollowRateBurstsAndLifetime(string why, float rate, float lifetime, float duration, bool loop,
        string bursts, int max, int[] countsAfterFrames1To16)
    {
        // At 8 per second a frame emits 8 * 0.125 = 1 particle; at 4 per second it emits one every
        // second frame. With a life of 0.3 a particle is counted at ages 0, 0.125 and 0.25 and is
        // gone at 0.375, hence the steady 3. The burst at 0.5 is missing after frame 4, which ends
        // just short of it, and is there by frame 16.
        using var host = new HeadlessHost(Step);
        var ps = Make(p =>
        {
            p.RateOverTime = rate;
            p.StartLifetime = lifetime;
            p.Duration = duration;
            p.Loop = loop;
            p.Bursts = Bursts(bursts);
            p.MaxParticles = max;
        });
        var counts = new List<int>();
        int stepped = 0;
        foreach (int frame in new[] { 1, 2, 4, 16 })
        {
            // The frame numbers are totals, so just the difference is stepped: 1, 1, 2 and 12
            // frames.
            host.Step(frame - stepped);
            stepped = frame;
            counts.Add(ps.ParticleCount);
        }
        Assert.True(countsAfterFrames1To16.SequenceEqual(counts), $"{why}: counts {string.Join(", ", counts)}");
    }

    /// <summary>
    /// Emission ends after two frames, but the burst from frame 1 is aged 0.375 after frame 4 and
    /// reaches its life of 0.5 in frame 5. IsPlaying has to cover that tail and turn false in the
    /// same frame as the last death.
    /// </summary>
    [Fact]
    public void ASingleCycleStaysPlayingUntilItsLastParticleDies()
    {
        using var host = new HeadlessHost(Step);
        var ps = Make(p =>
        {
            p.Loop = false;
            p.Duration = 0.25f;
            p.StartLifetime = 0.5f;
            p.Bursts = Bursts("0x3");
        });
        host.Step(2);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        host.Step(2);
        Assert.True(ps.IsPlaying);
        Assert.Equal(3, ps.ParticleCount);
        host.Step();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StopEndsEmissionAndClearingRemovesTheParticlesAtOnce(bool clear)
    {
        using var host = new HeadlessHost(Step);
        var ps = Make(p =>
        {
            p.RateOverTime = 8f;
            p.StartLifetime = 0.5f;
        });
        host.Step(4);
        // One particle was born in each frame, so their ages are now 0.375, 0.25, 0.125 and 0.
        // That is why they die one per frame below.
        Assert.Equal(4, ps.ParticleCount);

        ps.Stop(clear);
        Assert.False(ps.IsPlaying);
        Assert.Equal(clear ? 0 : 4, ps.ParticleCount);
        Assert.Equal(!clear, ps.IsAlive());

        // Without clearing, the particles play out one by one and none are added.
        host.Step();
        Assert.Equal(clear ? 0 : 3, ps.ParticleCount);
        host.Step(3);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());

        // A new play starts a fresh cycle.
        ps.Play();
        host.Step();
        Assert.Equal(1, ps.ParticleCount);
    }

    /// <summary>
    /// Play after Pause must continue the cycle instead of restarting it: the third particle joins
    /// the two that were frozen, where a restart would leave a count of 1.
    /// </summary>
    [Fact]
    public void PauseFreezesParticlesUntilPlayResumesThem()
    {
        using var host = new HeadlessHost(Step);
        var ps = Make(p =>
        {
            p.RateOverTime = 8f;
            p.StartSpeed = 2f;
        });
        host.Step(2);
        var before = Positions(ps);
        float time = ps.Time;

        ps.Pause();
        host.Step(3);
        Assert.True(ps.IsPaused);
        // Exact equality is intended, since paused particles must not be moved at all.
        Assert.Equal(before, Positions(ps));
        Assert.Equal(time, ps.Time);

        ps.Play();
        host.Step();
        Assert.False(ps.IsPaused);
        Assert.Equal(3, ps.ParticleCount);
        Assert.NotEqual(before[0], Positions(ps)[0]);
    }

    [Theory]
    [InlineData(ParticleStopAction.None)]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void TheStopActionRunsOnceTheLastParticleHasDied(ParticleStopAction action)
    {
        using var host = new HeadlessHost(Step);
        var ps = Make(p =>
        {
            p.Loop = false;
            p.Duration = 0.125f;
            p.StartLifetime = 0.5f;
            p.Bursts = Bursts("0x6");
            p.StopAction = action;
        });
        // Kept in a variable because the component may be destroyed along with its object before
        // the last checks.
        var obj = ps.SceneObject;
        // After four frames the burst is aged 0.375 of 0.5, so the action must not have run
        // although the cycle ended after the first frame.
        host.Step(4);
        Assert.Equal(6, ps.ParticleCount);
        Assert.True(obj.ActiveSelf && obj);

        host.Step();
        // A destroyed object compares equal to null even though the variable still holds a
        // reference, so this tells destruction apart from deactivation.
        Assert.Equal(action == ParticleStopAction.Destroy, obj == null);
        if (action != ParticleStopAction.Destroy) Assert.Equal(action == ParticleStopAction.None, obj!.ActiveSelf);
    }

    [Fact]
    public void AClearingStopOfAOneShotDestroysItInTheNextFrameButDeactivationDoesNot()
    {
        using var host = new HeadlessHost(Step);
        var ps = Make(p =>
        {
            p.RateOverTime = 8f;
            p.StopAction = ParticleStopAction.Destroy;
        });
        host.Step(2);

        // Switching the object off stops and clears it, but is no reason to destroy it.
        ps.SceneObject.SetActive(false);
        host.Step(2);
        Assert.True(ps.SceneObject);
        ps.SceneObject.SetActive(true);
        host.Step();
        Assert.True(ps.IsPlaying);

        // The stop action is left to the next frame: the object still exists right after Stop,
        // even with no particles left, and is gone after one step.
        ps.Stop(clear: true);
        Assert.True(ps.SceneObject);
        host.Step();
        Assert.True(ps == null);
    }

    [Fact]
    public void AManualEmitOfAStoppedSystemStillLeadsToItsStopAction()
    {
        using var host = new HeadlessHost(Step);
        var ps = Make(p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = 0.25f;
            p.StopAction = ParticleStopAction.Destroy;
        });
        // A system that has not played or emitted must not run its stop action, so three idle
        // frames leave the object in place.
        host.Step(3);
        Assert.True(ps.SceneObject);

        ps.Emit(5);
        Assert.Equal(5, ps.ParticleCount);
        // Particles emitted between frames age in the very next step. With a life of 0.25 they
        // survive this one at 0.125 and die in the second, which also triggers the destruction.
        host.Step();
        Assert.Equal(5, ps.ParticleCount);
        host.Step();
        Assert.True(ps == null);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticlesAndAnotherSeedOthers()
    {
        using var host = new HeadlessHost(Step);
        // The ranges and the cone make speed, size, position and direction depend on random draws,
        // so a difference in the sequence shows up in the positions.
        void Setup(ParticleSystem p, int seed)
        {
            p.Seed = seed;
            p.RateOverTime = 16f;
            p.StartSpeed = new ParticleRange(1f, 3f);
            p.StartSize = new ParticleRange(0.1f, 0.5f);
            p.Shape = ParticleShape.Cone;
            p.GravityModifier = 0.5f;
        }
        var a = Make(p => Setup(p, 7), "a");
        var b = Make(p => Setup(p, 7), "b");
        var c = Make(p => Setup(p, 8), "c");
        host.Step(6);

        var first = Positions(a);
        // 16 per second over six frames of 0.125 s makes 12 particles. The count also guards the
        // comparisons below against passing on empty arrays.
        Assert.Equal(12, first.Length);
        Assert.Equal(first, Positions(b));
        Assert.NotEqual(first, Positions(c));

        // Each play starts from the seed again.
        a.Stop(clear: true);
        a.Play();
        host.Step(6);
        Assert.Equal(first, Positions(a));
    }

    [Fact]
    public void AnAutomaticSeedComesFromTheSharedRandomSource()
    {
        using var host = new HeadlessHost(Step);
        Vector3[] Run()
        {
            // Seeding the shared source before the system is made puts both runs at the same point
            // of its sequence, from which the automatic seed is drawn.
            RandomSource.Shared.Seed(42);
            var ps = Make(p =>
            {
                p.AutoRandomSeed = true;
                p.Bursts = Bursts("0x4");
                p.StartSpeed = 1f;
            });
            host.Step(2);
            var positions = Positions(ps);
            // Removes the first system so that it isn't still running beside the second. The
            // positions were copied before this.
            EngineObject.DestroyImmediate(ps.SceneObject);
            return positions;
        }
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void ParticlesStartInsideTheirShapeAndFlyTheWayItPoints(ParticleShape shape)
    {
        using var host = new HeadlessHost(Step);
        var ps = Make(p =>
        {
            // Without play on waking, Emit is the sole source of particles, and the start
            // positions are read before any movement.
            p.PlayOnAwake = false;
            p.Shape = shape;
            p.Radius = 2f;
            p.Angle = 30f;
            p.BoxSize = new Vector3(1f, 2f, 3f);
            p.StartSpeed = 1f;
        });
        ps.Emit(200);
        var start = Positions(ps);
        // At speed 1, one second of movement makes each displacement equal to the particle's
        // velocity. The life of 10 seconds outlasts it, so both arrays still pair up by index.
        ps.Simulate(1f);
        var moved = Positions(ps);

        for (int i = 0; i < start.Length; i++)
        {
            var p = start[i];
            var v = moved[i] - start[i];
            Assert.Equal(1f, v.Length(), 3);
            switch (shape)
            {
                case ParticleShape.Sphere:
                    Assert.True(p.Length() <= 2.0001f, $"{p} is outside the sphere");
                    // Close to the centre the outward direction is dominated by rounding, so those
                    // particles are not checked.
                    if (p.Length() > 1e-3f) Assert.True(Vector3.Dot(Vector3.Normalize(p), v) > 0.999f, $"{v} does not fly outwards from {p}");
                    break;
                case ParticleShape.Cone:
                    Assert.Equal(0f, p.Z, 5);
                    Assert.True(new Vector2(p.X, p.Y).Length() <= 2.0001f, $"{p} is off the cone's base");
                    // The velocity has length 1, so its z part is the cosine of its angle to the
                    // axis; an angle within 30 degrees means a z of at least 0.866.
                    Assert.True(v.Z >= MathF.Cos(30f * VectorMath.Deg2Rad) - 1e-4f, $"{v} leans out more than the cone's angle");
                    // Leaning outwards, away from the axis.
                    Assert.True(p.X * v.X + p.Y * v.Y >= -1e-5f, $"{v} leans inwards from {p}");
                    break;
                case ParticleShape.Box:
                    // BoxSize holds full edge lengths, so the limits are half of (1, 2, 3) on
                    // either side.
                    Assert.True(MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 1f && MathF.Abs(p.Z) <= 1.5f, $"{p} is outside the box");
                    Assert.True(Vector3.Distance(VectorMath.Forward, v) < 1e-5f, $"{v} is not forward");
                    break;
            }
        }
    }

    [Fact]
    public void LocalParticlesMoveWithTheObjectWorldParticlesStayBehind()
    {
        using var host = new HeadlessHost(Step);
        var local = Make(p => { p.Bursts = Bursts("0x1"); p.StartSpeed = 0f; p.Radius = 0f; }, "local");
        var world = Make(p => { p.Bursts = Bursts("0x1"); p.StartSpeed = 0f; p.Radius = 0f; p.SimulationSpace = ParticleSimulationSpace.World; }, "world");
        // The bursts have to fire before the objects are moved, so that both particles are born at
        // the origin. Zero radius and speed leave the object's movement as the one thing that can
        // shift them.
        host.Step();
        var offset = new Vector3(3f, 0f, 0f);
        local.Transform.Position = offset;
        world.Transform.Position = offset;
        host.Step();
        Assert.Equal(offset, Positions(local)[0]);
        Assert.Equal(Vector3.Zero, Positions(world)[0]);
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.Local)]
    [InlineData(ParticleSimulationSpace.World)]
    public void GravityPullsDownInTheWorldWhateverWayTheObjectIsTurned(ParticleSimulationSpace space)
    {
        using var host = new HeadlessHost(Step);
        var ps = Make(p =>
        {
            p.Bursts = Bursts("0x1");
            p.StartSpeed = 0f;
            p.Radius = 0f;
            p.GravityModifier = 1f;
            p.SimulationSpace = space;
        });
        // With this turn and a scale of 2, a local simulation has to bring gravity into the
        // object's own space. Otherwise the particle would fall in a turned direction and at twice
        // the rate in the world.
        ps.Transform.Rotation = VectorMath.Euler(180f, 0f, 45f);
        ps.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        // The first of the nine frames gives birth to the particle and the other eight move it,
        // which is why the sum below stops at 8. The fall is 9.81 * 0.015625 * 36, about 5.518
        // units.
        host.Step(9);
        var p = Positions(ps)[0];
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        // Eight steps of falling: the velocity gains g * dt before each move.
        float expected = -9.81f * Step * Step * (1 + 2 + 3 + 4 + 5 + 6 + 7 + 8);
        Assert.Equal(expected, p.Y, 3);
    }

    [Fact]
    public void ColorAndSizeMoveFromTheirStartToTheirEndOverALife()
    {
        using var host = new HeadlessHost(Step);
        var ps = Make(p =>
        {
            p.Bursts = Bursts("0x1");
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.StartColor = new Color(1f, 0.5f, 0f, 1f);
            p.ColorOverLifetimeStart = Color.White;
            p.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
            p.SizeOverLifetimeStart = 1f;
            p.SizeOverLifetimeEnd = 0f;
        });
        // Born in the first frame, the particle is aged 4 * 0.125 = 0.5 of its life of 1. The size
        // factor is halfway from 1 to 0, so 2 * 0.5 = 1, and the alpha is likewise halved while
        // the start colour's other channels stay.
        host.Step(5);
        ps.GetParticle(0, ps.SimulationToWorld, out _, out float size, out var color);
        Assert.Equal(1f, size, 4);
        Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f), color);
    }

    [Fact]
    public void AnInstantiatedTemplatePlaysOnWakingAndShowsItsBurstInTheSameFrame()
    {
        using var host = new HeadlessHost(Step);
        var template = SceneObject.CreateTemplate("Puff");
        var ps = template.AddComponent<ParticleSystem>();
        ps.Loop = false;
        ps.RateOverTime = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 12) };
        // The template itself must stay asleep: stepping it neither plays it nor uses up its
        // burst.
        host.Step(3);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);

        var copy = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        // Instantiate wakes the copy at once, so it plays before any frame has run, and the burst
        // at time 0 appears with the first step.
        Assert.True(copy.IsPlaying);
        host.Step();
        Assert.Equal(12, copy.ParticleCount);
    }

    [Fact]
    public void EngineResetKeepsParticlesRunningInTheNewLoop()
    {
        // Leaves a live system behind when the first host is disposed, so anything still tied to
        // the old loop would show up under the second host.
        using (var first = new HeadlessHost(Step))
        {
            Make(p => p.RateOverTime = 8f);
            first.Step();
        }
        using var host = new HeadlessHost(Step);
        var ps = Make(p => p.RateOverTime = 8f);
        // The simulator has to be part of the new loop; without it the particles would not be
        // stepped and the count below would stay at 0.
        Assert.NotNull(host.Loop.GetSystem<ParticleSimulator>());
        host.Step(2);
        Assert.Equal(2, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesAreBornWhereATweenHasMovedTheEmitterThisFrame()
    {
        using var host = new HeadlessHost(Step);
        // The system starts before any tween, so the particles join the frame loop first.
        var ps = Make(p =>
        {
            p.RateOverTime = 8f;
            p.Radius = 0f;
            p.StartSpeed = 0f;
            p.SimulationSpace = ParticleSimulationSpace.World;
        });
        // A linear move of 8 units in one second covers exactly 1 unit in a frame of 0.125 s.
        ps.Transform.TweenMove(new Vector3(8f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(new Vector3(1f, 0f, 0f), ps.Transform.Position);
        // A birth at x = 1 proves that the simulation runs after the tweens within a frame,
        // whichever joined the loop first. World space matters here, as a local particle would
        // follow the object and hide a wrong order.
        Assert.Equal(new[] { new Vector3(1f, 0f, 0f) }, Positions(ps));
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var host = new HeadlessHost(1f / 60f);
        for (int i = 0; i < 20; i++)
        {
            // The lambda captures the loop variable, which is fine because Make runs it before the
            // next iteration.
            Make(p =>
            {
                p.Seed = i;
                p.RateOverTime = 60f;
                p.StartLifetime = 0.5f;
                p.Bursts = Bursts("0x20");
                p.Duration = 1f;
                p.GravityModifier = 1f;
                p.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.Local : ParticleSimulationSpace.World;
                p.StopAction = ParticleStopAction.Disable;
            }, "fx" + i);
        }
        // Two seconds of warm-up cover two cycles and several lifetimes, so one-time allocations
        // such as growing buffers are over before measuring starts.
        host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        // The counter covers the current thread, so this checks allocations made on the thread
        // that steps the host.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
