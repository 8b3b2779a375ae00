/*
 * Tests how player settings reach storage and come back: through the static PlayerPrefs on a
 * booted Runtime, and through PlayerPrefsStore directly. Setting a value changes memory only; the
 * write comes at the end of a frame, on quit or on a forced flush, so tests must step or flush
 * before they reopen the file. FilePrefsTests covers restarts, damaged files and failed writes on
 * a real disk, and PrefsFlushTests counts writes against storage held in memory.
 * SharedPrefsFileTests opens several stores on one file and checks that each write keeps what the
 * others saved.
 */
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Headless;

namespace Engine.Tests.Storage;

public class FilePrefsTests : IDisposable
{
    /// <summary>
    /// The nested folder does not exist at first, so a test that does not create it also checks
    /// that saving does. The parent's unique name keeps cases apart, and Dispose removes that
    /// parent.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "choovo-prefs-" + Guid.NewGuid().ToString("N"), "nested");
    RecordingPlatform platform;

    string FilePath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a test
        // that wrote nothing still ends quietly.
        try { Directory.Delete(Path.GetDirectoryName(dir)!, true); } catch (IOException) { }
    }

    /// <summary>
    /// Stands for a restart: a new Runtime reads the same file and becomes the one PlayerPrefs
    /// works on. The earlier one is not told to quit, so changes it has not stepped are not saved
    /// here. The platform is new too, so its log holds only messages since this boot.
    /// </summary>
    Runtime Boot()
    {
        platform = new RecordingPlatform();
        return new Runtime(new RuntimeOptions { Prefs = new FilePrefsStorage(FilePath), Platform = platform, Seed = 1 });
    }

    string[] AsideFiles() => Directory.Exists(dir) ? Directory.GetFiles(dir, "prefs.json.bad-*") : Array.Empty<string>();

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var rt = Boot();
        PlayerPrefs.SetFloat("volume", 0.35f);
        PlayerPrefs.SetFloat("offset", -3.25e-3f);
        PlayerPrefs.SetInt("level", int.MaxValue);
        PlayerPrefs.SetInt("debt", -12);
        PlayerPrefs.SetString("name", "Zoë \"the\" ü\n🐟");
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.SetString("null", null);
        // This step does the writing; without it the next Boot would find no file.
        rt.Step(0.016f);
        Assert.True(File.Exists(FilePath));

        Boot();
        Assert.Equal(0.35f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal(-3.25e-3f, PlayerPrefs.GetFloat("offset"));
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("level"));
        Assert.Equal(-12, PlayerPrefs.GetInt("debt"));
        Assert.Equal("Zoë \"the\" ü\n🐟", PlayerPrefs.GetString("name"));
        Assert.True(PlayerPrefs.HasKey("empty"));
        // A null string is stored as an empty one, so the key exists and the default is not used.
        Assert.Equal("", PlayerPrefs.GetString("null", "default"));
        // Asking for another type than stored gives the default.
        Assert.Equal(7, PlayerPrefs.GetInt("volume", 7));
        Assert.Equal("d", PlayerPrefs.GetString("level", "d"));
        Assert.Empty(AsideFiles());

        PlayerPrefs.DeleteKey("level");
        // The second Boot's return value was not kept and rt is the runtime before it, so the step
        // must go through Runtime.Current.
        Runtime.Current.Step(0.016f);
        Boot();
        Assert.False(PlayerPrefs.HasKey("level"));
        Assert.Equal(-12, PlayerPrefs.GetInt("debt"));
    }

    /// <summary>
    /// One bad value condemns the whole file: 99999999999 is above int.MaxValue (2,147,483,647),
    /// and 1.5 is not an int. The last two rows are edge cases: null is valid JSON but not an
    /// object, and a file of zero bytes counts as damaged, not as new.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "binary garbage", new byte[] { 0x89, 0x00, 0xFF, 0xFE, 0x13, 0x37, 0x00, 0x7B } },
        { "truncated", Encoding.UTF8.GetBytes("{\"float\": {\"volume\": 0.5") },
        { "string under float", Encoding.UTF8.GetBytes("{\"float\": {\"volume\": \"loud\"}}") },
        { "fraction under int", Encoding.UTF8.GetBytes("{\"int\": {\"level\": 1.5}}") },
        { "int too large", Encoding.UTF8.GetBytes("{\"int\": {\"level\": 99999999999}}") },
        { "section not an object", Encoding.UTF8.GetBytes("{\"int\": 5}") },
        { "top-level array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "top-level null", Encoding.UTF8.GetBytes("null") },
        { "empty", Array.Empty<byte>() },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void An_unreadable_file_is_set_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(FilePath, content);

        var rt = Boot();

        Assert.Empty(rt.Prefs.All);
        // The file must be moved, not copied: its name is free again, and the bytes survive
        // unchanged under the aside name given in the warning.
        Assert.False(File.Exists(FilePath), what);
        var aside = Assert.Single(AsideFiles());
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(platform.Log, l => l.level == "warning" && l.message.Contains("unreadable") && l.message.Contains(aside));

        PlayerPrefs.SetInt("level", 3);
        rt.Step(0.016f);
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath)))
            Assert.Equal(3, doc.RootElement.GetProperty("int").GetProperty("level").GetInt32());

        // The file saved after the damage must read cleanly, so this boot adds no second aside
        // file and its new log has no warning.
        Boot();
        Assert.Equal(3, PlayerPrefs.GetInt("level"));
        Assert.Single(AsideFiles());
        Assert.DoesNotContain(platform.Log, l => l.level == "warning");
    }

    [Fact]
    public void Two_bad_files_in_a_row_are_both_kept()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "first");
        Boot();
        // The first Boot moved the file away, so this creates a new one. The second aside name
        // must differ from the first, however soon it follows, or "first" would be lost.
        File.WriteAllText(FilePath, "second");
        Boot();

        // Directory listings come in no promised order, hence the sort.
        var contents = AsideFiles().Select(File.ReadAllText).OrderBy(s => s);
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole_and_no_temporary_behind()
    {
        var rt = Boot();
        PlayerPrefs.SetInt("level", 1);
        rt.Step(0.016f);
        var good = File.ReadAllBytes(FilePath);
        Assert.Empty(Temporaries());

        // The disk fills up half way through the temporary file.
        AtomicFile.FailAfterWriteForTests = () => throw new IOException("No space left on device");
        // The hook is static and would make later writes fail too, in other tests as well, so it
        // is cleared in a finally.
        try
        {
            PlayerPrefs.SetInt("level", 2);
            rt.Step(0.016f);
        }
        finally { AtomicFile.FailAfterWriteForTests = null; }
        Assert.Contains(platform.Log, l => l.level == "warning" && l.message.Contains("could not be saved"));
        Assert.Equal(good, File.ReadAllBytes(FilePath));
        Assert.Empty(Temporaries());
        Assert.Equal(2, PlayerPrefs.GetInt("level")); // the game goes on with its value

        // A new change brings a new attempt after the failed one, with no restart needed.
        PlayerPrefs.SetInt("level", 3);
        rt.Step(0.016f);
        Assert.Empty(Temporaries());
        Boot();
        Assert.Equal(3, PlayerPrefs.GetInt("level"));
    }

    /// <summary>
    /// Looks beside the settings file itself, not in subfolders. The folder must exist or GetFiles
    /// throws, so call this after the first save.
    /// </summary>
    string[] Temporaries() => Directory.GetFiles(dir).Where(f => f.EndsWith(".tmp")).ToArray();

    [Fact]
    public void A_link_planted_where_a_temporary_might_go_is_never_written_through()
    {
        Directory.CreateDirectory(dir);
        var outside = Path.Combine(Path.GetDirectoryName(dir)!, "outside.txt");
        File.WriteAllText(outside, "keep me");
        // The names an older version used, and the obvious guesses.
        foreach (var name in new[] { "prefs.json.tmp", ".prefs.json.tmp", "prefs.json~" })
            File.CreateSymbolicLink(Path.Combine(dir, name), outside);
        var rt = Boot();
        PlayerPrefs.SetInt("level", 4);
        rt.Step(0.016f);
        // Had the save opened one of the planted names for writing, the text would have landed
        // here through the link.
        Assert.Equal("keep me", File.ReadAllText(outside));
        // Tuple items are evaluated left to right, so Boot reloads the file before GetInt reads
        // the value.
        Assert.Equal(4, (Boot(), PlayerPrefs.GetInt("level")).Item2);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_never_overwritten()
    {
        // A folder in the file's place cannot be read by anyone, root included (file modes do not stop root).
        Directory.CreateDirectory(FilePath);
        File.WriteAllText(Path.Combine(FilePath, "inside"), "x");
        var rt = Boot();
        // The warning comes at boot, before anything has been set. Unlike damaged content, a path
        // that cannot be read is left in place and saving is off for the run, even for the
        // explicit Save below.
        Assert.Single(platform.Log, l => l.level == "warning" && l.message.Contains("nothing is saved"));
        PlayerPrefs.SetInt("level", 5);
        rt.Step(0.016f);
        PlayerPrefs.Save();
        Assert.True(Directory.Exists(FilePath));
        Assert.Empty(AsideFiles());
        Assert.Equal(5, PlayerPrefs.GetInt("level")); // the run goes on with its values in memory
    }

    [SkippableFact]
    public void A_settings_file_without_read_permission_is_never_overwritten()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes only");
        Skip.If(Environment.UserName == "root", "root reads a file whatever its mode (the folder case above covers root)");
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, "{\"int\":{\"level\":7}}");
        File.SetUnixFileMode(FilePath, UnixFileMode.None);
        var rt = Boot();
        PlayerPrefs.SetInt("level", 8);
        rt.Step(0.016f);
        // Reading is allowed again so that the test itself can look inside; level must still be 7,
        // not the 8 set during the run.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Contains("\"level\":7", File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_settings_file_far_too_large_is_kept_aside_like_a_damaged_one()
    {
        Directory.CreateDirectory(dir);
        // SetLength makes the file one byte longer than the limit without writing that much data.
        using (var fs = File.Create(FilePath)) fs.SetLength(FilePrefsStorage.MaxBytes + 1);
        var rt = Boot();
        Assert.Single(AsideFiles());
        PlayerPrefs.SetInt("level", 6);
        rt.Step(0.016f);
        // A file this short can only be the new one with its single value, so the oversized one is
        // gone from this path.
        Assert.True(new FileInfo(FilePath).Length < 1000);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_float_that_json_cannot_hold_does_not_stop_the_other_values_being_saved(float bad)
    {
        var rt = Boot();
        PlayerPrefs.SetInt("good", 1);
        rt.Step(0.016f);
        // JSON has no NaN or infinity. The bad float shares a save with good = 2, which must still
        // reach the disk, and it stays set in memory while the later save runs.
        PlayerPrefs.SetFloat("bad", bad);
        PlayerPrefs.SetInt("good", 2);
        rt.Step(0.016f);
        PlayerPrefs.SetInt("later", 5);
        rt.Step(0.016f);

        Boot();
        Assert.Equal(2, PlayerPrefs.GetInt("good"));
        Assert.Equal(5, PlayerPrefs.GetInt("later"));
        Assert.Empty(AsideFiles());
    }
}

