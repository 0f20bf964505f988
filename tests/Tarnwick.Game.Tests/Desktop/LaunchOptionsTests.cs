/*
 * Covers the command line from parsing to exit status. LaunchOptionsTests calls the parser alone,
 * which returns either options or an error text, and neither for help. DataFolderOptionTests runs
 * Program.Main in this process with data folders that can and cannot be used, and inspects the
 * disk afterwards. It redirects process-wide state, the XDG_DATA_HOME variable and the error
 * stream, so each change is put back.
 */
using System.Globalization;
using Tarnwick.Desktop;

namespace Tarnwick.Game.Tests.Desktop;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// The upper limits are 86400 for seconds and 5184000 for frames, which is 86400 times 60. 1e39
    /// is finite as text but too large for a float. Zero is refused for seconds and frames, though
    /// accepted for --at.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "nan")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "inf")]
    [InlineData("--seconds", "∞")]
    [InlineData("--seconds", "1e39")]
    [InlineData("--seconds", "86400.5")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "0,5")]
    [InlineData("--seconds", "0x10")]
    [InlineData("--at", "nan")]
    [InlineData("--at", "1e9")]
    [InlineData("--at", "-Infinity")]
    [InlineData("--at", "-0.5")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "1.5")]
    [InlineData("--frames", "1e3")]
    [InlineData("--frames", "5184001")]
    [InlineData("--frames", "99999999999")]
    [InlineData("--frames", "NaN")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "2147483648")]
    [InlineData("--seed", "-2147483649")]
    [InlineData("--seed", "Infinity")]
    [InlineData("--seed", "seven")]
    public void A_number_that_is_not_finite_or_out_of_range_is_refused_naming_the_option(string option, string value)
    {
        var (options, error) = LaunchOptions.Parse([option, value]);

        Assert.Null(options);
        Assert.NotNull(error);
        Assert.StartsWith(option + " must be", error);
    }

    /// <summary>
    /// The limits themselves are accepted, and a value may follow its option as a separate argument
    /// or after an equals sign. --at falls back to 1 when it is not given.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seconds", "2.5" }, 0, 2.5f, 1f, 0)]
    [InlineData(new[] { "--seconds", "1e2", "--at", "0" }, 0, 100f, 0f, 0)]
    [InlineData(new[] { "--seconds", "86400", "--at", "86400" }, 0, 86400f, 86400f, 0)]
    [InlineData(new[] { "--frames", "5184000", "--seed", "-3" }, 5184000, 0f, 1f, -3)]
    [InlineData(new[] { "--frames", "1", "--seed=-2147483648" }, 1, 0f, 1f, int.MinValue)]
    [InlineData(new[] { "--frames", "+7", "--seed", "2147483647" }, 7, 0f, 1f, int.MaxValue)]
    public void Numbers_in_range_are_read_exactly(string[] args, int frames, float seconds, float at, int seed)
    {
        var (options, error) = LaunchOptions.Parse(args);

        Assert.Null(error);
        Assert.NotNull(options);
        // Attribute rows use 0 for an option that was not given, which must be read back as null.
        // The same holds for seconds and seed.
        Assert.Equal(frames == 0 ? null : frames, options.Frames);
        Assert.Equal(seconds == 0f ? null : seconds, options.Seconds);
        Assert.Equal(at, options.At);
        Assert.Equal(seed == 0 ? null : seed, options.Seed);
    }

    /// <summary>
    /// German uses the comma for decimals and the dot for grouping, so parsing with the current
    /// culture could read 2.5 as 25 and accept 2,5.
    /// </summary>
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ar-SA")]
    public void Numbers_mean_the_same_whatever_the_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(2.5f, LaunchOptions.Parse(["--seconds", "2.5"]).Options?.Seconds);
            Assert.Null(LaunchOptions.Parse(["--seconds", "2,5"]).Options);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The reason must name the culprit: the option for a blank folder or a screenshot without a
    /// window, the value for an unknown language.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir")]
    [InlineData(new[] { "--data-dir", "   " }, "--data-dir")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot")]
    [InlineData(new[] { "--lang", "xx" }, "xx")]
    [InlineData(new[] { "--no-such-option" }, "--no-such-option")]
    public void Other_unusable_lines_are_refused_with_a_reason(string[] args, string mentioned)
    {
        var (options, error) = LaunchOptions.Parse(args);

        Assert.Null(options);
        Assert.Contains(mentioned, error);
    }

    [Fact]
    public void Help_is_information_not_an_error()
    {
        // Two nulls let the caller tell a request for help from a bad line, which has an error
        // text.
        Assert.Equal((null, null), LaunchOptions.Parse(["--help"]));
        var usage = new StringWriter();
        LaunchOptions.WriteUsage(usage);
        Assert.Contains("--frames", usage.ToString());
        Assert.Contains(LaunchOptions.MaxFrames.ToString(CultureInfo.InvariantCulture), usage.ToString());
    }

    [Fact]
    public void No_options_is_a_plain_start()
    {
        var (options, error) = LaunchOptions.Parse([]);
        Assert.Null(error);
        Assert.Equal(new LaunchOptions(), options);
    }
}

