/*
 * Builds the staff control panel: a keypad, two cards of settings behind it, and the back and quit
 * buttons. ControlPanelScene.Build creates all of it in one pass, with the settings and the quit
 * button inactive; the keypad's onSuccess swaps the keypad for them. Controls are wired to logic
 * components on the same objects, and the volume rows share ChangeVolume.volumeSettings with the
 * back button, which saves it. The small components beside it only place or colour what was built:
 * PanelLayout for the window's shape, SystemButtonsFlow for the button grid, SliderLook and
 * GreyWhenOff for the state of the controls. Labels go through PanelText once, during Build.
 */
using Choovo.Content;
using Choovo.Kiosk;
using Choovo.Shell;

namespace Control_Panel
{
    /// <summary>The control panel's labels. English until the language table is there; every label is
    /// asked for by key here, so pointing this one lookup at the table translates the panel.</summary>
    public static class PanelText
    {
        /// <summary>
        /// A key doubles as the object's name for the buttons made by SystemButton, so renaming one
        /// here means following it there too.
        /// </summary>
        static readonly Dictionary<string, string> english = new()
        {
            ["PanelTitle"] = "Control panel",
            ["EnterCode"] = "Staff only: enter the code",
            ["Music"] = "Music",
            ["Effects"] = "Effects",
            ["Overall"] = "Overall volume",
            ["TestSound"] = "Test sound",
            ["IdleDelay"] = "Idle mode after",
            ["EnableFilter"] = "Enable filter",
            ["DisableFilter"] = "Disable filter",
            ["SaveAndReboot"] = "Save and reboot",
            ["Reboot"] = "Reboot",
            ["SaveSettings"] = "Save settings",
            ["Console"] = "Console",
            ["Quit"] = "Quit",
            ["FilterWarning"] = "The write filter is on: volume changes are lost at the next reboot.",
            ["Windows7Warning"] = "Going back saves the volumes and reboots the machine.",
        };

        /// <summary>The language table's key for each label; the English text above is the fallback.</summary>
        static readonly Dictionary<string, string> tableKeys = new()
        {
            ["PanelTitle"] = "panel.title", ["EnterCode"] = "panel.code", ["Music"] = "panel.music", ["Effects"] = "panel.effects",
            ["Overall"] = "panel.overall", ["TestSound"] = "panel.testsound", ["IdleDelay"] = "panel.screensaver",
            ["EnableFilter"] = "panel.protect", ["DisableFilter"] = "panel.unprotect", ["SaveAndReboot"] = "panel.saveandreboot",
            ["Reboot"] = "panel.restart", ["SaveSettings"] = "panel.save", ["Console"] = "panel.console", ["Quit"] = "panel.quit",
            ["FilterWarning"] = "panel.filterwarning", ["Windows7Warning"] = "panel.win7warning",
        };

        /// <summary>
        /// Replaceable from outside. Build copies the returned strings into the labels, so a new
        /// lookup or a change of language shows only when the scene is built again.
        /// </summary>
        public static Func<string, string> Lookup = key =>
        {
            // The local hides the field of the same name, hence the qualified access. A key
            // missing from both tables comes back as itself, so a forgotten label shows as its key
            // and not as a blank.
            var english = PanelText.english.TryGetValue(key, out var s) ? s : key;
            return tableKeys.TryGetValue(key, out var k) ? global::Choovo.Localization.Get(k, english) : english;
        };
        public static string Get(string key) => Lookup(key);
    }

