using System.Globalization;
using System.Runtime.CompilerServices;

namespace Flimble.Bench;

/// <summary>
/// Flimble.NativeBench [TIMES]: the bench's generate-tail in the native build (its series of
/// TIMES builds), ending with its figure beside the target, and exit code 1 if it is missed.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var times = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out var n) && n > 0 ? n : GenerateTail.Builds;
        var build = RuntimeFeature.IsDynamicCodeSupported ? " (JIT)" : " (native)";
        var figures = new List<string>();
        Console.WriteLine(GenerateTail.Report(GenerateTail.RunSeries(times, GenerateTail.SeriesCount, GenerateTail.SeriesTurn), build, figures));
        Console.WriteLine();
        Console.WriteLine("== figures against targets ==");
        foreach (var line in figures) Console.WriteLine(line);
        return figures.Any(f => f.EndsWith("MISSED", StringComparison.Ordinal)) ? 1 : 0;
    }
}
