/*
 * Checks that the interface pictures are registered, painted and sized as the interface needs
 * them. xUnit builds the class anew for each test case, so a PictureHost set up through
 * Icons.Register is there before the test body runs and is disposed after it. The path list both
 * feeds the loading test and is itself compared with a fresh registry, so a picture missing from
 * either side shows up.
 */
using Tarnwick.Content.Interface;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Content;

public class IconTests : IDisposable
{
    private readonly PictureHost host = new(Icons.Register);

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Paths => new(Icons.AllPaths);

    [Fact]
    public void The_path_list_names_each_registered_picture_once()
    {
        // A registry of its own holds just what Icons.Register adds, apart from the host's.
        var registry = new ContentRegistry();
        Icons.Register(registry);
        Assert.Equal(Icons.AllPaths.Count, Icons.AllPaths.Distinct().Count());
        // Both sides are sorted, so the order of registration does not matter.
        Assert.Equal(Icons.AllPaths.Order(StringComparer.Ordinal), registry.AssetPaths.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_picture_loads_as_a_painted_sprite_with_room_for_its_halo(string path)
    {
        using var log = new LogCapture();
        // Glyphs keep clear of their edges for their halo; the glider's pieces and the shapes fill theirs.
        bool glyph = path.StartsWith("UI/Icons/", StringComparison.Ordinal) && !path.StartsWith("UI/Icons/GliderTop/", StringComparison.Ordinal);
        PictureChecks.AssertPainted(path, paintedOneIn: 50, clearEdgesAt: glyph ? Icons.IconSize : null);
        Assert.Empty(log.Problems);
    }

    [Theory]
    [InlineData("UI/Shapes/Panel", 128, 128, 28f)]
    [InlineData("UI/Shapes/PanelOutline", 128, 128, 32f)]
    [InlineData("UI/Shapes/Pill", 128, 64, 32f)]
    [InlineData("UI/Shapes/Shadow", 128, 128, 44f)]
    [InlineData("UI/Shapes/BarBack", 64, 32, 16f)]
    [InlineData("UI/Shapes/Circle", 256, 256, 0f)]
    [InlineData("UI/Shapes/Gradient", 4, 128, 0f)]
    public void Stretching_shapes_are_nine_sliced_outside_their_rounded_corners(string path, int width, int height, float border)
    {
        var sprite = Resources.Load<Sprite>(path)!;
        Assert.Equal(new System.Numerics.Vector2(width, height), sprite.size);
        // One number fills all four sides: 28 means 28 pixels left, right, top and bottom.
        Assert.Equal(new System.Numerics.Vector4(border), sprite.border);
        // The middle of a sliced shape is solid, so stretching it shows no seams.
        if (border > 0f && path != "UI/Shapes/PanelOutline")
            Assert.Equal(255, sprite.texture.GetPixel(width / 2, height / 2).a);
    }
}
