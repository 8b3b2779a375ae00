/*
 * Follows a translation from the raw table to the text on screen. LangTable.Parse turns
 * comma-separated lines into a dictionary for one language, LanguageNames maps system tags and a
 * person's input to language names, and the Localization component holds the chosen dictionary for
 * LocalizedText and LocalizedMeshText. Small tables written here come first, then the shipped
 * file, then components in running scenes. Localization is reached through static members, so the
 * component tests set the table and the language before one is created.
 */
using Choovo.Promo;
using Choovo.Shell;

namespace Choovo.Tests.Shell;

public class LanguageTableTests
{
    /// <summary>
    /// Gathers the awkward cases: a blank before a header name, a carriage return after the header
    /// alone, blanks before a key, {cma} standing for a comma within a text, and an empty last
    /// line.
    /// </summary>
    const string Table = "key,English, French,German\r\nhello,Hello,Bonjour,Hallo\n  padded,a,b,c\nlist,  one{cma} two {cma}three  ,un,eins\n\n";

    [Theory]
    [InlineData("German", 3, "Hallo")]      // an exact header cell
    [InlineData("French", 2, "Bonjour")]    // " French": the blank before the word is trimmed away
    [InlineData("Japanese", 1, "Hello")]    // no column: the first language column
    [InlineData("german", 1, "Hello")]      // names compare case-sensitively
    public void TheDeviceLanguagePicksItsColumnOrTheFirst(string language, int column, string hello)
    {
        // Column 0 holds the keys, so languages count from 1, and 1 is also the answer when the
        // language has no column.
        var d = LangTable.Parse(Table, language, out int col);
        Assert.Equal(column, col);
        Assert.Equal(hello, d["hello"]);
    }

    [Fact]
    public void TextsAreTrimmedCommasUnescapedKeysTakenAsWrittenAndNoEmptyEntry()
    {
        var d = LangTable.Parse(Table, "English", out _);
        // Trimming takes the blanks at the ends only; those beside the unescaped commas stay as
        // written.
        Assert.Equal("one, two ,three", d["list"]);
        Assert.True(d.ContainsKey("  padded"));
        Assert.False(d.ContainsKey("padded"));
        // The carriage return before the line feed is not part of the last column's name, and the
        // table's final line feeds add nothing.
        Assert.Equal(3, LangTable.Parse(Table, "German", out _).Count);
        Assert.Equal(new[] { "hello", "  padded", "list" }, d.Keys);
    }

    [Fact]
    public void AShortLineAndARepeatedKeyDoNotStopTheTable()
    {
        // The line "short" has no German cell and gives an empty text rather than the English
        // "only". Of two lines with the same key the later one wins.
        var d = LangTable.Parse("key,English,German\nshort,only\nk,first,erst\nk,second,zweit\n", "German", out _);
        Assert.Equal("", d["short"]);
        Assert.Equal("zweit", d["k"]);
    }

    /// <summary>
    /// Among these tags the region or script matters only for Chinese: zh-TW and zh-Hant-HK are
    /// traditional, zh-CN is not. Croatian and Serbian share one name, iw is the older code for
    /// Hebrew, and the locales C and POSIX name no language.
    /// </summary>
    public static readonly TheoryData<string, string> Tags = new()
    {
        { "de-DE", "German" }, { "de-AT", "German" }, { "pt-BR", "Portuguese" }, { "pl-PL", "Polish" }, { "nb-NO", "Norwegian" },
        { "hr-HR", "SerboCroatian" }, { "sr-Latn-RS", "SerboCroatian" }, { "zh-CN", "Chinese" }, { "zh-TW", "ChineseTraditional" },
        { "zh-Hant-HK", "ChineseTraditional" }, { "en-US", "English" }, { "sw-KE", "Unknown" }, { "", "Unknown" },
        // as POSIX systems state them
        { "de_DE.UTF-8", "German" }, { "fr_CA", "French" }, { "sr_RS@latin", "SerboCroatian" }, { "zh_TW.Big5", "ChineseTraditional" },
        { "zh_CN.GB18030", "Chinese" }, { "iw_IL", "Hebrew" }, { "C", "Unknown" }, { "C.UTF-8", "Unknown" }, { "POSIX", "Unknown" },
    };

