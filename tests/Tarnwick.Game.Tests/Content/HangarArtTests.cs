using Tarnwick.Content.Interface;
using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Content;

/// <summary>The hangar's painted glyphs and portraits: each registered, painted, and clear of its edges.</summary>
public sealed class HangarArtTests : IDisposable
{
    private readonly string folder = GameWorld.NewFolder();
    private readonly HeadlessHost host;

    public HangarArtTests()
    {
        host = new HeadlessHost(new GameHostOptions
        {
            DataDirectory = folder,
            Content = HangarArt.Register,
            Language = "en",
            Seed = 1,
            LogToConsole = false,
            LogToFile = false,
        });
    }

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    public static TheoryData<string> Paths => new(HangarArt.AllPaths);

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_picture_is_painted_and_its_halo_or_rim_stops_short_of_the_edge(string path)
    {
        var sprite = Resources.Load<Sprite>(path);
        Assert.True(sprite != null, path + " did not load as a sprite");
        var texture = sprite!.texture;
        int size = path.StartsWith(HangarArt.PortraitPrefix, StringComparison.Ordinal) ? HangarArt.PortraitSize : Icons.IconSize;
        Assert.Equal((size, size), (texture.width, texture.height));
        int painted = 0;
        foreach (var texel in texture.pixels)
        {
            if (texel.a > 0)
                painted++;
        }
        Assert.True(painted > size * size / 20, path + " has only " + painted + " painted texels");
        for (int i = 0; i < size; i++)
        {
            Assert.True(texture.GetPixel(i, 0).a < 8 && texture.GetPixel(i, size - 1).a < 8
                && texture.GetPixel(0, i).a < 8 && texture.GetPixel(size - 1, i).a < 8, path + " is painted up to its edge near " + i);
        }
    }

    [Fact]
    public void A_portrait_is_a_round_medallion_with_nothing_painted_outside_its_rim()
    {
        var texture = Resources.Load<Sprite>(HangarArt.Portrait(Tarnwick.Data.GameCharacter.Oskwin))!.texture;
        int c = HangarArt.PortraitSize / 2;
        // Inside the medallion every texel is solid; the corners, beyond the rim and its soft drop, are clear.
        Assert.Equal(255, texture.GetPixel(c, c).a);
        Assert.Equal(255, texture.GetPixel(c, c - 100).a);
        Assert.True(texture.GetPixel(14, 14).a < 8 && texture.GetPixel(HangarArt.PortraitSize - 15, HangarArt.PortraitSize - 15).a < 8);
    }
}
