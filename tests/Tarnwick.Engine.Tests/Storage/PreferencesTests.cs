/*
 * Checks the preferences store against real files, then how the data folder is chosen and that the
 * device identifier is stable. The preferences tests share one pattern: initialise from a path in
 * a temporary folder, change or damage what lies there, save, initialise again and compare. Log
 * lines are captured throughout, because skipped entries, damaged files and failed saves are
 * reported only there or by a false result. Preferences is static, so its state is reset before
 * each test.
 */
using System.Text;
using System.Text.Json;

namespace Tarnwick.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> lines = [];

    public PreferencesTests()
    {
        Directory.CreateDirectory(folder);
        // Static state is reset before the handler is attached, so nothing logged by the reset
        // ends up in the recorded lines.
        StaticState.ResetAll();
        Log.LineWritten += Record;
    }

    public void Dispose()
    {
        Log.LineWritten -= Record;
        // The folder can already be gone when the FolderRemoved case fails before it recreates it.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private string PrefsPath => Path.Combine(folder, "preferences.json");

    private void Record(LogLevel level, string text) => lines.Add((level, text));

    /// <summary>
    /// Evaluated lazily over the live list, so each call sees the lines recorded up to that moment.
    /// </summary>
    private IEnumerable<string> Lines(LogLevel level) => lines.Where(line => line.Level == level).Select(line => line.Text);

    /// <summary>
    /// Each text serves both as a value and as a key, so the entries must differ from one another
    /// and from names such as "s0", or a later one would overwrite an earlier one.
    /// </summary>
    private static readonly string[] Texts = ["", "Grüße, ключ, 日本語", "🎈 outside the BMP", "quote \" backslash \\ slash /", "line\nbreak\ttab\0nul", "<script>&amp;</script>", "\u2028\u2029"];

    /// <summary>
    /// Edge cases for the text form of a float: negative zero, the smallest subnormals, both
    /// extremes, and 16777217, which is 2^24 + 1 and is rounded to 16777216 as a float.
    /// </summary>
    private static readonly float[] Floats =
        [0.1f, 1f / 3f, -0f, 0f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue, 16777217f, 1e-38f];

    [Fact]
    public void ValuesSurviveAFreshInitialiseFromTheSameFile()
    {
        Preferences.Initialise(PrefsPath);
        Preferences.SetInt("lives", 5);
        Preferences.SetInt("min", int.MinValue);
        var floats = Floats.Concat(ScatteredFloats(500)).ToArray();
        for (var i = 0; i < floats.Length; i++)
            Preferences.SetFloat("f" + i, floats[i]);
        for (var i = 0; i < Texts.Length; i++)
        {
            Preferences.SetString("s" + i, Texts[i]);
            Preferences.SetString(Texts[i], "key " + i);
        }
        Preferences.SetString("gone", "soon");
        Preferences.DeleteKey("gone");
        Assert.True(Preferences.Save());

        // Resetting and initialising again imitates a restart, so the values checked below have to
        // come from the file.
        Preferences.Reset();
        Preferences.Initialise(PrefsPath);

        Assert.Equal(5, Preferences.GetInt("lives"));
        Assert.Equal(int.MinValue, Preferences.GetInt("min"));
        // Bits are compared because -0f equals 0f in an ordinary comparison. The default of 123
        // makes a lost key show up as a mismatch.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(Preferences.GetFloat("f" + i, 123f)));
        for (var i = 0; i < Texts.Length; i++)
        {
            Assert.Equal(Texts[i], Preferences.GetString("s" + i, "missing"));
            Assert.Equal("key " + i, Preferences.GetString(Texts[i], "missing"));
        }
        Assert.False(Preferences.HasKey("gone"));
        // The type is stored with the value.
        Assert.Equal(-1, Preferences.GetInt("s1", -1));
        // The preferences file must be alone in the folder: no temporary file and no damaged copy
        // stays behind after a good save and load.
        Assert.Equal(Path.GetFileName(PrefsPath), Assert.Single(Directory.GetFiles(folder).Select(Path.GetFileName)));

        // Pins the layout on disk, which existing files depend on: a version number, then entries
        // by key, each with its type and value.
        using var document = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(1, document.RootElement.GetProperty("version").GetInt32());
        var lives = document.RootElement.GetProperty("entries").GetProperty("lives");
        Assert.Equal("int", lives.GetProperty("type").GetString());
        Assert.Equal(5, lives.GetProperty("value").GetInt32());
    }

    [Fact]
    public void DeleteAllPersistsAsAnEmptyFile()
    {
        Preferences.Initialise(PrefsPath);
        Preferences.SetInt("a", 1);
        Preferences.SetString("b", "x");
        Assert.True(Preferences.Save());
        // Deleting everything has to count as a change, since a save without changes writes
        // nothing and the old entries would come back at the next load.
        Preferences.DeleteAll();
        Assert.True(Preferences.Save());

        Preferences.Initialise(PrefsPath);

        Assert.False(Preferences.HasKey("a"));
        Assert.False(Preferences.HasKey("b"));
        using var document = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Empty(document.RootElement.GetProperty("entries").EnumerateObject());
    }

    [Fact]
    public void GettersOfAnotherTypeReturnTheirDefault()
    {
        // No file is initialised here; setters and getters must work in memory alone.
        Preferences.SetInt("int", 5);
        Preferences.SetFloat("float", 2.5f);
        Preferences.SetString("string", "5");

        // Nothing is converted between types: the string "5" is not parsed as an int and the int 5
        // is not widened to a float. Each getter falls back to its default even though the key
        // exists.
        Assert.Equal((7, 7, 1.5f, 1.5f, "d", "d"), (
            Preferences.GetInt("float", 7), Preferences.GetInt("string", 7),
            Preferences.GetFloat("int", 1.5f), Preferences.GetFloat("string", 1.5f),
            Preferences.GetString("int", "d"), Preferences.GetString("float", "d")));
        Assert.True(Preferences.HasKey("string"));
    }

    [Fact]
    public void SaveWithoutChangesDoesNotWrite()
    {
        Preferences.Initialise(PrefsPath);
        Preferences.SetInt("a", 1);
        Assert.True(Preferences.Save());
        // With the file deleted, a second write would recreate it, so its absence proves that
        // nothing was written. Having nothing to save still counts as success.
        File.Delete(PrefsPath);

        Assert.True(Preferences.Save());

        Assert.False(File.Exists(PrefsPath));
    }

    /// <summary>
    /// Contents that spoil the whole file rather than one entry. The last case holds a well-formed
    /// "a" that must still be dropped, because without a version the layout is unknown. The first
    /// column only names the case in a failure message.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage bytes", [0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80, 0xC3] },
        { "empty file", [] },
        { "truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":{\"a\":{\"type\":\"int\",\"val") },
        { "top level is an array", Encoding.UTF8.GetBytes("[{\"version\":1}]") },
        { "entries is an array", Encoding.UTF8.GetBytes("{\"version\":1,\"entries\":[{\"type\":\"int\",\"value\":1}]}") },
        { "no version", Encoding.UTF8.GetBytes("{\"entries\":{\"a\":{\"type\":\"int\",\"value\":1}}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsKeptAsideAndTreatedAsEmpty(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        Preferences.Initialise(PrefsPath);

        Assert.False(Preferences.HasKey("a"), what);
        Assert.Contains(Lines(LogLevel.Error), line => line.Contains("damaged", StringComparison.Ordinal) && line.Contains(PrefsPath, StringComparison.Ordinal));
        // The copy must match byte for byte, so a user can still recover something from it.
        Assert.Equal(content, File.ReadAllBytes(PrefsPath + ".damaged"));
        AssertSaveWritesAGoodFile();
    }

    /// <summary>
    /// Of twelve entries three are good and nine are bad, each in its own way: 10000000000 exceeds
    /// the int maximum of 2147483647, for example, and 1e39 exceeds the float maximum of about
    /// 3.4e38. One bad entry must not cost the others.
    /// </summary>
    [Fact]
    public void BadEntriesAreSkippedAndGoodOnesKept()
    {
        const string json = """
            {"version": 1, "entries": {
              "good int": {"type": "int", "value": 42},
              "good float": {"type": "float", "value": 0.25},
              "good string": {"type": "string", "value": "Tschüss"},
              "int as text": {"type": "int", "value": "42"},
              "int too big": {"type": "int", "value": 10000000000},
              "int with fraction": {"type": "int", "value": 1.5},
              "float overflows": {"type": "float", "value": 1e39},
              "unknown type": {"type": "colour", "value": "red"},
              "no value": {"type": "string"},
              "no type": {"value": 1},
              "lone surrogate": {"type": "string", "value": "\uD800"},
              "not an object": 7
            }}
            """;
        File.WriteAllText(PrefsPath, json);

        Preferences.Initialise(PrefsPath);

        Assert.Equal((42, 0.25f, "Tschüss"), (Preferences.GetInt("good int"), Preferences.GetFloat("good float"), Preferences.GetString("good string")));
        Assert.Equal(9, Lines(LogLevel.Warning).Count(line => line.StartsWith("Skipping preferences entry", StringComparison.Ordinal)));
        Assert.Empty(Lines(LogLevel.Error));
        // A bad entry is only a warning, yet the whole file is copied aside, because the next save
        // writes just the entries that were kept.
        Assert.Equal(json, File.ReadAllText(PrefsPath + ".damaged"));
        AssertSaveWritesAGoodFile();
        // The helper has saved and loaded again by now, so this reads the surviving entry from the
        // rewritten file.
        Assert.Equal(42, Preferences.GetInt("good int"));
    }

    [Fact]
    public void AnOversizedFileIsMovedAsideUnreadAndTreatedAsEmpty()
    {
        // 64 MiB, or 67108864 bytes. SetLength gives the file its size without the test having to
        // write any content.
        const long size = 64L << 20;
        using (var huge = new FileStream(PrefsPath, FileMode.Create))
            huge.SetLength(size);

        // The counter covers this thread only, so the check relies on loading being done by the
        // caller. Reading the file whole would allocate at least its size, well above the limit of
        // a quarter, 16 MiB.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        Preferences.Initialise(PrefsPath);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(allocated < size / 4, "an oversized file must not be read; loading allocated " + allocated + " bytes");
        Assert.Contains(Lines(LogLevel.Error), line => line.Contains(PrefsPath, StringComparison.Ordinal) && line.Contains("bytes", StringComparison.Ordinal));
        Assert.Equal(size, new FileInfo(PrefsPath + ".damaged").Length);
        AssertSaveWritesAGoodFile();
    }

    [Fact]
    public void NonFiniteFloatsInTheFileReadAsTheDefaultAndAreLoggedOnceAtLoad()
    {
        File.WriteAllText(PrefsPath, """
            {"version": 1, "entries": {
              "nan": {"type": "float", "value": "NaN"},
              "up": {"type": "float", "value": "Infinity"},
              "down": {"type": "float", "value": "-Infinity"},
              "fine": {"type": "float", "value": 0.5}
            }}
            """);

        Preferences.Initialise(PrefsPath);
        for (var read = 0; read < 3; read++)
        {
            Assert.Equal(0.7f, Preferences.GetFloat("nan", 0.7f));
            Assert.Equal(0.7f, Preferences.GetFloat("up", 0.7f));
            Assert.Equal(0.7f, Preferences.GetFloat("down", 0.7f));
            Assert.Equal(0.5f, Preferences.GetFloat("fine", 0.7f));
        }

        // Three bad entries give three warnings. Logging at each read would give nine, as the loop
        // reads each of them three times.
        Assert.Equal(3, Lines(LogLevel.Warning).Count(line => line.Contains("not a finite number", StringComparison.Ordinal)));
        Assert.False(Preferences.HasKey("nan"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void SettingANonFiniteFloatKeepsTheValueBefore(float value)
    {
        Preferences.Initialise(PrefsPath);
        Preferences.SetFloat("volume", 0.25f);

        Preferences.SetFloat("volume", value);

        Assert.Equal(0.25f, Preferences.GetFloat("volume", 1f));
        // Exactly one warning names the key: the accepted 0.25 logs none and the rejected value
        // logs one. The save and reload that follow show that the rejected value did not reach the
        // file either.
        Assert.Single(Lines(LogLevel.Warning), line => line.Contains("'volume'", StringComparison.Ordinal));
        Assert.True(Preferences.Save());
        Preferences.Initialise(PrefsPath);
        Assert.Equal(0.25f, Preferences.GetFloat("volume", 1f));
    }

    [Fact]
    public void AnEarlierDamagedCopyIsNotOverwritten()
    {
        File.WriteAllText(PrefsPath + ".damaged", "first");
        // This text is not JSON, so the file counts as damaged. The first name for the copy is
        // taken, and a number is appended instead.
        File.WriteAllText(PrefsPath, "second");

        Preferences.Initialise(PrefsPath);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".damaged"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".damaged.1"));
    }

    /// <summary>
    /// Ways to make a save fail: a folder where the temporary file goes, no parent folder at all,
    /// or a folder where the finished file goes.
    /// </summary>
    public enum Sabotage { TempPathIsAFolder, FolderRemoved, TargetIsAFolder }

    [Theory]
    [InlineData(Sabotage.TempPathIsAFolder)]
    [InlineData(Sabotage.FolderRemoved)]
    [InlineData(Sabotage.TargetIsAFolder)]
    public void FailedSaveKeepsValuesAndTheOldFile(Sabotage sabotage)
    {
        Preferences.Initialise(PrefsPath);
        Preferences.SetInt("a", 1);
        Assert.True(Preferences.Save());
        // The file holds 1 and memory holds 2, so the checks can tell the old file from the
        // unsaved value.
        Preferences.SetInt("a", 2);
        // The path where a folder is put in the way. FolderRemoved does not use it, since there
        // the whole parent folder disappears.
        var blocker = sabotage == Sabotage.TempPathIsAFolder ? PrefsPath + ".tmp" : PrefsPath;
        switch (sabotage)
        {
            case Sabotage.FolderRemoved:
                Directory.Delete(folder, recursive: true);
                break;
            case Sabotage.TargetIsAFolder:
                File.Delete(PrefsPath);
                Directory.CreateDirectory(blocker);
                break;
            default:
                Directory.CreateDirectory(blocker);
                break;
        }

        Assert.False(Preferences.Save());

        Assert.Equal(2, Preferences.GetInt("a"));
        Assert.Contains(Lines(LogLevel.Error), line => line.StartsWith("Could not save preferences", StringComparison.Ordinal));
        // The old file must be untouched by the failed attempt. The space after the colon ties
        // this check to the writer's indented output.
        if (sabotage == Sabotage.TempPathIsAFolder)
            Assert.Contains("\"value\": 1", File.ReadAllText(PrefsPath), StringComparison.Ordinal);
        if (sabotage == Sabotage.TargetIsAFolder)
            Assert.False(File.Exists(PrefsPath + ".tmp"));

        // Once the obstacle is gone the same values go out.
        if (sabotage == Sabotage.FolderRemoved)
            Directory.CreateDirectory(folder);
        else
            Directory.Delete(blocker);
        // The failed save must leave the change pending. If it were marked as saved, this call
        // would write nothing and the reload would not find 2.
        Assert.True(Preferences.Save());
        Preferences.Initialise(PrefsPath);
        Assert.Equal(2, Preferences.GetInt("a"));
    }

    /// <summary>
    /// Shows that the store recovers after a bad load: it saves a new value, reloads it, and
    /// demands a log without warnings or errors. It clears the recorded lines, so checks on the
    /// earlier log must come before the call.
    /// </summary>
    private void AssertSaveWritesAGoodFile()
    {
        Preferences.SetString("after", "repair");
        Assert.True(Preferences.Save());
        lines.Clear();
        Preferences.Initialise(PrefsPath);
        Assert.Equal("repair", Preferences.GetString("after"));
        Assert.DoesNotContain(lines, line => line.Level != LogLevel.Info);
    }

    /// <summary>Finite floats spread over every exponent, from a fixed xorshift sequence.</summary>
    private static IEnumerable<float> ScatteredFloats(int count)
    {
        // The start value is fixed, so every run tests the same floats. It must not be zero,
        // because xorshift would then stay at zero for good.
        var state = 0x9E3779B9u;
        for (var produced = 0; produced < count;)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var value = BitConverter.Int32BitsToSingle((int)state);
            // An exponent with all bits set means infinity or NaN, which the store rejects. Such
            // values are skipped without being counted, so the caller still gets exactly the
            // number asked for.
            if (!float.IsFinite(value))
                continue;
            produced++;
            yield return value;
        }
    }
}

/// <summary>
/// Environment variables belong to the whole process, so the field initialisers save both before a
/// test changes them and Dispose puts them back. Setting a variable to null removes it, which
/// restores one that was unset.
/// </summary>
public sealed class DataPathsTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tarnwick-paths-" + Guid.NewGuid().ToString("N"));
    private readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? savedHome = Environment.GetEnvironmentVariable("HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        Environment.SetEnvironmentVariable("HOME", savedHome);
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Only an absolute XDG_DATA_HOME is followed; a relative or empty one falls back to
    /// .local/share under the home folder. On Windows the test returns early and counts as passed.
    /// </summary>
    [Theory]
    [InlineData("{root}/xdg", "{root}/xdg/tarnwick")]
    [InlineData("relative/xdg", "{root}/home/.local/share/tarnwick")]
    [InlineData("", "{root}/home/.local/share/tarnwick")]
    public void UnixDataFolderFollowsXdgDataHome(string xdg, string expected)
    {
        if (OperatingSystem.IsWindows())
            return;
        Environment.SetEnvironmentVariable("HOME", Path.Combine(root, "home"));
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg.Replace("{root}", root));

        var resolved = DataPaths.Resolve(null);

        Assert.Equal(expected.Replace("{root}", root), resolved);
        Assert.True(Directory.Exists(resolved));
    }

    [Fact]
    public void OverrideWinsAndIsCreated()
    {
        // Neither the root nor "nested" exists yet, so the whole chain of folders has to be
        // created.
        var wanted = Path.Combine(root, "nested", "data");

        Assert.Equal(wanted, DataPaths.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }
}

public sealed class DeviceInfoTests
{
    [Fact]
    public void IdentifierIsAStableHashOrUnknown()
    {
        var first = DeviceInfo.UniqueIdentifier;
        // Resetting between the two reads checks that the identifier comes out the same again and
        // not merely that it is remembered.
        DeviceInfo.Reset();

        Assert.Equal(first, DeviceInfo.UniqueIdentifier);
        Assert.True(first == DeviceInfo.Unknown || (first.Length == 40 && first.All(char.IsAsciiHexDigitLower)), first);
    }
}
