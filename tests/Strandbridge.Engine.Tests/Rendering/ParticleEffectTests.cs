/*
 * Runs ParticleEffect in a headless host and checks bursts, steady emission, looping, stopping,
 * shapes, seeding and clean-up. Most tests call Make, which builds a scene with one configured
 * effect, then step frames and read the effect's particle arrays. PlayTwice instead spawns from a
 * template, to compare pooled with fresh copies. The frame counts are chosen around lifetimes and
 * durations at 60 frames a second, so changing one means reworking the other.
 */
using System.Numerics;
using Strandbridge.Engine.Hosting;
using Strandbridge.Engine.Rendering;
using Strandbridge.Engine.Scenes;

namespace Strandbridge.Engine.Tests.Rendering;

public sealed class ParticleEffectTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The setup callback runs inside Build, right after the component is added, so the settings
    /// are in place before any frame. The object sits at (1, 2, 3), which the burst test relies on
    /// for its distances. The seed goes to the host.
    /// </summary>
    private static (HeadlessHost Headless, ParticleEffect Effect) Make(Action<ParticleEffect> setup, ulong seed = 1)
    {
        var headless = new HeadlessHost(new HostOptions { Seed = seed });
        var scene = headless.Host.Scenes.LoadEmpty();
        ParticleEffect? effect = null;
        scene.Build(s =>
        {
            var obj = s.CreateObject("Pop", new Vector3(1f, 2f, 3f));
            effect = obj.AddComponent<ParticleEffect>();
            setup(effect);
        });
        return (headless, effect!);
    }

    [Fact]
    public void Burst_particles_spawn_age_and_die()
    {
        // Equal minimum and maximum lifetimes make the particles age and die together, so one
        // expected value fits them all.
        var (headless, effect) = Make(e =>
        {
            e.BurstCount = 10;
            e.Duration = 0.1f;
            e.LifetimeMin = 0.5f;
            e.LifetimeMax = 0.5f;
            e.Gravity = Vector3.Zero;
            e.StartColor = new Color(1f, 0f, 0f);
            e.EndColor = new Color(0f, 0f, 1f, 0f);
        });
        Assert.True(effect.IsPlaying); // plays on activation

        headless.Frame();
        Assert.Equal(10, effect.ParticleCount);
        var startPositions = effect.Positions[..10];
        for (var i = 0; i < 10; i++)
        {
            Assert.True(Vector3.Distance(startPositions[i], new Vector3(1f, 2f, 3f)) < 0.2f);
            Assert.InRange(effect.Velocities[i].Length(), effect.StartSpeedMin, effect.StartSpeedMax);
        }

        // About 0.25 s of age is half the 0.5 s lifetime, so red has faded from 1 to about 0.5 and
        // blue has risen from 0 to about 0.5.
        headless.Frames(15);
        Assert.Equal(10, effect.ParticleCount);
        for (var i = 0; i < 10; i++)
        {
            Assert.InRange(effect.Ages[i], 0.24f, 0.26f);
            Assert.InRange(effect.Colors[i].R, 0.45f, 0.55f);
            Assert.InRange(effect.Colors[i].B, 0.45f, 0.55f);
            Assert.True(Vector3.Distance(effect.Positions[i], new Vector3(1f, 2f, 3f)) > 0.4f, "particles should have moved");
        }

        // That makes 32 frames, about 0.53 s: past the 0.5 s lifetime and the 0.1 s duration, so
        // nothing is left alive or still to be emitted.
        headless.Frames(16);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Rate_emits_for_the_duration_and_looping_goes_on()
    {
        var (headless, once) = Make(e =>
        {
            e.BurstCount = 0;
            e.RatePerSecond = 30f;
            e.Duration = 1f;
            e.LifetimeMin = e.LifetimeMax = 10f;
        });
        headless.RunSeconds(2f);
        // 30 per second for 1 s gives 30, with one either way for rounding at the ends. The 10 s
        // lifetime outlasts the run, so the live count equals the number emitted.
        Assert.InRange(once.ParticleCount, 29, 31);
        Assert.False(once.IsEmitting);

        var (loopHost, looping) = Make(e =>
        {
            e.BurstCount = 5;
            e.RatePerSecond = 0f;
            e.Duration = 0.5f;
            e.Looping = true;
            e.LifetimeMin = e.LifetimeMax = 10f;
        });
        // Ends between the burst at 1.5 s and the one due at 2 s, clear of both, so four bursts of
        // 5 give 20.
        loopHost.RunSeconds(1.6f);
        Assert.Equal(20, looping.ParticleCount); // bursts at 0, 0.5, 1.0 and 1.5 s
        Assert.True(looping.IsEmitting);
    }

    [Fact]
    public void Stop_ends_emission_and_emissions_beyond_capacity_are_dropped()
    {
        // The burst of 200 alone overfills the 50 places, and the rate keeps asking for more.
        var (headless, effect) = Make(e =>
        {
            e.Capacity = 50;
            e.BurstCount = 200;
            e.RatePerSecond = 100f;
            e.LifetimeMin = e.LifetimeMax = 10f;
        });
        headless.Frames(5);
        Assert.Equal(50, effect.ParticleCount);

        // A plain Stop ends emission but leaves live particles, so the effect still counts as
        // playing. Clearing removes them at once, and the frames after it show that emission does
        // not resume.
        effect.Stop();
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying);
        effect.Stop(clear: true);
        Assert.False(effect.IsPlaying);
        headless.Frames(5);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleEffectShape.Up)]
    [InlineData(ParticleEffectShape.Cone)]
    [InlineData(ParticleEffectShape.Sphere)]
    public void Shapes_throw_particles_the_right_way(ParticleEffectShape shape)
    {
        var (headless, effect) = Make(e =>
        {
            e.Shape = shape;
            e.ConeAngle = 20f;
            e.BurstCount = 100;
            e.Capacity = 100;
        });
        headless.Frame();

        var upward = 0;
        var minCos = 1f;
        for (var i = 0; i < effect.ParticleCount; i++)
        {
            // Y of the unit velocity is the cosine of its angle from straight up: 1 is up, 0
            // level, -1 down. The smallest cosine belongs to the particle that strays furthest.
            var cos = Vector3.Normalize(effect.Velocities[i]).Y;
            minCos = MathF.Min(minCos, cos);
            if (cos > 0f) upward++;
        }

        switch (shape)
        {
            case ParticleEffectShape.Up:
                Assert.True(minCos > 0.9999f);
                break;
            case ParticleEffectShape.Cone:
                // No particle may lean more than 20 degrees, a cosine of about 0.9397, less a
                // little for rounding.
                Assert.True(minCos >= MathF.Cos(20f * MathUtil.Deg2Rad) - 1e-4f);
                break;
            default:
                // With 100 even directions about 50 point up, with a standard deviation of 5, so
                // these bounds leave five deviations on either side.
                Assert.InRange(upward, 25, 75); // all round
                break;
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var (a, ea) = Make(e => e.BurstCount = 20, seed: 7);
        var (b, eb) = Make(e => e.BurstCount = 20, seed: 7);
        var (c, ec) = Make(e => e.BurstCount = 20, seed: 8);
        a.Frames(10);
        b.Frames(10);
        c.Frames(10);
        // Positions must match exactly, with no tolerance, for equal seeds.
        Assert.Equal(ea.Positions[..20], eb.Positions[..20]);
        Assert.NotEqual(ea.Positions[..20], ec.Positions[..20]);
    }

    [Fact]
    public void A_one_shot_can_remove_its_object_when_done()
    {
        var (headless, effect) = Make(e =>
        {
            e.BurstCount = 3;
            e.LifetimeMin = e.LifetimeMax = 0.2f;
            e.Duration = 0.1f;
            e.DestroyOnFinish = true;
        });
        // Five frames are about 0.08 s, before the burst's 0.2 s lifetime is over; 25 are about
        // 0.42 s, well after it.
        headless.Frames(5);
        Assert.True(effect.SceneObject.Exists());
        headless.Frames(20);
        Assert.False(effect.SceneObject.Exists());
    }

    [Fact]
    public void A_pooled_one_shot_is_put_away_and_replays_exactly_as_a_fresh_copy_would()
    {
        // The two runs differ only in how copies are spawned. Comparing the rain as well shows
        // that reuse leaves another emitter's particles unchanged.
        var fresh = PlayTwice(pooled: false);
        var reused = PlayTwice(pooled: true);
        Assert.Equal(fresh.Pop, reused.Pop);
        Assert.Equal(fresh.Rain, reused.Rain);
    }

    // A one-shot played, then an emitter made, then the one-shot again: the second copy's particles and the emitter's.
    private static (Vector3[] Pop, Vector3[] Rain) PlayTwice(bool pooled)
    {
        var template = new Template("Pop", (scene, parent) =>
        {
            var obj = scene.CreateObject("Pop", parent);
            var e = obj.AddComponent<ParticleEffect>();
            e.BurstCount = 6;
            e.LifetimeMin = e.LifetimeMax = 0.2f;
            e.Duration = 0.1f;
            e.DestroyOnFinish = true;
            return obj;
        });
        SceneObject Spawn(Scene scene, Vector3 at) =>
            pooled ? scene.InstantiatePooled(template, at, Quaternion.Identity) : scene.Instantiate(template, at, Quaternion.Identity);

        var headless = new HeadlessHost(new HostOptions { Seed = 3 });
        var scene = headless.Host.Scenes.LoadEmpty();
        var first = Spawn(scene, new Vector3(1f, 0f, 0f));
        // Half a second outlasts the 0.2 s lifetime, so the first copy has finished: a fresh one
        // is destroyed, a pooled one only made inactive.
        headless.Frames(30);
        Assert.Equal(!pooled, first.IsDestroyed);
        Assert.False(first.ActiveInHierarchy);

        // Made after the first copy, so it draws from the generator before a fresh second copy does.
        ParticleEffect? rain = null;
        scene.Build(s =>
        {
            rain = s.CreateObject("Rain").AddComponent<ParticleEffect>();
            rain.RatePerSecond = 120f;
            rain.BurstCount = 2;
            rain.Looping = true;
        });
        headless.Frames(2);
        var second = Spawn(scene, new Vector3(0f, 0f, 5f));
        // The pool hands back the very same object, so state left from the first play would show
        // in the positions compared later.
        Assert.Equal(pooled, ReferenceEquals(first, second));
        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(new Vector3(0f, 0f, 5f), second.Transform.Position);
        headless.Frames(3);

        var effect = second.GetComponent<ParticleEffect>()!;
        Assert.Equal(6, effect.ParticleCount);
        // Slicing an array copies it, so the results stay fixed. The rain is cut at its live
        // count, leaving out unused places.
        return (effect.Positions[..6], rain!.Positions[..rain.ParticleCount]);
    }
}