public class PrefsFlushTests
{
    [Fact]
    public void Changes_are_written_once_at_the_end_of_the_frame_and_only_when_something_changed()
    {
        var host = new HeadlessHost();
        // Starts at -1 so that a callback that never ran is not mistaken for zero writes.
        int writesInsideFrame = -1;
        World.Probe("p", new List<string>(), p => p.onUpdate = _ =>
        {
            // The callback runs on later frames too; without this check it would set the values
            // again and spoil the counts below.
            if (Time.frameCount != 0) return;
            PlayerPrefs.SetInt("a", 1);
            PlayerPrefs.SetFloat("b", 0.5f);
            writesInsideFrame = host.Storage.Writes;
        });

        host.Frame();
        Assert.Equal(0, writesInsideFrame);
        Assert.Equal(1, host.Storage.Writes);
        host.Frame(5);
        Assert.Equal(1, host.Storage.Writes);

        // (step, writes expected after the next frame)
        var steps = new (Action change, int writes)[]
        {
            (() => PlayerPrefs.SetInt("a", 1), 1),           // same value
            (() => PlayerPrefs.DeleteKey("missing"), 1),
            (() => PlayerPrefs.Save(), 1),                   // nothing pending
            (() => { PlayerPrefs.SetInt("a", 2); PlayerPrefs.SetString("c", "x"); }, 2),
            (() => PlayerPrefs.DeleteKey("a"), 3),
            (() => PlayerPrefs.SetInt("b", 1), 4),           // same key, another type
            (() => PlayerPrefs.DeleteAll(), 5),
            (() => PlayerPrefs.DeleteAll(), 5),              // already empty
        };
        // The counts are running totals that start from the one write above, so the order of the
        // steps matters. Two changes in one step cost one write, taking the total from 1 to 2.
        foreach (var (change, writes) in steps)
        {
            change();
            host.Frame();
            Assert.Equal(writes, host.Storage.Writes);
        }

        PlayerPrefs.SetString("last", "y");
        // Quitting saves without another frame, which takes the total from 5 to 6.
        host.Runtime.Quit();
        Assert.Equal(6, host.Storage.Writes);
        using var doc = JsonDocument.Parse(host.Storage.Data);
        Assert.Equal("y", doc.RootElement.GetProperty("string").GetProperty("last").GetString());
        Assert.True(host.Platform.Quitted);
    }