    /// <summary>Places the keypad and the panel's two columns for the window's shape: side by side on a
    /// wide screen, one above the other on a narrow one, scaled down until they fit.</summary>
    public class PanelLayout : Component, Choovo.Shell.IScreenLayout
    {
        /// <summary>
        /// Filled in by Build. left and right are children of settings, so they are placed relative
        /// to its centre and shrink with its scale; keypad stands on its own.
        /// </summary>
        public RectTransform keypad, settings, left, right;
        /// <summary>Shown only where it fits between the back and quit buttons.</summary>
        public GameObject title;
        /// <summary>
        /// In canvas units. TopBand is the strip kept free for the title, back and quit buttons;
        /// Build sizes the cards from the same column constants, so both change together.
        /// </summary>
        public const float ColumnWidth = 560, ColumnHeight = 500, Gap = 40, TopBand = 120, Margin = 24;

        /// <summary>
        /// Can run any number of times: Apply works from the canvas size and constants, not from
        /// the previous positions, so nothing adds up.
        /// </summary>
        public void OnScreenLayout(Camera camera) => Apply();
        protected override void Start() => Apply();

        public void Apply()
        {
            var canvas = GetComponentInParent<Canvas>();
            if (canvas == null) return;
            var area = canvas.CanvasRect;
            // The usable area: a margin at each side, the top band above and a margin below. A
            // canvas of 1920 by 1080 leaves 1872 by 936.
            float w = area.width - 2 * Margin, h = area.height - TopBand - Margin;
            // Side by side is accepted while the columns need shrinking to no less than about 0.8:
            // the threshold is 2 * 560 * 0.8 + 40 = 936, so a canvas about 984 wide or more gets
            // two columns.
            bool wide = w >= 2 * ColumnWidth * 0.8f + Gap;
            title?.SetActive(area.width >= 760);
            // The unscaled size of both cards with their gap: 1160 by 500 side by side, 560 by
            // 1040 stacked.
            Vector2 size = wide ? new(2 * ColumnWidth + Gap, ColumnHeight) : new(ColumnWidth, 2 * ColumnHeight + Gap);
            if (left != null && right != null)
            {
                // Side by side, the centres sit at -300 and 300, which leaves the 40 gap between
                // cards 560 wide. Stacked, they sit at 270 and -270, with the volumes on top.
                left.anchoredPosition = wide ? new Vector2(-(ColumnWidth + Gap) / 2f, 0) : new Vector2(0, (ColumnHeight + Gap) / 2f);
                right.anchoredPosition = wide ? new Vector2((ColumnWidth + Gap) / 2f, 0) : new Vector2(0, -(ColumnHeight + Gap) / 2f);
            }
            // The tighter direction decides, and 1 is the ceiling, so the panel shrinks but is not
            // enlarged. A canvas of 800 by 1000 stacks the cards: 752 / 560 is above 1 and 856 /
            // 1040 gives 0.82, so the scale is 0.82.
            float s = MathF.Min(1f, MathF.Min(w / size.X, h / size.Y));
            if (settings != null)
            {
                settings.sizeDelta = size;
                // Moves the centre down by (120 - 24) / 2 = 48, the middle of the space between
                // the top band and the bottom margin.
                settings.anchoredPosition = new Vector2(0, -(TopBand - Margin) / 2f);
                settings.transform.localScale = new Vector3(s, s, 1);
            }
            if (keypad != null)
            {
                // 400 by 580 is the size Build gives the keypad; a change there has to be repeated
                // here or the fit is wrong.
                float k = MathF.Min(1f, MathF.Min(w / 400f, h / 580f));
                keypad.anchoredPosition = new Vector2(0, -(TopBand - Margin) / 2f);
                keypad.transform.localScale = new Vector3(k, k, 1);
            }
        }
    }

    /// <summary>Moves a slider's handle and fill to its value, and greys it when it cannot be used.</summary>
    public class SliderLook : Component
    {
        public Slider slider;
        public RectTransform handle, fill;
        /// <summary>
        /// Length of the track; it must equal the width the slider was built with, or the handle
        /// stops short of the ends or runs past them.
        /// </summary>
        public float width;

