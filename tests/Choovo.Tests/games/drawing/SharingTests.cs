/*
 * Exercises what a child's picture or the app's link goes through when it is kept or shared.
 * Holding the gift button writes a PNG into the pictures folder and plays a short show, while the
 * heart button, UberPlugin and NativeShare hand something to the platform only once the grown-ups'
 * gate is answered. Android is imitated by a bridge that records its calls, and tests put it in
 * AndroidBridge.Current after building the App and before running the code that reads it. The
 * bridge, the screenshot handler and the disk-failure hook are static state, so their values
 * outlive the statement that sets them.
 */
using Choovo.Platform;
using Choovo.Shell;
using Choovo.Promo;
using Choovo.Games.Drawing;
using Choovo.Tests.Promo;

namespace Choovo.Tests.Games.Drawing;

/// <summary>Records every call into the Android player with all its arguments, and which ran on the UI thread.</summary>
sealed class ShareBridge : IAndroidBridge, IAndroidObjects
{
    /// <summary>
    /// One handle for the bridge's whole life, so tests can check by reference that this very
    /// activity was passed on.
    /// </summary>
    public readonly JavaHandle Activity;
    /// <summary>
    /// Entries stand in call order across all handles. A construction is stored with target "new"
    /// and the class name as its method; later calls on that object carry the target "new " plus
    /// the class name.
    /// </summary>
    public readonly List<(string target, string method, object[] args, bool ui)> Calls = new();
    /// <summary>
    /// Counts FindClass calls, which shows whether a class handle is reused from one share to the
    /// next.
    /// </summary>
    public int ClassLookups;
    /// <summary>
    /// True only while an action given to RunOnUiThread is running; each recorded call copies it.
    /// </summary>
    bool ui;

    public ShareBridge() { Activity = new JavaHandle(this, "activity"); }
    public object CurrentActivity => Activity;
    public IJavaHandle FindClass(string name) { ClassLookups++; return new JavaHandle(this, name); }
    /// <summary>
    /// Runs the action at once on the caller's thread, so its calls are already recorded on return.
    /// The finally lowers the flag even when the action throws.
    /// </summary>
    public void RunOnUiThread(Action a) { ui = true; try { a(); } finally { ui = false; } }
    public IJavaHandle NewObject(string className, params object[] args) { Calls.Add(("new", className, args, ui)); return new JavaHandle(this, "new " + className); }
    /// <summary>
    /// A static field comes back as readable text, such as "android.content.Intent.EXTRA_TEXT", and
    /// the assertions compare against that text.
    /// </summary>
    public object GetStatic(IJavaHandle cls, string field) => $"{((JavaHandle)cls).Name}.{field}";

    /// <summary>
    /// Handles write into their bridge's one list, which keeps the order of calls made on different
    /// objects.
    /// </summary>
    public sealed class JavaHandle : IJavaHandle
    {
        readonly ShareBridge b;
        public readonly string Name;
        public JavaHandle(ShareBridge b, string name) { this.b = b; Name = name; }
        public object CallStatic(string method, params object[] args) { b.Calls.Add((Name, method, args, b.ui)); return method is "parse" or "createChooser" ? $"{method}({string.Join(", ", args)})" : null; }
        public object Call(string method, params object[] args) { b.Calls.Add((Name, method, args, b.ui)); return null; }
        public void Dispose() { }
        /// <summary>
        /// Gives the name that string.Join prints when a handle is itself an argument, as in
        /// createChooser.
        /// </summary>
        public override string ToString() => Name;
    }
}

public class SharingTests
{
    /// <summary>
    /// A new folder for each call, so a test can count files exactly without meeting those of
    /// another run.
    /// </summary>
    static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "choovo-drawing-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>The drawing scene with its pictures folder (and data folder) in fresh temporary folders.</summary>
    static App DrawingApp(out string pictures)
    {
        // Held in locals because a lambda cannot capture an out parameter; pictures is assigned
        // afterwards.
        var pics = TempDir();
        var data = TempDir();
        var app = new App("Drawing", beforeBoot: h => { h.Platform.PicturesPath = pics; h.Platform.PersistentDataPath = data; });
        app.Frame(2);
        pictures = pics;
        return app;
    }

