/*
 * Tests the components that set an app up: build values and what depends on them, the version
 * label, the graphics benchmark and Android immersive mode. Each test first creates an App, then
 * adds the component to a new game object, runs frames or loads a scene, and reads the outcome
 * from static settings, the log or a fake bridge. The order matters, because platform values,
 * frame time and the bridge have to be in place before the component runs.
 */
using Choovo.Platform;

namespace Choovo.Tests.Shell;

public class BuildSettingsTests
{
    /// <summary>
    /// The fields are filled in the callback given to AddComponent, not afterwards: the first test
    /// reads the static results right after this returns, with no frame in between.
    /// </summary>
    static BuildSettings Make(int category, int trueCategory, bool free, string[] ios, string[] android) =>
        new GameObject("BuildSettings").AddComponent<BuildSettings>(b =>
        {
            b.category = category; b.trueCategory = trueCategory; b.isFree = free;
            b.storeLinksIOS = ios; b.storeLinksAndroid = android;
        });

    [Fact]
    public void FirstOneSetsTheProcessValuesFromItsCategoryAndLaterOnesChangeNothing()
    {
        var app = new App(scene: null, settings: new Settings { AppStoreHost = "apps.example.test", PlayStoreHost = "play.example.test" });
        // If the rate were 60 already, the check after Make would prove nothing.
        Assert.NotEqual(60, Application.targetFrameRate);

        // The store category indexes the link arrays from zero, so category 1 picks "222" and
        // "org.second". The true category 2 would lie outside both arrays.
        Make(1, 2, true, new[] { "111", "222" }, new[] { "org.first", "org.second" });

        Assert.Equal(60, Application.targetFrameRate);
        Assert.True(BuildSettings.freeVersion);
        Assert.Equal(1, BuildSettings.cat);
        Assert.Equal(2, BuildSettings.trueCat);
        Assert.Equal("https://apps.example.test/app/id222", BuildSettings.iOSLink);
        Assert.Equal("https://play.example.test/store/apps/details?id=org.second", BuildSettings.androidLink);
        Assert.Equal("market://details?id=org.second", BuildSettings.link);

        // A later scene brings its own copy with other values.
        Fx.Scene(app, "Later", () => Make(0, 0, false, new[] { "999" }, new[] { "org.other" }));
        // Moves the rate off 60, so that a second copy applying its settings again would show.
        Application.targetFrameRate = 30;
        app.GoTo("Later");

        Assert.Equal(30, Application.targetFrameRate);
        Assert.True(BuildSettings.freeVersion);
        Assert.Equal(1, BuildSettings.cat);
        Assert.Equal(2, BuildSettings.trueCat);
        Assert.Equal("https://apps.example.test/app/id222", BuildSettings.iOSLink);
        Assert.Equal("market://details?id=org.second", BuildSettings.link);
    }

    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(false, 7, true)]
    [InlineData(true, 2, true)]   // the true category
    [InlineData(true, 0, false)]  // the store category is not enough
    [InlineData(true, 5, false)]
    public void DisableIfHidesOnlyWhenEnabledAndTheTrueCategoryDiffers(bool enableIfCategory, int category, bool shown)
    {
        var app = App.Bare();
        // Store category 0 and true category 2 differ on purpose: the row with 0 is hidden
        // although it equals the store category, which shows which of the two is compared.
        Make(0, 2, false, new[] { "1" }, new[] { "a" });
        var go = new GameObject("OnlyInSomeBuilds");
        go.AddComponent<DisableIf>(d => { d.enableIfCategory = enableIfCategory; d.category = category; });
        app.Frame(2);
        Assert.Equal(shown, go.activeSelf);
    }

    /// <summary>
    /// The Windows 11 string also contains "10.0", in its build number, and must get no suffix;
    /// matching on "10" alone would tag it w10.
    /// </summary>
    [Theory]
    [InlineData("Windows 7 Service Pack 1 (6.1.7601) 64bit", "2.3.1w7")]
    [InlineData("Windows 10  (10.0.19045) 64bit", "2.3.1w10")]
    [InlineData("Windows 11  (10.0.22631) 64bit", "2.3.1")]
    [InlineData("Linux 6.1 64bit", "2.3.1")]
    [InlineData("", "2.3.1")]
    public void DisplayVersionCodeAddsTheKioskSystemSuffix(string os, string shown)
    {
        var app = new App(scene: null, beforeBoot: h => { h.Platform.Version = "2.3.1"; h.Platform.OperatingSystem = os; });
        var text = new GameObject("Version").AddComponent<Text>();
        text.gameObject.AddComponent<Utility.DisplayVersionCode>();
        app.Frame();
        Assert.Equal(shown, text.text);
    }
}

public class GraphicsBenchmarkTests
{
    // A frame time of 10 / (n + 0.5) s makes exactly n frames end before 10 s, with no rounding doubt.
    [Theory]
    [InlineData(320, false)]
    [InlineData(319, true)]
    [InlineData(600, false)]
    [InlineData(120, true)]
    public void CountsFramesOfTheFirstTenSecondsAndLowersQualityUnder320(int framesBeforeTenSeconds, bool lowered)
    {
        var app = App.Bare();
        // For 320 frames this is 10 / 320.5, about 0.0312 s: frame 320 ends at 9.984 s and frame
        // 321 at 10.016 s.
        app.Host.FrameTime = 10f / (framesBeforeTenSeconds + 0.5f);
        var bench = new GameObject("GraphicsBenchmark").AddComponent<GraphicsBenchmark>();

        app.Frame(framesBeforeTenSeconds);
        Assert.True(bench.IsAlive);
        Assert.Equal(1, QualitySettings.GetQualityLevel());

        app.Frame(); // the first frame at 10 s
        Assert.False(bench.IsAlive);
        Assert.Equal(lowered ? 0 : 1, QualitySettings.GetQualityLevel());
        Assert.Equal(lowered, PlayerPrefs.HasKey("highgraphics"));
        if (lowered) Assert.Equal(0, PlayerPrefs.GetInt("highgraphics", 1));
        Assert.Equal(lowered, app.Log.Contains("Setting graphics to low"));

        // At the slowest row 400 frames last about 33 s, long enough for a repeated measurement to
        // log a second time.
        app.Frame(400);
        Assert.Equal(lowered ? 1 : 0, app.Log.Count(l => l == "Setting graphics to low"));
    }
}

