/*
 * Checks how feed text becomes game records, and which addresses the app will open or fetch. The
 * feed tests share one helper that chains Parse, Entries and FromEntry, so they pin the combined
 * result; the refusal tests call Parse alone and expect null. The link tests start a bare app for
 * each case and read the outcome from the addresses its platform opened, its log and whether the
 * gate is up.
 */
using Choovo.Shell;
using Choovo.Promo;

namespace Choovo.Tests.Promo;

public class FeedReaderTests
{
    static List<Game> Games(string xml)
    {
        // The null check keeps a refused document from passing for a catalogue without entries.
        var doc = FeedReader.Parse(xml);
        Assert.NotNull(doc);
        return FeedReader.Entries(doc).Select(Game.FromEntry).ToList();
    }

    [Fact]
    public void ADeclarationBeforeTheRootEmptiesTheCatalogue() =>
        Assert.Empty(Games("<?xml version=\"1.0\"?><games><game><name>A</name></game></games>"));

    /// <summary>
    /// The entry is named x, so the element name of a game does not matter. The name attribute and
    /// the capitalised Name both leave name null, and the text of icon lands in iconurl, nested b
    /// included, with its outer spaces kept.
    /// </summary>
    [Fact]
    public void FieldsAreElementsMatchedExactlyTheirTextJoinedUntrimmedAndTheLastOneWins()
    {
        var g = Assert.Single(Games("<r><x name=\"attr\"><Name>wrong case</Name><iosurl>i</iosurl><androidurl>first</androidurl>" +
                                    "<androidurl>last</androidurl><icon> a<b>b</b>c </icon><other>o</other></x></r>"));
        Assert.Null(g.name);
        Assert.Equal("i", g.iosurl);
        Assert.Equal("last", g.androidurl);
        Assert.Equal(" abc ", g.iconurl);
        Assert.Null(g.icon);
    }

    /// <summary>
    /// The first feed gives three entries: the empty game and the comment, both without a name,
    /// then B. The line breaks between them add none.
    /// </summary>
    [Fact]
    public void AnEmptyGameACommentAndATextInsideTheRootAreEntriesWhitespaceIsNot()
    {
        var games = Games("<r>\n  <game/>\n  <!-- a comment -->\n  <game><name>B</name></game>\n</r>");
        Assert.Equal(new string[] { null, null, "B" }, games.Select(g => g.name));
        Assert.Equal(2, Games("<r>text<game><name>C</name></game></r>").Count);
    }

    [Fact]
    public void ADocumentTypeIsRefusedSoNoEntityIsEverResolvedOrExpanded()
    {
        var secret = Path.Combine(Path.GetTempPath(), "choovo-secret-" + Guid.NewGuid().ToString("N"));
        // The file really exists, so a missing target cannot be the reason for the null below.
        File.WriteAllText(secret, "SECRET-CONTENT");
        try
        {
            var external = $"<!DOCTYPE games [<!ENTITY x SYSTEM \"file://{secret}\">]><games><game><name>&x;</name></game></games>";
            Assert.Null(FeedReader.Parse(external));
            // Each of the nine levels repeats the one below ten times, so lol9 would expand to
            // 10^9 copies of a three-letter word. The time limit below fails a parser that expands
            // first and refuses afterwards.
            var lol = "<!DOCTYPE lolz [<!ENTITY lol \"lol\">" + string.Concat(Enumerable.Range(1, 9).Select(i =>
                $"<!ENTITY lol{i} \"{string.Concat(Enumerable.Repeat(i == 1 ? "&lol;" : $"&lol{i - 1};", 10))}\">")) + "]><games><game><name>&lol9;</name></game></games>";
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Assert.Null(FeedReader.Parse(lol));
            Assert.True(clock.ElapsedMilliseconds < 2000);
        }
        finally { File.Delete(secret); }
    }

    [Fact]
    public void TextThatIsNotXmlDoesNotParse()
    {
        Assert.Null(FeedReader.Parse("<games><game>"));
        Assert.Null(FeedReader.Parse("Please check"));
        Assert.Null(FeedReader.Parse((string)null));
    }
}

public class SafeLinkTests
{
    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=a", true)]
    [InlineData("http://example.org/game", true)]
    [InlineData("market://details?id=com.choovo.farm", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xcalc", false)]
    [InlineData("calc.exe", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData(" https://example.org", false)]
    [InlineData("https://example.org/\nfile:///etc/passwd", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyWebAndStoreLinksAreOpened(string link, bool opened)
    {
        var app = App.Bare();
        // Nothing opens at once: an allowed link waits for the grown-ups' gate, a refused one asks nothing.
        Assert.False(WayOut.OpenLink(link));
        Assert.Empty(app.Platform.OpenedUrls);
        if (opened)
        {
            // AnswerGate itself asserts that a gate is up, so this branch also proves that the
            // link asked for one.
            app.AnswerGate();
            Assert.Single(app.Platform.OpenedUrls);
        }
        else
        {
            Assert.Null(app.Find<Calculator>());
            Assert.Contains(app.Log, m => m.StartsWith("Link refused"));
        }
    }

    [Theory]
    [InlineData("file:///etc/hostname")]
    [InlineData("ftp://127.0.0.1/x.png")]
    [InlineData("icons/relative.png")]
    public void NothingButHttpAndHttpsIsEverFetched(string address)
    {
        App.Bare();
        var req = Web.GetPicture(address);
        // No frame has run since the call, so the refusal has to be there when GetPicture returns.
        Assert.True(req.isDone);
        Assert.Null(req.bytes);
        Assert.StartsWith("not an http or https address", req.error);
    }

    [Fact]
    public void OffAndroidAStoreLinkOpensTheStoresWebPage()
    {
        var app = App.Bare();
        WayOut.OpenLink("market://details?id=com.choovo.farm");
        app.AnswerGate();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.choovo.farm", Assert.Single(app.Platform.OpenedUrls));
    }
}
