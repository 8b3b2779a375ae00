/*
 * Checks which advertising SDK the menu calls, in what order and when, and how the desktop's own
 * banners behave. AdRecorder puts fakes behind the factories in AdSdks, and both fakes write to
 * its one list of calls, so a test can compare the order across the two SDKs. A test sets
 * Available to decide when an ad is ready, advances the app by frames and then reads the list. The
 * house banner tests use the real desktop banners instead, one of them with a loopback server as
 * the feed.
 */
using Choovo.Ads;
using Choovo.Promo;
using Choovo.Shell;
using Choovo.Tests.Promo;

namespace Choovo.Tests.Ads;

/// <summary>Records every call into both advertising SDKs, in order, with the frame it came in.</summary>
sealed class AdRecorder
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Asked afresh at each poll, so a test may replace it, or change a variable it captured, while
    /// the menu is already running.
    /// </summary>
    public Func<bool> Available = () => false;

    /// <summary>
    /// Must run before the menu is loaded, since a banner made earlier would not come from these
    /// factories.
    /// </summary>
    public void Install()
    {
        AdSdks.CreateKidSafeBanner = () => { Calls.Add("kidsafe.create"); return new KidSafe(this); };
        AdSdks.CreateGeneralBanner = (unit, pos) => { Calls.Add($"general.create {unit} {pos}"); return new General(this); };
    }

    sealed class KidSafe : IKidSafeBanner
    {
        readonly AdRecorder r;
        public KidSafe(AdRecorder r) { this.r = r; }
        public void EnableParentalGate() => r.Calls.Add("kidsafe.gate");
        public void LoadPlacement(int placement) => r.Calls.Add($"kidsafe.load {placement}");
        /// <summary>
        /// The one call that is not recorded: polls would fill the list and make the exact
        /// comparisons depend on the number of frames.
        /// </summary>
        public bool IsAdAvailable() => r.Available();
        public void SetSize(int w, int h) => r.Calls.Add($"kidsafe.size {w}x{h}");
        public void SetBackgroundColor(Color c) => r.Calls.Add($"kidsafe.background alpha {c.a}");
        public void SetPosition(BannerPosition p) => r.Calls.Add($"kidsafe.position {p}");
        /// <summary>
        /// The game time goes into the entry, rounded to two decimals, so that tests can check the
        /// moment as well as the order.
        /// </summary>
        public void Play() => r.Calls.Add($"kidsafe.play at {Time.time:0.00}");
        public void Close() => r.Calls.Add("kidsafe.close");
    }

    sealed class General : IGeneralBannerView
    {
        readonly AdRecorder r;
        public General(AdRecorder r) { this.r = r; }
        public void LoadAd(AdRequest request) => r.Calls.Add("general.load");
        public void Hide() => r.Calls.Add("general.hide");
    }
}

public class AdvertisementTests
{
    readonly AdRecorder ads = new();

    /// <summary>The menu (which carries the banner) of a free or paid build, with the fakes in place.</summary>
    App Menu(bool free)
    {
        var app = new App(null, settings: new Settings { IsFree = free, BannerPlacement = 7, BannerAdUnit = "unit-1", PromoServer = "http://127.0.0.1:9/" });
        ads.Install();
        app.Runtime.Scenes.LoadNow(app.Runtime, SceneCatalog.Menu);
        return app;
    }

    /// <summary>
    /// The calls expected between loading and playing. Play is left out because its entry holds a
    /// time that differs from test to test.
    /// </summary>
    static readonly string[] Played = { "kidsafe.size 728x90", "kidsafe.background alpha 0", "kidsafe.position Bottom" };

