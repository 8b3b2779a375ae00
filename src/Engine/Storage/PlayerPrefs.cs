using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>Where the key-value store keeps its bytes.</summary>
public interface IPrefsStorage
{
    /// <summary>The stored bytes, or null when there is no file yet.</summary>
    byte[] Read();
    /// <summary>Replaces the stored bytes so that a crash at any point leaves the old or the new content.</summary>
    void WriteAtomic(byte[] data);
    /// <summary>Moves an unreadable file out of the way (kept for inspection); returns where it went.</summary>
    string SetAside();
    /// <summary>Holds off other processes' writes while this one reads, merges and writes (a second copy
    /// of the app on the same data folder); null when there is nothing to hold, or it could not be had soon.</summary>
    IDisposable Lock() => null;
}

public sealed class MemoryPrefsStorage : IPrefsStorage
{
    public byte[] Data;
    public byte[] AsideData;
    public int Writes;
    public MemoryPrefsStorage(byte[] initial = null) { Data = initial; }
    public byte[] Read() => Data;
    public void WriteAtomic(byte[] data) { Data = data; Writes++; }
    public string SetAside() { AsideData = Data; Data = null; return "memory"; }
}

/// <summary>The stored file exists but cannot be read (its mode, another owner): it must be kept.</summary>
public sealed class PrefsUnreadableException : IOException
{
    public PrefsUnreadableException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>The stored file is far larger than any settings file: treated as damaged.</summary>
public sealed class PrefsTooLargeException : IOException
{
    public PrefsTooLargeException(string message) : base(message) { }
}

/// <summary>A JSON file written through a temporary file, flushed to disk and renamed over the old one.</summary>
public sealed class FilePrefsStorage : IPrefsStorage
{
    /// <summary>A few hundred keys take a few kilobytes; anything near this is not ours.</summary>
    public const long MaxBytes = 1024 * 1024;
    public string FilePath { get; }
    public FilePrefsStorage(string filePath) { FilePath = filePath; }

    public byte[] Read()
    {
        FileStream fs;
        try { fs = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
        catch (UnauthorizedAccessException e) { throw new PrefsUnreadableException(e.Message, e); }
        using (fs)
        {
            if (fs.Length > MaxBytes) throw new PrefsTooLargeException($"{fs.Length} bytes");
            var data = new byte[fs.Length];
            fs.ReadExactly(data);
            return data;
        }
    }

    public void WriteAtomic(byte[] data) => AtomicFile.Write(FilePath, data);

    /// <summary>An exclusive lock on "prefs.json.lock" beside the file (the file itself is replaced by
    /// every write, so it cannot carry one). Another copy holds it for one read and write (a few
    /// milliseconds); after a second without it, the write goes ahead unlocked rather than hold the frame on.</summary>
    public IDisposable Lock()
    {
        var path = FilePath + ".lock";
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.ElapsedMilliseconds < 1000)
        {
            try
            {
                // A link planted at that name is removed, never opened through.
                if (new FileInfo(path).LinkTarget != null) File.Delete(path);
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            }
            // The very first start: the data folder is made by the first write. Waiting for the lock there
            // held the first frame for the whole second.
            catch (DirectoryNotFoundException) { Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!); }
            catch (IOException) { Thread.Sleep(2); }
            catch (UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    public string SetAside()
    {
        var aside = $"{FilePath}.bad-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{FilePath}.bad-{DateTime.Now:yyyyMMdd-HHmmss}-{i}";
        File.Move(FilePath, aside);
        return aside;
    }
}

/// <summary>The persistent key-value store: floats, ints and strings by key. Changes are written at
/// the end of the frame in which they were made (and on quit), atomically. An unreadable file is set
/// aside and the store starts empty; the game never stops over it. A write merges: the file is read
/// again, only the keys this store changed since its last write are changed in it, and the result is
/// written back, so that a second copy of the app on the same data folder keeps what the other wrote
/// (once, each copy's own write took back every key the other had changed).</summary>
public sealed class PlayerPrefsStore
{
    readonly IPrefsStorage storage;
    readonly IPlatform platform;
    Dictionary<string, object> values = new();
    /// <summary>Keys changed since the last write, with their new values (<see cref="Deleted"/> for a key removed).</summary>
    readonly Dictionary<string, object> changed = new();
    /// <summary>Everything was deleted since the last write: the file's other keys go too.</summary>
    bool cleared;
    static readonly object Deleted = new();
    bool dirty;
    public int Saves { get; private set; }

    public PlayerPrefsStore(IPrefsStorage storage, IPlatform platform)
    {
        this.storage = storage;
        this.platform = platform;
        Load();
    }

    /// <summary>True when the stored file exists but could not be read: it is left alone, and nothing is
    /// saved for the rest of the run, so that a file the player cannot read is never overwritten.</summary>
    public bool SavingDisabled { get; private set; }

    void Load()
    {
        byte[] data;
        string why;
        try { data = storage.Read(); why = null; }
        catch (PrefsTooLargeException e) { data = null; why = "too large: " + e.Message; }
        catch (Exception e)
        {
            SavingDisabled = true;
            platform.WriteLog("warning", $"Settings could not be read ({e.Message}); the file is left as it is and nothing is saved this time.");
            return;
        }
        if (data == null && why == null) return;
        if (why != null || !TryParse(data, values, out why))
        {
            values.Clear();
            string aside = "";
            try { aside = storage.SetAside(); } catch (Exception e) { aside = "(could not move it: " + e.Message + ")"; }
            platform.WriteLog("warning", $"Settings file was unreadable ({why}); kept aside as {aside}; starting with defaults.");
        }
    }

    static bool TryParse(byte[] data, Dictionary<string, object> into, out string why)
    {
        why = null;
        try
        {
            using var doc = JsonDocument.Parse(data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "not an object"; return false; }
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) { why = $"section '{section.Name}' is not an object"; return false; }
                foreach (var e in section.Value.EnumerateObject())
                {
                    switch (section.Name)
                    {
                        case "float" when e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetSingle(out var f) && float.IsFinite(f): into[e.Name] = f; break;
                        case "int" when e.Value.ValueKind == JsonValueKind.Number && e.Value.TryGetInt32(out var i): into[e.Name] = i; break;
                        case "string" when e.Value.ValueKind == JsonValueKind.String: into[e.Name] = e.Value.GetString(); break;
                        default: why = $"'{e.Name}' in '{section.Name}' has the wrong type"; return false;
                    }
                }
            }
            return true;
        }
        catch (Exception e) { why = e.GetType().Name; return false; }
    }

