/*
 * Renders small scenes without a window and checks single pixels of the result. Each test opens a
 * TestWorld, sets the static RenderSettings it depends on, then builds a PictureCamera and usually
 * some boxes. Picture steps the world so the camera draws, encodes its target texture and decodes
 * it with PngPicture. The allocation test steps the world directly instead and reads no pixels.
 * Settings and scene changes must come before the step that is to show them.
 */
using System.Numerics;
using Tarnwick.Engine.Rendering;

namespace Tarnwick.Engine.Tests.Rendering;

/// <summary>Cameras drawing into render textures headless, read back through EncodeToPng.</summary>
public class RenderTextureTests
{
    private const int Size = 64;

    /// <summary>A camera at the origin looking along +z into a 64×64 texture with a see-through background.</summary>
    private static Camera PictureCamera(int cullingMask = -1)
    {
        // The texture is square, so the 60° field reaches 30° to every side: at depth z the view
        // extends about 0.577 * z from the centre. The box sizes and sampled pixels in the tests
        // rely on this.
        var cam = new GameObject("PictureCamera").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 0f);
        cam.cullingMask = cullingMask;
        cam.targetTexture = new RenderTexture(Size, Size);
        return cam;
    }

    /// <summary>
    /// The position is the box's centre, so the side facing the camera lies at position.Z - size.Z
    /// / 2. A negative size mirrors the box.
    /// </summary>
    private static MeshRenderer Box(Vector3 position, Vector3 size, Material material, int layer = 0)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Cube, material);
        go.layer = layer;
        go.transform.position = position;
        go.transform.localScale = size;
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Steps the world on each call, so a second call shows changes made to the scene since the
    /// first.
    /// </summary>
    private static PngPicture Picture(TestWorld world, Camera cam)
    {
        world.Step();
        var png = cam.targetTexture!.EncodeToPng();
        Assert.NotNull(png);
        var picture = PngPicture.Read(png);
        Assert.Equal(Size, picture.Width);
        Assert.Equal(Size, picture.Height);
        return picture;
    }

    /// <summary>
    /// Allows 2 levels per channel for rounding, but alpha must be exactly 255: a colour blended
    /// with an empty background fails even if its channels match.
    /// </summary>
    private static void AssertColour(Vector3 expected, Color32 actual, string what)
    {
        var e = new Color(expected.X, expected.Y, expected.Z).ToColor32();
        Assert.True(Math.Abs(e.r - actual.r) <= 2 && Math.Abs(e.g - actual.g) <= 2 && Math.Abs(e.b - actual.b) <= 2 && actual.a == 255,
            what + ": expected about " + e + ", got " + actual);
    }

    [Fact]
    public void A_lit_cube_comes_out_in_the_shader_colour_on_a_transparent_background()
    {
        using var world = new TestWorld();
        RenderSettings.fog = false;
        var cam = PictureCamera();
        // The sun 60° off the view axis, so the face towards the camera gets half of it.
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = QuaternionMath.Euler(0f, 60f, 0f);
        var colour = new Color(0.6f, 0.4f, 0.2f);
        Box(new Vector3(0f, 0f, 3f), Vector3.One, new Material("Clay", colour));

        // The front face is at z = 2.5, where the view reaches 1.44 to each side, so the cube ends
        // about 11 pixels from the centre and leaves the corners empty. With alpha 0, the
        // background's colour must not show up in them either.
        var picture = Picture(world, cam);

        foreach (var (x, y) in new[] { (0, 0), (Size - 1, 0), (0, Size - 1), (Size - 1, Size - 1) })
            Assert.Equal(new Color32(0, 0, 0, 0), picture[x, y]);
        // The front face points along −z: half-way between ground and sky ambient, plus cos 60° of the sun.
        var ambient = new Vector3(RenderSettings.ambientLight.r, RenderSettings.ambientLight.g, RenderSettings.ambientLight.b);
        var top = new Vector3(RenderSettings.skyTopColor.r, RenderSettings.skyTopColor.g, RenderSettings.skyTopColor.b);
        // These constants restate the renderer's ambient lighting by hand. Changing them there
        // means changing them here, or the centre pixel drifts out of tolerance.
        var skyAmbient = ambient + top * 0.12f;
        var groundAmbient = ambient * 0.6f + new Vector3(0.06f, 0.05f, 0.035f);
        // The 0.5 is cos 60° and belongs to the sun's rotation above; the two must change
        // together.
        var sunLight = new Vector3(sun.color.r, sun.color.g, sun.color.b) * 0.5f;
        var expected = new Vector3(colour.r, colour.g, colour.b) * ((skyAmbient + groundAmbient) * 0.5f + sunLight);
        AssertColour(expected, picture[Size / 2, Size / 2], "centre of the front face");
    }

    [Theory]
    // Clear flags and background alpha → the empty picture's pixel, straight alpha.
    [InlineData(CameraClearFlags.SolidColor, 0.5f, 51, 102, 153, 128)]
    [InlineData(CameraClearFlags.SolidColor, 1f, 51, 102, 153, 255)]
    [InlineData(CameraClearFlags.Sky, 0f, 0, 0, 0, 0)]
    public void The_background_keeps_the_clear_colour_and_its_alpha(CameraClearFlags flags, float alpha, int r, int g, int b, int a)
    {
        using var world = new TestWorld();
        var cam = PictureCamera();
        cam.clearFlags = flags;
        cam.backgroundColor = new Color(0.2f, 0.4f, 0.6f, alpha);

        var picture = Picture(world, cam);
        // Nothing is in the scene, so both corners show the bare clear: 0.2, 0.4 and 0.6 of 255
        // are 51, 102 and 153, and alpha 0.5 is 127.5, rounded up to 128. The colour is not scaled
        // by alpha.
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), picture[0, 0]);
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), picture[Size - 1, Size - 1]);
    }

    [Fact]
    public void An_opaque_sky_clear_is_fog_below_the_horizon_and_bluer_above()
    {
        using var world = new TestWorld();
        var cam = PictureCamera();
        cam.clearFlags = CameraClearFlags.Sky;
        // Alpha 1 is what makes the sky opaque; with alpha 0 the same clear leaves the picture
        // empty. The white itself must not appear in the pixels checked.
        cam.backgroundColor = Color.White;

        var picture = Picture(world, cam);
        // Row 0 is the top, so the last row looks almost 30° below the level view and the first
        // almost 30° above it.
        Assert.Equal(RenderSettings.fogColor.ToColor32(), picture[Size / 2, Size - 1]);
        var sky = picture[Size / 2, 0];
        Assert.True(sky.a == 255 && sky.b - sky.r > 60, "the sky at the top came out " + sky);
    }

    [Fact]
    public void Only_the_layers_in_the_culling_mask_are_drawn()
    {
        using var world = new TestWorld();
        var cam = PictureCamera(cullingMask: 1 << 8);
        var shown = Box(new Vector3(0f, 0f, 4f), Vector3.One, new Material("Shown", Color.Red, ShadingMode.Unlit), layer: 8);
        // Nearer and on another layer: it would cover the shown box if the mask were ignored.
        Box(new Vector3(0f, 0f, 2f), Vector3.One, new Material("Hidden", Color.Blue, ShadingMode.Unlit), layer: 9);

        AssertColour(new Vector3(1f, 0f, 0f), Picture(world, cam)[Size / 2, Size / 2], "centre");
        // Moving the red box out of the mask leaves nothing to draw, so the next picture must be
        // empty in the middle, without red left over from the first.
        shown.gameObject.layer = 9;
        Assert.Equal(0, Picture(world, cam)[Size / 2, Size / 2].a);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_nearer_box_hides_the_farther_one_whatever_the_drawing_order(bool nearFirst)
    {
        using var world = new TestWorld();
        RenderSettings.fog = false;
        var cam = PictureCamera();
        var near = new Material("Near", Color.Green, ShadingMode.Unlit);
        var far = new Material("Far", Color.Red, ShadingMode.Unlit);
        if (nearFirst)
            Box(new Vector3(0f, 0f, 3f), new Vector3(0.5f, 0.5f, 0.5f), near);
        // The far box's front is at z = 5.5, where the view reaches 3.18 and the box 3, so it
        // fills nearly the whole picture. The near box covers only about 5 pixels either side of
        // the centre, which leaves pixel Size / 4 to the far one.
        Box(new Vector3(0f, 0f, 6f), new Vector3(6f, 6f, 1f), far);
        if (!nearFirst)
            Box(new Vector3(0f, 0f, 3f), new Vector3(0.5f, 0.5f, 0.5f), near);

        var picture = Picture(world, cam);
        AssertColour(new Vector3(0f, 1f, 0f), picture[Size / 2, Size / 2], "centre (near box)");
        // A quarter of the way in: beside the near box, on the far one.
        AssertColour(new Vector3(1f, 0f, 0f), picture[Size / 4, Size / 2], "left of the near box");
    }

    [Theory]
    // Distance of the facing side from the camera → how much fog covers it (fog from 10 to 20).
    [InlineData(5f, 0f)]
    [InlineData(12.5f, 0.25f)]
    [InlineData(15f, 0.5f)]
    [InlineData(30f, 1f)]
    public void Fog_mixes_the_fog_colour_in_with_distance(float distance, float fog)
    {
        // Linear fog: at 12.5 the share is (12.5 - 10) / (20 - 10) = 0.25. Distances before the
        // start get none and those past the end get all of it.
        using var world = new TestWorld();
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0f, 0f, 1f);
        RenderSettings.fogStartDistance = 10f;
        RenderSettings.fogEndDistance = 20f;
        var cam = PictureCamera();
        // Thin, so its facing side sits at the distance; wide enough to fill the middle of the picture.
        Box(new Vector3(0f, 0f, distance + 0.05f), new Vector3(distance, distance, 0.1f), new Material("Wall", Color.White, ShadingMode.Unlit));

        // Blue fog over a white wall lowers only red and green, so both fall to 1 - fog while blue
        // stays full: a share of 0.25 leaves them at 0.75.
        AssertColour(new Vector3(1f - fog, 1f - fog, 1f), Picture(world, cam)[Size / 2, Size / 2], "centre at " + distance + " m");
    }

    [Theory]
    // The camera inside a box sees only back faces; a mirrored box shows its outside all the same.
    [InlineData(0f, 1f, 0)]
    [InlineData(3f, -1f, 255)]
    public void Back_faces_are_culled_and_mirrored_objects_keep_their_outside(float distance, float xScale, int alpha)
    {
        using var world = new TestWorld();
        var cam = PictureCamera();
        // A negative x scale reverses the winding of the triangles on screen. Culling has to allow
        // for that, or the mirrored box would lose its front and show its inside.
        Box(new Vector3(0f, 0f, distance), new Vector3(xScale, 1f, 1f), new Material("Box", Color.White, ShadingMode.Unlit));

        Assert.Equal(alpha, Picture(world, cam)[Size / 2, Size / 2].a);
    }

    /// <summary>
    /// Pins straight alpha for blended surfaces: green 0.5 reads 128 and red stays 255. Colours
    /// multiplied by alpha would come out near (128, 64, 0, 128).
    /// </summary>
    [Fact]
    public void A_half_transparent_surface_keeps_half_alpha_and_its_own_colour_over_the_empty_background()
    {
        using var world = new TestWorld();
        RenderSettings.fog = false;
        var cam = PictureCamera();
        var glass = new Material("Glass", new Color(1f, 0.5f, 0f, 0.5f), ShadingMode.Unlit) { blendMode = BlendMode.Transparent };
        Box(new Vector3(0f, 0f, 3f), new Vector3(1f, 1f, 0.01f), glass);

        var centre = Picture(world, cam)[Size / 2, Size / 2];
        // The far side faces away and is culled: one layer of 50 % lies over nothing.
        Assert.Equal(new Color32(255, 128, 0, 128), centre);
    }

    [Fact]
    public void Drawing_into_a_render_texture_every_frame_allocates_nothing()
    {
        using var world = new TestWorld();
        var cam = PictureCamera();
        Box(new Vector3(0f, 0f, 4f), Vector3.One, new Material("Clay", Color.Grey));
        Box(new Vector3(0.5f, 0f, 3f), Vector3.One, new Material("Glass", Color.Blue.WithAlpha(0.5f)) { blendMode = BlendMode.Transparent });
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.transform.position = new Vector3(0f, 0f, 5f);
        sparks.main.startLifetime = 1f;
        sparks.emission.rateOverTime = 60f;
        // Warm-up, so that first-use allocations fall outside the measurement. Sparks live one
        // second at 60 a second, so their number levels off near 60 once a second of game time has
        // passed.
        world.Step(120);

        Assert.Equal(0, SteadyAllocation.Bytes(() => world.Step(60)));
        // Guards the zero above: a frame that drew nothing would allocate nothing too.
        Assert.True(world.Host.DrawnLastFrame >= 2, "the boxes were not seen");
    }
}