    [Fact]
    public void Memory_storage_with_bad_bytes_is_set_aside_too()
    {
        var bad = Encoding.UTF8.GetBytes("{oops");
        var host = new HeadlessHost(storage: new MemoryPrefsStorage(bad));
        Assert.Empty(host.Runtime.Prefs.All);
        Assert.Equal(bad, host.Storage.AsideData);
        Assert.Contains(host.Platform.Log, l => l.level == "warning" && l.message.Contains("unreadable"));
    }

    /// <summary>
    /// Storage that fails a set number of writes. Read returns null, which the store takes as
    /// nothing saved yet.
    /// </summary>
    sealed class FlakyStorage : IPrefsStorage
    {
        public int FailuresLeft;
        public byte[] Data;
        public int Attempts;
        public byte[] Read() => null;
        public void WriteAtomic(byte[] data)
        {
            Attempts++;
            // The count drops on each attempt, failed or not; at zero the test is false and the
            // data are kept.
            if (FailuresLeft-- > 0) throw new IOException("disk full");
            Data = data;
        }
        public string SetAside() => "nowhere";
    }

    [Fact]
    public void A_failed_save_is_kept_pending_and_retried_without_flooding_the_log()
    {
        var storage = new FlakyStorage { FailuresLeft = 1000 };
        var platform = new RecordingPlatform();
        var store = new PlayerPrefsStore(storage, platform);
        store.SetFloat("musicVolume", 1f);
        // The first flush fails and the other 49 do not reach the storage, so there is one attempt
        // and one warning, while the change stays pending.
        for (int i = 0; i < 50; i++) store.Flush();
        Assert.Equal(1, storage.Attempts);
        Assert.True(store.HasUnsavedChanges);
        Assert.Single(platform.Log, l => l.message.Contains("could not be saved"));

        // Once the disk recovers, an explicit save (as on quit) writes the change that failed before.
        storage.FailuresLeft = 0;
        store.Flush(force: true);
        Assert.False(store.HasUnsavedChanges);
        using var doc = JsonDocument.Parse(storage.Data);
        Assert.Equal(1f, doc.RootElement.GetProperty("float").GetProperty("musicVolume").GetSingle());
    }
}

