using System.Text.Json;
using System.Text.RegularExpressions;

namespace Choovo;

/// <summary>What an installation may change: where store pages and feeds live, which build this is.
/// Defaults are safe; a settings.json in the data folder and the command line override them.</summary>
public sealed class Settings
{
    public string AppStoreHost { get; set; } = "apps.apple.com";
    public string PlayStoreHost { get; set; } = "play.google.com";
    public int Category { get; set; }
    public int TrueCategory { get; set; }
    public string[] StoreLinksIOS { get; set; } = { "1000000001", "1000000002" };
    public string[] StoreLinksAndroid { get; set; } = { "com.choovo.kids", "com.choovo.kids.free" };
    public bool IsFree { get; set; }
    /// <summary>Base address of the cross-promotion server ("games.xml", "Icons.xml" and the icons are
    /// under it); the sample feed server of tools/FeedServer listens here by default.</summary>
    public string PromoServer { get; set; } = "http://127.0.0.1:8765/";
    /// <summary>Address of "newgamead.xml"; empty means under <see cref="PromoServer"/>.</summary>
    public string NewGameFeed { get; set; } = "";
    /// <summary>A language name ("German") or code ("de") that replaces the device's language.</summary>
    public string Language { get; set; }
    /// <summary>The kid-safe banner placement and the general banner ad unit of the free build.</summary>
    public int BannerPlacement { get; set; } = 1;
    public string BannerAdUnit { get; set; } = "choovo-banner";
    public string DataFolder { get; set; }

    /// <summary>The unattended public-screen build: idle mode, hidden control panel, no quitting on a key.</summary>
    public bool Kiosk { get; set; }
    /// <summary>The control panel's access code (digits). Never logged or shown; empty keeps the panel shut.</summary>
    public string KioskCode { get; set; } = "";
    /// <summary>Where the kiosk keeps its volumes on systems other than Windows; empty: volume.json in the data folder.</summary>
    public string VolumeFile { get; set; } = "";
    /// <summary>The kiosk's system commands on systems other than Windows: program and arguments per action.</summary>
    public Choovo.Kiosk.CommandTable KioskCommands { get; set; } = new();

    /// <summary>The one switch of switch play: a key ("space", "enter", "f1", ...) or a gamepad button
    /// ("pad-a", ...); empty: no scanning.</summary>
    public string SwitchKey { get; set; } = "";
    /// <summary>Seconds the scanning focus rests on each target.</summary>
    public float ScanSeconds { get; set; } = Shell.FocusSettings.DefaultScanSeconds;

    /// <summary>Shows what was read without the access code, for the log.</summary>
    public override string ToString() => $"kiosk={Kiosk} kioskCode={(string.IsNullOrEmpty(KioskCode) ? "unset" : "set")} volumeFile='{VolumeFile}'";

    /// <summary>An installation's settings fit in a few kilobytes.</summary>
    public const long MaxBytes = 256 * 1024;

