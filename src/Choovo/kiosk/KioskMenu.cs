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

    /// <summary>While the idle mode shows on the menu: the train rolls slowly along its carriages by
    /// itself, back and forth, and a bouncing hand over the middle carriage invites a touch.</summary>
    public class AttractMode : Component
    {
        public MainMenu.Train train;
        public float minX, maxX;
        public float speed = 0.7f;
        public GameObject hand;
        float direction = 1f, phase;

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
            if (!hand.activeSelf) { hand.SetActive(true); phase = 0; }
            // The rolling train is the invitation: it must glide, not step at the quiet frame rate.
            FramePacing.KeepFullRate();
            if (train != null) train.snapping = false;
            var p = transform.position;
            float x = p.X + direction * speed * Time.deltaTime;
            if (x >= maxX) { x = maxX; direction = -1f; }
            else if (x <= minX) { x = minX; direction = 1f; }
            transform.position = new Vector3(x, p.Y, p.Z);
            phase += Time.deltaTime;
            float bounce = MathF.Abs(MathF.Sin(phase * 3f)) * 0.35f;
            hand.transform.localPosition = new Vector3(0, 2.1f + bounce, 10);
            var sr = hand.GetComponent<SpriteRenderer>();
            sr.color = new Color(1, 1, 1, 0.75f + 0.25f * MathF.Sin(phase * 1.5f));
        }
    }
}
