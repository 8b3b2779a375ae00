namespace Engine;

/// <summary>Device-language names as the platform reports them (English, one word), from a culture.</summary>
public static class LanguageNames
{
    public static readonly string[] All =
    {
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "Czech", "Danish", "Dutch",
        "English", "Estonian", "Faroese", "Finnish", "French", "German", "Greek", "Hebrew", "Hungarian", "Icelandic",
        "Indonesian", "Italian", "Japanese", "Korean", "Latvian", "Lithuanian", "Norwegian", "Polish", "Portuguese",
        "Romanian", "Russian", "SerboCroatian", "Slovak", "Slovenian", "Spanish", "Swedish", "Thai", "Turkish",
        "Ukrainian", "Vietnamese", "ChineseSimplified", "ChineseTraditional", "Unknown",
    };

    static readonly Dictionary<string, string> ByIso = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch", ["en"] = "English",
        ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French", ["de"] = "German",
        ["el"] = "Greek", ["he"] = "Hebrew", ["hu"] = "Hungarian", ["is"] = "Icelandic", ["id"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["no"] = "Norwegian", ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese",
        ["ro"] = "Romanian", ["ru"] = "Russian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian", ["bs"] = "SerboCroatian",
        ["sh"] = "SerboCroatian", ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish",
        ["th"] = "Thai", ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese",
        // the codes that older systems still give for Hebrew and Indonesian
        ["iw"] = "Hebrew", ["in"] = "Indonesian",
    };

    /// <summary>The name for a language tag or a POSIX locale: "en-GB", "de_DE.UTF-8" and "de" give
    /// "German"; Chinese is told apart by its script or region ("zh-TW", "zh-Hant", "zh_HK.Big5" give
    /// "ChineseTraditional"). The C locale, an empty tag and a language no column names are "Unknown",
    /// so the table's first language is used. Read from the tag itself: the app runs without the
    /// system's culture data (a smaller start), so no culture object knows more than the tag says.</summary>
    public static string FromTag(string tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) return "Unknown";
        // POSIX locales carry an encoding and a modifier after the language and the region.
        var core = tag.Trim();
        int cut = core.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) core = core[..cut];
        var parts = core.Split('-', '_');
        var lang = parts[0];
        if (lang.Length is < 2 or > 3 || !lang.All(char.IsAsciiLetter)) return "Unknown";
        if (string.Equals(lang, "zh", StringComparison.OrdinalIgnoreCase))
        {
            bool traditional = parts.Skip(1).Any(p => p.Equals("Hant", StringComparison.OrdinalIgnoreCase)
                || p.Equals("TW", StringComparison.OrdinalIgnoreCase) || p.Equals("HK", StringComparison.OrdinalIgnoreCase)
                || p.Equals("MO", StringComparison.OrdinalIgnoreCase));
            return traditional ? "ChineseTraditional" : "Chinese";
        }
        return ByIso.TryGetValue(lang, out var n) ? n : "Unknown";
    }

    /// <summary>The user's language as the system states it: on Windows the user interface language; elsewhere
    /// the first of LC_ALL, LC_MESSAGES and LANG that is set (the order the C library reads them in for
    /// messages). Null when none is.</summary>
    public static string SystemTag(Func<string, string> environment = null)
    {
        if (environment == null && OperatingSystem.IsWindows()) return WindowsUiLanguage();
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = environment(name);
            if (!string.IsNullOrWhiteSpace(v)) return v;
        }
        return null;
    }

    [System.Runtime.InteropServices.DllImport("kernel32")] static extern ushort GetUserDefaultUILanguage();
    [System.Runtime.InteropServices.DllImport("kernel32", CharSet = System.Runtime.InteropServices.CharSet.Unicode)]
    static extern int LCIDToLocaleName(uint lcid, char[] name, int size, uint flags);

    static string WindowsUiLanguage()
    {
        try
        {
            var buf = new char[85];
            int n = LCIDToLocaleName(GetUserDefaultUILanguage(), buf, buf.Length, 0);
            return n > 1 ? new string(buf, 0, n - 1) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>A name given by a person (--lang): one of <see cref="All"/> in any letter case, or a
    /// language code such as "de", "pt-BR" or "pt_BR". Null when it is neither.</summary>
    public static string FromUser(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        value = value.Trim();
        var exact = All.FirstOrDefault(n => string.Equals(n, value, StringComparison.OrdinalIgnoreCase));
        if (exact != null) return exact;
        var n = FromTag(value);
        return n == "Unknown" ? null : n;
    }
}