    public byte[] Serialize() => Serialize(values);

    static byte[] Serialize(Dictionary<string, object> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (section, type) in new[] { ("float", typeof(float)), ("int", typeof(int)), ("string", typeof(string)) })
            {
                w.WriteStartObject(section);
                foreach (var kv in values.OrderBy(k => k.Key, StringComparer.Ordinal))
                {
                    if (kv.Value.GetType() != type) continue;
                    switch (kv.Value)
                    {
                        // JSON has no NaN or infinity: writing one would throw and block every later save.
                        case float f when float.IsFinite(f): w.WriteNumber(kv.Key, f); break;
                        case int i: w.WriteNumber(kv.Key, i); break;
                        case string s: w.WriteString(kv.Key, s); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Writes pending changes. A failed write keeps them pending and is tried again after a
    /// pause that doubles each time (up to a minute), so a full disk neither loses the setting nor
    /// floods the log. <paramref name="force"/> tries at once (on quit).</summary>
    public void Flush(bool force = false)
    {
        if (!dirty || SavingDisabled) return;
        var now = Environment.TickCount64;
        if (!force && now < retryAt) return;
        try
        {
            using (storage.Lock())
            {
                var merged = Merged();
                storage.WriteAtomic(Serialize(merged));
                values = merged;
            }
            changed.Clear();
            cleared = false;
            dirty = false;
            Saves++;
            retryDelayMs = 0;
        }
        catch (Exception e)
        {
            if (retryDelayMs == 0) platform.WriteLog("warning", $"Settings could not be saved: {e.Message}; will try again.");
            retryDelayMs = Math.Clamp(retryDelayMs * 2, 1000, 60000);
            retryAt = now + retryDelayMs;
        }
    }

    /// <summary>What the file holds now (or, where it cannot be read or is gone, what this store holds),
    /// with this store's own changes since its last write made on top.</summary>
    Dictionary<string, object> Merged()
    {
        Dictionary<string, object> onDisk = null;
        try
        {
            var data = storage.Read();
            if (data != null)
            {
                var parsed = new Dictionary<string, object>();
                if (TryParse(data, parsed, out _)) onDisk = parsed;
            }
        }
        catch (Exception) { /* not readable now: this store's own values stand */ }
        var merged = onDisk ?? new Dictionary<string, object>(values);
        if (cleared) merged.Clear();
        foreach (var (key, value) in changed)
        {
            if (ReferenceEquals(value, Deleted)) merged.Remove(key);
            else merged[key] = value;
        }
        return merged;
    }

    long retryAt;
    long retryDelayMs;
    public bool HasUnsavedChanges => dirty;

    public float GetFloat(string key, float def = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : def;
    public int GetInt(string key, int def = 0) => values.TryGetValue(key, out var v) && v is int i ? i : def;
    public string GetString(string key, string def = "") => values.TryGetValue(key, out var v) && v is string s ? s : def;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void SetFloat(string key, float v) => Set(key, v);
    public void SetInt(string key, int v) => Set(key, v);
    public void SetString(string key, string v) => Set(key, v ?? "");
    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        changed[key] = Deleted;
        dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        changed.Clear();
        cleared = true;
        dirty = true;
    }
    public IReadOnlyDictionary<string, object> All => values;

    void Set(string key, object v)
    {
        if (values.TryGetValue(key, out var old) && Equals(old, v)) return;
        values[key] = v;
        changed[key] = v;
        dirty = true;
        retryAt = 0; // a new change is worth a new attempt
    }
}

/// <summary>Static access to the running engine's key-value store.</summary>
public static class PlayerPrefs
{
    static PlayerPrefsStore S => Runtime.Current.Prefs;
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Flush(force: true);
}

/// <summary>Replacing a file so that a crash at any point leaves the old or the new content: the bytes go
/// to a fresh temporary file beside it, created exclusively under a unique name (so a planted file or
/// link of that name is never followed), flushed to disk, then renamed over the old one. A failed write
/// removes its temporary file.</summary>
public static class AtomicFile
{
    /// <summary>Makes the next writes fail after their bytes went out, as a full disk does (tests only).</summary>
    [ThreadStatic] public static Action FailAfterWriteForTests;

    public static void Write(string path, ReadOnlySpan<byte> data)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string tmp = null;
        FileStream fs = null;
        for (int attempt = 0; fs == null; attempt++)
        {
            tmp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
            try { fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (attempt < 5) { } // the unlikely clash of two fresh names
        }
        try
        {
            using (fs)
            {
                fs.Write(data);
                FailAfterWriteForTests?.Invoke();
                fs.Flush(true);
            }
            File.Move(tmp, full, true);
        }
        catch
        {
            try { File.Delete(tmp); } catch { }
            throw;
        }
    }
}
