/*
 * Registers the game's pictures in a headless host and checks them down to single texels. The
 * constructor builds a host with Icons.Register as its content, and since xUnit creates the class
 * anew for each case, no case shares a host. One test compares the path list with a fresh
 * registry; the others load sprites through Resources and look at size, painted area, edges and
 * slicing borders.
 */
using Tarnwick.Content.Interface;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Content;

public class IconTests : IDisposable
{
    private readonly string folder = GameWorld.NewFolder();
    private readonly HeadlessHost host;

    public IconTests()
    {
        host = new HeadlessHost(new GameHostOptions
        {
            DataDirectory = folder,
            Content = Icons.Register,
            Language = "en",
            Seed = 1,
            LogToConsole = false,
            LogToFile = false,
        });
    }

    /// <summary>
    /// The host goes first so that it no longer uses the folder when that is deleted.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_path_list_names_each_registered_picture_once()
    {
        var registry = new ContentRegistry();
        Icons.Register(registry);
        Assert.Equal(Icons.AllPaths.Count, Icons.AllPaths.Distinct().Count());
        // Both sides are sorted ordinally, so a path that is registered but not listed, or listed
        // but not registered, fails whatever the order.
        Assert.Equal(Icons.AllPaths.Order(StringComparer.Ordinal), registry.AssetPaths.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Every_picture_loads_as_a_painted_sprite_with_room_for_its_halo()
    {
        using var log = new LogCapture();
        foreach (var path in Icons.AllPaths)
        {
            var sprite = Resources.Load<Sprite>(path);
            Assert.True(sprite != null, path + " did not load as a sprite");
            var texture = sprite!.texture;
            Assert.Equal(new Rect(0, 0, texture.width, texture.height), sprite.rect);
            int painted = 0;
            foreach (var texel in texture.pixels)
            {
                if (texel.a > 0)
                    painted++;
            }
            // More than 2% of the texels must be painted: a 64 by 64 texture has 4096, and 4096 /
            // 50 is 81, so 82 is the minimum.
            Assert.True(painted > texture.width * texture.height / 50, path + " has only " + painted + " painted texels");
            // GliderTop pictures share the icon folder but are exempt from the square size and the
            // clear margin.
            if (path.StartsWith("UI/Icons/", StringComparison.Ordinal) && !path.StartsWith("UI/Icons/GliderTop/", StringComparison.Ordinal))
            {
                Assert.Equal(Icons.IconSize, texture.width);
                Assert.Equal(Icons.IconSize, texture.height);
                // A glyph or its halo reaching the edge would be cut off on screen.
                for (int i = 0; i < Icons.IconSize; i++)
                {
                    // One index walks all four edges at once. Alpha up to 7 out of 255 counts as
                    // clear.
                    Assert.True(texture.GetPixel(i, 0).a < 8 && texture.GetPixel(i, Icons.IconSize - 1).a < 8
                        && texture.GetPixel(0, i).a < 8 && texture.GetPixel(Icons.IconSize - 1, i).a < 8, path + " is painted up to its edge near " + i);
                }
            }
        }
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
        // A single float fills all four components, so 28 means a border of 28 on each side and 0
        // means no slicing.
        Assert.Equal(new System.Numerics.Vector4(border), sprite.border);
        // The middle of a sliced shape is solid, so stretching it shows no seams.
        if (border > 0f && path != "UI/Shapes/PanelOutline")
            Assert.Equal(255, sprite.texture.GetPixel(width / 2, height / 2).a);
    }
}
