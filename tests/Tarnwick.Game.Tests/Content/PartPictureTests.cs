/*
 * Tests the pictures of glider parts and cockpits through Resources.Load, in a headless host whose
 * content is the glider templates alone. One test reads the pixels of each picture, another checks
 * caching and the sharing of a path with a template, and the last steps a host frame by frame to
 * watch PartPicturePreparer work through them. The first two use the host held in the field. The
 * last disposes it and runs its own.
 */
using Tarnwick.Content.Gliders;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.Rendering;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Content;

public class PartPictureTests : IDisposable
{
    private readonly PictureHost host = new(GliderTemplates.Register);

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Codes => new(GliderTemplates.PartCodeNames.Concat(GliderTemplates.CockpitCodeNames));

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_part_and_cockpit_has_a_picture_of_its_model_on_a_clear_background(string code)
    {
        using var log = new LogCapture();
        var sprite = Resources.Load<Sprite>(PartPictures.ResourcePath(code));
        Assert.NotNull(sprite);
        var t = sprite!.texture;
        Assert.Equal((PartPictures.Size, PartPictures.Size), (t.width, t.height));
        // The last valid index on either axis, so the four corners and the frame test below share
        // one bound.
        int n = PartPictures.Size - 1;
        foreach (var (x, y) in new[] { (0, 0), (n, 0), (0, n), (n, n) })
            Assert.True(t.GetPixel(x, y).a == 0, code + ": corner (" + x + ", " + y + ") is painted");

        // The extremes start swapped, at 765 and 0, so the first opaque pixel sets both.
        int opaque = 0, margin = 0, darkest = 255 * 3, brightest = 0;
        for (int y = 0; y < t.height; y++)
        {
            for (int x = 0; x < t.width; x++)
            {
                var p = t.GetPixel(x, y);
                // Half-transparent edge pixels are skipped, since their colours would widen the
                // shade range of a flat picture.
                if (p.a < 250)
                    continue;
                opaque++;
                darkest = Math.Min(darkest, p.r + p.g + p.b);
                brightest = Math.Max(brightest, p.r + p.g + p.b);
                // The frame is four pixels wide on each side: 0 to 3 at the low end, n - 3 to n at
                // the high end.
                if (x < 4 || y < 4 || x > n - 4 || y > n - 4)
                    margin++;
            }
        }
        // The model fills a good part of the tile, is shaded rather than a flat silhouette, and stays clear of the frame.
        Assert.True(opaque > t.width * t.height / 30, code + ": only " + opaque + " opaque pixels");
        Assert.True(brightest - darkest > 150, code + ": shades only from " + darkest + " to " + brightest);
        Assert.Equal(0, margin);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_picture_is_drawn_once_and_the_part_template_at_the_same_path_stays_loadable()
    {
        var path = PartPictures.ResourcePath("BW.Eagle");
        // A GameObject is placed at the picture's own path, so both loads below succeed only if
        // the lookup also goes by the requested type.
        Resources.Override(path, new GameObject("BW.Eagle item"));
        var sprite = Resources.Load<Sprite>(path);
        Assert.Same(sprite, Resources.Load<Sprite>(path));
        Assert.Equal("BW.Eagle item", Resources.Load<GameObject>(path)!.name);
        // The studio leaves nothing behind in the world.
        Assert.Empty(Object.FindObjectsOfType<MeshRenderer>(includeInactive: true));
    }

    [Fact]
    public void The_preparer_draws_one_picture_a_frame_after_the_first_and_goes_when_all_are_drawn()
    {
        // The field's host is closed before another starts. The test framework calls Dispose again
        // afterwards, which is why PictureHost checks that its folder still exists.
        host.Dispose();
        var folder = GameWorld.NewFolder();
        try
        {
            using var stepped = new HeadlessHost(new GameHostOptions { DataDirectory = folder, Content = GliderTemplates.Register, Language = "en", Seed = 1, LogToConsole = false, LogToFile = false });
            using var log = new LogCapture();
            var preparer = new GameObject("Preparer").AddComponent<PartPicturePreparer>();
            int count = PartPictures.AllPaths.Count();
            // The first frame is left alone.
            stepped.Step(count + 1);
            Assert.False(preparer.wasDestroyed, "gone before the last picture was drawn");
            // With 10 pictures the preparer must be alive after 11 steps and gone after 13.
            stepped.Step(2);
            Assert.True(preparer.wasDestroyed, "still there after every picture was drawn");
            Assert.Empty(log.Problems);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