    [Fact]
    public void AKidSafeAdReadyAtOnceIsPlayedAtTheBottomAndTheGeneralSdkIsNeverTouched()
    {
        ads.Available = () => true;
        var app = Menu(free: true);
        app.Frame(90);
        // The whole list is compared, so an extra, missing or reordered call fails. A first frame
        // of 1/60 s is written as 0.02.
        Assert.Equal(new[] { "kidsafe.create", "kidsafe.gate", "kidsafe.load 7" }.Concat(Played).Append("kidsafe.play at 0.02"), ads.Calls);
        app.GoTo("Memory");
        Assert.Equal("kidsafe.close", ads.Calls[^1]);
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("general"));
    }

    [Fact]
    public void AKidSafeAdReadyAfterHalfASecondIsPlayedThen()
    {
        var app = Menu(free: true);
        // Set after the menu has loaded: until then the default answer, no ad, holds.
        ads.Available = () => Time.time >= 0.5f;
        app.Frame(90);
        // Frame 30 falls at 0.50 and frame 31 at 31/60 = 0.517, written 0.52; float rounding in
        // the summed time decides which one first reaches the half second.
        Assert.Contains(ads.Calls, c => c == "kidsafe.play at 0.50" || c == "kidsafe.play at 0.52");
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("general"));
    }

    [Fact]
    public void WithNoKidSafeAdForASecondExactlyOneGeneralBannerIsRequestedAndHiddenOnLeaving()
    {
        var app = Menu(free: true);
        bool late = false;
        ads.Available = () => late;
        // At 60 frames a second this is one frame more than the second of waiting, so the fallback
        // has happened.
        app.Frame(61);
        late = true; // an ad arriving after the fallback changes nothing
        app.Frame(60);
        Assert.Equal(new[] { "general.create unit-1 Bottom", "general.load" }, ads.Calls.Where(c => c.StartsWith("general")));
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("kidsafe.play"));
        app.GoTo("Memory");
        // The kid-safe banner is closed too, although it never played, and before the general one
        // is hidden.
        Assert.Equal(new[] { "kidsafe.close", "general.hide" }, ads.Calls.TakeLast(2));
    }

    [Fact]
    public void LeavingDuringTheWaitShowsNothing()
    {
        var app = Menu(free: true);
        // Twenty frames are a third of a second. The 70 after the change of scene bring the total
        // to 90, past the moment at which the fallback would have come.
        app.Frame(20);
        app.Runtime.Scenes.LoadNow(app.Runtime, "Memory");
        app.Frame(70);
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("general") || c.StartsWith("kidsafe.play"));
    }

    [Fact]
    public void APaidBuildCallsNeitherSdk()
    {
        var app = Menu(free: false);
        // Two seconds, twice the wait after which a free build falls back to the general SDK.
        app.Frame(120);
        app.GoTo("Memory");
        Assert.Empty(ads.Calls);
    }
}

/// <summary>The desktop's own kid-safe banner: the maker's new game from the feed; a tap leads to the gate.</summary>
public class HouseBannerTests : IDisposable
{
    readonly LoopbackServer server = new();
    public void Dispose() => server.Dispose();

    [Fact]
    public void TheHouseBannerShowsTheNewGameAndATapOpensTheGateNotALink()
    {
        server.Bytes("/new.png", PromoFx.Png(30, 30), "image/png");
        // The feed names an image on the same loopback server, so the banner's picture is also
        // fetched locally.
        server.Text("/newgamead.xml", $"<n><androidurl>https://example.org/n</androidurl><androidimg>{server.Base}new.png</androidimg></n>");
        var app = new App(null, settings: new Settings { IsFree = true, PromoServer = server.Base });
        Web.Timeout = TimeSpan.FromSeconds(2);
        var banner = new HouseBanner();
        banner.LoadPlacement(1);
        // The feed and the image arrive over HTTP, so frames are run until the banner reports
        // itself ready; Play comes only after that.
        app.RunUntil(banner.IsAdAvailable, what: "the house banner");
        app.Runtime.Scenes.LoadNow(app.Runtime, SceneCatalog.Menu);
        app.Frame();
        banner.Play();
        app.Frame();
        var bar = app.Named("HouseBanner").GetComponent<RectTransform>();
        Assert.Equal(new Vector2(728, 90), bar.sizeDelta);
        Assert.Equal(0f, bar.ScreenRect.y, 1);
        app.Run(1.5f); // the menu's own uncovering first
        app.TapUi(bar.gameObject);
        app.Run(3f);
        Assert.Equal(MoreGamesScene.Name, app.Scene);
        // The address in the feed was not opened by the tap; the Calculator found below shows that
        // the gate came up instead.
        Assert.Empty(app.Platform.OpenedUrls);
        Assert.NotNull(app.Find<Calculator>());
    }

    [Fact]
    public void TheGeneralBannerOfTheDesktopHasNoAdAndSaysSo()
    {
        var app = App.Bare();
        new NoAdBanner("unit-x").LoadAd(new AdRequest());
        // The unit name must be in the message, so the log tells which banner had no ad.
        Assert.Contains(app.Log, m => m.Contains("unit-x") && m.Contains("no ad"));
    }
}