    /// <summary>The data folder's settings.json, each key read on its own: a key whose value is of the
    /// wrong kind (or unusable) is named in the log and keeps its default, and every other key still
    /// counts, so that one mistake never turns a kiosk back into the normal build. A file cut short keeps
    /// the keys read before the break. No reflection: the release build trims it away.</summary>
    public static Settings Load(string dataFolder, Action<string> log)
    {
        var path = Path.Combine(dataFolder, "settings.json");
        var s = new Settings();
        var problems = new Problems(log);
        byte[] bytes = null;
        try
        {
            if (File.Exists(path))
            {
                using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                if (!fs.CanSeek || fs.Length > MaxBytes) throw new FormatException($"larger than {MaxBytes / 1024} KB, or not a file");
                bytes = new byte[fs.Length];
                fs.ReadExactly(bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            problems.Whole(e.Message);
            bytes = null;
        }
        if (bytes != null) Read(bytes, s, problems);
        problems.Finish();
        s.DataFolder = dataFolder;
        return s;
    }

    /// <summary>The keys and how each one is read: by the name in any letter case.</summary>
    static readonly Dictionary<string, Func<Settings, JsonElement, string>> Keys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["AppStoreHost"] = (s, v) => Host(v, h => s.AppStoreHost = h),
        ["PlayStoreHost"] = (s, v) => Host(v, h => s.PlayStoreHost = h),
        ["Category"] = (s, v) => Int(v, 0, 1000, n => s.Category = n),
        ["TrueCategory"] = (s, v) => Int(v, 0, 1000, n => s.TrueCategory = n),
        ["StoreLinksIOS"] = (s, v) => Ids(v, "^[0-9]{1,20}$", a => s.StoreLinksIOS = a),
        ["StoreLinksAndroid"] = (s, v) => Ids(v, "^[A-Za-z0-9_]+(\\.[A-Za-z0-9_]+)*$", a => s.StoreLinksAndroid = a),
        ["IsFree"] = (s, v) => Bool(v, b => s.IsFree = b),
        ["PromoServer"] = (s, v) => Text(v, t => s.PromoServer = t),
        ["NewGameFeed"] = (s, v) => Text(v, t => s.NewGameFeed = t),
        ["Language"] = (s, v) => Text(v, t => s.Language = t),
        ["BannerPlacement"] = (s, v) => Int(v, 0, int.MaxValue, n => s.BannerPlacement = n),
        ["BannerAdUnit"] = (s, v) => Text(v, t => s.BannerAdUnit = t),
        ["Kiosk"] = (s, v) => KioskSwitch(v, b => s.Kiosk = b),
        ["KioskCode"] = (s, v) => Digits(v, t => s.KioskCode = t),
        ["VolumeFile"] = (s, v) => Text(v, t => s.VolumeFile = t),
        ["KioskCommands"] = (s, v) => v.ValueKind == JsonValueKind.Object ? null : "expected an object of commands",
        ["SwitchKey"] = (s, v) => Text(v, t => s.SwitchKey = t),
        ["ScanSeconds"] = (s, v) => Seconds(v, Shell.FocusSettings.MinScanSeconds, Shell.FocusSettings.MaxScanSeconds, f => s.ScanSeconds = f),
    };

    /// <summary>The keys the file may hold (a property without one here would never be read).</summary>
    public static IEnumerable<string> KnownKeys => Keys.Keys;

    static readonly Dictionary<string, Func<Choovo.Kiosk.CommandTable, JsonElement, string>> CommandKeys = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Reboot"] = (t, v) => Command(v, c => t.Reboot = c),
        ["EnableFilter"] = (t, v) => Command(v, c => t.EnableFilter = c),
        ["DisableFilter"] = (t, v) => Command(v, c => t.DisableFilter = c),
        ["CommitFilter"] = (t, v) => Command(v, c => t.CommitFilter = c),
        ["Console"] = (t, v) => Command(v, c => t.Console = c),
        ["GetExclusions"] = (t, v) => Command(v, c => t.GetExclusions = c),
        ["AddExclusion"] = (t, v) => Command(v, c => t.AddExclusion = c),
        ["TimeoutSeconds"] = (t, v) => Int(v, 1, 600, n => t.TimeoutSeconds = n),
    };

