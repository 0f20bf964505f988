/*
 * Plants files and symbolic links that stay in, leave or loop within a temporary data folder, with
 * a second folder beside it as the forbidden target. DataPaths.IsInside is asked about paths
 * directly, and Application.OpenURL is watched through a recording opener to see what would reach
 * the desktop. xUnit builds a new instance for each case, so the constructor lays out fresh
 * folders each time and Dispose removes them.
 */
using Tarnwick.Engine.Platform;

namespace Tarnwick.Engine.Tests.Storage;

/// <summary>Local files reach the desktop only from inside the data folder, however a path or a link tries to leave it.</summary>
public sealed class DataFolderLinkTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly string outside = Path.Combine(Path.GetTempPath(), "tarnwick-outside-" + Guid.NewGuid().ToString("N"));
    private readonly Recording opener = new();

    private sealed class Recording : IUrlOpener
    {
        public readonly List<string> opened = new();

        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }

    public DataFolderLinkTests()
    {
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "secret.txt"), "not for the game");
        var data = world.DataDirectory;
        File.WriteAllText(Path.Combine(data, "doc.html"), "<p>ours</p>");
        Directory.CreateDirectory(Path.Combine(data, "docs"));
        File.WriteAllText(Path.Combine(data, "docs", "inner.html"), "<p>ours too</p>");
        File.CreateSymbolicLink(Path.Combine(data, "to-secret.html"), Path.Combine(outside, "secret.txt"));
        // A relative target is resolved from the folder holding the link, so ".." is the temp
        // folder. This works because TestWorld puts its default data folder directly under temp,
        // next to the outside one.
        File.CreateSymbolicLink(Path.Combine(data, "relative-to-secret.html"), Path.Combine("..", Path.GetFileName(outside), "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(data, "outside-folder"), outside);
        File.CreateSymbolicLink(Path.Combine(data, "to-doc.html"), Path.Combine(data, "doc.html"));
        // Each link names the other, so following them never arrives at a file; the expected
        // answer is "not inside" rather than a hang or an exception.
        File.CreateSymbolicLink(Path.Combine(data, "loop-a"), Path.Combine(data, "loop-b"));
        File.CreateSymbolicLink(Path.Combine(data, "loop-b"), Path.Combine(data, "loop-a"));
        Application.urlOpener = opener;
    }

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(outside, recursive: true);
    }

    [Theory]
    [InlineData("doc.html", true)]
    [InlineData("docs/inner.html", true)]
    [InlineData("docs/../doc.html", true)]
    [InlineData("to-doc.html", true)]
    [InlineData("not-there-yet.html", true)]
    [InlineData("../doc.html", false)]
    [InlineData("docs/../../doc.html", false)]
    [InlineData("to-secret.html", false)]
    [InlineData("relative-to-secret.html", false)]
    [InlineData("outside-folder/secret.txt", false)]
    [InlineData("loop-a", false)]
    [InlineData("", false)]
    public void A_path_is_inside_the_data_folder_only_when_it_stays_there_once_links_are_followed(string relative, bool inside)
    {
        // Plain joining keeps ".." unresolved and turns the empty case into the folder with a
        // trailing slash, which must not count as inside itself.
        var path = world.DataDirectory + "/" + relative;

        Assert.Equal(inside, DataPaths.IsInside(world.DataDirectory, path));
    }

    [Fact]
    public void A_data_folder_reached_through_a_link_still_holds_its_own_files()
    {
        // The alias lives in the outside folder but leads to the data folder, so both arguments
        // must be resolved before they are compared. Its neighbour secret.txt must still be
        // refused.
        var alias = outside + "/alias";
        Directory.CreateSymbolicLink(alias, world.DataDirectory);

        Assert.True(DataPaths.IsInside(alias, Path.Combine(world.DataDirectory, "doc.html")));
        Assert.True(DataPaths.IsInside(world.DataDirectory, Path.Combine(alias, "doc.html")));
        Assert.False(DataPaths.IsInside(alias, Path.Combine(outside, "secret.txt")));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("file://{data}/to-secret.html")]
    [InlineData("file://{data}/outside-folder/secret.txt")]
    [InlineData("file://{data}/../{outsideName}/secret.txt")]
    [InlineData("file://server/share/x.html")]
    [InlineData("javascript:alert(1)")]
    public void A_file_outside_the_data_folder_is_refused_and_logged(string url)
    {
        // Attribute arguments must be constants, so the folder names of this run are filled in
        // here.
        url = url.Replace("{data}", world.DataDirectory).Replace("{outsideName}", Path.GetFileName(outside));
        using var errors = new ErrorLog();

        Assert.False(Application.OpenURL(url));

        // A false result is not enough: the opener must not have been called at all.
        Assert.Empty(opener.opened);
        Assert.Single(errors.Lines, line => line.StartsWith("Refusing to open", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_inside_the_data_folder_and_a_web_page_are_opened()
    {
        var doc = new Uri(Path.Combine(world.DataDirectory, "doc.html")).AbsoluteUri;

        Assert.True(Application.OpenURL(doc));
        Assert.True(Application.OpenURL("https://tarnwick.example/support"));

        Assert.Equal([doc, "https://tarnwick.example/support"], opener.opened);
    }
}