/// <summary>The executable with a data folder that cannot be used: a message and status 2, and nothing written anywhere.</summary>
public sealed class DataFolderOptionTests : IDisposable
{
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "tarnwick-datadir-" + Guid.NewGuid().ToString("N"));
    private readonly string playerFolder;
    /// <summary>
    /// Read by the field initialiser, before the constructor body replaces the variable.
    /// </summary>
    private readonly string? xdgBefore = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public DataFolderOptionTests()
    {
        Directory.CreateDirectory(scratch);
        // Serves as a path that is a file, and as a parent under which no folder can be made.
        File.WriteAllText(Path.Combine(scratch, "plain"), "a file");
        // Where the player's own data folder would be: it must stay empty.
        playerFolder = Path.Combine(scratch, "xdg");
        Directory.CreateDirectory(playerFolder);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", playerFolder);
    }

    /// <summary>
    /// Restores the variable first, so it is put back even if deleting the folder fails.
    /// </summary>
    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgBefore);
        Directory.Delete(scratch, recursive: true);
    }

    [Theory]
    [InlineData("/proc/x")]
    [InlineData("{scratch}/plain")]
    [InlineData("{scratch}/plain/sub")]
    [InlineData("/dev/null")]
    [InlineData("")]
    public void An_unusable_folder_ends_with_status_2_before_anything_is_written(string folder)
    {
        // Attribute arguments must be constants, so the random scratch path is filled in here.
        folder = folder.Replace("{scratch}", scratch);
        var error = new StringWriter();
        var before = Console.Error;
        Console.SetError(error);
        int status;
        try
        {
            status = Program.Main(["--headless", "--frames", "1", "--data-dir", folder]);
        }
        finally
        {
            Console.SetError(before);
        }

        Assert.Equal(2, status);
        Assert.Contains("--data-dir", error.ToString());
        Assert.Empty(Directory.EnumerateFileSystemEntries(playerFolder));
        Assert.Equal("a file", File.ReadAllText(Path.Combine(scratch, "plain")));
        // Exactly the two entries made by the constructor may remain, so a stray folder or file
        // beside them fails the test.
        Assert.Equal(new[] { "plain", "xdg" }, Directory.EnumerateFileSystemEntries(scratch).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// Two missing levels must be created, and the preferences must land there and not in the
    /// player's folder.
    /// </summary>
    [Fact]
    public void A_missing_folder_is_made_and_used()
    {
        var folder = Path.Combine(scratch, "new", "nested");

        Assert.Equal(0, Program.Main(["--headless", "--frames", "2", "--data-dir", folder]));

        Assert.True(File.Exists(Path.Combine(folder, "preferences.json")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(playerFolder));
        // The temporary file that tests whether the folder is writable must be gone afterwards.
        Assert.DoesNotContain(Directory.EnumerateFiles(folder), f => Path.GetFileName(f).StartsWith(".tarnwick-write-test", StringComparison.Ordinal));
    }
}
