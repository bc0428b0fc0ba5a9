/*
 * Runs the game as a child process on data folders prepared to go wrong, and judges it by exit
 * code, output, dumped scene and the files left behind. The usual path is Folder, a save written
 * or planted at PrefsPath, RunGame, then ReadSave and NoticeOnScreen on what came out. Cases that
 * read or kill a live game use ProgramRunner.Start instead. Everything lies below one temporary
 * root, which Dispose removes after closing sockets and restoring file modes.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Flimble.Platform;

namespace Flimble.Tests.ProgramRuns;

/// <summary>
/// The real program against a real file system: hostile save files, a save that cannot be read,
/// two copies on one data folder and kills in the middle of saving. Each keeps the player's last
/// honest save, hangs nowhere and shows no stack trace.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed partial class SaveFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so theory rows that reuse a fixed name such as
    /// "f" or "locale" never meet an earlier row's files.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("flimble-saves-").FullName;

    /// <summary>
    /// Links are passed over when modes are reset because SetUnixFileMode follows a link and would
    /// act on /dev/zero itself. The recursive delete removes a link without entering its target.
    /// </summary>
    public void Dispose()
    {
        foreach (var socket in sockets) socket.Dispose();
        // Clear permission bits a case took away, so the folder can go.
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            if (new FileInfo(file).LinkTarget is null) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Directory.Delete(root, true);
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(root, name)).FullName;

    private static string PrefsPath(string folder) => Path.Combine(folder, PrefsStore.FileName);

    /// <summary>
    /// The language is fixed because notices are compared as English text. The time-out bounds a
    /// run that would block, as opening a pipe with no writer does.
    /// </summary>
    private static ProgramRunner.Result RunGame(string folder, string dump, IReadOnlyList<string>? launcher = null, int frames = 40, IDictionary<string, string?>? environment = null)
        => ProgramRunner.Run(["--headless", "--frames", frames.ToString(), "--data-dir", folder, "--dump-scene", dump, "--lang", "en"],
            environment, launcher, timeoutSeconds: 60);

    /// <summary>The text of the save notice when it is on screen, its two lines read as one sentence; else null.</summary>
    private static string? NoticeOnScreen(string dump)
    {
        var text = ProgramRunner.DumpedNode(dump, "Canvas/SaveNotice/Box/Text");
        return text.GetProperty("activeInHierarchy").GetBoolean() ? text.GetProperty("text").GetString()?.Replace("\n", " ") : null;
    }

    /// <summary>
    /// Throws on a missing file or broken JSON, and callers lean on that: a half-written save fails
    /// the test here, before any value is compared.
    /// </summary>
    private static Dictionary<string, JsonElement> ReadSave(string folder)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath(folder)));
        // Clone detaches each value from the document, whose memory is released on return; without
        // it the elements would throw when read.
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }

    private static void AssertNoStackTrace(ProgramRunner.Result result)
    {
        Assert.DoesNotContain("   at ", result.Output + result.Errors);
        Assert.DoesNotContain("Exception", result.Output + result.Errors);
    }

    public static TheoryData<string> NotASave => new() { "pipe", "socket", "link to /dev/zero", "link to /dev/urandom", "huge", "folder", "link to a folder", "invalid UTF-8" };

    private void Plant(string kind, string path)
    {
        switch (kind)
        {
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", [path])) Assert.True(mkfifo.WaitForExit(10_000), "mkfifo did not finish");
                break;
            case "socket": PlantSocket(path); break;
            case "link to a folder":
                var elsewhere = Directory.CreateDirectory(path + "-elsewhere").FullName;
                File.WriteAllText(Path.Combine(elsewhere, "inside.txt"), "kept");
                Directory.CreateSymbolicLink(path, elsewhere);
                break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "huge":
                // Valid JSON with a real-looking save in it, and one 100 MB string.
                using (var file = File.CreateText(path))
                {
                    file.Write("{\"SystemCounter\": 1, \"CurrentLevel\": 9, \"Note\": \"");
                    // 1 << 20 is 1,048,576 one-byte characters, so a hundred blocks make
                    // 104,857,600 bytes without this process holding them all.
                    var block = new string('a', 1 << 20);
                    for (var i = 0; i < 100; i++) file.Write(block);
                    file.Write("\"}");
                }
                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case "invalid UTF-8":
                // The byte 0xFF occurs nowhere in valid UTF-8; the JSON around it is well formed,
                // so only the encoding is wrong.
                File.WriteAllBytes(path, [.. "{\"SystemCounter\": 1, \"CurrentLevel\": 9, \"Hash"u8, 0xFF, .. "\": \"x\"}"u8]);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(NotASave))]
    public void What_is_no_save_is_moved_aside_untouched_and_a_fresh_save_is_written(string kind)
    {
        var folder = Folder("f");
        var prefs = PrefsPath(folder);
        Plant(kind, prefs);
        var planted = new FileInfo(prefs);
        // Taken before the run, since afterwards the path holds the new save. For a folder or a
        // link to one, FileInfo.Exists is false and -1 is used, where Length would throw.
        var (linkTarget, length) = (planted.LinkTarget, planted.Exists ? planted.Length : -1);

        var result = RunGame(folder, Path.Combine(root, "scene.json"));

        Assert.Equal(0, result.ExitCode);
        AssertNoStackTrace(result);
        var line = Assert.Single(result.Output.Split('\n'), l => l.StartsWith("prefs:", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFileSystemEntries(folder, "prefs.json.damaged-*"));
        Assert.Contains(aside, line);
        Assert.Contains(line.Trim(), File.ReadAllText(Path.Combine(folder, "errors.log")));
        // Moved as it was: the same link, pipe, folder or bytes.
        var kept = new FileInfo(aside);
        Assert.Equal(linkTarget, kept.LinkTarget);
        if (kind is "folder" or "link to a folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        else if (linkTarget is null && kind != "socket") Assert.Equal(length, kept.Length);
        // The planted JSON saves hold level 9, so level 1 here shows a fresh save and not a
        // planted one taken over.
        Assert.Equal(1, ReadSave(folder)["CurrentLevel"].GetInt32());
        Assert.Equal("The save was damaged and kept aside: a new game begins", NoticeOnScreen(Path.Combine(root, "scene.json")));
    }

    [Fact]
    public void A_damaged_save_set_aside_twice_in_one_second_keeps_both_copies()
    {
        var folder = Folder("twice");
        File.WriteAllText(PrefsPath(folder), "first damage");
        // Opening the store is enough to set the damage aside, and doing so in this process keeps
        // the two openings close in time. Each store is closed before the next one opens on the
        // folder.
        using (PrefsStore.OpenIn(folder, new MemoryLogSink())) { }
        File.WriteAllText(PrefsPath(folder), "second damage");
        using (PrefsStore.OpenIn(folder, new MemoryLogSink())) { }

        var copies = Directory.GetFiles(folder, "prefs.json.damaged-*").Select(File.ReadAllText).Order();
        Assert.Equal(["first damage", "second damage"], copies);
    }

    [Fact]
    public void A_save_that_cannot_be_read_stays_as_it_is_and_the_game_plays_without_saving()
    {
        var folder = Folder("unreadable");
        var prefs = PrefsPath(folder);
        var honest = """{"SystemCounter": 1, "CurrentLevel": 12, "PlayerPoints": 340, "PlayerBest": 95}""";
        File.WriteAllText(prefs, honest);
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        // Permission bits stop no reads for root, so as root the game runs as the user "nobody", for
        // whom they do; the data folder is opened up so that that user can work in it.
        IReadOnlyList<string>? launcher = null;
        if (Environment.UserName == "root")
        {
            var setpriv = ProgramRunner.FindOnPath("setpriv");
            Assert.True(setpriv is not null, "running as root, this case needs setpriv (util-linux) to run the game as another user");
            launcher = [setpriv, "--reuid=65534", "--regid=65534", "--clear-groups"];
            // The bits read rwxr-xr-x for the root, which the other user must pass through, and
            // rwxrwxrwx for the folder, where the game creates its lock, log and dump.
            File.SetUnixFileMode(root, (UnixFileMode)0b111_101_101);
            File.SetUnixFileMode(folder, (UnixFileMode)0b111_111_111);
        }

        // Kept in the data folder because the user "nobody" may not write in the root; the listing
        // at the end therefore includes scene.json.
        var dump = Path.Combine(folder, "scene.json");
        var result = RunGame(folder, dump, launcher, frames: 120);

        Assert.Equal(0, result.ExitCode);
        AssertNoStackTrace(result);
        Assert.Single(result.Output.Split('\n'), l => l.StartsWith("prefs:", StringComparison.Ordinal) && l.Contains("could not be read"));
        Assert.Contains("could not be read", File.ReadAllText(Path.Combine(folder, "errors.log")));
        Assert.Equal("Saved progress could not be read: this game is not saved", NoticeOnScreen(dump));
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // Compared as text, so even a rewrite with the same values but other spacing would fail.
        Assert.Equal(honest, File.ReadAllText(prefs));
        Assert.Equal(["errors.log", "prefs.json", "prefs.lock", "scene.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_plays_without_saving()
    {
        var folder = Folder("two");
        // Without a frame limit this copy plays on until the finally block kills it; disposing a
        // Process only releases the handle.
        using var first = ProgramRunner.Start(["--headless", "--autoplay", "--data-dir", folder, "--lang", "en"]);
        try
        {
            // The first copy completes a level within a second or two of autoplay, and saves it.
            var prefs = PrefsPath(folder);
            // Running out of time only ends the wait; the failure then comes from the reads below,
            // where the file is missing or the level is still 1.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!(File.Exists(prefs) && ReadSave(folder)["CurrentLevel"].GetInt32() > 1) && DateTime.UtcNow < deadline) Thread.Sleep(50);

            var dump = Path.Combine(root, "second.json");
            var second = ProgramRunner.Start(["--headless", "--frames", "40", "--data-dir", folder, "--dump-scene", dump, "--lang", "en"]);
            // Meanwhile the first copy goes on saving: every read sees a whole save.
            var reads = 0;
            while (!second.HasExited)
            {
                Assert.True(ReadSave(folder)["CurrentLevel"].GetInt32() > 1);
                reads++;
            }
            var output = second.StandardOutput.ReadToEnd();
            var errors = second.StandardError.ReadToEnd();

            Assert.Equal(0, second.ExitCode);
            Assert.Contains($"prefs: another copy of the game is using {folder}; this copy plays without saving", output);
            Assert.DoesNotContain("   at ", output + errors);
            Assert.Equal("Flimble is already running: this copy does not save", NoticeOnScreen(dump));
            // Guards against a loop that never ran, which would have shown nothing about reads
            // during saving.
            Assert.True(reads > 0);
            Assert.False(first.HasExited);
        }
        finally { first.Kill(entireProcessTree: true); first.WaitForExit(); }
    }

    [Fact]
    public void A_kill_at_any_moment_of_saving_leaves_a_whole_honest_save()
    {
        // The program hashes with the scene's salt; this process may not have built a scene yet.
        GameSettings.UseProgressSalt(Flimble.Content.GameScene.ProgressSalt);
        var folder = Folder("kills");
        // The fixed seed repeats the same five delays, each from 300 to 1499 ms, since the upper
        // bound of Next is exclusive.
        var random = new Random(20261224);
        var lastLevel = 1;
        for (var round = 0; round < 5; round++)
        {
            using var game = ProgramRunner.Start(["--headless", "--autoplay", "--data-dir", folder]);
            var delay = random.Next(300, 1500);
            Thread.Sleep(delay);
            game.Kill(entireProcessTree: true);
            game.WaitForExit();

            // The folder is kept between rounds, so each game resumes from what the last kill
            // left. A save must exist even after the shortest run, or the read throws.
            var save = ReadSave(folder);
            var (level, points, best) = (save["CurrentLevel"].GetInt32(), save["PlayerPoints"].GetInt32(), save["PlayerBest"].GetInt32());
            // Recomputed from the three values read, so a save mixing an old level with new points
            // fails although its JSON is whole.
            Assert.True(ProgressHash.Of(level, points, best) == save["Hash"].GetString(), $"round {round}, killed after {delay} ms: the hash does not match");
            // Equality passes, since a round may be killed before it completes a level: 3 then 3
            // is fine, 3 then 2 means lost progress.
            Assert.True(level >= lastLevel, $"round {round}, killed after {delay} ms: level {level} fell back from {lastLevel}");
            lastLevel = level;
        }

        var dump = Path.Combine(root, "after.json");
        var result = RunGame(folder, dump);
        Assert.DoesNotContain("FAIL! Settings Restored", result.Output);
        Assert.DoesNotContain("prefs:", result.Output);
        Assert.Equal(lastLevel, ReadSave(folder)["CurrentLevel"].GetInt32());
        Assert.Null(NoticeOnScreen(dump));
        // A temporary file a kill left behind is cleared by the next start.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Empty(Directory.GetFileSystemEntries(folder, "prefs.json.damaged-*"));
    }

    /// <summary>
    /// Each row pairs a LANG value with the caption expected for it. The row of backslashes reaches
    /// printf as octal, \377 being 3×64 + 7×8 + 7 = 255, so LANG holds the bytes 0xFF 0xFE.
    /// </summary>
    public static TheoryData<string, string> Locales => new()
    {
        { "x", "BEST" },
        { "a b", "BEST" },
        { "\\377\\376", "BEST" },
        { "", "BEST" },
        { "de_DE.UTF-8", "BEST" },
        { "ru_RU.UTF-8", "РЕКОРД" },
        { "uk_UA.UTF-8", "РЕКОРД" },
        { "be_BY", "РЕКОРД" },
    };

    /// <summary>
    /// In the launcher the last "sh" becomes $0, which leaves the game's command line as "$@", and
    /// exec puts the game in the shell's place. The value is pasted in single quotes as a printf
    /// format, so a quote or percent sign in a row would be read as syntax.
    /// </summary>
    [Theory]
    [MemberData(nameof(Locales))]
    public void The_game_starts_whatever_the_locale_variables_hold(string lang, string bestCaption)
    {
        var folder = Folder("locale");
        var dump = Path.Combine(root, "locale.json");
        // Through the shell, so that LANG can hold bytes that are no text.
        string[] launcher = ["sh", "-c", $"LANG=\"$(printf '{lang}')\" exec \"$@\"", "sh"];
        // RunGame is not used because it passes --lang en, which would override what LANG asks
        // for. The three variables given as null take precedence over LANG where they are set.
        var result = ProgramRunner.Run(["--headless", "--frames", "3", "--data-dir", folder, "--dump-scene", dump],
            new Dictionary<string, string?> { ["LANGUAGE"] = null, ["LC_ALL"] = null, ["LC_MESSAGES"] = null }, launcher, timeoutSeconds: 60);

        Assert.Equal(0, result.ExitCode);
        AssertNoStackTrace(result);
        var best = ProgramRunner.DumpedNode(dump, "Canvas/Best");
        Assert.Equal(bestCaption, best.GetProperty("text").GetString());
    }
}