/// <summary>Two copies of the app on one data folder: two stores on one real file.</summary>
public class SharedPrefsFileTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("choovo-shared-prefs").FullName;
    string FilePath => Path.Combine(dir, "prefs.json");
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// Each store has its own storage object and its own values in memory, as two processes would;
    /// they share only what is on disk.
    /// </summary>
    PlayerPrefsStore Open() => new(new FilePrefsStorage(FilePath), new RecordingPlatform());

    static JsonElement OnDisk(string path, string section, string key)
    {
        // Reads the file itself, past any store. The value is cloned because its document is
        // disposed on return. A missing key gives a default element, whose kind is Undefined, but
        // a missing section throws.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return doc.RootElement.GetProperty(section).TryGetProperty(key, out var v) ? v.Clone() : default;
    }

    [Fact]
    public void Starts_counted_by_short_runs_survive_a_long_run_that_toggles_the_music()
    {
        // This store opened before appstarted existed. If it wrote out its own memory alone, each
        // toggle would erase the count.
        var longRun = Open();
        longRun.SetFloat("musicVolume", 1f);
        longRun.Flush(force: true);
        for (int start = 0; start < 8; start++)
        {
            // A second copy starts, counts itself the way the rating prompt does, and quits.
            var shortRun = Open();
            // Each short run reads the count from disk when it opens, so the eight starts go from
            // 0 to 8. Over the same rounds the music value flips eight times from 1 and ends at 1
            // again.
            shortRun.SetInt("appstarted", shortRun.GetInt("appstarted") + 1);
            shortRun.Flush(force: true);
            // Meanwhile the first one's child taps the music button.
            longRun.SetFloat("musicVolume", longRun.GetFloat("musicVolume") == 1f ? 0f : 1f);
            longRun.Flush(force: true);
        }
        Assert.Equal(8, OnDisk(FilePath, "int", "appstarted").GetInt32());
        Assert.Equal(1f, OnDisk(FilePath, "float", "musicVolume").GetSingle());
        // The long run now sees what the others wrote.
        Assert.Equal(8, longRun.GetInt("appstarted"));
    }

    [Fact]
    public void The_first_write_into_a_data_folder_not_made_yet_takes_the_lock_and_keeps_the_value()
    {
        var path = Path.Combine(dir, "not yet", "prefs.json");
        var storage = new FilePrefsStorage(path);
        // Taking the lock must work while the folder is still missing. It is released at the end
        // of this statement, before the store is used.
        using (var held = storage.Lock()) Assert.NotNull(held);
        var store = new PlayerPrefsStore(storage, new RecordingPlatform());
        store.SetInt("appstarted", 1);
        store.Flush(force: true);
        Assert.Equal(1, OnDisk(path, "int", "appstarted").GetInt32());
    }

    [Fact]
    public void A_key_one_copy_deletes_goes_and_the_others_keys_stay()
    {
        var a = Open();
        a.SetInt("dontremind", 1);
        a.SetString("lastScene", "Memory");
        a.Flush(force: true);
        var b = Open();
        b.DeleteKey("dontremind");
        // Here b has deleted a key but not yet flushed, and a still holds that key in memory. The
        // flush by a must not bring it back for good, and the flush by b must keep the
        // ScreenSaverTime it had not seen when it opened.
        a.SetInt("ScreenSaverTime", 120);
        a.Flush(force: true);
        b.Flush(force: true);
        Assert.Equal(JsonValueKind.Undefined, OnDisk(FilePath, "int", "dontremind").ValueKind);
        Assert.Equal(120, OnDisk(FilePath, "int", "ScreenSaverTime").GetInt32());
        Assert.Equal("Memory", OnDisk(FilePath, "string", "lastScene").GetString());
        b.DeleteAll();
        b.SetInt("highgraphics", 0);
        b.Flush(force: true);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
        // Gathers the key names from all sections: DeleteAll also removes the keys a wrote,
        // leaving just the one set after it.
        Assert.Equal(new[] { "highgraphics" }, doc.RootElement.EnumerateObject().SelectMany(s => s.Value.EnumerateObject()).Select(p => p.Name));
    }

    [Fact]
    public void Two_copies_writing_at_the_same_time_each_keep_every_one_of_their_changes()
    {
        // Each copy counts in a key of its own and writes after every change, side by side: a write that
        // read the file before the other's rename and wrote after it would take the other's last count back.
        var copies = new[] { ("a", Open()), ("b", Open()) };
        // Each store stays on one thread with one key, so the two meet only at the file. Forcing
        // every flush gives up to 600 writes that can interleave.
        Parallel.ForEach(copies, c =>
        {
            for (int i = 1; i <= 300; i++) { c.Item2.SetInt(c.Item1, i); c.Item2.Flush(force: true); }
        });
        Assert.Equal(300, OnDisk(FilePath, "int", "a").GetInt32());
        Assert.Equal(300, OnDisk(FilePath, "int", "b").GetInt32());
    }
}
