using Tarnwick.Content.Interface;
using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Content;

/// <summary>The hangar's painted glyphs and portraits: each registered, painted, and clear of its edges.</summary>
public sealed class HangarArtTests : IDisposable
{
    private readonly PictureHost host = new(HangarArt.Register);

    public void Dispose() => host.Dispose();

    public static TheoryData<string> Paths => new(HangarArt.AllPaths);

    [Theory]
    [MemberData(nameof(Paths))]
    public void Each_picture_is_painted_and_its_halo_or_rim_stops_short_of_the_edge(string path)
    {
        int size = path.StartsWith(HangarArt.PortraitPrefix, StringComparison.Ordinal) ? HangarArt.PortraitSize : Icons.IconSize;
        PictureChecks.AssertPainted(path, paintedOneIn: 20, clearEdgesAt: size);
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