    /// <summary>
    /// Tries both sides of the three-second limit: let go after 2.9 s nothing is recorded, and at
    /// 3.05 s the share has happened with the finger still down. The number of analytics events
    /// stands for the number of shares.
    /// </summary>
    [Fact]
    public void HoldingTheGiftButtonThreeSecondsKeepsThePictureOnceAndShowsItGoIntoItsFrameOpeningNothing()
    {
        var app = DrawingApp(out var pictures);
        // Taken from Objects, which lists inactive objects too, as the hint is hidden until the
        // button is pressed.
        var hint = app.Runtime.Objects.First(o => o.name == "ShareHint");
        // The page chooser opens by itself: the child picks the blank page first.
        app.Run(1f);
        var blank = app.ScreenOfUi("Page blank");
        app.Host.Tap(blank.X, blank.Y);
        app.Run(1f);

        app.PressUi("ShareButton");
        Assert.True(hint.activeSelf);
        app.Run(2.9f);
        app.Host.Release();
        Assert.False(hint.activeSelf);
        Assert.Empty(app.Platform.Analytics);
        // Carries the clock to 3.9 s after the press, so a hold timer still running after the
        // release would show up here.
        app.Run(1f);
        Assert.Empty(app.Platform.Analytics);

        app.PressUi("ShareButton");
        app.Run(3.05f);
        Assert.False(hint.activeSelf);
        app.Run(5f); // holding on shares nothing more
        app.Host.Release();
        var ev = Assert.Single(app.Platform.Analytics);
        Assert.Equal("Share", ev.name);
        Assert.Equal("Drawing", ev.values["Scene"]);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(pictures, "Choovo")));
        // The child stays in the game: no viewer, no share sheet.
        Assert.Empty(app.Platform.OpenedUrls);
        var png = PngCodec.DecodeRgba(File.ReadAllBytes(file), out int w, out int h);
        // The picture has the size of the canvas: the window's width less the 330 pixels of the
        // tray.
        Assert.Equal((1280 - 330, 720), (w, h));
        Assert.All(Enumerable.Range(0, 50), i => Assert.Equal(255, png[i * 4 + 3])); // laid on the paper: opaque
    }

    /// <summary>
    /// Follows the show through its flight, its stay and its going. The waits are built from
    /// KeptShow's own durations plus a small margin, so retiming the show does not break the test.
    /// </summary>
    [Fact]
    public void TheKeptPictureFliesIntoALittleFrameWithAChimeAndTheFrameGoesAgain()
    {
        var app = DrawingApp(out _);
        app.Run(1.2f);
        app.Host.Tap(900, 700); // beside the page chooser: it closes on the blank page
        app.Run(0.5f);
        var show = app.Find<KeptShow>(); // hidden until a picture is kept
        Assert.Null(show);
        app.PressUi("ShareButton");
        app.Run(3.05f);
        app.Host.Release();
        show = app.Find<KeptShow>();
        Assert.NotNull(show);
        Assert.True(show.Playing);
        var flyer = app.Named("KeptFlyer").GetComponent<RectTransform>();
        var frame = app.Named("KeptFrame").GetComponent<RectTransform>();
        // The hold ended a few hundredths of a second ago, so the flight has already begun; the
        // bound of 400 lies well below the canvas's 950 pixels to allow for that.
        float startWidth = flyer.ScreenRect.width;
        Assert.True(startWidth > 400, $"the picture lifts off the whole page ({startWidth} px)");
        Assert.DoesNotContain(app.Audio.Played, v => v.Clip == Choovo.Content.Sounds.Chime);
        app.Run(KeptShow.Fly + 0.05f);
        // Arrived: inside the frame, the frame shows it, and the chime rings.
        Assert.False(flyer.gameObject.activeSelf);
        var picture = app.Named("KeptFramePicture").GetComponent<RawImage>();
        Assert.True(picture.enabled && picture.texture != null);
        Assert.True(frame.ScreenRect.Contains(picture.rectTransform.ScreenRect.center));
        Assert.Contains(app.Audio.Played, v => v.Clip == Choovo.Content.Sounds.Chime);
        var r = frame.ScreenRect;
        Assert.True(r.xMin >= 0 && r.yMax <= app.Runtime.ScreenHeight, $"frame {r} on screen");
        // Beside the gift, clear of it and of the heart, wherever the layout put them.
        foreach (var b in new[] { "ShareButton", "AppShareButton" })
            Assert.False(r.Overlaps(app.Named(b).GetComponent<RectTransform>().ScreenRect), $"frame {r} over {b}");
        // The reference in show is used from here on, because Find does not return a component
        // whose object is inactive.
        app.Run(KeptShow.Hold + KeptShow.Away + 0.1f);
        Assert.False(show.Playing);
        Assert.False(show.gameObject.activeInHierarchy);
        Assert.Empty(app.Platform.OpenedUrls);
    }

    /// <summary>
    /// Calls SaveImage directly, without the hold, so that three saves follow each other at once. A
    /// name used twice would leave fewer than three files.
    /// </summary>
    [Fact]
    public void DesktopSharesGetUniqueNamesAndAnUnwritableFolderFailsQuietly()
    {
        var app = DrawingApp(out var pictures);
        var controller = app.Find<global::Drawing.Controller>();
        controller.SaveImage();
        controller.SaveImage();
        controller.SaveImage();
        Assert.Equal(3, Directory.GetFiles(Path.Combine(pictures, "Choovo"), "*.png").Distinct().Count());
        Assert.Empty(app.Platform.OpenedUrls);

        // A file where the folder should be: nothing can be written there.
        var blocked = TempDir();
        // A plain file with the folder's name makes creating the folder fail without depending on
        // access rights.
        File.WriteAllText(Path.Combine(blocked, "Choovo"), "not a folder");
        app.Platform.PicturesPath = blocked;
        controller.SaveImage();
        app.Frame(3);
        Assert.Empty(app.Platform.OpenedUrls);
        Assert.Contains(app.Platform.Log, l => l.level == "warning" && l.message.Contains("Drawing not saved") && l.message.Contains(blocked));
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
        // Three saves that worked and one that failed: the event is recorded whether or not the
        // file could be written.
        Assert.Equal(4, app.Platform.Analytics.Count);
        Assert.Equal("Drawing", app.Scene);
    }

    [Fact]
    public void A_share_on_a_full_disk_leaves_no_file_logs_once_and_the_next_share_works()
    {
        var app = DrawingApp(out var pictures);
        app.Run(1.2f);
        app.Host.Tap(900, 700); // beside the page chooser: it closes on the blank page
        app.Run(0.5f);
        var folder = Path.Combine(pictures, "Choovo");
        // Presses the gift by its place on the screen and holds for 3.2 s, past the limit, then
        // runs one frame more after the release.
        void HoldGift() { app.Host.Press(70, 196); app.Run(3.2f); app.Host.Release(); app.Frame(); }
        // The bytes go out, then the disk is full: the write fails before the file is whole.
        AtomicFile.FailAfterWriteForTests = () => throw new IOException("No space left on device");
        // The hook is static, so the finally must clear it even if the hold throws; otherwise the
        // second share below would fail too.
        try { HoldGift(); }
        finally { AtomicFile.FailAfterWriteForTests = null; }
        // The folder may have been made before the write failed, so both states are accepted.
        // Listing every entry, not only PNGs, also catches a temporary file left behind.
        Assert.Empty(Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder) : Array.Empty<string>());
        var warning = Assert.Single(app.Platform.Log, l => l.message.Contains("Drawing not saved"));
        Assert.Contains("No space left", warning.message);
        // Nothing was kept, so nothing flies into the frame.
        Assert.Null(app.Find<KeptShow>());

        HoldGift();
        var file = Assert.Single(Directory.GetFileSystemEntries(folder));
        Assert.EndsWith(".png", file);
        Assert.True(app.Find<KeptShow>()?.Playing);
        Assert.Empty(app.Platform.OpenedUrls);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    /// <summary>
    /// With the bridge in place, keeping a picture must still make no Java call at all, which is
    /// stricter than looking for a share call.
    /// </summary>
    [Fact]
    public void OnAndroidTheGiftKeepsThePictureTooAndReachesNoShareSheet()
    {
        var bridge = new ShareBridge();
        var pics = TempDir();
        var app = new App("Drawing", beforeBoot: h => h.Platform.PicturesPath = pics);
        AndroidBridge.Current = bridge;
        app.Frame(2);
        var controller = app.Find<global::Drawing.Controller>();
        controller.SaveImage();
        controller.SaveImage();
        Assert.Equal(2, Directory.GetFiles(Path.Combine(pics, "Choovo")).Length);
        Assert.Empty(bridge.Calls);
        Assert.Empty(app.Platform.OpenedUrls);
    }

    [Fact]
    public void OnAndroidAPictureSharedThroughTheBridgeGoesAsPngOnTheUiThreadOnceTheGateIsAnswered()
    {
        var bridge = new ShareBridge();
        var app = new App("Drawing", beforeBoot: _ => { });
        AndroidBridge.Current = bridge;
        app.Frame(2);
        var canvas = app.Find<global::Drawing.Canvas>();
        UberPlugin.instance.ShareImage(global::Drawing.Controller.ShareTitle, global::Drawing.Controller.ShareText, canvas.tex);
        // The first request is waiting at the gate, so nothing has reached the bridge yet.
        Assert.DoesNotContain(bridge.Calls, c => c.method == "ShareImage");
        app.AnswerGate();
        // An earlier answer does not carry over: the second share is answered separately.
        UberPlugin.instance.ShareImage(global::Drawing.Controller.ShareTitle, global::Drawing.Controller.ShareText, canvas.tex);
        app.AnswerGate();
        var calls = bridge.Calls.Where(c => c.method == "ShareImage").ToList();
        Assert.Equal(2, calls.Count);
        // Two shares but one lookup: the plugin keeps its class handle.
        Assert.Equal(1, bridge.ClassLookups);
        foreach (var c in calls)
        {
            Assert.Equal(UberPlugin.PluginClass, c.target);
            Assert.True(c.ui);
            Assert.Same(bridge.Activity, c.args[0]);
            Assert.Equal("Share your drawing", c.args[1]);
            Assert.Equal("I drew this using the Choovo!", c.args[2]);
            var rgba = PngCodec.DecodeRgba((byte[])c.args[3], out int w, out int h);
            Assert.Equal((950, 720), (w, h));
        }
        Assert.Same(UberPlugin.instance, UberPlugin.instance);
        Assert.Same(bridge.Activity, UberPlugin.instance.activity);
    }

    [Fact]
    public void AppShareButtonBesideTheGiftRecordsAndSharesTheDownloadLinkAfterAThreeSecondHold()
    {
        var bridge = new ShareBridge();
        var app = new App("Drawing");
        AndroidBridge.Current = bridge;
        app.Run(1f);
        var blank = app.ScreenOfUi("Page blank");
        app.Host.Tap(blank.X, blank.Y);
        app.Run(1f);
        var hint = app.Runtime.Objects.First(o => o.name == "AppShareButtonHint");

        var at = app.ScreenOfUi("AppShareButton");
        app.Host.Tap(at.X, at.Y); // a child's tap
        // Four seconds is longer than a full hold, so a tap that left the timer running would be
        // noticed.
        app.Run(4f);
        app.PressUi("AppShareButton");
        Assert.True(hint.activeSelf);
        app.Run(2.9f);
        app.Host.Release();
        Assert.False(hint.activeSelf);
        Assert.Empty(app.Platform.Analytics);
        Assert.DoesNotContain(bridge.Calls, c => c.method == "ShareText");
        // A full hold puts up the grown-ups' gate: nothing is shared until it is answered.
        app.PressUi("AppShareButton");
        app.Run(3.05f);
        app.Run(4f);
        app.Host.Release();
        Assert.NotNull(app.Find<Choovo.Promo.Calculator>());
        Assert.Empty(app.Platform.Analytics);
        Assert.DoesNotContain(bridge.Calls, c => c.method == "ShareText");
        app.AnswerGate();
        // Unlike the gift, this button records its event only after the gate is answered.
        var ev = Assert.Single(app.Platform.Analytics);
        Assert.Equal(("Share", "Drawing"), (ev.name, ev.values["Scene"]));
        var call = Assert.Single(bridge.Calls, c => c.method == "ShareText");
        Assert.Equal(new object[] { bridge.Activity, "Share the Choovo", "I love the Choovo! Download here: " + BuildSettings.androidLink }, call.args);
        Assert.StartsWith("https://", BuildSettings.androidLink);

        // On the desktop the recommendation opens the download link.
        AndroidBridge.Current = null;
        // The plugin keeps what it got from the bridge, so clearing AndroidBridge.Current alone
        // would not be enough to reach the desktop path.
        UberPlugin.ResetStatics();
        app.PressUi("AppShareButton");
        app.Run(3.05f);
        app.Host.Release();
        Assert.Empty(app.Platform.OpenedUrls);
        app.AnswerGate();
        Assert.Equal(new[] { BuildSettings.androidLink }, app.Platform.OpenedUrls);
    }

    /// <summary>A NativeShare in a bare app with its data folder fresh, and a screenshot handler that writes
    /// the file after <paramref name="appearAfter"/> seconds (never when negative).</summary>
    static (App app, NativeShare share, ShareBridge bridge, string data) Native(float appearAfter)
    {
        var data = TempDir();
        var app = new App(null, beforeBoot: h => h.Platform.PersistentDataPath = data);
        var bridge = new ShareBridge();
        AndroidBridge.Current = bridge;
        var share = new GameObject("NativeShare").AddComponent<NativeShare>();
        if (appearAfter >= 0)
        {
            var writer = new GameObject("Writer").AddComponent<DelayedWriter>();
            // The handler only notes the path and starts the countdown; the file is written by a
            // later Update. This imitates a capture that finishes some time after it was asked
            // for.
            ScreenCapture.Handler = (path, size) => { writer.path = path; writer.left = appearAfter; };
        }
        else ScreenCapture.Handler = null;
        return (app, share, bridge, data);
    }

    /// <summary>
    /// Idle while path is null. It writes a single byte, since only the file's existence matters,
    /// then clears path so that each request is written once.
    /// </summary>
    sealed class DelayedWriter : Component
    {
        public string path; public float left;
        protected override void Update()
        {
            if (path == null) return;
            left -= Time.deltaTime;
            if (left <= 0) { File.WriteAllBytes(path, new byte[] { 1 }); path = null; }
        }
    }

    /// <summary>
    /// The three cases are a file that appears within the two seconds, one that appears too late,
    /// and one that never appears because no handler is set.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(3.0f, false)]
    [InlineData(-1f, false)]
    public void ScreenshotIsSharedAtTheFirstCheckAfterItExistsOrNeverAfterTwoSeconds(float appear, bool shared)
    {
        var (app, share, bridge, data) = Native(appear);
        try
        {
            var stale = Path.Combine(data, "screenshot.png");
            File.WriteAllText(stale, "old picture");
            share.ShareScreenshotWithText("look!");
            Assert.False(File.Exists(stale) && File.ReadAllText(stale) == "old picture"); // the old one went first
            Assert.Equal(stale, Assert.Single(ScreenCapture.Requests));
            // The share leaves the app: it asks the grown-ups' gate first.
            int frames = 0;
            // The limit of 300 frames is five seconds at 60 a second. In the 3.0 case the file
            // therefore exists well before the loop ends, which shows that the checks have stopped
            // by then.
            while (app.Find<Calculator>() == null && frames < 300) { app.Frame(); frames++; }
            Assert.Equal(shared, app.Find<Calculator>() != null);
            if (!shared) { Assert.DoesNotContain(bridge.Calls, c => c.method == "startActivity"); return; }
            // Checks at 0, 0.2, … 1.0 s: the first one that finds the file written at 1.0 s is at 1.2 s at the latest.
            Assert.InRange(frames / 60f, 1.0f, 1.25f);
            Assert.DoesNotContain(bridge.Calls, c => c.method == "startActivity");
            app.AnswerGate();
            Assert.Contains(bridge.Calls, c => c.method == "startActivity");
            // Joins each extra as key=value in call order, so the list checks that the picture
            // goes in first and the text second.
            var put = bridge.Calls.Where(c => c.method == "putExtra").Select(c => (string)c.args[0] + "=" + c.args[1]).ToList();
            Assert.Equal(new[] { $"android.content.Intent.EXTRA_STREAM=parse(file://{stale})", "android.content.Intent.EXTRA_TEXT=look!" }, put);
            Assert.Contains(bridge.Calls, c => c.method == "setAction" && (string)c.args[0] == "android.content.Intent.ACTION_SEND");
            Assert.Contains(bridge.Calls, c => c.method == "setType" && (string)c.args[0] == "image/png");
            Assert.Contains(bridge.Calls, c => c.method == "createChooser" && (string)c.args[1] == "");
        }
        finally { ScreenCapture.Handler = null; }
    }

    /// <summary>
    /// No frame is run before the file is looked for, so the PNG must be written within the call
    /// itself, ahead of the gate; only the intent waits for the answer.
    /// </summary>
    [Fact]
    public void ImageShareWritesThePngFirstAndSharesItAtOnce()
    {
        var (app, share, bridge, data) = Native(-1);
        share.ShareImageWithText("mine", Texture2D.Solid(3, 2, new Color32(1, 2, 3, 255)));
        var path = Path.Combine(data, "image.png");
        Assert.True(File.Exists(path));
        PngCodec.DecodeRgba(File.ReadAllBytes(path), out int w, out int h);
        Assert.Equal((3, 2), (w, h));
        Assert.DoesNotContain(bridge.Calls, c => c.method == "startActivity");
        app.AnswerGate();
        Assert.Contains(bridge.Calls, c => c.method == "startActivity");

        share.Share("hello", "subject");
        app.AnswerGate();
        // Plain text goes through the plugin's ShareText, not an intent. Share takes the text
        // first, but the bridge receives the subject first.
        var text = bridge.Calls.Last(c => c.method == "ShareText");
        Assert.Equal(new object[] { bridge.Activity, "subject", "hello" }, text.args);
    }

    /// <summary>
    /// The same instance must outlast a change of scene, with no second one made by the new scene.
    /// </summary>
    [Fact]
    public void ScreenshotToolLivesOnceAndCapturesEveryFrameWhileSIsHeld()
    {
        var app = new App();
        app.Frame();
        var tools = app.FindAll<MakeScreenshot>();
        Assert.Single(tools);
        app.GoTo("Drawing");
        Assert.Single(app.FindAll<MakeScreenshot>());
        Assert.Same(tools[0], app.Find<MakeScreenshot>());

        ScreenCapture.ResetStatics();
        app.Host.Input.KeysHeld.Add(KeyCode.S);
        app.Frame(3);
        app.Host.Input.KeysHeld.Clear();
        app.Frame(3);
        // The name is made of the scene and the window size with no counter, so three held frames
        // ask for the same path three times. The three frames after the key is let go add nothing.
        var expected = Path.Combine(app.Platform.PersistentDataPath, "Drawing 1280 x 720.png");
        Assert.Equal(new[] { expected, expected, expected }, ScreenCapture.Requests);
    }
}