        /// <summary>
        /// Reads the value every frame instead of listening for changes, so it also follows
        /// SetValueWithoutNotify, which the step buttons and the loading of saved levels use.
        /// </summary>
        protected override void LateUpdate()
        {
            if (slider == null) return;
            // Maps 0 to 1 onto the track measured from its centre: with a width of 260, level 15
            // of 20 is 0.75 and gives x = 65.
            float x = (slider.normalizedValue - 0.5f) * width;
            if (handle != null) handle.anchoredPosition = new Vector2(x, 0);
            // The fill starts at the track's left end and reaches to the handle: x = 65 on a width
            // of 260 makes it 195 long. This relies on the left-hand pivot that SliderControl
            // sets.
            if (fill != null) { fill.sizeDelta = new Vector2(MathF.Max(0, x + width / 2f), fill.sizeDelta.Y); fill.anchoredPosition = new Vector2(-width / 2f, 0); }
            var img = handle?.GetComponent<Image>();
            if (img != null) img.color = slider.interactable ? Color.white : new Color(0.6f, 0.6f, 0.6f, 1f);
        }
    }

    /// <summary>Closes the gaps that hidden system buttons leave: the ones shown fill the grid in order,
    /// two a row, once their own start has decided whether they show.</summary>
    public class SystemButtonsFlow : Component
    {
        /// <summary>
        /// The order here is the order in which the grid is filled.
        /// </summary>
        public Button[] buttons = Array.Empty<Button>();
        bool done;

        protected override void LateUpdate()
        {
            if (done) return;
            // One pass only: a button hidden or shown after this keeps its place, and the others
            // do not move up.
            done = true;
            int i = 0;
            foreach (var b in buttons)
            {
                if (b == null || !b.gameObject.activeSelf) continue;
                // Even indexes go left, odd ones right, and each pair starts a row 90 lower: 70,
                // -20, -110. If the first two of six are hidden, the third takes (-135, 70) and
                // the fourth (135, 70).
                b.GetComponent<RectTransform>().anchoredPosition = new Vector2(i % 2 == 0 ? -135 : 135, 70 - 90 * (i / 2));
                i++;
            }
        }
    }

    /// <summary>Greys a button's picture while it cannot be pressed.</summary>
    public class GreyWhenOff : Component
    {
        Button button;
        /// <summary>
        /// The colour to go back to, taken once at the start; a colour given to the picture later
        /// is overwritten on the next LateUpdate.
        /// </summary>
        Color normal;
        protected override void Start() { button = GetComponent<Button>(); if (button?.targetGraphic != null) normal = button.targetGraphic.color; }
        protected override void LateUpdate()
        {
            if (button?.targetGraphic == null) return;
            button.targetGraphic.color = button.interactable ? normal : new Color(0.7f, 0.7f, 0.7f, 0.55f);
        }
    }

    /// <summary>The scene "ControlPanel": first the keypad; the right code shows the settings.</summary>
    public static class ControlPanelScene
    {
        /// <summary>
        /// Shares the constant that GotoControlPanel loads by, so the scene's name and the menu's
        /// way to it cannot drift apart.
        /// </summary>
        public const string Name = GotoControlPanel.controlPanelSceneName;
        static readonly Color Ink = Color.Hex(0x23324A);
        static readonly Color Blue = Color.Hex(0x2E86DE), Green = Color.Hex(0x2FA84F), Orange = Color.Hex(0xE67E22), Red = Color.Hex(0xD64541), Grey = Color.Hex(0x7F8C9A);

        /// <summary>
        /// The order matters: the back button comes before the volume rows, which refresh its text,
        /// and the rows come before the system column, which receives their sliders and step
        /// buttons.
        /// </summary>
        public static void Build()
        {
            Chrome.Bootstrap();
            var cam = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.Hex(0xDDE8F3));
            // 16 * 10 / 9 is about 17.8, the width of a 16:9 picture that is 10 high.
            Chrome.FitCamera(cam, 16f * 10f / 9f, 10f);
            var canvas = Chrome.Canvas("Canvas", 10);
            var ui = canvas.transform;