public class ImmersiveModeEnablerTests
{
    /// <summary>
    /// Installs the fake bridge after the app exists and before any enabler does; setup runs first,
    /// so the enabler never meets a half-configured bridge.
    /// </summary>
    static (App app, FakeBridge bridge) Start(Action<FakeBridge> setup = null)
    {
        var app = App.Bare();
        var bridge = new FakeBridge();
        setup?.Invoke(bridge);
        AndroidBridge.Current = bridge;
        return (app, bridge);
    }

    static ImmersiveModeEnabler Create() => new GameObject("ImmersiveMode").AddComponent<ImmersiveModeEnabler>();

    [Fact]
    public void GetsThePluginInstanceThenEnablesImmersiveModeOnTheUiThread()
    {
        var (app, bridge) = Start();
        Create();
        app.Frame();

        var instance = bridge.Calls.FindIndex(c => c.kind == "static" && c.method == "instance");
        var enable = bridge.Calls.FindIndex(c => c.method == "EnableImmersiveMode");
        Assert.Contains(bridge.Calls, c => c.kind == "find" && c.method == ImmersiveModeEnabler.PluginClass);
        // FindIndex gives -1 for a missing call, so this one condition covers both presence and
        // order.
        Assert.True(instance >= 0 && enable > instance, string.Join(", ", bridge.Methods));
        var call = bridge.Calls[enable];
        Assert.Equal("call", call.kind);
        Assert.True(call.onUiThread);
        Assert.Equal("activity", call.firstArg);
    }

    [Fact]
    public void PinningAndFocusReachThePluginWhenItsInstanceExists()
    {
        var (app, bridge) = Start();
        var enabler = Create();
        app.Frame();
        bridge.Calls.Clear();

        enabler.PinThisApp();
        enabler.UnPinThisApp();
        // The list has no second "instance" call, so pinning must reuse the plugin object obtained
        // at start-up.
        Assert.Equal(new[] { "EnableAppPin", "DisableAppPin" }, bridge.Methods);
        Assert.All(bridge.Calls.Where(c => c.kind != "find"), c => Assert.Equal("activity", c.firstArg));

        bridge.Calls.Clear();
        app.Runtime.SendApplicationFocus(true);
        var cache = Assert.Single(bridge.Calls, c => c.kind != "find");
        Assert.Equal(("static", "ImmersiveModeFromCache", true, (object)"activity"), cache);

        // Paused: focus does nothing until the app is resumed; losing focus never does anything.
        bridge.Calls.Clear();
        app.Runtime.SendApplicationPause(true);
        app.Runtime.SendApplicationFocus(true);
        app.Runtime.SendApplicationFocus(false);
        Assert.Empty(bridge.Methods);
        app.Runtime.SendApplicationPause(false);
        app.Runtime.SendApplicationFocus(true);
        // The single entry also shows that resuming makes no plugin call by itself; the focus
        // event after it does.
        Assert.Equal(new[] { "ImmersiveModeFromCache" }, bridge.Methods);
    }

    public static TheoryData<string> MissingPieces => new() { "bridge", "class", "instance" };

    [Theory]
    [MemberData(nameof(MissingPieces))]
    public void WithoutThePluginEveryCallIsSkippedSilently(string missing)
    {
        var (app, bridge) = Start(b => { b.HasClass = missing != "class"; b.HasInstance = missing != "instance"; });
        // Replaces the installed fake before the enabler is created, so in this case the fake
        // records nothing at all.
        if (missing == "bridge") AndroidBridge.Current = null;

        var enabler = Create();
        app.Frame();
        enabler.PinThisApp();
        enabler.UnPinThisApp();
        app.Runtime.SendApplicationFocus(true);
        app.Frame();

        Assert.True(enabler.IsAlive);
        // Asking for the instance is allowed, since that is how its absence is found out; with
        // HasInstance false the fake records the request and returns null.
        Assert.Empty(bridge.Methods.Where(m => m != "instance"));
        Assert.DoesNotContain(app.Platform.Log, l => l.level is "error" or "warning");
    }

    [Fact]
    public void ALaterCopyRemovesItselfAndTheFirstOutlivesSceneLoads()
    {
        var (app, _) = Start();
        Fx.Scene(app, "One");
        Fx.Scene(app, "Two", () => Create());
        // The first enabler is created inside "One", so leaving that scene would destroy it unless
        // it had moved itself out.
        Fx.Load(app, "One");
        var first = Create();
        app.Frame();

        app.GoTo("Two");

        Assert.True(first.IsAlive);
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene.name);
        // The filter looks at the game object, so the copy made by "Two" has to take its whole
        // object with it, not just the component.
        Assert.Equal(new[] { first }, app.Runtime.AllComponents<ImmersiveModeEnabler>().Where(e => e.gameObject.IsAlive));
    }
}
