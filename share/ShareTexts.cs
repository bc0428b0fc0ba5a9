using System.Globalization;

namespace Flimble;

/// <summary>The texts that carry the player's points to other people, with the points grouped in threes.</summary>
public static class ShareTexts
{
    /// <summary>The name the share pages show above the text.</summary>
    public const string Title = "Skellow";

    /// <summary>The line under the title of the Facebook post.</summary>
    public const string Caption = "Google Play";

    public static string English(int points) =>
        "I scored " + Grouped(points) + " points in the game 'Flimble'! Can you beat my score?";

    public static string Russian(int points) =>
        "Мой результат в игре Flimble - " + Grouped(points) + "! Кто сможет побить мой рекорд?";

    /// <summary>1234567 as "1 234 567".</summary>
    private static string Grouped(int points) => Sys.NormalizeBigNumber(points.ToString(CultureInfo.InvariantCulture));
}
