/*
 * Tests the preferences store against real files: what survives a reopening, when a save reaches
 * the disk, and what is left after a failed, delayed or interrupted save or a damaged file. Most
 * tests open a store in a folder of their own, set values and call EndFrame, which does the
 * saving; Flush or Dispose ends the run. They then read the file directly and check the log lines
 * and the store's Problem. One test goes through the engine fixture and the static Prefs instead.
 */
using System.Text.Json;
using Flimble.Platform;

namespace Flimble.Tests.Platform;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly EngineFixture f = new();
    /// <summary>
    /// A subfolder of the fixture's data directory, so stores opened here do not meet the prefs
    /// file that the engine keeps in the directory itself.
    /// </summary>
    private readonly string dir;
    private readonly MemoryLogSink log = new();

    public PrefsStoreTests() => dir = Directory.CreateDirectory(Path.Combine(f.DataDirectory, "store")).FullName;

    public void Dispose() => f.Dispose();

    private string FilePath => Path.Combine(dir, PrefsStore.FileName);

    /// <summary>
    /// Parses the file without the store's own reader, so a fault there cannot hide one in the
    /// writer. It is strict: a root that is no object, a number outside int, a repeated name or any
    /// other kind of value fails the test.
    /// </summary>
    private static Dictionary<string, object> ReadFile(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.ValueKind switch
        {
            JsonValueKind.Number => (object)p.Value.GetInt32(),
            JsonValueKind.String => p.Value.GetString()!,
            var other => throw new Xunit.Sdk.XunitException($"{p.Name} holds a {other}"),
        });
    }

    [Fact]
    public void Integers_and_strings_survive_reopening_and_absent_keys_read_empty()
    {
        using (var store = PrefsStore.OpenIn(dir, log))
        {
            store.SetInt("best", 1234);
            store.SetInt("low", int.MinValue);
            store.SetInt("high", int.MaxValue);
            store.SetString("name", "Зоя \"Z\" \\ ✓\n");
            store.SetString("empty", "");
            // The same key is set as a string and then as an integer; the later write must replace
            // both value and kind.
            store.SetString("swapped", "text");
            store.SetInt("swapped", 5);
        }

        using var reopened = PrefsStore.OpenIn(dir, log);

        Assert.Equal(1234, reopened.GetInt("best"));
        Assert.Equal(int.MinValue, reopened.GetInt("low"));
        Assert.Equal(int.MaxValue, reopened.GetInt("high"));
        Assert.Equal("Зоя \"Z\" \\ ✓\n", reopened.GetString("name"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty"));
        Assert.Equal(5, reopened.GetInt("swapped"));
        Assert.Equal(0, reopened.GetInt("absent"));
        Assert.Equal("", reopened.GetString("absent"));
        Assert.False(reopened.HasKey("absent"));
        // A key read as the other kind reads empty.
        Assert.Equal(0, reopened.GetInt("name"));
        Assert.Equal("", reopened.GetString("best"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_write_reaches_the_file_as_one_json_object_when_its_frame_ends()
    {
        var file = Path.Combine(f.DataDirectory, PrefsStore.FileName);
        var (_, game) = f.ProbedNode("Game");
        var onDiskDuringFrame = new List<bool>();
        game.AtFrame = p =>
        {
            // The callback acts in one frame only, so the single recorded false also proves that
            // the writes were made, and that they had not reached the file while the frame was
            // still running.
            if (p.Frame != 2) return;
            Prefs.SetInt("best", 42);
            Prefs.SetString("skin", "stripes");
            onDiskDuringFrame.Add(File.Exists(file) && File.ReadAllText(file).Contains("best"));
        };
        f.Load();
        f.Step();

        f.Step();

        // Read while the store is still open: a crash right after the frame would leave this file.
        Assert.Equal([false], onDiskDuringFrame);
        Assert.Equal(new Dictionary<string, object> { ["best"] = 42, ["skin"] = "stripes" }, ReadFile(file));
        // The folder holds just the save and its lock, so no temporary file outlived the save.
        Assert.Equal(["prefs.json", "prefs.lock"], Directory.GetFiles(f.DataDirectory).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Where_a_rename_cannot_replace_an_open_file_a_save_waits_for_the_last_sync_and_is_not_reported_as_failing()
    {
        using var store = PrefsStore.OpenIn(dir, log);
        // Switches on the waiting behaviour by hand, so the test does not depend on the system it
        // runs on.
        store.SavesWaitForSync = true;
        store.SetInt("best", 1);
        store.EndFrame();
        var release = new TaskCompletionSource();
        store.HoldSyncsUntil(release.Task);

        store.SetInt("best", 2);
        // With the sync held, ten frames pass without the new value reaching the file, and the
        // wait does not count as a problem.
        for (var frame = 0; frame < 10; frame++) store.EndFrame();
        Assert.Equal(1, ReadFile(FilePath)["best"]);
        Assert.Equal(SaveProblem.None, store.Problem);

        release.SetResult();
        // The sync finishes on its own time and a waiting save is only tried from EndFrame, so the
        // loop keeps ending frames. The limit of 500 turns a save that never comes into a failed
        // assertion instead of a hang.
        for (var frame = 0; frame < 500 && (int)ReadFile(FilePath)["best"] != 2; frame++)
        {
            Thread.Sleep(2);
            store.EndFrame();
        }
        Assert.Equal(2, ReadFile(FilePath)["best"]);

        // At the end nothing waits frame by frame: the quit's save waits for the sync itself.
        var held = new TaskCompletionSource();
        store.HoldSyncsUntil(held.Task);
        store.SetInt("best", 3);
        // The release has to come from another task, because Flush blocks this thread until the
        // sync is done.
        _ = Task.Delay(50, TestContext.Current.CancellationToken).ContinueWith(_ => held.SetResult(), TestContext.Current.CancellationToken);
        store.Flush();
        Assert.Equal(3, ReadFile(FilePath)["best"]);
        Assert.Equal(SaveProblem.None, store.Problem);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("a link has the temporary file's name")]
    [InlineData("a folder has the temporary file's name")]
    [InlineData("a folder has taken the save's place")]
    public void A_save_that_cannot_be_written_keeps_the_old_file_is_retried_after_growing_pauses_and_reported_once(string fault)
    {
        var store = PrefsStore.OpenIn(dir, log);
        store.SetInt("best", 1);
        store.EndFrame();
        var before = File.ReadAllText(FilePath);
        var temp = store.TemporaryPath!;
        var errorsLog = Path.Combine(dir, "errors.log");
        var attempts = 0;
        // Puts the obstacle in place only where it is missing, so it can run before every frame.
        // It has to, since a failed attempt clears the link away and the next one would otherwise
        // succeed.
        void Obstruct()
        {
            if (fault == "a link has the temporary file's name" && !File.Exists(temp)) File.CreateSymbolicLink(temp, "/dev/full"); // never written through
            if (fault == "a folder has the temporary file's name") Directory.CreateDirectory(temp);
            if (fault == "a folder has taken the save's place" && !Directory.Exists(FilePath))
            {
                File.Move(FilePath, FilePath + ".saved");
                Directory.CreateDirectory(FilePath);
            }
        }

        store.SetInt("best", 2);
        // The first pause is 30 frames and the second 60, so attempts fall on frames 0, 30 and 90.
        // The bound is inclusive to let frame 90 run.
        for (var frame = 0; frame <= 3 * SaveRetry.FirstPauseFrames; frame++)
        {
            Obstruct();
            store.EndFrame();
            // A failed attempt removes what stands at the temporary name: here the link.
            if (fault == "a link has the temporary file's name" && new FileInfo(temp).LinkTarget is null) attempts++;
        }

        var line = Assert.Single(log.Lines);
        Assert.Contains($"could not save {FilePath}", line);
        Assert.Contains(line, File.ReadAllText(errorsLog));
        Assert.Equal(SaveProblem.CannotWrite, store.Problem);
        if (fault == "a link has the temporary file's name") Assert.Equal(3, attempts); // frames 0, 30 and 90: not every frame
        // In the third case the obstacle moved the old save aside, so its untouched text is looked
        // for under the other name.
        var oldFile = fault == "a folder has taken the save's place" ? FilePath + ".saved" : FilePath;
        Assert.Equal(before, File.ReadAllText(oldFile));

        // The way is cleared: the next attempt saves, and says so.
        if (fault == "a folder has taken the save's place") Directory.Delete(FilePath);
        else if (Directory.Exists(temp)) Directory.Delete(temp);
        else File.Delete(temp);
        // The last failure was at frame 90. Up to 120 more frames reach frame 210, which leaves
        // room for a pause of 120, double the one before.
        for (var frame = 0; frame < 4 * SaveRetry.FirstPauseFrames && store.Problem != SaveProblem.None; frame++) store.EndFrame();
        Assert.Equal(2, ReadFile(FilePath)["best"]);
        Assert.False(File.Exists(temp) || Directory.Exists(temp), "the temporary file was left behind");
        // One line for the failure and one for the recovery; the repeated failures in between
        // added none.
        Assert.Equal(2, log.Lines.Count);
        Assert.Equal($"prefs: saving {FilePath} works again", log.Lines[1]);
        Assert.Contains(log.Lines[1], File.ReadAllText(errorsLog));
        store.Dispose();
    }

    /// <summary>
    /// The contents are, in order: no JSON, an array, a bare string, an object cut short, an object
    /// with more text after it, an empty file, and an object whose string holds half a surrogate
    /// pair. The last has valid syntax, but its string cannot be decoded, so even the good "best"
    /// beside it is not taken.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"best\"")]
    [InlineData("{\"best\": 4")]
    [InlineData("{\"best\": 4} {")]
    [InlineData("")]
    [InlineData("{\"best\": 4, \"name\": \"x\\uD800\"}")]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = PrefsStore.OpenIn(dir, log);

        Assert.Empty(store.Snapshot());
        Assert.Single(log.Lines);
        var kept = Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
        Assert.Contains(Path.GetFileName(kept), log.Lines[0]);
        Assert.Equal(content, File.ReadAllText(kept));

        store.SetInt("best", 9);
        store.Dispose();
        Assert.Equal(new Dictionary<string, object> { ["best"] = 9 }, ReadFile(FilePath));
        // The new save went to the usual name and left the kept copy as it was.
        Assert.Equal(content, File.ReadAllText(kept));
    }

    [Fact]
    public void Entries_that_are_neither_integers_nor_strings_are_dropped_and_the_file_kept()
    {
        // Four entries must go: the fraction, the boolean, the null, and 10000000000, which is
        // above int.MaxValue (2147483647). The two good ones stay.
        File.WriteAllText(FilePath, """{"best": 7, "name": "Ann", "ratio": 1.5, "flag": true, "huge": 10000000000, "none": null}""");

        using var store = PrefsStore.OpenIn(dir, log);

        Assert.Equal(new Dictionary<string, object> { ["best"] = 7, ["name"] = "Ann" }, store.Snapshot());
        Assert.Single(log.Lines);
        Assert.Contains("4 entries", log.Lines[0]);
        Assert.Single(Directory.GetFiles(dir, "prefs.json.damaged-*"));
    }

    /// <summary>
    /// A type of its own, since Assert.Throws wants exactly this type: the test then also shows
    /// that the store lets the exception out instead of handling it as a failed write.
    /// </summary>
    private sealed class Killed(string call) : Exception("killed after " + call);

    /// <summary>
    /// Sorts by key, so two sets of values compare equal as text whatever order they were stored
    /// in.
    /// </summary>
    private static string Shown(IReadOnlyDictionary<string, object> values) =>
        string.Join(", ", values.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key}={v.Value}"));

    /// <summary>
    /// A save stopped dead after any one of its file calls (an open, the close that puts the bytes
    /// in place, a rename), as a crash or a kill there would stop it, leaves a file that reads
    /// whole: the save before it or this one, never a mix, an empty file or none.
    /// </summary>
    [Fact]
    public void A_save_killed_after_any_one_of_its_file_calls_leaves_the_last_save_or_this_one()
    {
        // All three values differ between the two sets, so a file mixing them would match neither
        // text.
        var before = new Dictionary<string, object> { ["CurrentLevel"] = 7, ["PlayerPoints"] = 340, ["Hash"] = new string('a', 32) };
        var after = new Dictionary<string, object> { ["CurrentLevel"] = 8, ["PlayerPoints"] = 395, ["Hash"] = new string('b', 32) };
        void Fill(PrefsStore store, Dictionary<string, object> values)
        {
            foreach (var (key, value) in values)
                if (value is int i) store.SetInt(key, i);
                else store.SetString(key, (string)value);
        }

        // Each case on a folder of its own, where a save of the first values has been made.
        PrefsStore Saved(int run)
        {
            // The store comes back with the second values set but not saved, so the caller's next
            // EndFrame is the save under test.
            var store = PrefsStore.OpenIn(Directory.CreateDirectory(Path.Combine(dir, "run" + run)).FullName, log);
            Fill(store, before);
            store.EndFrame();
            Fill(store, after);
            return store;
        }

        // A first run without a kill records the file calls of one save; their count sets how many
        // kills follow, and their names go into the failure message.
        var calls = new List<string>();
        using (var store = Saved(0))
        using (StoreFiles.WatchCalls(calls.Add))
            store.EndFrame();
        Assert.True(calls.Count >= 2, "a save makes its file calls through the store's files: " + string.Join("; ", calls));

        for (var n = 1; n <= calls.Count; n++)
        {
            var store = Saved(n);
            var made = 0;
            // The watcher throws at call n, which ends the save there. With n running from 1 to
            // the count, the save is cut once at each recorded call.
            using (StoreFiles.WatchCalls(call => { if (++made == n) throw new Killed(call); }))
                Assert.Throws<Killed>(store.EndFrame);

            // Read before the store is disposed, so the check sees what the kill left and nothing
            // that closing might write.
            var found = PrefsFileReader.Read(store.FilePath!);
            Assert.True(found.State == PrefsFileState.Read, $"killed after its file call {n} ({calls[n - 1]}): the save reads as {found.State} ({found.Reason})");
            Assert.Contains(Shown(found.Values), new[] { Shown(before), Shown(after) });
            store.Dispose();
        }
    }
}
