using Tarnwick.Engine;
using Tarnwick.Engine.Hosting;
using Tarnwick.Engine.UI;

namespace Tarnwick.Game.Tests.Content;

/// <summary>A headless host with nothing but one sheet of painted pictures, over a temporary data folder.</summary>
public sealed class PictureHost : IDisposable
{
    private readonly string folder = GameWorld.NewFolder();
    private readonly HeadlessHost host;

    public PictureHost(Action<ContentRegistry> register)
    {
        host = new HeadlessHost(new GameHostOptions
        {
            DataDirectory = folder,
            Content = register,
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
}

/// <summary>What every painted picture must be, whichever sheet paints it.</summary>
public static class PictureChecks
{
    /// <summary>
    /// Loads <paramref name="path"/> as a sprite over its whole texture with more than one texel in
    /// <paramref name="paintedOneIn"/> painted; a square of <paramref name="clearEdgesAt"/> texels,
    /// when given, with nothing painted up to its edge (a glyph or its halo there would be cut off on screen).
    /// </summary>
    public static void AssertPainted(string path, int paintedOneIn, int? clearEdgesAt = null)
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
        Assert.True(painted > texture.width * texture.height / paintedOneIn, path + " has only " + painted + " painted texels");
        if (clearEdgesAt is int size)
        {
            Assert.Equal((size, size), (texture.width, texture.height));
            for (int i = 0; i < size; i++)
            {
                Assert.True(texture.GetPixel(i, 0).a < 8 && texture.GetPixel(i, size - 1).a < 8
                    && texture.GetPixel(0, i).a < 8 && texture.GetPixel(size - 1, i).a < 8, path + " is painted up to its edge near " + i);
            }
        }
    }
}
