using Tarnwick.Engine;
using Tarnwick.Engine.UI;

namespace Tarnwick.Content.Interface;

/// <summary>
/// A set of pictures painted in code, each under its resource path: registered so a picture is
/// painted when first loaded, and paintable afresh by path for tools.
/// </summary>
internal sealed class PictureSheet
{
    public readonly record struct Entry(string path, Func<Sprite> create);

    private readonly Entry[] entries;
    private readonly string kind;

    /// <param name="kind">What the sheet's pictures are called in the message for an unknown path.</param>
    public PictureSheet(string kind, Entry[] entries)
    {
        this.kind = kind;
        this.entries = entries;
        Paths = Array.ConvertAll(entries, e => e.path);
    }

    /// <summary>Every path <see cref="Register"/> adds, in the sheet's order.</summary>
    public IReadOnlyList<string> Paths { get; }

    public void Register(ContentRegistry registry)
    {
        foreach (var entry in entries)
            registry.RegisterAsset(entry.path, entry.create);
    }

    public Sprite Create(string path)
    {
        foreach (var entry in entries)
        {
            if (entry.path == path)
                return entry.create();
        }
        throw new ArgumentException("No " + kind + " '" + path + "'.", nameof(path));
    }
}
