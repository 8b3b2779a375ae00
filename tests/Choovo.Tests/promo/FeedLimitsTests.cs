/*
 * Drives the More Games scene and its icon panel against a local HTTP server, which each test
 * fills with answers before it makes the app. The test then steps the app until the feed or icons
 * are in, and checks what the scene objects hold, which requests the server saw and, for the
 * oversized feeds, what was logged. Caps such as MaxIcons and MaxEntries are read from the classes
 * under test, so the expectations move with them.
 */
using Choovo.FeedServer;
using Choovo.Promo;

namespace Choovo.Tests.Promo;

/// <summary>Feeds within the size limits and hostile all the same, from a real server on the loopback
/// interface: a picture list of 60,000 names, a megabyte of tiny games, two hundred games with icons of
/// 2048 a side, and a server address given without its final slash.</summary>
public class FeedLimitsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and theory row, so the request counts start from
    /// nothing every time.
    /// </summary>
    readonly LoopbackServer server = new();
    public void Dispose() => server.Dispose();

    static float H => MoreGamesScene.EntryHeight;

    [Fact]
    public void An_icon_list_of_sixty_thousand_names_fetches_and_keeps_only_a_few()
    {
        var icons = HostileFeeds.ManyIcons(60_000);
        // Big, yet within the feed limit, so that the cap on names is what gets tested and not the
        // cap on bytes.
        Assert.InRange(icons.Length, 600_000, Web.FeedLimit);
        server.Text("/Icons.xml", icons).Text("/games.xml", "<games/>");
        server.Otherwise((path, r) => { var png = PromoFx.Png(4, 4, (byte)(path.Length * 13)); r.ContentType = "image/png"; r.OutputStream.Write(png); });
        var app = PromoFx.MoreGamesApp(server, h => h.Platform.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork);
        var flip = app.Find<FlipPanel>();
        app.RunUntil(() => flip.iconsLoaded, what: "the icons");
        // Gives surplus requests two more seconds to arrive, so that the exact count below would
        // catch them.
        app.Run(2f);
        Assert.Equal(FlipPanel.MaxIcons, server.CountStartingWith("/p"));
        Assert.Equal(FlipPanel.MaxIcons, flip.textures.Count);
        Assert.Equal(FlipPanel.MaxIcons, flip.sprites.Count);
        Assert.Single(app.Log, m => m.Contains("Icons.xml names 60000 pictures"));
    }

    [Fact]
    public void A_megabyte_of_tiny_games_keeps_the_first_few_hundred_and_only_those_near_the_view_exist()
    {
        var feed = HostileFeeds.TinyEntries();
        // Split returns one piece more than there are separators: "<g>a<g>b" gives three pieces
        // for two entries.
        var entries = feed.Split("<g>").Length - 1;
        Assert.InRange(entries, 40_000, 50_000);
        server.Text("/games.xml", feed);
        var app = PromoFx.MoreGamesApp(server);
        var strip = app.Find<MoreGames>();
        app.RunUntil(() => strip.loaded, what: "the feed");
        Assert.Equal(FeedReader.MaxEntries, strip.games.Count);
        Assert.Single(app.Log, m => m.Contains($"lists {entries} entries; the first {FeedReader.MaxEntries} are shown"));
        Assert.InRange(strip.frames.Count, 3, 20);
        app.AnswerGate();

        // Three long drags up the strip: the entries that exist follow the view, and the glide still brings the
        // nearest entry of the whole catalogue to the centre.
        var bottom = app.Host.ScreenOf(new Vector3(0, -4f, 0));
        var top = app.Host.ScreenOf(new Vector3(0, 4f, 0));
        for (int i = 0; i < 3; i++)
        {
            app.Host.Press(bottom.X, bottom.Y);
            app.Host.MoveTo(top.X, top.Y, 8);
            app.Host.Release();
            app.Run(0.6f);
        }
        // Each drag is 8 units. Gliding to the nearest entry after each one gives 8 / 2.2 = 3.6,
        // so entry 4, then 8, then 12; the bare sum, 24 / 2.2 = 10.9, gives 11.
        int centred = (int)MathF.Round(strip.transform.position.Y / H);
        Assert.InRange(centred, 9, 12); // 24 units dragged, 2.2 apart
        Assert.InRange(strip.frames.Count, 3, 20);
        var middle = strip.frames.Select(f => f.GetComponent<GameIcon>()).Single(e => MathF.Abs(e.transform.position.Y) < H / 2);
        Assert.Equal((centred % 100).ToString(), middle.game.name);
        // Counts live entries in the whole runtime, so one dropped from the strip's list but never
        // destroyed would fail here.
        Assert.Equal(strip.frames.Count, app.Runtime.AllComponents<GameIcon>().Count(e => e.IsAlive));
    }

    [Fact]
    public void Two_hundred_games_with_icons_of_2048_a_side_fetch_a_screenful_each_shrunk_as_it_is_read()
    {
        server.Text("/games.xml", HostileFeeds.BigIconGames(200));
        var big = HostileFeeds.BigIcon(1);
        server.Otherwise((path, r) => { r.ContentType = "image/png"; r.OutputStream.Write(big); });
        // This path's own answer has to win over the fallback registered above. Only the width is
        // excessive.
        server.Bytes("/big/3.png", PngMaker.Quarters(4096, 16), "image/png"); // beyond the largest side: refused from its header
        var app = PromoFx.MoreGamesApp(server);
        var strip = app.Find<MoreGames>();
        app.RunUntil(() => strip.loaded, what: "the feed");
        // A snapshot: the wait and the checks below all look at these same entries.
        var shown = strip.frames.Select(f => f.GetComponent<GameIcon>()).ToList();
        // iconDone has to come true for the refused picture as well, or this wait would run out.
        app.RunUntil(() => shown.All(e => e.iconDone), 30, "the icons of the entries near the view");
        Assert.Equal(200, strip.games.Count);
        Assert.InRange(server.CountStartingWith("/big/"), 1, 20);
        Assert.All(shown.Where(e => e.game.iconurl != "big/3.png"), e => Assert.Equal((256, 256), (e.image.material.mainTexture.width, e.image.material.mainTexture.height)));
        Assert.Same(Pictures.Placeholder, shown.Single(e => e.game.iconurl == "big/3.png").image.material.mainTexture);
        Assert.Contains(app.Log, m => m.Contains("big/3.png") && m.Contains("too large (4096 x 16)"));
        Assert.InRange(strip.icons.Count, 1, IconShelf.Kept);
    }

    /// <summary>
    /// The last row shows that the query and fragment are dropped before the slash is added.
    /// </summary>
    [Theory]
    [InlineData("promo", "promo/")]
    [InlineData("promo/", "promo/")]
    [InlineData("a/b?x=1#top", "a/b/")]
    public void A_server_address_without_its_final_slash_is_a_folder(string path, string folder)
    {
        server.Text($"/{folder}games.xml", PromoFx.Feed(PromoFx.GameXml("A", icon: "icons/a.png")));
        server.Bytes($"/{folder}icons/a.png", PromoFx.Png(), "image/png");
        var app = new App(null, h => { h.Runtime.ScreenWidth = 1280; h.Runtime.ScreenHeight = 720; }, new Settings { PromoServer = server.Base + path });
        app.Runtime.Scenes.LoadNow(app.Runtime, MoreGamesScene.Name);
        var strip = app.Find<MoreGames>();
        app.RunUntil(() => strip.loaded, what: "the feed");
        var entry = strip.frames.Single().GetComponent<GameIcon>();
        app.RunUntil(() => entry.iconDone, what: "the icon");
        Assert.Equal(8, entry.image.material.mainTexture.width);
        // The exact list, in order, also rules out a first try at the wrong folder; only requests
        // for newgamead.xml are left out.
        Assert.Equal(new[] { $"/{folder}games.xml", $"/{folder}icons/a.png" }, server.Requests.Where(r => !r.EndsWith("newgamead.xml")));
    }
}
