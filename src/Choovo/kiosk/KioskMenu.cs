using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Kiosk
{
    /// <summary>What the kiosk build adds to every scene and to the train menu.</summary>
    public static class KioskMenu
    {
        /// <summary>The idle mode with its touch catcher, and the volumes applied from the volume file at
        /// start: one persistent object, placed by every scene's start-up objects (later copies go).</summary>
        public static void AddIdleMode()
        {
            var go = new GameObject("KioskIdle");
            var canvas = go.AddComponent<Canvas>();
            canvas.sortingOrder = 900;
            go.AddComponent<RectTransform>().Stretch();
            var blocker = new GameObject("IdleTouchCatcher");
            Chrome.Rect(blocker, go.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero).Stretch();
            blocker.AddComponent<Image>().color = Color.clear;
            go.AddComponent<ScreenSaver>(s => s.blocker = blocker);
            go.AddComponent<Control_Panel.ChangeVolume>();
        }

        /// <summary>The hidden entry (two invisible corners), the attract mode, and the menu's buttons
        /// hidden while the idle mode shows.</summary>
        public static void Decorate(Canvas canvas, MainMenu.Train train, float firstX, float lastX)
        {
            var a = Corner(canvas.transform, "PanelEntryA", new Vector2(0, 1), new Vector2(60, -60));
            var b = Corner(canvas.transform, "PanelEntryB", new Vector2(1, 0), new Vector2(-60, 60));
            a.first = true; a.other = b; b.other = a;

            train.gameObject.AddComponent<AttractMode>(m => { m.train = train; m.minX = firstX; m.maxX = lastX; });

            var graphics = canvas.GetComponentsInChildren<Graphic>(true).Where(g => g.enabled && g.gameObject.name.StartsWith("MusicButton", StringComparison.Ordinal)).ToArray();
            canvas.gameObject.AddComponent<HideWhenScreenSaver>(h => h.componentsToDisable = graphics);
        }

        static Control_Panel.GotoControlPanel Corner(Transform canvas, string name, Vector2 anchor, Vector2 position)
        {
            var go = new GameObject(name);
            Chrome.Rect(go, canvas, anchor, position, new Vector2(120, 120));
            go.AddComponent<Image>().color = Color.clear; // invisible, but it catches the finger
            go.AddComponent<PointerOnly>(p => p.reason = "the staff's hidden way to the control panel, kept from a child");
            return go.AddComponent<Control_Panel.GotoControlPanel>();
        }
    }

    /// <summary>While the idle mode shows on the menu: the view rests on one carriage after another, a hand
    /// over it bouncing as it arrives and then pointing at it, and glides on to the next every few seconds,
    /// back and forth along the train. (Rolling along without a stop redrew the whole scene at every frame,
    /// some ten times what an empty window costs; resting, only the hand is drawn again, and pointing,
    /// nothing is.)</summary>
    public class AttractMode : Component
    {
        public MainMenu.Train train;
        public float minX, maxX;
        /// <summary>Seconds on each carriage, the glide from one to the next, and the hand's bouncing on arrival.</summary>
        public float rest = 6f, glide = 0.45f, bouncing = 1.6f;
        public GameObject hand;
        float direction = 1f, phase, timer, from, to;
        bool gliding;

        protected override void Awake()
        {
            hand = new GameObject("AttractHand", transform);
            hand.transform.localPosition = new Vector3(0, 2.3f, 10);
            hand.transform.localScale = new Vector3(1.5f, 1.5f, 1);
            hand.transform.rotation = Mathf.Euler(0, 0, -90); // the pointing hand points down at the carriage
            var sr = hand.AddComponent<SpriteRenderer>();
            sr.sprite = Art.Picture("backhand-index-pointing-right");
            sr.sortingOrder = 20;
            hand.SetActive(false);
        }

        protected override void Update()
        {
            if (!ScreenSaver.active)
            {
                if (hand.activeSelf) hand.SetActive(false);
                return;
            }
            if (!hand.activeSelf) { hand.SetActive(true); phase = 0; timer = 0; gliding = false; }
            if (train != null) train.snapping = false;
            timer += Time.deltaTime;
            var p = transform.position;
            if (!gliding && timer >= rest) StartGlide(p.X);
            if (gliding)
            {
                float t = Mathf.Clamp01(timer / glide);
                transform.position = new Vector3(Mathf.Lerp(from, to, Mathf.SmoothStep(0, 1, t)), p.Y, p.Z);
                if (t >= 1f) { gliding = false; timer = 0; }
            }
            // Bouncing on arrival, three bounces, then pointing still until the next glide.
            phase = gliding ? 0f : MathF.Min(phase + Time.deltaTime, bouncing);
            float bounce = MathF.Abs(MathF.Sin(phase * MathF.PI * 3f / bouncing)) * 0.35f;
            hand.transform.localPosition = new Vector3(0, 2.1f + bounce, 10);
        }

        /// <summary>On to the carriage beside the one nearest the view, turning back at either end.</summary>
        void StartGlide(float x)
        {
            var stops = train?.frames?.Where(f => f != null).Select(f => f.transform.position.X).Where(v => v >= minX - 0.01f && v <= maxX + 0.01f).OrderBy(v => v).ToList();
            if (stops == null || stops.Count < 2) { timer = 0; return; }
            int here = 0;
            for (int i = 1; i < stops.Count; i++) if (MathF.Abs(stops[i] - x) < MathF.Abs(stops[here] - x)) here = i;
            if (here + (int)direction < 0 || here + (int)direction >= stops.Count) direction = -direction;
            from = x;
            to = stops[here + (int)direction];
            gliding = true;
            timer = 0;
        }
    }
}
