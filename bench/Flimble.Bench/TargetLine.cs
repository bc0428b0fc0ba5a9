using System.Globalization;

namespace Flimble.Bench;

/// <summary>One figure beside its target, "met" or "MISSED" at the end, as every benchmark ends its run.</summary>
internal static class TargetLine
{
    public static string Format(string what, double? value, string unit, double target, string note = "")
    {
        var shown = value is { } v ? v.ToString(v < 10 ? "F2" : "F1", CultureInfo.InvariantCulture) : "n/a";
        var verdict = value is { } x && x <= target ? "met" : "MISSED";
        var extra = note.Length > 0 ? $"  ({note})" : "";
        return $"{what,-48} {shown,8} {unit,-9} target ≤ {target} {unit}{extra}  {verdict}";
    }
}