            var title = Label(ui, "Title", PanelText.Get("PanelTitle"), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(640, 70), 44, bold: true);

            // Keypad and settings are both centred on the same spot; only one of them is active at
            // a time.
            var keypadRoot = Group(ui, "Keypad", new Vector2(400, 580));
            var settingsRoot = Group(ui, "Settings", new Vector2(2 * PanelLayout.ColumnWidth + PanelLayout.Gap, PanelLayout.ColumnHeight));
            var left = Group(settingsRoot.transform, "Volumes", new Vector2(PanelLayout.ColumnWidth, PanelLayout.ColumnHeight));
            var right = Group(settingsRoot.transform, "System", new Vector2(PanelLayout.ColumnWidth, PanelLayout.ColumnHeight));
            Card(left); Card(right);

            // The back button saves the volumes (ChangeVolume on the same object, with no slider).
            var back = Chrome.RoundButton(ui, "BackButton", "left-arrow", new Vector2(0, 1), new Vector2(70, -70), 104, null);
            // Has to be added before ControlPanelBackButton, whose Awake finds it with
            // GetComponent; without it the back button would return to the menu and save nothing.
            var backVolume = back.gameObject.AddComponent<ChangeVolume>();
            var win7Warning = Label(ui, "Windows7Warning", PanelText.Get("Windows7Warning"), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(900, 40), 24);
            var changedText = Label(left.transform, "VolumeChangedText", ControlPanelBackButton.volumeNotChangedString, new Vector2(0.5f, 0.5f), new Vector2(120, -200), new Vector2(290, 36), 22, bold: true);
            // The texts are handed over in the callback because Awake already uses the warning: it
            // hides it, and shows it again only on Windows 7.
            var backButton = back.gameObject.AddComponent<ControlPanelBackButton>(b => { b.windows7WarningText = win7Warning.gameObject; b.volumeChangedText = changedText; });
            var quit = TextButton(ui, "QuitButton", PanelText.Get("Quit"), new Vector2(1, 1), new Vector2(-100, -70), new Vector2(160, 76), Red);
            var quitLogic = quit.gameObject.AddComponent<Choovo.Quit>();
            quit.onClick.AddListener(quitLogic.Click);

            // Quitting is for staff: it shows with the settings, once the code was right.
            BuildKeypad(keypadRoot, settingsRoot.gameObject, quit.gameObject);
            var (music, musicButtons) = VolumeRow(left.transform, "Music", "MusicVolume", 170, backButton);
            var (effects, effectButtons) = VolumeRow(left.transform, "Effects", "SFXVolume", 70, backButton);
            OverallRow(left.transform, -30);
            var test = TextButton(left.transform, "TestSound", PanelText.Get("TestSound"), new Vector2(0.5f, 0.5f), new Vector2(-150, -200), new Vector2(220, 64), Blue);
            var testSource = test.gameObject.AddComponent<AudioSource>();
            testSource.clip = Sounds.Whistle;
            // The whistle is for the button's press, not for the moment the settings appear.
            testSource.playOnAwake = false;
            testSource.outputAudioMixerGroup = SFXPlayer.Group;
            var tester = test.gameObject.AddComponent<TestAudioButton>();
            test.onClick.AddListener(tester.TestAudio);
            IdleRow(left.transform, -130);
            // Sets the changed or not changed text once at the start, before any slider has moved,
            // by comparing the levels in memory with the volume file.
            var refresh = new GameObject("RefreshVolumeText", left.transform).AddComponent<RunOnStart>();
            refresh.runOnStartEvent.AddListener(backButton.ChangeVolumeText);

            // The four step buttons go along with the sliders, so that the status display has
            // every control that edits the two saved levels.
            SystemColumn(right.transform, music, effects, musicButtons.Concat(effectButtons).ToArray());

