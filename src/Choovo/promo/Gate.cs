using System.Globalization;
using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Promo
{
    /// <summary>The rules of the grown-ups' gate, with no scene in them. A question is a multiplication with a
    /// three-digit answer that a grown-up works out at a glance (15 × 7, 25 × 4, 40 × 6); the answer is judged
    /// as soon as its third digit is typed, and a wrong one brings a new question. Three wrong answers in a
    /// row make the keypad rest for 30 seconds; a key touched while it rests starts the rest again; every
    /// wrong answer after a rest rests it again, twice as long, up to five minutes. A right answer, or ten
    /// quiet minutes, ends all that. Random taps (a child's) then get through in about 3 of 1000 ten-minute
    /// runs; two-digit answers would let 3 in 100 through in the first three tries alone.</summary>
    public sealed class GateRules
    {
        public const int Digits = 3, WrongBeforeRest = 3;
        public const float FirstRest = 30f, LongestRest = 300f, ForgetAfter = 600f;

        /// <summary>The questions: a two-digit number a grown-up multiplies easily, times 4 to 9, with a
        /// three-digit product.</summary>
        public static readonly (int first, int second)[] Questions =
            (from a in new[] { 12, 15, 20, 25, 30, 40, 50 }
             from b in new[] { 4, 5, 6, 7, 8, 9 }
             where a * b >= 100 && a * b <= 999
             select (a, b)).ToArray();

        /// <summary>One rest state for the whole run: closing the gate and opening it again, or another
        /// page's gate, must not give a child new tries.</summary>
        public static GateRules Shared = new();
        public static void ResetStatics() => Shared = new GateRules();

        int wrongInARow, rests;
        float restLength, restFrom, lastWrong = float.NegativeInfinity;

        /// <summary>A question drawn with <paramref name="pick"/> (a whole number in [0, n)).</summary>
        public static (int first, int second) Question(Func<int, int> pick) => Questions[Math.Clamp(pick(Questions.Length), 0, Questions.Length - 1)];

        public bool Resting(float now) => restLength > 0 && now - restFrom < restLength;

        public float RestLeft(float now) => Resting(now) ? restLength - (now - restFrom) : 0f;

        /// <summary>How long the rest that is running (or that last ran) lasts.</summary>
        public float RestLength => restLength;

        /// <summary>A key touched while the keypad rests: the rest starts over. False when it was not resting.</summary>
        public bool TouchedWhileResting(float now)
        {
            if (!Resting(now)) return false;
            restFrom = now;
            return true;
        }

        /// <summary>A wrong answer: true when the keypad rests from now.</summary>
        public bool Wrong(float now)
        {
            if (now - lastWrong > ForgetAfter && !Resting(now)) { wrongInARow = 0; rests = 0; restLength = 0; }
            lastWrong = now;
            wrongInARow++;
            if (rests == 0 && wrongInARow < WrongBeforeRest) return false;
            restLength = rests == 0 ? FirstRest : MathF.Min(LongestRest, restLength * 2f);
            rests++;
            restFrom = now;
            return true;
        }

        public void Right()
        {
            wrongInARow = 0; rests = 0; restLength = 0; lastWrong = float.NegativeInfinity;
        }
    }

    /// <summary>The grown-ups' gate: a multiplication answered on an eleven-key pad (digits and clear), three
    /// boxes for the answer, and a clock while the keypad rests. A right answer opens the page's grown-up
    /// buttons (and its links, for this visit), or runs the one request it was put up for.</summary>
    public class Calculator : Component
    {
        public int firstNumber;
        public int secondNumber;
        public int answer;
        public string sum;
        public string text;
        public string curAnswer = "";
        public Text textField;
        public Button grownUpButton;
        public Button privacyButton;
        /// <summary>Also unlocked by the right answer: the page's other links and buttons.</summary>
        public GrownUpLock unlocks;
        public Button[] alsoUnlocks = Array.Empty<Button>();
        /// <summary>Put up for one request: what the right answer lets through (the request runs once).</summary>
        public Action onAnswered;
        /// <summary>What to remove with the gate (a gate put up over a scene removes its own canvas).</summary>
        public GameObject removeWith;

        public Text[] boxes = Array.Empty<Text>();
        public Image[] boxBacks = Array.Empty<Image>();
        public RectTransform answerRow;
        public Button[] keys = Array.Empty<Button>();
        public GameObject clock;
        public GateClock clockView;

        /// <summary>How long a wrong answer stays on show, red and shaking, before the next question.</summary>
        public const float WrongShown = 0.6f;
        float wrongUntil = float.NegativeInfinity;
        string wrongDigits;
        bool answered, restingShown;
        Vector2 rowRest;

        static GateRules Rules => GateRules.Shared;
        static float Now => Time.realtimeSinceStartup;

        protected override void Awake()
        {
            if (answerRow != null) rowRest = answerRow.anchoredPosition;
        }

        protected override void Start() => NewQuestion();

        void NewQuestion()
        {
            (firstNumber, secondNumber) = GateRules.Question(n => Random.Range(0, n));
            answer = firstNumber * secondNumber;
            sum = firstNumber.ToString(CultureInfo.InvariantCulture) + " \u00d7 " + secondNumber.ToString(CultureInfo.InvariantCulture) + " =";
            curAnswer = "";
        }

        public bool Resting => Rules.Resting(Now);

        public void AddNumber(string n)
        {
            if (answered || string.IsNullOrEmpty(n) || n.Length != 1 || !char.IsAsciiDigit(n[0])) return;
            if (Rules.TouchedWhileResting(Now) || Now < wrongUntil) return;
            curAnswer += n;
            if (curAnswer.Length < GateRules.Digits) return;
            if (CheckAnswer()) { answered = true; Rules.Right(); return; }
            // Wrong: it shows a moment, then a new question; enough of them and the keypad rests.
            wrongDigits = curAnswer;
            wrongUntil = Now + WrongShown;
            SFXPlayer.PlayClipAt(Sounds.Wrong, Vector3.Zero, 0.5f);
            Rules.Wrong(Now);
            NewQuestion();
        }

        public void Clear()
        {
            if (Rules.TouchedWhileResting(Now)) return;
            curAnswer = "";
        }

        public bool CheckAnswer() =>
            curAnswer.Length == GateRules.Digits && int.TryParse(curAnswer, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v == answer;

        protected override void Update()
        {
            float now = Now;
            bool resting = Rules.Resting(now);
            bool showingWrong = now < wrongUntil;
            if (resting || showingWrong) FramePacing.KeepFullRate();
            text = sum + " " + curAnswer;
            if (textField != null)
            {
                textField.text = sum;
                textField.enabled = !resting;
            }
            string shown = showingWrong ? wrongDigits : curAnswer;
            for (int i = 0; i < boxes.Length; i++)
            {
                if (boxes[i] != null)
                {
                    boxes[i].text = i < shown.Length ? shown[i].ToString() : "";
                    boxes[i].color = showingWrong ? GateLook.WrongInk : GateLook.Ink;
                }
                if (i < boxBacks.Length && boxBacks[i] != null) boxBacks[i].color = showingWrong ? GateLook.WrongBox : Color.white;
            }
            if (answerRow != null)
            {
                answerRow.gameObject.SetActive(!resting);
                float shake = showingWrong ? MathF.Sin((wrongUntil - now) * 60f) * 10f * ((wrongUntil - now) / WrongShown) : 0f;
                answerRow.anchoredPosition = rowRest + new Vector2(shake, 0);
            }
            if (clock != null) clock.SetActive(resting);
            if (resting && clockView != null) clockView.Show(Rules.RestLeft(now), Rules.RestLength);
            if (resting != restingShown)
            {
                restingShown = resting;
                foreach (var k in keys) GateLook.Grey(k, resting);
            }
            if (!answered) return;
            Unlock();
        }

        void Unlock()
        {
            if (grownUpButton != null) grownUpButton.interactable = true;
            if (privacyButton != null) privacyButton.interactable = true;
            foreach (var b in alsoUnlocks) if (b != null) b.interactable = true;
            if (unlocks != null)
            {
                WayOut.OpenForThisVisit();
                unlocks.Unlock();
            }
            enabled = false;
            Destroy(removeWith != null ? removeWith : gameObject);
            SFXPlayer.PlayClipAt(Sounds.Chime, Vector3.Zero, 0.5f);
            var then = onAnswered;
            onAnswered = null;
            then?.Invoke();
        }
    }

    /// <summary>The rest's clock: a face whose coloured part shrinks as the rest runs out, with the seconds left.</summary>
    public class GateClock : Component
    {
        public Image face;
        public Text seconds;
        int shownStep = -1, shownSeconds = -1;
        public const int Steps = 48;

        public void Show(float left, float length)
        {
            int step = length <= 0 ? 0 : Math.Clamp((int)MathF.Ceiling(left / length * Steps), 0, Steps);
            if (step != shownStep && face != null)
            {
                shownStep = step;
                face.sprite = Art.SpriteOf(GateLook.ClockFace(step), 1f);
            }
            int s = (int)MathF.Ceiling(left);
            if (s != shownSeconds && seconds != null)
            {
                shownSeconds = s;
                seconds.text = s.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Marks a gate put up over a scene, so that a second request replaces the first instead of
    /// stacking another gate on it.</summary>
    public class GateOverlay : Component
    {
        public Calculator calculator;
    }

    /// <summary>Colours and pictures of the gate.</summary>
    public static class GateLook
    {
        public static readonly Color Ink = Color.Hex(0x3B3355);
        public static readonly Color Accent = Color.Hex(0x7B4FFF);
        public static readonly Color WrongInk = Color.Hex(0xD63C3C);
        public static readonly Color WrongBox = Color.Hex(0xFFE3E3);
        static readonly Color Resting = new(0.72f, 0.72f, 0.78f, 0.55f), RestingInk = new(0.55f, 0.55f, 0.6f, 0.8f);

        /// <summary>A key greyed while the keypad rests (its picture and its label).</summary>
        public static void Grey(Button key, bool resting)
        {
            if (key == null) return;
            if (key.targetGraphic != null) key.targetGraphic.color = resting ? Resting : Color.white;
            var label = key.GetComponentInChildren<Text>();
            if (label != null) label.color = resting ? RestingInk : key.name == "KeyClear" ? WrongInk : Ink;
        }

        /// <summary>The clock face with <paramref name="step"/> of <see cref="GateClock.Steps"/> parts of the
        /// rest left: a white face, the part left in the gate's purple from twelve o'clock clockwise.</summary>
        public static Texture2D ClockFace(int step) => Art.Generated("gate-clock-" + step, () =>
        {
            const int n = 160;
            var t = new Texture2D(n, n);
            var px = t.GetPixels32();
            float c = n / 2f, outer = n / 2f - 2f, rim = 9f;
            float fraction = step / (float)GateClock.Steps;
            var fill = Accent; var face = Color.white; var ring = Color.Hex(0x5634C9); var lightFill = Color.Hex(0xE2D9FF);
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float dx = x + 0.5f - c, dy = c - (y + 0.5f);
                    float r = MathF.Sqrt(dx * dx + dy * dy);
                    float a = Mathf.Clamp01(outer - r + 0.5f);
                    if (a <= 0f) { px[y * n + x] = Color.clear; continue; }
                    Color col;
                    if (r > outer - rim) col = ring;
                    else
                    {
                        // Angle from twelve o'clock, clockwise, 0 to 1.
                        float turn = MathF.Atan2(dx, dy) / MathF.Tau;
                        if (turn < 0) turn += 1f;
                        col = turn <= fraction ? fill : r > outer - rim - 10f ? lightFill : face;
                        // Twelve little hour marks.
                        float hour = turn * 12f;
                        if (MathF.Abs(hour - MathF.Round(hour)) < 0.06f && r > outer - rim - 16f && r < outer - rim - 4f) col = ring;
                    }
                    col.a *= a;
                    px[y * n + x] = col;
                }
            t.Apply();
            return t;
        });
    }

    /// <summary>Builds the gate: over the whole grown-ups' page, or put up over any scene for one request.</summary>
    public static class GatePanel
    {
        /// <summary>Above the scene's own controls; below the leave sign.</summary>
        public const int OverlayOrder = 800;
        public static readonly string[] KeyLabels = { "1", "2", "3", "4", "5", "6", "7", "8", "9", "C", "0" };
        const float KeySize = 92, KeyStep = 104;

        /// <summary>The gate of the grown-ups' page: over the whole page, nothing under it can be pressed until
        /// it is answered; the answer opens the given buttons and the page's links for this visit.</summary>
        public static Calculator Page(Button grownUp, Button privacy, GrownUpLock lockObj, params Button[] more)
        {
            var canvas = Chrome.Canvas("GateCanvas", 20);
            var gate = new GameObject("Gate");
            Chrome.Rect(gate, canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
            gate.AddComponent<Image>().color = new Color(0.95f, 0.93f, 1f, 0.97f);
            var content = new GameObject("GateContent");
            Chrome.Rect(content, gate.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
            var (calc, hint, question) = Content(gate, content.transform, c => { c.grownUpButton = grownUp; c.privacyButton = privacy; c.unlocks = lockObj; c.alsoUnlocks = more; });
            gate.AddComponent<GateFit>(f => { f.hint = hint; f.question = question; f.content = content.GetComponent<RectTransform>(); });
            return calc;
        }

        /// <summary>Puts the gate up over the scene for one request: a card on a dimmed screen, with a close
        /// button. The right answer runs <paramref name="onAnswered"/> once and takes the gate away; closing
        /// it drops the request. A second request while it is up replaces the first.</summary>
        public static Calculator Ask(Action onAnswered)
        {
            var up = EngineObject.FindObjectOfType<GateOverlay>();
            if (up != null && up.calculator != null && up.calculator.IsAlive)
            {
                up.calculator.onAnswered = onAnswered;
                return up.calculator;
            }
            var canvas = Chrome.Canvas("GateOverlayCanvas", OverlayOrder);
            var marker = canvas.gameObject.AddComponent<GateOverlay>();
            // Everything stands directly on the canvas (a flat tree is quick to pick under the finger); the
            // canvas's own scale fits the card into small windows.
            var dim = new GameObject("GateDim");
            Chrome.Rect(dim, canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
            // Catches every touch: nothing of the scene under it can be pressed while the gate is up.
            dim.AddComponent<Image>().color = new Color(0.16f, 0.1f, 0.32f, 0.6f);
            var card = new GameObject("GateCard");
            Chrome.Rect(card, canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
            var img = card.AddComponent<Image>();
            img.sprite = Art.SpriteOf(Art.RoundedRect((int)CardWidth, (int)CardHeight, 44, Color.Hex(0xF6F2FF), 6, Color.Hex(0xB9A6FF)), 1f);
            img.preserveAspect = false;
            img.raycastTarget = false;
            var (calc, hint, _) = Content(canvas.gameObject, canvas.transform, c => c.onAnswered = onAnswered);
            // Left of the close button, which keeps the card's top-right corner.
            hint.sizeDelta = new Vector2(CardWidth - 200, 86);
            hint.anchoredPosition = new Vector2(-28, hint.anchoredPosition.Y);
            calc.removeWith = canvas.gameObject;
            marker.calculator = calc;
            var close = Chrome.RoundButton(canvas.transform, "GateClose", "cross-mark", new Vector2(0.5f, 0.5f), new Vector2(CardWidth / 2f - 50, CardHeight / 2f - 50), 76, () => EngineObject.Destroy(canvas.gameObject), Color.Hex(0xB9A6FF));
            canvas.gameObject.AddComponent<GateCardFit>(f => f.canvas = canvas);
            return calc;
        }

        public const float CardWidth = 620, CardHeight = 690;

        /// <summary>The hint, the question with its three answer boxes (a clock in their place while the keypad
        /// rests) and the keypad, centred in <paramref name="content"/>.</summary>
        static (Calculator calc, RectTransform hint, RectTransform question) Content(GameObject owner, Transform content, Action<Calculator> init)
        {
            // The hint for a grown-up's eyes: capitals 16 pixels high in a 720-pixel window, like the rating prompt's.
            var hint = MoreGamesScene.Label(content, "GateHint", "gate.hint", "For grown-ups: solve the sum to continue.", new Vector2(0.5f, 0.5f), new Vector2(0, 268), new Vector2(820, 86), PromptLayout.MinFontSize);

            // "25 × 6 =" and the three boxes, centred together: the question ends just left of the middle.
            var row = new GameObject("GateAnswer");
            var rowRt = Chrome.Rect(row, content, new Vector2(0.5f, 0.5f), new Vector2(0, 178), new Vector2(560, 96));
            var question = MoreGamesScene.Label(row.transform, "GateQuestion", null, "", new Vector2(0.5f, 0.5f), new Vector2(-172, 0), new Vector2(260, 90), 64, Art.BoldFont, GateLook.Accent);
            question.alignment = TextAnchor.MiddleRight;
            var boxes = new Text[GateRules.Digits];
            var backs = new Image[GateRules.Digits];
            for (int i = 0; i < GateRules.Digits; i++)
            {
                var box = new GameObject("AnswerBox" + i);
                Chrome.Rect(box, row.transform, new Vector2(0.5f, 0.5f), new Vector2(10 + i * 78, 0), new Vector2(68, 84));
                var back = box.AddComponent<Image>();
                back.sprite = Art.SpriteOf(Art.RoundedRect(136, 168, 26, Color.white, 7, Color.Hex(0xB9A6FF)), 1f);
                back.preserveAspect = false;
                back.raycastTarget = false;
                backs[i] = back;
                boxes[i] = MoreGamesScene.Label(box.transform, "Digit", null, "", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(68, 84), 56, Art.BoldFont);
            }

            var clock = new GameObject("GateClock");
            Chrome.Rect(clock, content, new Vector2(0.5f, 0.5f), new Vector2(0, 178), new Vector2(116, 116));
            var face = clock.AddComponent<Image>();
            face.sprite = Art.SpriteOf(GateLook.ClockFace(GateClock.Steps), 1f);
            face.raycastTarget = false;
            var secs = MoreGamesScene.Label(clock.transform, "GateClockSeconds", null, "", new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(116, 116), 40, Art.BoldFont, GateLook.Ink);
            secs.outlineColor = Color.white;
            var clockView = clock.AddComponent<GateClock>(v => { v.face = face; v.seconds = secs; });
            clock.SetActive(false);

            var keys = new Button[KeyLabels.Length];
            var calc = owner.AddComponent<Calculator>(c =>
            {
                c.textField = question; c.boxes = boxes; c.boxBacks = backs; c.answerRow = rowRt; c.keys = keys;
                c.clock = clock; c.clockView = clockView;
                init(c);
            });
            for (int i = 0; i < KeyLabels.Length; i++)
            {
                int r = i / 3, col = i % 3;
                var k = KeyLabels[i];
                var go = new GameObject(k == "C" ? "KeyClear" : "Key" + k);
                Chrome.Rect(go, content, new Vector2(0.5f, 0.5f), new Vector2((col - 1) * KeyStep, 74 - r * KeyStep), new Vector2(KeySize, KeySize));
                var img = go.AddComponent<Image>();
                img.sprite = Art.SpriteOf(Art.RoundedRect(192, 192, 40, k == "C" ? Color.Hex(0xFFE3E3) : Color.white, 8, k == "C" ? Color.Hex(0xFF6B6B) : Color.Hex(0xB9A6FF)), 1f);
                img.preserveAspect = false;
                var b = go.AddComponent<Button>();
                b.targetGraphic = img;
                if (k == "C")
                {
                    MoreGamesScene.Label(go.transform, "KeyText", "gate.clear", "Clear", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(KeySize, KeySize), 24, Art.BoldFont, GateLook.WrongInk);
                    b.onClick.AddListener(calc.Clear);
                }
                else
                {
                    MoreGamesScene.Label(go.transform, "KeyText", null, k, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(KeySize, KeySize), 56, Art.BoldFont);
                    b.onClick.AddListener(() => calc.AddNumber(k));
                }
                b.onClick.AddListener(() => { if (!calc.Resting) SFXPlayer.PlayClipAt(Sounds.Click, Vector3.Zero, 0.6f); });
                keys[i] = b;
            }
            return (calc, hint.rectTransform, question.rectTransform);
        }
    }

    /// <summary>Keeps the page gate's hint clear of the back button and inside narrow windows.</summary>
    public class GateFit : Component, IScreenLayout
    {
        public RectTransform hint, question, content;
        protected override void Start() { if (Camera.main != null) OnScreenLayout(Camera.main); }
        public void OnScreenLayout(Camera camera)
        {
            float shorter = MathF.Min(Screen.width, Screen.height);
            float cw = shorter <= 0 ? 1280 : Screen.width * 720f / shorter, ch = shorter <= 0 ? 720 : Screen.height * 720f / shorter;
            // A tall window has the gate well below the back button: the hint takes the whole width. Otherwise
            // it sits between the back button's column and its mirror, on the button's row.
            bool tall = ch >= 900;
            if (hint != null) hint.sizeDelta = new Vector2(tall ? cw - 40 : MathF.Min(820, cw - 280), 86);
            if (content != null) content.anchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Keeps the gate's card inside the window: its canvas is drawn smaller where the window is
    /// smaller than the card.</summary>
    public class GateCardFit : Component, IScreenLayout
    {
        public Canvas canvas;
        protected override void Awake() => Fit();
        public void OnScreenLayout(Camera camera) => Fit();
        void Fit()
        {
            if (canvas == null) return;
            float shorter = MathF.Min(Screen.width, Screen.height);
            if (shorter <= 0) return;
            float w = Screen.width * 720f / shorter, h = Screen.height * 720f / shorter;
            float s = MathF.Min(1f, MathF.Min((w - 24) / GatePanel.CardWidth, (h - 24) / GatePanel.CardHeight));
            canvas.referenceHeight = 720f / s;
        }
    }
}
