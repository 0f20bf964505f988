using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

public class SceneFogTests
{
    private const float Degree = MathF.PI / 180f;

    [Theory]
    // fog start, fog end, drawn distance: the levels' own air, their cloud and storm fogs, and a fog ending past the drawn ground.
    [InlineData(260f, 1250f, 1500f)]
    [InlineData(20f, 420f, 1500f)]
    [InlineData(30f, 420f, 1250f)]
    [InlineData(300f, 2400f, 1600f)]
    [InlineData(1800f, 2400f, 1600f)]
    [InlineData(80f, 80f, 1000f)]
    public void At_the_horizon_the_sky_is_fogged_exactly_like_the_last_drawn_ground(float start, float end, float drawn)
    {
        var (s, e) = SceneFog.Range(start, end, drawn);
        float ground = SceneFog.Factor(drawn, s, e);
        Assert.Equal(1f, ground);
        Assert.Equal(ground, SceneFog.SkyFactor(0f, start, end, drawn));
        // And the ground and sky never fog more than the settings ask for.
        Assert.True(e <= end && s <= start && s <= e, $"range ({s}, {e}) from ({start}, {end})");
    }

    [Theory]
    [InlineData(260f, 1250f, 1500f)]
    [InlineData(20f, 420f, 1500f)]
    [InlineData(300f, 2400f, 1600f)]
    public void Up_from_the_horizon_the_sky_clears_without_a_step(float start, float end, float drawn)
    {
        float previous = SceneFog.SkyFactor(0f, start, end, drawn);
        // Steps of a twentieth of a degree, about a pixel at the horizon: a seam would jump here.
        for (float degrees = 0.05f; degrees <= 90f; degrees += 0.05f)
        {
            float f = SceneFog.SkyFactor(degrees * Degree, start, end, drawn);
            Assert.True(f <= previous + 1e-6f, $"fog over the sky should thin going up, {previous} then {f} at {degrees}°");
            Assert.True(previous - f < 0.02f, $"the sky's fog jumps from {previous} to {f} at {degrees}°: a hard edge");
            previous = f;
        }
    }

    [Theory]
    // Clear air: the high sky stays the sky's own colour, only the band over the horizon is hazy.
    [InlineData(260f, 1250f, 40f, 0f, 0f)]
    [InlineData(260f, 1250f, 2f, 1f, 1f)]
    [InlineData(260f, 1250f, 10f, 0.3f, 0.7f)]
    // Inside a cloud the sky the chase camera sees (up to about 30°) is almost all fog.
    [InlineData(20f, 420f, 15f, 0.9f, 1f)]
    [InlineData(20f, 420f, 30f, 0.65f, 0.8f)]
    public void Dense_fog_covers_the_sky_and_clear_air_leaves_it(float start, float end, float degrees, float least, float most)
    {
        float f = SceneFog.SkyFactor(degrees * Degree, start, end, 1500f);
        Assert.True(f >= least && f <= most, $"fog {start}–{end} m over the sky at {degrees}°: {f}, expected {least}…{most}");
    }

    [Fact]
    public void The_drawn_distance_is_the_nearest_cull_distance_of_a_drawn_layer_or_the_far_clip()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.farClipPlane = 7000f;
        Assert.Equal(7000f, SceneFog.DrawnDistance(camera));

        var cull = new float[32];
        cull[0] = 1500f;
        cull[8] = 1500f;
        cull[3] = 900f;
        camera.layerCullDistances = cull;
        Assert.Equal(900f, SceneFog.DrawnDistance(camera));
        camera.cullingMask = ~(1 << 3);
        Assert.Equal(1500f, SceneFog.DrawnDistance(camera));
        camera.farClipPlane = 1000f;
        Assert.Equal(1000f, SceneFog.DrawnDistance(camera));
    }
}