            canvas.gameObject.AddComponent<PanelLayout>(l =>
            {
                l.keypad = keypadRoot; l.settings = settingsRoot; l.left = left; l.right = right; l.title = title.gameObject;
            });
        }

        /// <summary>
        /// Hides the settings and the quit button, builds the keypad and makes its success swap
        /// them. Nothing here brings the keypad back, so the code is asked for again only when the
        /// scene is rebuilt.
        /// </summary>
        static void BuildKeypad(RectTransform root, GameObject settings, GameObject quit)
        {
            settings.SetActive(false);
            quit.SetActive(false);
            Label(root.transform, "Prompt", PanelText.Get("EnterCode"), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(480, 40), 26);
            var field = new GameObject("CodeField");
            Chrome.Rect(field, root.transform, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(340, 70));
            var bg = field.AddComponent<Image>();
            bg.sprite = Art.SpriteOf(Art.RoundedRect(340, 70, 18, Color.white, 4, Grey), 1f);
            bg.preserveAspect = false;
            var input = field.AddComponent<InputField>(f => f.digitsOnly = true);
            // The only view of what is typed: Numpad fills it with one asterisk per digit, and the
            // digits stay in the input field.
            var dots = Label(field.transform, "Dots", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 64), 40, bold: true);
            // The code is read once, here. When it is null, CheckSuccess returns early and no
            // entry opens the panel.
            var pad = root.gameObject.AddComponent<Numpad>(n => { n.input = input; n.display = dots; n.password = KioskSetup.AccessCode; });
            pad.onSuccess.AddListener(_ => { root.gameObject.SetActive(false); settings.SetActive(true); quit.SetActive(true); });