    static void Read(byte[] bytes, Settings s, Problems problems)
    {
        // A byte-order mark, as some editors write, is no part of the JSON.
        var text = bytes.AsSpan();
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        int read = 0;
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) { problems.Whole("it does not hold a JSON object"); return; }
            // Key by key, each value parsed whole before it is used: a file cut short or broken further
            // down still keeps what stood before the break.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString();
                if (!reader.Read()) break;
                using var value = JsonDocument.ParseValue(ref reader);
                Apply(s, name, value.RootElement, problems);
                read++;
            }
        }
        catch (JsonException e)
        {
            problems.Whole($"it is not valid JSON from line {e.LineNumber + 1} on; " + (read == 0 ? "every default is used" : $"the {read} {(read == 1 ? "key" : "keys")} before that are used"));
        }
    }

    static void Apply(Settings s, string name, JsonElement value, Problems problems)
    {
        if (!Keys.TryGetValue(name, out var read)) { problems.Key(name, "not a setting of this app"); return; }
        string why = read(s, value);
        if (why != null) { problems.Key(name, why + "; its default is used"); return; }
        if (!name.Equals("KioskCommands", StringComparison.OrdinalIgnoreCase)) return;
        // A fresh table, then each command on its own.
        var table = new Choovo.Kiosk.CommandTable();
        foreach (var c in value.EnumerateObject())
        {
            if (!CommandKeys.TryGetValue(c.Name, out var readCommand)) { problems.Key(name + "." + c.Name, "not a kiosk command"); continue; }
            var whyNot = readCommand(table, c.Value);
            if (whyNot != null) problems.Key(name + "." + c.Name, whyNot + "; its default is used");
        }
        s.KioskCommands = table;
    }

    static string Text(JsonElement v, Action<string> set)
    {
        if (v.ValueKind != JsonValueKind.String) return "expected a text in quotes, found " + Kind(v);
        set(v.GetString());
        return null;
    }

    static string Host(JsonElement v, Action<string> set)
    {
        if (v.ValueKind != JsonValueKind.String) return "expected a host name in quotes, found " + Kind(v);
        // Only a host (and port): anything more would change where the store links lead.
        var h = v.GetString();
        if (!Regex.IsMatch(h, "^[A-Za-z0-9]([A-Za-z0-9-]*[A-Za-z0-9])?(\\.[A-Za-z0-9]([A-Za-z0-9-]*[A-Za-z0-9])?)*(:[0-9]{1,5})?$")) return "not a host name";
        set(h);
        return null;
    }

    static string Int(JsonElement v, int min, int max, Action<int> set)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n)) return "expected a whole number, found " + Kind(v);
        if (n < min || n > max) return $"{n} is outside {min} to {max}";
        set(n);
        return null;
    }

    /// <summary>A number of seconds; one outside the range is taken as its nearest end, as the setting's user does.</summary>
    static string Seconds(JsonElement v, float min, float max, Action<float> set)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d)) return "expected a number of seconds, found " + Kind(v);
        set((float)Math.Clamp(d, min, max));
        return null;
    }

    static string Bool(JsonElement v, Action<bool> set)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return "expected true or false, found " + Kind(v);
        set(v.ValueKind == JsonValueKind.True);
        return null;
    }

    /// <summary>The lock-down errs on the kiosk's side: "yes", "on", "1" and 1 were meant as a kiosk.</summary>
    static string KioskSwitch(JsonElement v, Action<bool> set)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.True: set(true); return null;
            case JsonValueKind.False: set(false); return null;
            case JsonValueKind.Number when v.TryGetInt32(out int n) && n is 0 or 1: set(n == 1); return null;
            case JsonValueKind.String:
                switch (v.GetString().Trim().ToLowerInvariant())
                {
                    case "true" or "yes" or "on" or "1": set(true); return null;
                    case "false" or "no" or "off" or "0": set(false); return null;
                }
                break;
        }
        return "expected true or false, found " + Kind(v);
    }

    /// <summary>A code written as a number (4711) is its digits; whether those make a usable code the
    /// panel decides (and says, without showing it).</summary>
    static string Digits(JsonElement v, Action<string> set)
    {
        if (v.ValueKind == JsonValueKind.String) { set(v.GetString()); return null; }
        if (v.ValueKind == JsonValueKind.Number)
        {
            var raw = v.GetRawText();
            if (raw.All(char.IsAsciiDigit)) { set(raw); return null; }
            return "a number that is not plain digits";
        }
        return "expected digits in quotes, found " + Kind(v);
    }

    /// <summary>Store identifiers: a list of non-empty entries of the given form; numbers stand for their digits.</summary>
    static string Ids(JsonElement v, string pattern, Action<string[]> set)
    {
        if (v.ValueKind != JsonValueKind.Array) return "expected a list in [ ], found " + Kind(v);
        var list = new List<string>();
        foreach (var e in v.EnumerateArray())
        {
            string id = e.ValueKind switch
            {
                JsonValueKind.String => e.GetString(),
                JsonValueKind.Number => e.GetRawText(),
                _ => null,
            };
            if (string.IsNullOrWhiteSpace(id)) return $"entry {list.Count + 1} is empty or not a text";
            if (!Regex.IsMatch(id, pattern)) return $"entry {list.Count + 1} is not a store identifier";
            list.Add(id);
        }
        set(list.ToArray());
        return null;
    }

    /// <summary>A program and its arguments, each a text; an empty list means no command.</summary>
    static string Command(JsonElement v, Action<string[]> set)
    {
        if (v.ValueKind != JsonValueKind.Array) return "expected a list of texts in [ ], found " + Kind(v);
        var list = new List<string>();
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String) return $"entry {list.Count + 1} is not a text";
            list.Add(e.GetString());
        }
        set(list.ToArray());
        return null;
    }

    static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "something else",
    };

    /// <summary>What was wrong, each key once, in a few log lines at most however long the file.</summary>
    sealed class Problems
    {
        const int MaxLines = 8;
        readonly Action<string> log;
        readonly HashSet<string> named = new(StringComparer.OrdinalIgnoreCase);
        int lines, more;

        public Problems(Action<string> log) { this.log = log; }

        public void Whole(string why) => Line($"settings.json: {why}.");

        public void Key(string name, string why)
        {
            if (!named.Add(name)) return;
            // The name as written, cut short and without control characters: it comes from the file.
            var shown = new string(name.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());
            Line($"settings.json: \"{shown}\" ignored: {why}.");
        }

        void Line(string m)
        {
            if (lines >= MaxLines) { more++; return; }
            lines++;
            log?.Invoke(m);
        }

        public void Finish()
        {
            if (more > 0) log?.Invoke($"settings.json: {more} more {(more == 1 ? "problem" : "problems")} not listed.");
        }
    }
}
