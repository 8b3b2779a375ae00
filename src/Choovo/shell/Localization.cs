using System.Collections;
using System.Globalization;
using Choovo.Content;

namespace Choovo.Shell
{
    /// <summary>The language table: a key-to-text dictionary for one language column of the shipped
    /// "lang" resource (assets/lang.csv).</summary>
    public static class LangTable
    {
        /// <summary>The column whose header cell, trimmed, equals <paramref name="language"/> exactly; the
        /// first language column when none does. Then every non-empty line is key (as written), text
        /// (trimmed, "{cma}" turned into commas). Lines too short for the column give an empty text; a
        /// repeated key keeps its last text.</summary>
        public static Dictionary<string, string> Parse(string table, string language, out int column)
        {
            var dict = new Dictionary<string, string>();
            column = 1;
            if (string.IsNullOrEmpty(table)) return dict;
            var lines = table.Split('\n');
            var header = lines[0].Split(',');
            for (int k = 1; k < header.Length; k++)
                if (language == header[k].Trim()) { column = k; break; }
            for (int i = 1; i < lines.Length; i++)
            {
                if (lines[i].Length == 0) continue;
                var cells = lines[i].Split(',');
                string text = column < cells.Length ? cells[column].Trim().Replace("{cma}", ",") : "";
                dict[cells[0]] = text;
            }
            return dict;
        }

        /// <summary>The language names of the header, in column order.</summary>
        public static string[] Languages(string table) =>
            string.IsNullOrEmpty(table) ? Array.Empty<string>() : table.Split('\n')[0].Split(',').Skip(1).Select(s => s.Trim()).ToArray();

        public static string ShippedPath => Path.Combine(Art.AssetRoot, "lang.csv");
    }
}

namespace Choovo
{
    using Choovo.Shell;

    /// <summary>The language table of the running app, read once by the first instance, which lives for
    /// the whole process (later copies from other scenes remove themselves). Every scene's bootstrap places
    /// one, so code in any scene may look texts up: <c>Localization.Get("more.connection")</c>. The keys
    /// and what they are for are listed in docs/languages.md.</summary>
    public class Localization : Component
    {
        static Localization _instance;
        /// <summary>The language asked for on the command line or in settings.json, before the device's.</summary>
        public static string overrideLanguage;

        string _lang = "English";
        Dictionary<string, string> _langDict = new();
        public string _langAsset;

        public static Localization instance => _instance;
        public string language => _lang;
        public Dictionary<string, string> LangDict => _langDict;

        /// <summary>The table as the first instance will read it, for scene builders that run before it
        /// wakes (an object's Awake comes after its whole scene has been built).</summary>
        static (string lang, Dictionary<string, string> dict)? early;

        internal static void ResetStatics() { _instance = null; overrideLanguage = null; early = null; }

        static (string, Dictionary<string, string>) Read(string asset)
        {
            var lang = overrideLanguage ?? Application.systemLanguage ?? "Unknown";
            if (lang == "Chinese") lang = "ChineseSimplified";
            return (lang, LangTable.Parse(asset, lang, out _));
        }

        protected override void Awake()
        {
            if (_instance != null && _instance.IsAlive) { Destroy(gameObject); return; }
            _instance = this;
            DontDestroyOnLoad(gameObject);
            if (_langAsset == null && early is { } e) (_lang, _langDict) = e;
            else (_lang, _langDict) = Read(_langAsset ??= Resources.Load<string>("lang"));
            early = null;
        }

        /// <summary>The text for <paramref name="key"/> in the chosen language; <paramref name="fallback"/>
        /// when there is no table or no such key (never null, so drawing code needs no check).</summary>
        public static string Get(string key, string fallback = "")
        {
            var d = _instance?._langDict;
            if (d == null && Runtime.Current != null) d = (early ??= Read(Resources.Load<string>("lang"))).dict;
            if (key != null && d != null && d.TryGetValue(key, out var t)) return t;
            return fallback ?? "";
        }

        /// <summary><see cref="Get"/> with {0}, {1}... filled in (numbers in the invariant culture).</summary>
        public static string Format(string key, string fallback, params object[] args) =>
            string.Format(CultureInfo.InvariantCulture, Get(key, fallback), args);
    }

    /// <summary>Puts the table's text for <see cref="LangId"/> into the UI text on its object, one frame
    /// after its scene starts (so that the table is surely read). An empty key or a missing one keeps the
    /// authored text.</summary>
    public class LocalizedText : Component
    {
        public Text _text;
        public string LangId = "";

        protected override void Awake() => _text = GetComponent<Text>();

        protected override void Start() => StartCoroutine(Apply());

        IEnumerator Apply()
        {
            yield return null;
            if (string.IsNullOrEmpty(LangId) || _text == null) yield break;
            var d = Localization.instance?.LangDict;
            if (d != null && d.TryGetValue(LangId, out var t)) _text.text = t;
        }
    }

    /// <summary>The same for a text in the world, at once when its scene starts.</summary>
    public class LocalizedMeshText : Component
    {
        public TextMesh _text;
        public string LangId = "";

        protected override void Awake() => _text = GetComponent<TextMesh>();

        protected override void Start()
        {
            if (_text == null || LangId == null) return;
            var d = Localization.instance?.LangDict;
            if (d != null && d.TryGetValue(LangId, out var t)) _text.text = t;
        }
    }
}
