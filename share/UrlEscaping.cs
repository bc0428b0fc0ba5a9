using System.Text;

namespace Flimble;

/// <summary>
/// The escaping of the texts in a share address, byte by byte from UTF-8: a space becomes "+",
/// letters, digits and - . _ ~ * ( ) stay, and every other byte becomes "%" and two lower-case
/// hex digits. The share pages were built against exactly this form, so a general-purpose
/// encoder, which treats "!", "~" or the hex case differently, would not do.
/// </summary>
public static class UrlEscaping
{
    // The printable ASCII characters that are escaped; the rest of 21–7E is written as it is.
    private const string Escaped = "!\"#$%&'+,/:;<=>?@[\\]^`{|}";

    private static readonly bool[] MustEscape = BuildTable();

    /// <summary>The escaped text; a missing text stays missing and an empty one empty.</summary>
    public static string? Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var result = new StringBuilder(text.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b == ' ') result.Append('+');
            else if (MustEscape[b]) result.Append('%').Append(HexDigit(b >> 4)).Append(HexDigit(b & 0xF));
            else result.Append((char)b);
        }
        return result.ToString();
    }

    private static char HexDigit(int value) => (char)(value < 10 ? '0' + value : 'a' + value - 10);

    private static bool[] BuildTable()
    {
        var table = new bool[256];
        for (var b = 0; b < 256; b++) table[b] = b < 0x20 || b > 0x7E;
        foreach (var c in Escaped) table[c] = true;
        return table;
    }
}
