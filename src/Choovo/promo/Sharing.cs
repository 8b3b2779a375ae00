using System.Collections;
using Choovo;
using Choovo.Platform;
using Choovo.Shell;

/// <summary>The bridge to the app's own Android share plugin, one per process. Without an Android bridge (the
/// desktop) a picture is kept in the pictures folder, and a text's link is opened. The share sheet and the
/// link leave the app, so both wait for the grown-ups' gate.</summary>
public class UberPlugin
{
    public const string PluginClass = "com.morvane.uberplugin.NativeShare";

    static UberPlugin _instance;
    public IJavaHandle share;
    public object activity;

    public static UberPlugin instance => _instance ??= new UberPlugin();

    UberPlugin()
    {
        var bridge = AndroidBridge.Current;
        if (bridge == null) return;
        share = bridge.FindClass(PluginClass);
        activity = bridge.CurrentActivity;
    }

    public static void ResetStatics() => _instance = null;

    public void ShareText(string title, string content) => WayOut.ThroughGate("The share sheet", () =>
    {
        var bridge = AndroidBridge.Current;
        if (bridge == null) { DesktopShare.OpenLinkIn(content); return; }
        var cls = share; var act = activity;
        if (cls == null) return;
        bridge.RunOnUiThread(() => cls.CallStatic("ShareText", act, title, content));
    });

    public void ShareImage(string title, string content, Texture2D image)
    {
        if (image == null) return;
        var bridge = AndroidBridge.Current;
        if (bridge == null)
        {
            DesktopShare.SaveImage(image, Color.white);
            return;
        }
        WayOut.ThroughGate("The share sheet", () =>
        {
            var cls = share; var act = activity;
            if (cls == null) return;
            var png = image.EncodeToPNG();
            bridge.RunOnUiThread(() => cls.CallStatic("ShareImage", act, title, content, png));
        });
    }
}

/// <summary>Hold for three seconds, then answer the grown-ups' gate, to recommend the app.</summary>
public class ShareButton : HoldToActivate
{
    public const string Title = "Share the Choovo";
    public const string Content = "I love the Choovo! Download here: ";
    public GameObject text;

    protected override void ShowHint(bool show) { if (text != null) text.SetActive(show); }

    /// <summary>A small heart button for grown-ups: a child's tap does nothing, a three-second hold puts up the gate.</summary>
    public static ShareButton Place(Transform ui, Vector2 anchor, Vector2 position) =>
        Chrome.HoldButton<ShareButton>(ui, "AppShareButton", "red-heart", anchor, position, 64, Color.Hex(0xE8467C), (b, hint) => b.text = hint);

    /// <summary>The hold's end: the recommendation leaves the app (a share sheet, a web page), so it waits
    /// for the grown-ups' gate, put up over the scene.</summary>
    public override void Click() => WayOut.ThroughGate("Recommending the app", () =>
    {
        Analytics.CustomEvent("Share", new Dictionary<string, object> { ["Scene"] = SceneManager.GetActiveScene().name });
        UberPlugin.instance.ShareText(Title, Content + BuildSettings.androidLink);
    });
}

/// <summary>Shares a screenshot or a picture through an Android share request it builds itself, once the
/// picture's file exists (giving up silently after two seconds).</summary>
public class NativeShare : Component
{
    public string ScreenshotName = "screenshot.png";
    public string imgName = "image.png";
    public const float GiveUpSeconds = 2f, CheckSeconds = 0.2f;

    public void ShareScreenshotWithText(string text)
    {
        var path = Path.Combine(Application.persistentDataPath, ScreenshotName);
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An old picture that cannot be removed must never be shared in place of the new one.
            Debug.LogWarning($"Screenshot not shared: '{path}' could not be replaced: {e.Message}");
            return;
        }
        ScreenCapture.CaptureScreenshot(ScreenshotName);
        StartCoroutine(DelayedShare(text, path));
    }

    public void ShareImageWithText(string text, Texture2D image)
    {
        if (image == null) return;
        var path = Path.Combine(Application.persistentDataPath, imgName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            File.WriteAllBytes(path, image.EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Picture not shared: '{path}' could not be written: {e.Message}");
            return;
        }
        StartCoroutine(DelayedShare(text, path));
    }

    IEnumerator DelayedShare(string text, string path)
    {
        float start = Time.unscaledTime;
        while (!File.Exists(path))
        {
            if (Time.unscaledTime - start > GiveUpSeconds) yield break;
            yield return new WaitForSecondsRealtime(CheckSeconds);
        }
        Share(text, path, "", "");
    }

    /// <summary>An Android "send" request with the picture and the text, through the system's chooser; on the
    /// desktop the picture is opened. Either leaves the app: through the grown-ups' gate.</summary>
    public void Share(string shareText, string imagePath, string url, string subject) =>
        WayOut.ThroughGate("The share sheet", () => SendNow(shareText, imagePath, subject));

    void SendNow(string shareText, string imagePath, string subject)
    {
        var bridge = AndroidBridge.Current;
        if (bridge == null) { WayOut.OpenOnDesktop(imagePath); return; }
        if (bridge is not IAndroidObjects objects) return;
        using var intentClass = bridge.FindClass("android.content.Intent");
        using var uriClass = bridge.FindClass("android.net.Uri");
        if (intentClass == null || uriClass == null) return;
        using var intent = objects.NewObject("android.content.Intent");
        if (intent == null) return;
        intent.Call("setAction", objects.GetStatic(intentClass, "ACTION_SEND"));
        var uri = uriClass.CallStatic("parse", "file://" + imagePath);
        intent.Call("putExtra", objects.GetStatic(intentClass, "EXTRA_STREAM"), uri);
        intent.Call("setType", "image/png");
        intent.Call("putExtra", objects.GetStatic(intentClass, "EXTRA_TEXT"), shareText);
        var chooser = intentClass.CallStatic("createChooser", intent, subject);
        (bridge.CurrentActivity as IJavaHandle)?.Call("startActivity", chooser);
    }

    public void Share(string shareText, string subject) => UberPlugin.instance.ShareText(subject, shareText);
}

/// <summary>Saves a screenshot on every frame while S is held, named after the scene and the screen size, in the
/// data folder. One lives for the whole process; later copies remove themselves.</summary>
public class MakeScreenshot : Component
{
    public static bool initialized;
    public int superSize = 1;

    internal static void ResetStatics() => initialized = false;

    protected override void Awake()
    {
        if (initialized) { Destroy(gameObject); return; }
        initialized = true;
        DontDestroyOnLoad(gameObject);
    }

    // Played with the keys (the ring showing when S went down), S is a step down, not a row of screenshots.
    bool heldForFocus;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.S)) heldForFocus = Choovo.Shell.Focus.Current?.Visible == true;
        if (!Input.GetKey(KeyCode.S) || heldForFocus) return;
        ScreenCapture.CaptureScreenshot($"{SceneManager.GetActiveScene().name} {Screen.width} x {Screen.height}.png", superSize);
    }
}