    [Theory]
    [MemberData(nameof(Tags))]
    public void TheDesktopReportsThePlatformsLanguageNames(string tag, string name) => Assert.Equal(name, LanguageNames.FromTag(tag));

    /// <summary>
    /// An empty or blank variable counts as not set: the third row passes over both and takes LANG.
    /// The tag comes back whole, encoding suffix included, and with nothing set the result is null.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "pl_PL", "fr_FR.UTF-8")]
    [InlineData(null, "de_DE.UTF-8", "pl_PL", "de_DE.UTF-8")]
    [InlineData("", " ", "pl_PL", "pl_PL")]
    [InlineData(null, null, null, null)]
    public void TheSystemsLanguageIsReadFromLcAllThenLcMessagesThenLang(string all, string messages, string lang, string expected)
    {
        var env = new Dictionary<string, string> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, LanguageNames.SystemTag(n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// A name is accepted in any of these letter cases, and so is a code. Unlike FromTag, which
    /// answers "Unknown", input that is not recognised gives null.
    /// </summary>
    [Theory]
    [InlineData("de", "German")]
    [InlineData("POLISH", "Polish")]
    [InlineData("pt_BR", "Portuguese")]
    [InlineData("ChineseTraditional", "ChineseTraditional")]
    [InlineData("klingon", null)]
    [InlineData("", null)]
    public void APersonMayNameALanguageOrGiveItsCode(string given, string name) => Assert.Equal(name, LanguageNames.FromUser(given));

    [Fact]
    public void TheLangOptionChoosesTheColumnAndABadOneIsRefused()
    {
        Assert.Equal("Polish", Program.Options.Parse(new[] { "--lang", "pl" }).Language);
        Assert.Throws<FormatException>(() => Program.Options.Parse(new[] { "--lang", "elvish" }));
        // The address comes back with a closing slash added; one with the file scheme is refused.
        Assert.Equal("http://127.0.0.1:9000/", Program.Options.Parse(new[] { "--feeds", "http://127.0.0.1:9000" }).Feeds);
        Assert.Throws<FormatException>(() => Program.Options.Parse(new[] { "--feeds", "file:///etc/" }));
    }
}

public class ShippedLanguageTableTests
{
    static string Shipped => File.ReadAllText(LangTable.ShippedPath);

    [Fact]
    public void EveryEntryHasATextInEveryLanguageAndEnglishComesFirst()
    {
        var langs = LangTable.Languages(Shipped);
        Assert.Equal("English", langs[0]);
        Assert.True(langs.Length >= 8);
        // Parse compares column names exactly, so a misspelt header would leave speakers of that
        // language with the first column.
        Assert.All(langs, l => Assert.Contains(l, LanguageNames.All));
        var lines = Shipped.Split('\n').Skip(1).Where(l => l.Length > 0).ToList();
        // Each line has its key and one cell per language: 9 cells for 8 languages. A plain comma
        // inside a text would add a cell and shift the later languages, so it must be written as
        // {cma}.
        Assert.All(lines, l => Assert.Equal(langs.Length + 1, l.Split(',').Length));
        foreach (var lang in langs)
            Assert.All(LangTable.Parse(Shipped, lang, out _), kv => Assert.False(string.IsNullOrWhiteSpace(kv.Value), $"{lang} has no text for {kv.Key}"));
    }

    [Fact]
    public void EveryLetterOfTheTableIsOneTheFontIsLoadedWith()
    {
        // The backend rasterises Latin-1, Latin Extended-A, Greek and Cyrillic: a letter outside those
        // would be drawn as a box.
        static bool Drawn(char c) => c is >= ' ' and < (char)127 or >= (char)160 and < (char)384 or >= (char)0x391 and < (char)0x3CA or >= (char)0x400 and < (char)0x460;
        // Line feeds are left out because they only part the lines; a carriage return would fail.
        // The Greek range ends at U+03C9, so an accented letter such as U+03CC fails as well.
        Assert.All(Shipped.Where(c => c != '\n'), c => Assert.True(Drawn(c), $"U+{(int)c:X4} cannot be drawn"));
    }

    /// <summary>
    /// The cases are read from the shipped file, so a new column is tested without a change here.
    /// </summary>
    public static TheoryData<string> Languages => new(LangTable.Languages(File.ReadAllText(LangTable.ShippedPath)));

    /// <summary>Every text element the grown-ups' page and the menu place asks for a key the table has,
    /// and shows that language's text.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLocalizedTextOfThePagesFindsItsKey(string language)
    {
        foreach (var scene in new[] { SceneCatalog.Menu, MoreGamesScene.Name })
        {
            var app = new App(null, settings: new Settings { Language = language, PromoServer = "http://127.0.0.1:9/" });
            app.Runtime.Scenes.LoadNow(app.Runtime, scene);
            // A LocalizedText changes one frame after its scene starts, so the texts must not be
            // read sooner.
            app.Frame(3);
            var dict = Localization.instance.LangDict;
            Assert.Equal(language, Localization.instance.language);
            var texts = app.Runtime.AllComponents<LocalizedText>().ToList();
            // Without this check a page that had lost its localized texts would pass, as the loop
            // would have nothing to look at.
            Assert.NotEmpty(texts);
            foreach (var t in texts)
            {
                Assert.True(dict.ContainsKey(t.LangId), $"{scene}: '{t.LangId}' is not in the table");
                Assert.Equal(dict[t.LangId], t.GetComponent<Text>().text);
            }
        }
    }
}

public class LocalizationComponentTests
{
    /// <summary>
    /// Call this before creating a Localization: the component takes up the table and the language
    /// as it is created, so later changes would come too late.
    /// </summary>
    static App WithTable(string table, string language = "German")
    {
        var app = App.Bare();
        app.Runtime.Resources.Register("lang", (object)table);
        Localization.overrideLanguage = language;
        return app;
    }

    [Fact]
    public void TheFirstTableLivesAcrossScenesAndLaterCopiesRemoveThemselves()
    {
        var app = WithTable("key,English,German\nhi,Hi,Hallo\n");
        Fx.Scene(app, "A");
        Fx.Scene(app, "B");
        Fx.Load(app, "A");
        app.Frame();
        var first = Localization.instance;
        Assert.Equal("Hallo", Localization.Get("hi"));
        Fx.Load(app, "B");
        // Two frames pass before counting, so that a copy which removes itself is gone. The
        // reference check then shows that the survivor is the first one and not the newcomer.
        app.Frame(2);
        Assert.Same(first, Localization.instance);
        Assert.Single(app.FindAll<Localization>());
        Assert.Equal("fallback", Localization.Get("missing", "fallback"));
    }

    [Fact]
    public void ChineseReadsTheSimplifiedColumn()
    {
        // The language is called Chinese but the column ChineseSimplified, so the name has to be
        // changed before the column is looked up; otherwise the text would fall back to "Hi".
        WithTable("key,English,ChineseSimplified\nhi,Hi,你好\n", "Chinese");
        new GameObject("L").AddComponent<Localization>();
        Assert.Equal("ChineseSimplified", Localization.instance.language);
        Assert.Equal("你好", Localization.Get("hi"));
    }

    [Fact]
    public void TextsChangeOneFrameAfterTheSceneStartsMeshTextsAtOnceAndUnknownKeysKeepTheirText()
    {
        var app = WithTable("key,English,German\nhi,Hi,Hallo\n");
        Text ui = null, empty = null, unknown = null;
        TextMesh mesh = null;
        Fx.Scene(app, "S", () =>
        {
            Text Ui(string key)
            {
                var go = new GameObject("T " + key);
                var t = go.AddComponent<Text>();
                t.text = "authored";
                go.AddComponent<LocalizedText>(l => l.LangId = key);
                return t;
            }
            // One key is in the table, one is empty and one is unknown, and each text starts out
            // as "authored" so that a change can be seen.
            ui = Ui("hi"); empty = Ui(""); unknown = Ui("nope");
            var m = new GameObject("M");
            mesh = m.AddComponent<TextMesh>();
            mesh.text = "authored";
            m.AddComponent<LocalizedMeshText>(l => l.LangId = "hi");
        });
        Fx.Load(app, "S");
        app.Frame();
        Assert.Equal("Hallo", mesh.text);
        // After the first frame the mesh text is translated but the UI text is not yet; code that
        // reads a UI text must allow a second frame.
        Assert.Equal("authored", ui.text);
        app.Frame();
        Assert.Equal("Hallo", ui.text);
        // Neither an empty nor an unknown key may blank the text that the scene was built with.
        Assert.Equal("authored", empty.text);
        Assert.Equal("authored", unknown.text);
    }
}
