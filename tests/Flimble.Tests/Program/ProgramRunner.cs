using System.Diagnostics;

namespace Flimble.Tests.ProgramRuns;

/// <summary>Runs the built game program as a separate process, the way a player or a script starts it.</summary>
internal static class ProgramRunner
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Flimble.dll");

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? wrapper = null, int timeoutSeconds = 120)
        => Run(args, environment, wrapper is null ? null : [wrapper, "-a"], timeoutSeconds);

    /// <summary>Runs the game behind a launcher: the launcher's words come first, then "dotnet", the game and its options.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment, IReadOnlyList<string>? launcher, int timeoutSeconds = 120)
    {
        using var process = Start(args, environment, launcher);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not stop within {timeoutSeconds} s");
        }
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Starts the game and leaves it running; the caller reads its output and ends it.</summary>
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, IReadOnlyList<string>? launcher = null)
    {
        var start = new ProcessStartInfo
        {
            FileName = launcher is { Count: > 0 } ? launcher[0] : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (launcher is { Count: > 0 })
        {
            foreach (var word in launcher.Skip(1)) start.ArgumentList.Add(word);
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        return Process.Start(start)!;
    }

    public static string? FindOnPath(string command)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, command);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
