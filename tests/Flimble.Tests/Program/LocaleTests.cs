namespace Flimble.Tests.ProgramRuns;

/// <summary>The game as players in different countries see it: the language aside, every figure alike.</summary>
public sealed class LocaleTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("flimble-locale-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Digits_decimal_points_and_captions_do_not_follow_the_locale()
    {
        // Locales that write numbers their own way: a decimal comma (de, ru), a dotless capital I
        // (tr), other digits (ar, hi). The language is fixed so that only the formats could differ.
        string[] locales = ["C", "de_DE.UTF-8", "ru_RU.UTF-8", "tr_TR.UTF-8", "ar_EG.UTF-8", "hi_IN.UTF-8"];
        var played = locales.Select(Play).ToList();

        foreach (var (locale, (prefs, scene)) in locales.Zip(played).Skip(1))
        {
            Assert.True(played[0].Prefs == prefs, $"the save under LANG={locale} differs from the one under LANG=C");
            Assert.True(played[0].Scene == scene, $"the scene under LANG={locale} differs from the one under LANG=C");
        }
    }

    private (string Prefs, string Scene) Play(string locale)
    {
        var folder = Path.Combine(root, locale);
        var dump = Path.Combine(root, locale + ".json");
        var result = ProgramRunner.Run(
            ["--headless", "--autoplay", "--frames", "2000", "--seed", "7", "--lang", "ru", "--data-dir", folder, "--dump-scene", dump],
            new Dictionary<string, string?> { ["LANG"] = locale, ["LC_ALL"] = locale, ["LANGUAGE"] = null, ["LC_MESSAGES"] = null, ["LC_NUMERIC"] = null },
            timeoutSeconds: 60);
        Assert.True(result.ExitCode == 0, $"the game failed under LANG={locale}: {result.Errors}");
        return (File.ReadAllText(Path.Combine(folder, "prefs.json")), File.ReadAllText(dump));
    }
}
