using System.Collections;
using System.Globalization;
using Choovo;
using Choovo.Promo;
using Choovo.Shell;

/// <summary>Hold for three seconds, then answer the grown-ups' gate, to open a store page: this app's own, or
/// the link given in the scene or fetched from a link-pair file ("this build's link,the other platform's
/// link"). Records "OpenLink" and can switch the rating prompt off for good. No countdown: its hint object
/// shows while held.</summary>
public class BuyNowButton : HoldToActivate
{
    public GameObject text;
    public string androidLink;
    public string appleLink;
    public bool fetch;
    public string fetchLink;
    public bool linkToCurGame;
    public bool permadisable;
    public string logMessage;
    /// <summary>The control that must be usable for a press to count (the gate makes it so); none: always.</summary>
    public Button guard;

    public WebRequest request { get; private set; }

    protected override void Awake()
    {
        if (fetch) StartCoroutine(FetchLinks());
    }

    IEnumerator FetchLinks()
    {
        request = Web.GetText(fetchLink);
        while (!request.isDone) yield return null;
        if (!string.IsNullOrEmpty(request.error)) Debug.LogWarning($"Store link file '{fetchLink}' not fetched: {request.error}");
        var parts = (request.ok ? request.text : "").Split(',');
        androidLink = RemoveLineEndings(parts[0]);
        if (parts.Length > 1) appleLink = RemoveLineEndings(parts[1]);
    }

    /// <summary>Pointer-down of the button: starts the hold unless the button is locked.</summary>
    public void Press()
    {
        if (guard != null && !guard.interactable) return;
        MouseDown();
    }

    protected override void ShowHint(bool show) { if (text != null) text.SetActive(show); }

    /// <summary>Runs once the store page has been opened (the rating prompt goes away).</summary>
    public Action onOpened;

    /// <summary>The hold's end: the store page opens only through the grown-ups' gate, answered on this
    /// visit of their page or now, over the scene. A hold alone is what a child does to a shiny star.</summary>
    public override void Click() => WayOut.ThroughGate("The store page", Open);

    void Open()
    {
        Analytics.CustomEvent("OpenLink", new Dictionary<string, object> { ["Link"] = logMessage ?? "" });
        if (permadisable) PlayerPrefs.SetInt("dontremind", 1);
        WayOut.OpenLink(linkToCurGame ? BuildSettings.link : androidLink);
        onOpened?.Invoke();
    }

    public static string RemoveLineEndings(string value)
    {
        if (string.IsNullOrEmpty(value)) return value;
        return value.Replace("\r\n", "").Replace("\n", "").Replace("\r", "").Replace("\u2028", "").Replace("\u2029", "");
    }
}

/// <summary>The rating prompt: shown on the first start of a run from the app's fifth counted start on,
/// until "don't remind me". Starts are counted only while "dontremind" is absent.</summary>
public class RatingScreen : Component
{
    public static bool initialized;

    /// <summary>Whether the prompt shows on the menu being built: on the first menu of a run only, from the
    /// fifth start on, until "don't remind me". Decided as the menu is built, so that a prompt that stays
    /// hidden is never drawn at all (its texts would load three fonts for the scene's first frame).</summary>
    public static bool ShowsNow()
    {
        if (initialized) return false;
        initialized = true;
        if (PlayerPrefs.HasKey("dontremind")) return false;
        int n = PlayerPrefs.GetInt("appstarted", 0) + 1;
        PlayerPrefs.SetInt("appstarted", n);
        return n > 4;
    }

    public void PermaDisable()
    {
        PlayerPrefs.SetInt("dontremind", 1);
        gameObject.SetActive(false);
    }
}
