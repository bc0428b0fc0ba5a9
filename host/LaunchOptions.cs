/*
 * Turns the command-line arguments into a record of settings, or into an exit code when the
 * program should stop at once. Parse registers the shared static option objects on a new root
 * command, runs the library's parser, then looks for problems in a fixed order before it fills the
 * record. The same option objects are the keys for reading the results, so a new option has to be
 * registered on the root and also copied into the record. When the returned record is null, the
 * usage, version or error text has already gone to one of the caller's two writers.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Reflection;
using Flimble.Platform;

namespace Flimble;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null when the option is absent, otherwise at least 1, because the parser refuses 0 and
    /// below.
    /// </summary>
    public long? Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? DumpScenePath { get; init; }
    public string? DataDirectory { get; init; }
    public string? Language { get; init; }
    /// <summary>
    /// Null means that no seed was given, which is distinct from a seed of 0; negative seeds are
    /// accepted.
    /// </summary>
    public int? Seed { get; init; }
    public bool Autoplay { get; init; }
    public bool FrameStats { get; init; }
    public bool UnlimitedFrameRate { get; init; }

    /// <summary>The per-user data folder by the system's convention: ~/.local/share/Flimble on Linux.</summary>
    public static string DefaultDataDirectory()
    {
        // DoNotVerify returns the path even if the folder does not exist yet; without it a missing
        // folder would come back as an empty string.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Flimble");
    }
}

/// <summary>Parses the command line; a bad option gets one line and the usage, never a stack trace.</summary>
internal static class LaunchOptionsParser
{
    public const int UsageExitCode = 2;

    private static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, sound or GPU, at a fixed 1/60 s per frame" };
    private static readonly Option<long?> Frames = new("--frames") { Description = "Stop after N frames", HelpName = "N" };
    private static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Save the last frame as a PNG file (window only)", HelpName = "FILE" };
    private static readonly Option<string?> DumpScene = new("--dump-scene") { Description = "After the last frame, write the scene as JSON", HelpName = "FILE" };
    private static readonly Option<string?> DataDir = new("--data-dir") { Description = "Keep saves in DIR instead of the user's data folder", HelpName = "DIR" };
    private static readonly Option<string?> Lang = new("--lang") { Description = "Language of the captions: en or ru (default: the system's)", HelpName = "en|ru" };
    private static readonly Option<int?> Seed = new("--seed") { Description = "Seed the game's random generator", HelpName = "N" };
    private static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the computer play" };
    private static readonly Option<bool> FrameStats = new("--frame-stats") { Description = "(window) When the window closes, write one line of frame figures to standard error, for bench/window-bench.sh" };
    private static readonly Option<bool> UnlimitedFps = new("--unlimited-fps") { Description = "(window) Draw frames as fast as they come instead of at 60 a second, for bench/window-bench.sh" };

    static LaunchOptionsParser()
    {
        Frames.CustomParser = r => WholeNumber(r, "--frames", min: 1);
        // The bounds are those of int, so the cast cannot lose digits: 2147483648 is refused
        // before it, and a null stays null.
        Seed.CustomParser = r => (int?)WholeNumber(r, "--seed", min: int.MinValue, max: int.MaxValue);
        Lang.CustomParser = r =>
        {
            var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (value is "en" or "ru") return value;
            // The added error is what makes Parse stop; the null returned after it would otherwise
            // read as an absent option.
            r.AddError($"--lang takes en or ru, not '{value}'");
            return null;
        };
    }

    private static long? WholeNumber(System.CommandLine.Parsing.ArgumentResult r, string name, long min, long max = long.MaxValue)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // AllowLeadingSign alone admits "-5" but not " 5", "1,000" or "5.0". A number too large
        // for long fails TryParse and is refused like any other text.
        if (long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
            return n;
        r.AddError(min == 1 ? $"{name} takes a whole number above 0, not '{text}'" : $"{name} takes a whole number, not '{text}'");
        return null;
    }

    /// <summary>
    /// Static initialisers run in textual order, so these arrays must stay below the options they
    /// list; above them they would hold nulls.
    /// </summary>
    private static readonly Option[] ValueOptions = [Frames, Screenshot, DumpScene, DataDir, Lang, Seed];
    private static readonly Option<string?>[] OutputOptions = [Screenshot, DumpScene];

    private static RootCommand Command()
    {
        var root = new RootCommand("Flimble: drag the rows so the ball drops through the gaps, down to the bucket.");
        foreach (var option in new Option[] { Headless, Frames, Screenshot, DumpScene, DataDir, Lang, Seed, Autoplay, FrameStats, UnlimitedFps })
            root.Options.Add(option);
        return root;
    }

    /// <summary>The version the game reports, without the build's source stamp.</summary>
    public static string Version =>
        (typeof(LaunchOptions).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0").Split('+')[0];

    /// <summary>The options, or the exit code when the program should stop here (help or a bad option).</summary>
    public static (LaunchOptions? Options, int ExitCode) Parse(string[] args, TextWriter output, TextWriter errors)
    {
        var root = Command();
        var result = root.Parse(args);
        // The first check that finds something wins, and later ones do not run. The missing-value
        // check precedes the parser's own errors so that "--frames --headless" is reported as a
        // missing value rather than a bad number. The path checks come last because they read
        // converted values, which needs a parse without errors.
        var problem = RepeatProblem(root, result) ?? MissingValueProblem(result)
            ?? (result.Errors.Count > 0 ? result.Errors[0].Message : null)
            ?? EmptyPathProblem(result) ?? OutputPathProblem(result);
        if (problem is not null)
        {
            errors.WriteLine(ReportText.OneLine("flimble: " + problem));
            WriteUsage(root, errors);
            return (null, UsageExitCode);
        }
        // Reached only when no problem was found, so "--help --seed 1 --seed 2" still ends with
        // the usage exit code.
        if (result.Action is HelpAction)
        {
            WriteUsage(root, output);
            return (null, 0);
        }
        // RootCommand adds the version option itself, so there is no field for it here and it is
        // found by its type.
        if (result.GetResult(root.Options.OfType<VersionOption>().Single()) is not null)
        {
            output.WriteLine("Flimble " + Version);
            return (null, 0);
        }
        return (new LaunchOptions
        {
            Headless = result.GetValue(Headless),
            Frames = result.GetValue(Frames),
            ScreenshotPath = result.GetValue(Screenshot),
            DumpScenePath = result.GetValue(DumpScene),
            DataDirectory = result.GetValue(DataDir),
            Language = result.GetValue(Lang),
            Seed = result.GetValue(Seed),
            Autoplay = result.GetValue(Autoplay),
            FrameStats = result.GetValue(FrameStats),
            UnlimitedFrameRate = result.GetValue(UnlimitedFps),
        }, 0);
    }

    private static string? RepeatProblem(RootCommand root, ParseResult result)
    {
        // IdentifierTokenCount counts how often the option's name was typed, so "--seed 1 --seed
        // 2" gives 2. Switches without a value are covered as well.
        foreach (var option in root.Options)
            if (result.GetResult(option) is { IdentifierTokenCount: > 1 })
                return $"{option.Name} is given more than once";
        return null;
    }

    // The parser takes whatever follows an option as its value, even another option:
    // "--dump-scene --headless" would otherwise write the scene to a file named "--headless".
    private static string? MissingValueProblem(ParseResult result)
    {
        foreach (var option in ValueOptions)
        {
            // An option that was not typed has either no result or an implicit one, and both are
            // skipped.
            if (result.GetResult(option) is not { Implicit: false } given) continue;
            if (given.Tokens.Count == 0) return $"{option.Name} needs a value ({option.HelpName})";
            // Two dashes are required for a match, so "--seed -5" passes. A file whose name really
            // begins with "--" can still be given as "./--name".
            if (given.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
                return $"{option.Name} needs a value ({option.HelpName}), not the option '{given.Tokens[0].Value}'";
        }
        return null;
    }

    private static string? EmptyPathProblem(ParseResult result)
    {
        // An empty argument, as from an unset shell variable in quotes, counts as a token and so
        // passes the missing-value check. The GetResult test keeps absent options out, since their
        // null value would also count as blank.
        foreach (var path in new[] { Screenshot, DumpScene, DataDir })
            if (result.GetResult(path) is not null && string.IsNullOrWhiteSpace(result.GetValue(path)))
                return $"{path.Name} takes a path";
        return null;
    }

    // Checked before the first frame, so a path that cannot be written is found in a second, not after every frame has run.
    private static string? OutputPathProblem(ParseResult result)
    {
        // An absent option has a null value and fails the first pattern, so the file check runs
        // just for paths that were given.
        foreach (var option in OutputOptions)
            if (result.GetValue(option) is { } path && OutputFileCheck.Problem(path) is { } problem)
                return $"{option.Name}: {problem}";
        return null;
    }

    private static void WriteUsage(RootCommand root, TextWriter writer)
    {
        // A separate parse of "--help" yields the library's help text even when the user's own
        // arguments were bad. Output is redirected before Invoke, since the text would otherwise
        // go to the console instead of the caller's writer.
        var help = root.Parse("--help");
        help.InvocationConfiguration.Output = writer;
        help.Invoke();
    }
}
