using System.Globalization;
using Choovo.Kiosk;

namespace Control_Panel
{
    /// <summary>One of the two invisible tap areas on the menu that lead to the control panel. The rule:
    /// exactly three taps on the <see cref="first"/> area, then exactly three on the other, all within
    /// <see cref="timeLimit"/> seconds of the first tap. A fourth tap on the first area, a tap on the
    /// other one too early, or a press anywhere else starts the sequence over. A child's random tapping
    /// almost never lands six times in a row in two small corners in that order, and even then the
    /// panel asks for the code.</summary>
    public class GotoControlPanel : Component, IPointerClickHandler
    {
        public int clicks;
        public GotoControlPanel other;
        public bool done;
        public bool first;
        public const string controlPanelSceneName = "ControlPanel";
        public const int TapsEach = 3;
        public float timeLimit = 5f;
        float startedAt = -1f;

        RectTransform Rect => GetComponent<RectTransform>();

        void StartOver()
        {
            clicks = 0; done = false; startedAt = -1f;
            if (other != null) { other.clicks = 0; other.done = false; other.startedAt = -1f; }
        }

        protected override void Update()
        {
            // Only the first area watches the rest of the screen, so a press is judged once.
            if (!first || !Input.GetMouseButtonDown(0)) return;
            var p = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
            bool onArea = (Rect != null && Rect.ScreenRect.Contains(p)) || (other?.Rect != null && other.Rect.ScreenRect.Contains(p));
            if (!onArea) StartOver();
        }

        public void OnPointerClick(PointerEventData e)
        {
            var head = first ? this : other;
            if (head == null) return;
            if (head.startedAt >= 0f && Time.unscaledTime - head.startedAt > timeLimit) head.StartOver();
            if (first)
            {
                if (clicks == 0) startedAt = Time.unscaledTime;
                if (done || clicks >= TapsEach) { StartOver(); return; } // a fourth tap is not the sequence
                clicks++;
                done = clicks == TapsEach;
                return;
            }
            if (other == null || !other.done) { other?.StartOver(); return; }
            clicks++;
            done = clicks == TapsEach;
            if (!done) return;
            other.StartOver();
            if (KioskSetup.AccessCode == null) return; // no code set: the log says once how to set one
            TransitionFade.FadeAndLoadScene(controlPanelSceneName);
        }
    }

    /// <summary>The code entry. The typed digits show as dots only; the right code invokes
    /// <see cref="onSuccess"/>. A wrong code does nothing (no message). Without a usable code set for
    /// the installation nothing is ever accepted.</summary>
    public class Numpad : Component
    {
        public InputField input;
        public string password;
        public readonly UIEvent<object> onSuccess = new();
        /// <summary>What is shown in place of the digits.</summary>
        public Text display;
        public const int MaxLength = 16;

        public void Add(string s)
        {
            if (input == null || string.IsNullOrEmpty(s) || input.text.Length + s.Length > MaxLength) return;
            input.text += s;
            Show();
        }

        public void Remove()
        {
            if (input == null || input.text.Length == 0) return;
            input.text = input.text[..^1];
            Show();
        }

        public void CheckSuccess()
        {
            if (input == null || string.IsNullOrEmpty(password)) return;
            if (input.text != password) return;
            // The panel's commands and its quit open for this visit of the panel.
            Choovo.Shell.WayOut.StaffCodeRight();
            onSuccess.Invoke(null);
        }

        void Show() { if (display != null) display.text = new string('*', input.text.Length); }

        // Keys typed into the field from a keyboard arrive without Add.
        protected override void LateUpdate() { if (input != null && display != null && display.text.Length != input.text.Length) Show(); }
    }

    /// <summary>The panel's back button: saves the volumes and returns to the menu; on Windows 7, where
    /// saving needs the write filter's commit and a reboot, it does that when the volumes changed.</summary>
    public class ControlPanelBackButton : Component
    {
        public Button controlPanelButton;
        public ChangeVolume changeVolume;
        public GameObject windows7WarningText;
        public Text volumeChangedText;
        public const string volumeChangedString = "VOLUME CHANGED";
        public const string volumeNotChangedString = "VOLUME NOT CHANGED";

        protected override void Awake()
        {
            windows7WarningText?.SetActive(false);
            controlPanelButton = GetComponent<Button>();
            changeVolume = GetComponent<ChangeVolume>();
            if (controlPanelButton == null) return;
            if (KioskSetup.IsWindows7)
            {
                windows7WarningText?.SetActive(true);
                controlPanelButton.onClick.AddListener(RebootIfVolumeChanged);
            }
            else
            {
                controlPanelButton.onClick.AddListener(() => changeVolume?.SaveVolume());
                controlPanelButton.onClick.AddListener(LoadMainMenu);
            }
        }

        public void LoadMainMenu() => TransitionFade.FadeAndLoadScene(Choovo.SceneCatalog.Menu);

        public void RebootIfVolumeChanged()
        {
            if (changeVolume != null && changeVolume.HasVolumeChanged())
            {
                changeVolume.SaveVolume();
                if (KioskSetup.IsWindows7) changeVolume.CommitAndReboot();
                return;
            }
            LoadMainMenu();
        }

        public void ChangeVolumeText()
        {
            if (volumeChangedText == null || changeVolume == null) return;
            volumeChangedText.text = changeVolume.HasVolumeChanged() ? volumeChangedString : volumeNotChangedString;
        }
    }

    /// <summary>The idle delay on its slider, shown as "5m00s" and kept under "ScreenSaverTime".</summary>
    public class ScreenSaverSlider : Component
    {
        public int numberOfSeconds;
        public Slider slider;
        public Text sliderText;

        protected override void Start()
        {
            slider = GetComponent<Slider>();
            if (slider == null) return;
            slider.value = PlayerPrefs.GetInt("ScreenSaverTime", 300);
            SetScreenSaverTime();
        }

        public void SetScreenSaverTime()
        {
            if (slider == null) return;
            numberOfSeconds = (int)slider.value;
            int minutes = numberOfSeconds / 60;
            int seconds = numberOfSeconds - 60 * minutes;
            if (sliderText != null) sliderText.text = minutes.ToString(CultureInfo.InvariantCulture) + "m" + seconds.ToString("00", CultureInfo.InvariantCulture) + "s";
            PlayerPrefs.SetInt("ScreenSaverTime", numberOfSeconds);
        }
    }

    /// <summary>Writes the settings to disk at once and keeps them under the write filter.</summary>
    public class SaveSettings : Component
    {
        public void Save()
        {
            PlayerPrefs.Save();
            var r = WriteFilterCommands.SaveCommit();
            if (r != null) KioskSetup.TryRun(r, log: false);
        }
    }

    public class RunOnStart : Component
    {
        public readonly UIEvent runOnStartEvent = new();
        protected override void Start() => runOnStartEvent.Invoke();
    }
}
