using System.Globalization;
using System.Text;

namespace Flimble.Platform;

/// <summary>
/// Makes text fit for one report line: control characters (a line break, a terminal's escape code)
/// shown as escapes, and the length bounded, whatever a file name, a damaged file or an address
/// carried into it.
/// </summary>
public static class ReportText
{
    /// <summary>The longest line a report prints; a longer one is cut and ends in "…".</summary>
    public const int MaxLength = 1024;

    public static string OneLine(string text, int maxLength = MaxLength)
    {
        var line = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        foreach (var rune in text.EnumerateRunes())
        {
            if (line.Length >= maxLength) return line.Append('…').ToString();
            if (rune.Value == '\n') line.Append(@"\n");
            else if (rune.Value == '\r') line.Append(@"\r");
            else if (rune.Value == '\t') line.Append(@"\t");
            else if (Rune.IsControl(rune) || rune.Value is 0x2028 or 0x2029 or 0xFEFF or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069))
                line.Append(rune.Value <= 0xFF ? "\\x" + rune.Value.ToString("x2", CultureInfo.InvariantCulture) : "\\u" + rune.Value.ToString("x4", CultureInfo.InvariantCulture));
            else line.Append(rune.ToString());
        }
        return line.ToString();
    }
}
