/*
 * Tests particle emission, lifetime, copying and batching, then the colour gradients that
 * particles use. The particle tests open a TestWorld, configure an emitter from the shared helper,
 * advance simulated time and compare particle counts with rate times seconds. The batching test
 * goes further: it collects visible effects into a view, builds draw batches from it and inspects
 * the vertices. The gradient tests are pure calculations and need no world.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Starts from a rate of zero so that only what a test configures is emitted. The default
    /// lifetime of 100 seconds outlasts the simulated runs that use it, which makes the live count
    /// equal the number emitted.
    /// </summary>
    private static ParticleSystem Emitter(string name = "Sparks", float lifetime = 100f)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.main.startLifetime = lifetime;
        ps.emission.rateOverTime = 0f;
        return ps;
    }

    /// <summary>
    /// Expected counts add rate × emitting time to the bursts that fired, up to the maximum. For
    /// example, 20 per second for 0.5 s gives 10, plus a burst of 3, makes 13. With a duration of 1
    /// s, a burst of 4 at time 0 fires at 0, 1 and 2 s within 2.5 s, making 12.
    /// </summary>
    public static TheoryData<float, ParticleSystem.Burst[], float, bool, int, float, int> Emission => new()
    {
        // rate, bursts, duration, loop, max particles, seconds → particles
        { 10f, [], 5f, true, 1000, 1f, 10 },
        { 0f, [new(0f, 5), new(0.5f, 7)], 5f, true, 1000, 1f, 12 },
        { 20f, [new(0.25f, 3)], 5f, true, 1000, 0.5f, 13 },
        // Bursts fire again every cycle.
        { 0f, [new(0f, 4)], 1f, true, 1000, 2.5f, 12 },
        // A single cycle ends emission.
        { 10f, [new(0.2f, 2)], 1f, false, 1000, 3f, 12 },
        { 100f, [], 5f, true, 30, 1f, 30 },
    };

    [Theory]
    [MemberData(nameof(Emission))]
    public void Rate_and_bursts_emit_the_expected_number(float rate, ParticleSystem.Burst[] bursts, float duration, bool loop, int max, float seconds, int expected)
    {
        using var world = new TestWorld();
        var ps = Emitter();
        ps.emission.rateOverTime = rate;
        ps.emission.SetBursts(bursts);
        ps.main.duration = duration;
        ps.main.loop = loop;
        ps.main.maxParticles = max;
        world.Host.AdvanceSeconds(seconds);
        Assert.Equal(expected, ps.particleCount);
        // Holds because the non-looping row runs for 3 s, past its 1 s duration; a one-shot row
        // that stopped earlier would still be emitting.
        Assert.Equal(loop, ps.isEmitting);
        // Live particles keep the system playing even after emission has ended.
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void The_same_seed_repeats_the_same_particles()
    {
        // Builds a whole new world with the same seed on each call, so nothing random carries over
        // from one run to the next.
        Vector3[] Run()
        {
            using var world = new TestWorld(seed: 7);
            var ps = Emitter(lifetime: 3f);
            ps.main.startLifetime = new ParticleSystem.MinMaxCurve(1f, 3f);
            ps.main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 4f);
            ps.main.gravityModifier = 0.5f;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.emission.rateOverTime = 40f;
            world.Host.AdvanceSeconds(2f);
            // Only the first particleCount entries are taken as live particles.
            return ps.particles.Take(ps.particleCount).Select(p => p.position).ToArray();
        }

        var first = Run();
        // Guards against two empty or tiny arrays comparing equal and proving nothing.
        Assert.True(first.Length > 20);
        Assert.Equal(first, Run());
    }

    [Fact]
    public void A_start_delay_holds_back_emission()
    {
        using var world = new TestWorld();
        var ps = Emitter();
        ps.main.startDelay = 0.5f;
        ps.emission.rateOverTime = 10f;
        world.Host.AdvanceSeconds(0.45f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.True(ps.isEmitting);
        // Time counts up from minus the delay, so it stays negative until emission starts.
        Assert.True(ps.time < 0f);

        world.Host.AdvanceSeconds(1.05f);
        // 1.5 s have passed in total; taking off the 0.5 s delay leaves 1 s at 10 per second.
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void Stop_lets_live_particles_finish()
    {
        using var world = new TestWorld();
        var ps = Emitter(lifetime: 1f);
        ps.emission.rateOverTime = 20f;
        world.Host.AdvanceSeconds(0.5f);
        int live = ps.particleCount;
        Assert.Equal(10, live);

        ps.Stop();
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        world.Host.AdvanceSeconds(0.75f);
        // At 1.25 s, particles born in the first quarter second have passed their 1 s lifetime
        // while later ones remain, so the count must lie strictly between none and all.
        Assert.InRange(ps.particleCount, 1, live - 1);
        Assert.True(ps.isPlaying);

        world.Host.AdvanceSeconds(0.3f);
        // At 1.55 s even the last particle, born by 0.5 s, has expired, and with nothing alive the
        // system stops playing.
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        // Play starts a fresh cycle.
        ps.Play();
        world.Host.AdvanceSeconds(0.5f);
        Assert.Equal(10, ps.particleCount);
    }

    [Fact]
    public void Clear_removes_particles_and_stop_with_clear_ends_playing()
    {
        using var world = new TestWorld();
        var ps = Emitter();
        ps.emission.rateOverTime = 10f;
        world.Host.AdvanceSeconds(1f);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        // Clearing drops the particles but leaves emission running, hence the 5 new ones half a
        // second later.
        Assert.True(ps.isEmitting);
        world.Host.AdvanceSeconds(0.5f);
        Assert.Equal(5, ps.particleCount);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        world.Host.AdvanceSeconds(0.5f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_copy_has_its_own_settings_and_starts_fresh()
    {
        using var world = new TestWorld();
        var ps = Emitter();
        ps.emission.rateOverTime = 10f;
        ps.colorOverLifetime.color = Gradient.Between(Color.Red, Color.Blue);
        world.Host.AdvanceSeconds(1f);

        var copy = Object.Instantiate(ps);
        Assert.Equal(0, copy.particleCount);
        copy.emission.rateOverTime = 30f;
        // Changes the copy's gradient in place. If the two systems shared one gradient, the
        // original's alpha at time 0 would read 0.5 instead of 1.
        copy.colorOverLifetime.color.alphaKeys = [new GradientAlphaKey(0.5f, 0f)];
        Assert.Equal(10f, ps.emission.rateOverTime);
        Assert.Equal(1f, ps.colorOverLifetime.color.Evaluate(0f).a);
        world.Host.AdvanceSeconds(1f);
        Assert.Equal(30, copy.particleCount);
        // The original has run for 2 s at 10 per second, the copy for 1 s at 30.
        Assert.Equal(20, ps.particleCount);
    }

    [Fact]
    public void Batches_hold_one_draw_per_material_facing_the_camera_far_to_near_without_allocating()
    {
        using var world = new TestWorld();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 2f, -10f);
        cam.transform.rotation = QuaternionMath.Euler(10f, 20f, 0f);
        var soft = new Material("Soft", Color.White, ShadingMode.Unlit) { blendMode = BlendMode.Transparent };
        var glow = new Material("Glow", Color.White, ShadingMode.Unlit) { blendMode = BlendMode.Additive };
        var a = Place("A", new Vector3(-3f, 0f, 5f), soft);
        var b = Place("B", new Vector3(3f, 0f, 20f), soft);
        var c = Place("C", new Vector3(0f, 0f, 8f), glow);
        var behind = Place("Behind", new Vector3(0f, 0f, -40f), glow);
        var trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        trail.material = glow;
        trail.minVertexDistance = 0.2f;
        for (int i = 0; i < 30; i++)
        {
            // Each step moves 0.3, more than the minimum vertex distance of 0.2, so the trail
            // gains points as it goes.
            trail.transform.position = new Vector3(i * 0.3f, 1f, 6f);
            world.Step();
        }

        var view = new CameraView { camera = cam };
        var batcher = new EffectBatcher();
        var registry = RenderRegistry.Current;
        registry.CollectVisibleEffects(cam, view.visibleParticles, view.visibleTrails);
        Assert.DoesNotContain(behind, view.visibleParticles);
        Assert.Equal(3, view.visibleParticles.Count);
        batcher.Build(view);

        // Soft particles, glow particles, glow trail: three calls for four effects.
        Assert.Equal(3, batcher.Count);
        var softBatch = Enumerable.Range(0, batcher.Count).Select(i => batcher[i]).Single(x => x.material == soft);
        // Both soft emitters share one material and so must land in a single batch, with one quad
        // per particle.
        Assert.Equal(a.particleCount + b.particleCount, softBatch.quadCount);
        var eye = cam.transform.position;
        float last = float.MaxValue;
        for (int q = 0; q < softBatch.quadCount; q++)
        {
            var p = softBatch.positions;
            // Four consecutive vertices make one quad.
            int v = q * 4;
            var centre = (p[v] + p[v + 1] + p[v + 2] + p[v + 3]) / 4f;
            var facing = Vector3.Cross(p[v + 1] - p[v], p[v + 2] - p[v]);
            Assert.True(Vector3.Dot(facing, -cam.transform.forward) > 0f, "quad " + q + " faces away from the camera");
            // The quad's normal must be parallel to the view direction, so quads lie parallel to
            // the view plane rather than each turning towards the eye.
            Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(facing), cam.transform.forward)) > 0.9999f, "quad " + q + " is not in the camera plane");
            float distance = Vector3.Distance(eye, centre);
            // The order must hold across both emitters, not just within each; the small tolerance
            // absorbs rounding.
            Assert.True(distance <= last + 1e-3f, "quads are not far to near");
            last = distance;
        }
        var ribbon = Enumerable.Range(0, batcher.Count).Select(i => batcher[i]).Single(x => x.isTrail);
        // A ribbon of n points has n − 1 segments, each drawn as one quad.
        Assert.Equal(trail.RibbonLength - 1, ribbon.quadCount);

        // Long enough for the particle counts to level off at rate × lifetime.
        for (int i = 0; i < 180; i++)
        {
            registry.SimulateEffects(1f / 60f);
            registry.CollectVisibleEffects(cam, view.visibleParticles, view.visibleTrails);
            batcher.Build(view);
        }
        // The lists, view and batcher are reused from the 3 s warm-up above, which exceeds the 2 s
        // lifetime, so buffers have already grown to their working size before 60 further frames
        // are measured.
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                registry.SimulateEffects(1f / 60f);
                registry.CollectVisibleEffects(cam, view.visibleParticles, view.visibleTrails);
                batcher.Build(view);
            }
        }));

        ParticleSystem Place(string name, Vector3 position, Material material)
        {
            var ps = Emitter(name, lifetime: 2f);
            ps.transform.position = position;
            ps.material = material;
            // Leaves room above the steady count of 50 per second × 2 s = 100, so the cap does not
            // interfere.
            ps.main.maxParticles = 200;
            ps.emission.rateOverTime = 50f;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.shape.radius = 2f;
            ps.main.startSpeed = 0.5f;
            return ps;
        }
    }
}

public class GradientTests
{
    /// <summary>
    /// Colour and alpha keys sit at different times, so a lookup that mixed up the two tracks would
    /// give wrong samples.
    /// </summary>
    private static readonly Gradient Fade = new(
        [new(Color.Red, 0f), new(Color.Green, 0.5f), new(Color.Blue, 1f)],
        [new(1f, 0.2f), new(0f, 0.8f)]);

    /// <summary>
    /// Times outside the keys take the nearest end value. At 0.25 the colour is halfway from red to
    /// green, while alpha has covered 0.05 of the 0.6 between its keys, giving 1 − 1/12 = 11/12.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Samples => new()
    {
        // time → r, g, b, a
        { -1f, 1f, 0f, 0f, 1f },
        { 0f, 1f, 0f, 0f, 1f },
        { 0.2f, 0.6f, 0.4f, 0f, 1f },
        { 0.25f, 0.5f, 0.5f, 0f, 11f / 12f },
        { 0.5f, 0f, 1f, 0f, 0.5f },
        { 0.8f, 0f, 0.4f, 0.6f, 0f },
        { 1f, 0f, 0f, 1f, 0f },
        { 2f, 0f, 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Evaluates_colour_and_alpha_keys_separately(float time, float r, float g, float b, float a)
    {
        var c = Fade.Evaluate(time);
        Assert.Equal(r, c.r, 5);
        Assert.Equal(g, c.g, 5);
        Assert.Equal(b, c.b, 5);
        Assert.Equal(a, c.a, 5);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted()
    {
        // Both lists run from late to early; once sorted, the midpoint mixes red with blue and
        // alpha 1 with 0, half each.
        var g = new Gradient([new(Color.Blue, 1f), new(Color.Red, 0f)], [new(0f, 1f), new(1f, 0f)]);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), g.Evaluate(0.5f));
    }
}