            // Listed in screen order, three a row; the loop derives each place from the index, so
            // moving an entry moves its key.
            string[] keys = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "<", "0", "OK" };
            for (int i = 0; i < keys.Length; i++)
            {
                // Columns lie 116 apart around the centre and rows 104 apart. "0" has index 10, so
                // column 1 and row 3, which puts it at (0, -512).
                int col = i % 3, row = i / 3;
                // A fresh variable for each pass, so each key's listener holds its own text. Using
                // keys[i] inside the listener would read i after the loop, when it is 12 and past
                // the end.
                var k = keys[i];
                var pos = new Vector2((col - 1) * 116, -200 - row * 104);
                var color = k == "OK" ? Green : k == "<" ? Orange : Blue;
                var b = TextButton(root.transform, "Key" + (k == "<" ? "Back" : k), k == "<" ? "Del" : k, new Vector2(0.5f, 1), pos, new Vector2(100, 92), color, 40);
                if (k == "OK") b.onClick.AddListener(pad.CheckSuccess);
                else if (k == "<") b.onClick.AddListener(pad.Remove);
                else b.onClick.AddListener(() => pad.Add(k));
            }
        }

        /// <summary>
        /// One level: label, minus, slider, plus and percentage, with y as the middle of the row
        /// and the label 42 above it. Returns the controls that SystemColumn passes on.
        /// </summary>
        static (Slider slider, Button[] steps) VolumeRow(Transform column, string labelKey, string volumeID, float y, ControlPanelBackButton back)
        {
            Label(column, labelKey + "Label", PanelText.Get(labelKey), new Vector2(0.5f, 0.5f), new Vector2(-150, y + 42), new Vector2(220, 34), 26, TextAnchor.MiddleLeft);
            var percent = Label(column, labelKey + "Percent", "", new Vector2(0.5f, 0.5f), new Vector2(240, y), new Vector2(80, 40), 28, bold: true);
            // Starts at 10 only until ChangeVolume's Start puts the level in memory on it. One
            // unit is 5%, so 10 reads 50% and 20 reads 100%.
            var slider = SliderControl(column, labelKey + "Slider", new Vector2(-20, y), 260, VolumeSettings.MinLevel, VolumeSettings.MaxLevel, 10);
            // ChangeVolume takes "MusicVolume" as music and anything else as effects, so a
            // mistyped ID would edit the effects level without an error.
            var volume = slider.gameObject.AddComponent<ChangeVolume>(c => { c.volumeID = volumeID; c.percentageText = percent; });
            // The level must reach memory first: ChangeVolumeText compares memory with the file
            // and would otherwise lag one change behind. It reads the file on each call, so a drag
            // reads it repeatedly.
            slider.onValueChanged.AddListener(_ => { volume.ChangeVolumeByID(); back.ChangeVolumeText(); });
            var minus = TextButton(column, labelKey + "Minus", "-", new Vector2(0.5f, 0.5f), new Vector2(-200, y), new Vector2(64, 64), Blue, 40);
            var plus = TextButton(column, labelKey + "Plus", "+", new Vector2(0.5f, 0.5f), new Vector2(160, y), new Vector2(64, 64), Blue, 40);
            // MutateVolume moves the slider without raising onValueChanged, so the listener above
            // does not run and the text has to be refreshed here. The step is one unit, 5%, and is
            // held within the slider's ends.
            minus.onClick.AddListener(() => { volume.MutateVolume(-1f); back.ChangeVolumeText(); });
            plus.onClick.AddListener(() => { volume.MutateVolume(1f); back.ChangeVolumeText(); });
            return (slider, new[] { minus, plus });
        }

        /// <summary>
        /// Unlike the two rows above it, this one goes through SetVolume into PlayerPrefs as it
        /// moves. It is not in the volume file, so the changed text does not react to it.
        /// </summary>
        static void OverallRow(Transform column, float y)
        {
            Label(column, "OverallLabel", PanelText.Get("Overall"), new Vector2(0.5f, 0.5f), new Vector2(-150, y + 42), new Vector2(220, 34), 26, TextAnchor.MiddleLeft);
            var percent = Label(column, "OverallPercent", "", new Vector2(0.5f, 0.5f), new Vector2(240, y), new Vector2(80, 40), 28, bold: true);
            var slider = SliderControl(column, "OverallSlider", new Vector2(-20, y), 260, 0, 1, 1);
            var set = slider.gameObject.AddComponent<SetVolume>(s => s.percentageText = percent);
            slider.onValueChanged.AddListener(set.ValueChanged);
        }

        static void IdleRow(Transform column, float y)
        {
            Label(column, "IdleLabel", PanelText.Get("IdleDelay"), new Vector2(0.5f, 0.5f), new Vector2(-150, y + 42), new Vector2(220, 34), 26, TextAnchor.MiddleLeft);
            var text = Label(column, "IdleTime", "", new Vector2(0.5f, 0.5f), new Vector2(200, y + 42), new Vector2(130, 40), 28, bold: true);
            // In seconds, from half a minute to an hour: 30 shows as "0m30s", 3600 as "60m00s".
            // The start of 300 equals the default ScreenSaverSlider uses when nothing is stored.
            var slider = SliderControl(column, "IdleSlider", new Vector2(0, y), 460, 30, 3600, 300);
            slider.wholeNumbers = true;
            var s = slider.gameObject.AddComponent<ScreenSaverSlider>(x => x.sliderText = text);
            slider.onValueChanged.AddListener(_ => s.SetScreenSaverTime());
        }

        /// <summary>
        /// Builds the filter status, its warning and the six command buttons. The positions given
        /// here are those of the full grid; SystemButtonsFlow closes the gaps afterwards.
        /// </summary>
        static void SystemColumn(Transform column, Slider music, Slider effects, Button[] volumeButtons)
        {
            var status = Label(column, "UWFStatus", "", new Vector2(0.5f, 0.5f), new Vector2(0, 200), new Vector2(500, 40), 28, bold: true);
            var warning = Label(column, "FilterWarning", PanelText.Get("FilterWarning"), new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(500, 60), 22);
            warning.color = Red;
            warning.gameObject.SetActive(false);

            // One shared runner on its own object serves the enable, disable and reboot buttons.
            var runner = new GameObject("Commands", column).AddComponent<RunBatch>();
            var enable = SystemButton(column, "EnableFilter", new Vector2(-135, 70), Green, KioskAction.EnableFilter, runner.UWFEnable);
            var disable = SystemButton(column, "DisableFilter", new Vector2(135, 70), Orange, KioskAction.DisableFilter, runner.UWFDisable);
            // Windows 7's filter is another tool: the unified filter's buttons have nothing to do there.
            enable.gameObject.AddComponent<HideOnWin7>();
            disable.gameObject.AddComponent<HideOnWin7>();
            // No command is passed as a click; the button gets its behaviour from the components
            // added to it below.
            var save = SystemButton(column, "SaveAndReboot", new Vector2(-135, -20), Blue, KioskAction.SaveAndReboot, null);
            save.gameObject.AddComponent<RunBatch>();
            save.gameObject.AddComponent<SaveAndReboot>();
            SystemButton(column, "Reboot", new Vector2(135, -20), Red, KioskAction.Reboot, runner.Reboot);
            var saveSettings = SystemButton(column, "SaveSettings", new Vector2(-135, -110), Blue, KioskAction.CommitFilter, null);
            var saver = saveSettings.gameObject.AddComponent<SaveSettings>();
            saveSettings.onClick.AddListener(saver.Save);
            var cli = SystemButton(column, "Console", new Vector2(135, -110), Grey, KioskAction.Console, null);
            var open = cli.gameObject.AddComponent<OpenCLI>();
            cli.onClick.AddListener(open.Click);

            // The order matches the positions above, so with all six shown nothing moves. The
            // reboot button was not kept in a variable and is found by name, which works because
            // SystemButton names the object after its key.
            column.gameObject.AddComponent<SystemButtonsFlow>(f => f.buttons = new[] { enable, disable, save, column.Find("Reboot").GetComponent<Button>(), saveSettings, cli });
            status.gameObject.AddComponent<UWFManager>();
            status.gameObject.AddComponent<DisplayUWFStatus>(d =>
            {
                d.warningText = warning.gameObject; d.slider1 = music; d.slider2 = effects;
                d.enableUWFButton = enable; d.disableUWFButton = disable; d.volumeButtons = volumeButtons;
            });
        }

        /// <summary>
        /// The key serves as object name and as label key. The action tells HideWithoutCommand
        /// which command the button stands for, and a null click leaves the wiring to the caller.
        /// </summary>
        static Button SystemButton(Transform column, string key, Vector2 pos, Color color, KioskAction action, Action click)
        {
            var b = TextButton(column, key, PanelText.Get(key), new Vector2(0.5f, 0.5f), pos, new Vector2(250, 72), color);
            b.gameObject.AddComponent<HideWithoutCommand>(h => h.action = action);
            b.gameObject.AddComponent<GreyWhenOff>();
            if (click != null) b.onClick.AddListener(click);
            return b;
        }

        // ---- small builders -----------------------------------------------------------------------

        static RectTransform Group(Transform parent, string name, Vector2 size)
        {
            var go = new GameObject(name);
            return Chrome.Rect(go, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        }

        /// <summary>
        /// Draws the background at the size the rectangle has now, so the size must be set before
        /// the call. PanelLayout later scales the cards and leaves their size alone, so the picture
        /// keeps its proportions.
        /// </summary>
        static void Card(RectTransform rt)
        {
            var img = rt.gameObject.AddComponent<Image>();
            img.sprite = Art.SpriteOf(Art.RoundedRect((int)rt.sizeDelta.X, (int)rt.sizeDelta.Y, 28, Color.white, 4, Color.Hex(0xB8C7D9)), 1f);
            img.preserveAspect = false;
            // The card is only a backdrop and must not take presses.
            img.raycastTarget = false;
        }

        static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, int fontSize, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        {
            var go = new GameObject(name);
            Chrome.Rect(go, parent, anchor, pos, size);
            var t = go.AddComponent<Text>();
            t.text = text;
            t.font = bold ? Art.BoldFont : Art.Font;
            t.fontSize = fontSize;
            // The default colour; callers that need another, such as the warning and the button
            // texts, set it on the returned text.
            t.color = Ink;
            t.alignment = align;
            return t;
        }

        static Button TextButton(Transform parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Color color, int fontSize = 26)
        {
            var go = new GameObject(name);
            Chrome.Rect(go, parent, anchor, pos, size);
            var bg = go.AddComponent<Image>();
            // The corner radius is a third of the height up to 22: a button 64 high gets about 21,
            // one 92 high gets 22. The colour is drawn into the picture, which leaves the Image's
            // own colour free for GreyWhenOff to tint.
            bg.sprite = Art.SpriteOf(Art.RoundedRect((int)size.X, (int)size.Y, MathF.Min(22, size.Y / 3f), color, 0, null, shine: true), 1f);
            bg.preserveAspect = false;
            var t = Label(go.transform, name + "Text", label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, fontSize, bold: true);
            t.color = Color.white;
            var b = go.AddComponent<Button>();
            b.targetGraphic = bg;
            // Added before the caller's own listeners, so every button made here clicks, including
            // those with no command of their own.
            b.onClick.AddListener(() => SFXPlayer.PlayClipAt(Sounds.Click, Vector3.Zero, 0.8f));
            return b;
        }

        /// <summary>
        /// Builds a slider from plain images: an invisible touch strip, a thin track, the fill and
        /// the round handle. SliderLook then moves the last two.
        /// </summary>
        static Slider SliderControl(Transform parent, string name, Vector2 pos, float width, float min, float max, float start)
        {
            var go = new GameObject(name);
            Chrome.Rect(go, parent, new Vector2(0.5f, 0.5f), pos, new Vector2(width, 56));
            var hit = go.AddComponent<Image>(); // the whole strip catches the finger
            // Invisible but needed: track, fill and handle all ignore touches, so this strip, 56
            // high against the track's 14, is the only part that receives them.
            hit.color = Color.clear;
            var track = new GameObject(name + "Track");
            Chrome.Rect(track, go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 14));
            var ti = track.AddComponent<Image>();
            ti.sprite = Art.SpriteOf(Art.RoundedRect((int)width, 14, 7, Color.Hex(0xC9D6E3)), 1f);
            ti.preserveAspect = false; ti.raycastTarget = false;
            var fill = new GameObject(name + "Fill");
            var fr = Chrome.Rect(fill, go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 14));
            // The pivot at the left end lets SliderLook lengthen the fill to the right by changing
            // its width alone.
            fr.pivot = new Vector2(0, 0.5f);
            var fi = fill.AddComponent<Image>();
            fi.sprite = Art.SpriteOf(Art.RoundedRect(32, 14, 7, Blue), 1f);
            fi.preserveAspect = false; fi.raycastTarget = false;
            var handle = new GameObject(name + "Handle");
            var hr = Chrome.Rect(handle, go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
            var hi = handle.AddComponent<Image>();
            hi.sprite = Art.SpriteOf(Art.Disc(96, Color.white, 8, Blue), 1f);
            hi.raycastTarget = false;
            var slider = go.AddComponent<Slider>(s => { s.minValue = min; s.maxValue = max; });
            // Set after the range, so that the value is judged against the new ends, and without
            // raising onValueChanged, since a starting value is not a change by the user.
            slider.SetValueWithoutNotify(start);
            go.AddComponent<SliderLook>(l => { l.slider = slider; l.handle = hr; l.fill = fr; l.width = width; });
            return slider;
        }
    }

}
