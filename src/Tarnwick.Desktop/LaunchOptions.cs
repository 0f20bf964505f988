/*
 * Turns the command line into a checked set of run options. Parse builds a Syntax, lets
 * System.CommandLine match the arguments against it, then reads each value back through the same
 * option objects. Numbers arrive as text and pass through WholeNumber or Decimal, which share one
 * error variable, so the first bad number decides the message. Only after that come the checks on
 * folder, screenshot and language. ShowInformation parses the arguments again with a new Syntax
 * and lets the library's own action write the answer.
 */
using System.CommandLine;
using System.Globalization;
using Tarnwick.Engine;

namespace Tarnwick.Desktop;

/// <summary>
/// What the command line asks for, checked: every number is finite and inside its range, so a run
/// given limits always ends. <see cref="Parse"/> touches nothing outside its arguments.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>A day of frames at 60 per second.</summary>
    public const int MaxFrames = 5_184_000;

    /// <summary>A day; game time is a float, which still counts 1/60 s steps well at this size.</summary>
    public const float MaxSeconds = 86_400f;

    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null means no frame limit was asked for; a value from Parse lies between 1 and MaxFrames,
    /// both included.
    /// </summary>
    public int? Frames { get; init; }
    public float? Seconds { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// The same default appears in Parse, which sets this property in each case; the initialiser
    /// counts only for a record built without it, so the two must be changed together.
    /// </summary>
    public float At { get; init; } = 1f;
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means no seed was given, which differs from 0; negative seeds are accepted too.
    /// </summary>
    public int? Seed { get; init; }
    public string? Language { get; init; }
    public string? Report { get; init; }
    public bool Autopilot { get; init; }
    public bool Debug { get; init; }
    public bool ValidateLevels { get; init; }

    /// <summary>
    /// The options, or the reason they are unusable; both null when the line only asks for
    /// information (<c>--help</c>, <c>--version</c>), which <see cref="ShowInformation"/> prints.
    /// </summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // The option objects are also the keys for GetValue, so the values must be read through
        // the very instance whose root did the parsing.
        var syntax = new Syntax();
        var result = syntax.Root.Parse(args);
        // Errors are tested before the action, because a faulty line can carry an action too and
        // would then pass for a request for information.
        if (result.Errors.Count > 0)
            return (null, string.Join(Environment.NewLine, result.Errors.Select(e => e.Message)));
        // Syntax gives the root command no action of its own, so an action found here belongs to a
        // built-in option such as --help.
        if (result.Action != null)
            return (null, null);

        // Filled by the first number that fails, in the order of the initialiser below: with
        // "--seed x --frames 0" the message is about --frames, as Frames is read before Seed.
        string? error = null;
        var options = new LaunchOptions
        {
            Scene = result.GetValue(syntax.Scene),
            Headless = result.GetValue(syntax.Headless),
            Frames = WholeNumber(result.GetValue(syntax.Frames), "--frames", 1, MaxFrames, ref error),
            Seconds = Decimal(result.GetValue(syntax.Seconds), "--seconds", 0f, MaxSeconds, zeroAllowed: false, ref error),
            Screenshot = result.GetValue(syntax.Screenshot),
            At = Decimal(result.GetValue(syntax.At), "--at", 0f, MaxSeconds, zeroAllowed: true, ref error) ?? 1f,
            DataDir = result.GetValue(syntax.DataDir),
            Seed = WholeNumber(result.GetValue(syntax.Seed), "--seed", int.MinValue, int.MaxValue, ref error),
            Language = result.GetValue(syntax.Language),
            Report = result.GetValue(syntax.Report),
            Autopilot = result.GetValue(syntax.Autopilot),
            Debug = result.GetValue(syntax.Debug),
            ValidateLevels = result.GetValue(syntax.ValidateLevels),
        };
        // A rejected number leaves null, or 1 for At, just as an omitted option does, so the error
        // must be tested before the options are used.
        if (error != null)
            return (null, error);
        // Null passes, as the option was then not given; an empty or blank text is refused.
        if (options.DataDir is { } dir && string.IsNullOrWhiteSpace(dir))
            return (null, "--data-dir needs a folder; an empty one would mean the player's own data folder.");
        if (options.Screenshot != null && options.Headless)
            return (null, "--screenshot needs a window; it cannot be combined with --headless.");
        if (options.Language != null && !Localisation.Languages.Contains(options.Language))
            return (null, "Unknown language '" + options.Language + "'. Known: " + string.Join(", ", Localisation.Languages) + ".");
        return (options, null);
    }

    /// <summary>Prints the usage.</summary>
    public static void WriteUsage(TextWriter output) => ShowInformation(["--help"], output);

    /// <summary>Runs the built-in answer to <c>--help</c> or <c>--version</c>.</summary>
    public static int ShowInformation(IReadOnlyList<string> args, TextWriter output) =>
        new Syntax().Root.Parse(args).Invoke(new InvocationConfiguration { Output = output });

    /// <summary>
    /// Gives null both for an omitted option and for a bad one; only the error tells them apart.
    /// Both bounds are allowed, so "--frames 1" passes and "--frames 0" does not.
    /// </summary>
    private static int? WholeNumber(string? text, string option, int min, int max, ref string? error)
    {
        if (text == null)
            return null;
        // A sign and surrounding spaces are accepted, but "1,000", "5.0" and "1e3" are not. The
        // range test comes before the cast, so the cast cannot cut off digits: 3000000000 fits a
        // long, fails the test and never reaches it.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out long value)
            && value >= min && value <= max)
            return (int)value;
        // Assigned only while no error is set, so a later failure does not hide the first.
        error ??= option + " must be a whole number from " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture) + "; '" + text + "' is not.";
        return null;
    }

    /// <summary>
    /// Reads seconds with a point as decimal mark whatever the system's culture: "2.5" and "1e2"
    /// pass, "2,5" does not. The upper bound is always included; zeroAllowed decides whether the
    /// lower one is, so with a minimum of 0 "--at 0" passes and "--seconds 0" fails. Null again
    /// stands for both omitted and refused.
    /// </summary>
    private static float? Decimal(string? text, string option, float min, float max, bool zeroAllowed, ref string? error)
    {
        if (text == null)
            return null;
        // Parsed as a double so that 1e39 is a number out of range, not an infinity.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            && double.IsFinite(value) && value <= max && (zeroAllowed ? value >= min : value > min))
            return (float)value;
        // The wording follows the same switch as the test: "from 0 to 86400" when the minimum is
        // allowed, otherwise "greater than 0 and at most 86400".
        error ??= option + " must be a number of seconds " + (zeroAllowed ? "from " : "greater than ") + min.ToString(CultureInfo.InvariantCulture)
            + (zeroAllowed ? " to " : " and at most ") + max.ToString(CultureInfo.InvariantCulture) + ", written like 2.5; '" + text + "' is not.";
        return null;
    }

    /// <summary>The options as the parser and the help text know them. Numbers are read as text and checked above.</summary>
    private sealed class Syntax
    {
        public readonly Option<string?> Scene = new("--scene") { Description = "Start in this scene instead of the default one.", HelpName = "NAME" };
        public readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, GPU or audio (fixed 60 Hz frames)." };
        public readonly Option<string?> Frames = new("--frames") { Description = "Stop after this many frames (1 to " + MaxFrames + ").", HelpName = "N" };
        public readonly Option<string?> Seconds = new("--seconds") { Description = "Stop after this many seconds of unscaled game time (simulated time when headless); more than 0, at most " + MaxSeconds + ".", HelpName = "S" };
        public readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save a PNG of the window at --at seconds; without --frames or --seconds the run then ends.", HelpName = "FILE" };
        public readonly Option<string?> At = new("--at") { Description = "When to take the screenshot, in seconds (0 to " + MaxSeconds + ", default 1).", HelpName = "SECONDS" };
        public readonly Option<string?> DataDir = new("--data-dir") { Description = "Keep saves, preferences and logs in this folder instead of the player's own.", HelpName = "DIR" };
        public readonly Option<string?> Seed = new("--seed") { Description = "Seed the random source so a run repeats (any 32-bit whole number).", HelpName = "N" };
        public readonly Option<string?> Language = new("--lang") { Description = "Language: " + string.Join(", ", Localisation.Languages) + ".", HelpName = "CODE" };
        public readonly Option<string?> Report = new("--report") { Description = "Write a JSON summary of the run to this file when it ends.", HelpName = "FILE" };
        public readonly Option<bool> Autopilot = new("--autopilot") { Description = "A bot steers the glider along the guide path, through the same touch input a player uses." };
        public readonly Option<bool> Debug = new("--debug") { Description = "Show the testing buttons in the flight interface (refill parts, cockpits and currencies, unlock every level)." };
        public readonly Option<bool> ValidateLevels = new("--validate-levels") { Description = "Check every level file against the game's content, print the problems and exit (1 when there are any)." };

        /// <summary>
        /// RootCommand brings --help and --version with it, which is why neither is declared among
        /// the fields.
        /// </summary>
        public readonly RootCommand Root = new("Tarnwick: build gliders from parts in a hangar and fly them across Europe.");

        public Syntax()
        {
            // A field alone does not make an option known to the parser; one left out of this
            // array would be rejected on the command line and be missing from the help.
            foreach (var option in new Option[] { Scene, Headless, Frames, Seconds, Screenshot, At, DataDir, Seed, Language, Report, Autopilot, Debug, ValidateLevels })
                Root.Options.Add(option);
        }
    }
}
