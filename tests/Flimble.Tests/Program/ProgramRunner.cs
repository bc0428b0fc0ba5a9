using System.Diagnostics;
using System.Text.Json;

namespace Flimble.Tests.ProgramRuns;

/// <summary>Runs the built game program as a separate process, the way a player or a script starts it.</summary>
internal static class ProgramRunner
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Flimble.dll");

    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>Runs the game to its end, behind a launcher if given: the launcher's words come first, then "dotnet", the game and its options.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, IReadOnlyList<string>? launcher = null, int timeoutSeconds = 120, string? gameDll = null)
    {
        using var process = Start(args, environment, launcher, gameDll);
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
    public static Process Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, IReadOnlyList<string>? launcher = null, string? gameDll = null)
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
        start.ArgumentList.Add(gameDll ?? GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        return Process.Start(start)!;
    }

    /// <summary>The entry a --dump-scene file holds for the node at a path.</summary>
    public static JsonElement DumpedNode(string dump, string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.EnumerateArray().Single(e => e.GetProperty("path").GetString() == path).Clone();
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
