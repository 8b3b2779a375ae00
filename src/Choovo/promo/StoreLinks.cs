using System.Collections;
using System.Globalization;
using Choovo;
using Choovo.Promo;
using Choovo.Shell;

/// <summary>Hold for three seconds to open a store page: this app's own, or the link given in the scene
/// or fetched from a link-pair file ("this build's link,the other platform's link"). Records "OpenLink"
/// and can switch the rating prompt off for good. No countdown: its hint object shows while held.</summary>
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

    public override void Click()
    {
        Analytics.CustomEvent("OpenLink", new Dictionary<string, object> { ["Link"] = logMessage ?? "" });
        if (permadisable) PlayerPrefs.SetInt("dontremind", 1);
        SafeLinks.Open(linkToCurGame ? BuildSettings.link : androidLink);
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

/// <summary>The grown-ups' gate: a multiplication of two factors from 2, 3 and 5, answered on a keypad of
/// at most three digits. Only the right answer makes the grown-up buttons usable and removes the gate.</summary>
public class Calculator : Component
{
    static readonly int[] Factors = { 2, 3, 5 };

    public int firstNumber;
    public int secondNumber;
    public int answer;
    public string sum;
    public string text;
    public string curAnswer = "";
    public Text textField;
    public Button grownUpButton;
    public Button privacyButton;
    /// <summary>Also unlocked by the right answer: the page's other links.</summary>
    public GrownUpLock unlocks;

    protected override void Start()
    {
        firstNumber = Factors[Math.Min(2, (int)(Random.value * 3))];
        secondNumber = Factors[Math.Min(2, (int)(Random.value * 3))];
        answer = firstNumber * secondNumber;
        sum = firstNumber + " x " + secondNumber + " = ";
        curAnswer = "";
    }

    public void AddNumber(string n)
    {
        if (curAnswer.Length <= 2) curAnswer += n;
    }

    public void Clear() => curAnswer = "";

    public bool CheckAnswer()
    {
        if (curAnswer == "") return false;
        return int.TryParse(curAnswer, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v == answer;
    }

    protected override void Update()
    {
        text = sum + curAnswer;
        if (textField != null) textField.text = text;
        if (!CheckAnswer()) return;
        if (grownUpButton != null) grownUpButton.interactable = true;
        if (privacyButton != null) privacyButton.interactable = true;
        unlocks?.Unlock();
        Destroy(gameObject);
        enabled = false;
    }
}
