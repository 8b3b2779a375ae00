using System.Collections;

using Choovo.Games.Differences;

namespace Differences
{
    /// <summary>Counts the differences found, shows how many remain as "x" and the number, and shows the
    /// celebration once all are found. The marks raise <see cref="curDifferences"/> themselves.</summary>
    public class Controller : Component
    {
        public int numDifferences;
        public int curDifferences;
        public Prefab overlay;
        public bool win;
        public TextMesh text;
        /// <summary>The two pictures' roots, which step back on a win to make room for the celebration's buttons.</summary>
        public Transform[] pictures = Array.Empty<Transform>();

        public int Remaining => numDifferences - curDifferences;

        /// <summary>The pair's differences as the rules see them: how many are found (the marks know which).</summary>
        public DifferencesRules.Spots Spots => DifferencesRules.Spots.Counted(numDifferences, curDifferences);

        protected override void Update()
        {
            ShowRemaining();
            if (!win && DifferencesRules.Instance.Won(Spots))
            {
                win = true;
                if (overlay != null) Instantiate(overlay);
                if (pictures.Length > 0) gameObject.AddComponent<MakeRoomForButtons>(m => m.pictures = pictures);
            }
        }

        // Finds arrive with the pointer, after the step above: the counter catches up before the frame
        // is drawn, so that it never shows a number the rings already contradict.
        protected override void LateUpdate() => ShowRemaining();

        void ShowRemaining()
        {
            if (text != null) text.text = "x" + Remaining.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The pictures fill the view, so the celebration's buttons in the bottom-right corner would
    /// cover the right one. Once won, both pictures shrink towards their top edge (or towards the middle,
    /// whichever is less) until the buttons cover none of them, so the child still sees every ring found.
    /// Worked out again each frame, so a change of window shape keeps them clear.</summary>
    public class MakeRoomForButtons : Component
    {
        public Transform[] pictures = Array.Empty<Transform>();
        /// <summary>Seconds the step back takes.</summary>
        public float duration = 0.6f;
        const float Margin = 0.15f;
        Vector3[] homes;
        Vector3[] scales;
        float top, bottom, right;
        float shown = 1f;

        protected override void Start()
        {
            homes = pictures.Select(p => p.position).ToArray();
            scales = pictures.Select(p => p.localScale).ToArray();
            var cards = pictures.Select(p => p.GetComponentInChildren<SpriteRenderer>()).Where(r => r != null).Select(r => r.WorldBounds).ToList();
            if (cards.Count == 0) { enabled = false; return; }
            top = cards.Max(b => b.yMax);
            bottom = cards.Min(b => b.yMin);
            right = cards.Max(b => b.xMax);
        }

        /// <summary>The scale at which the pair (shrunk about x = 0 and its top edge) stays clear of the buttons.</summary>
        float Wanted(Camera cam)
        {
            float size = Choovo.Shell.Celebration.ButtonWorldSize(cam);
            float halfH = cam.orthographicSize, halfW = halfH * cam.aspect;
            var (home, _, low) = Choovo.Shell.Celebration.ButtonSlots(cam.transform.position, halfW, halfH, size);
            float buttonsTop = low + size / 2f + Margin, buttonsLeft = home - size / 2f - Margin;
            if (right <= buttonsLeft || bottom >= buttonsTop) return 1f;
            float lower = top > buttonsTop ? (top - buttonsTop) / (top - bottom) : 0f;
            float narrower = buttonsLeft > 0f ? buttonsLeft / right : 0f;
            return Math.Clamp(MathF.Max(lower, narrower), 0.3f, 1f);
        }

        protected override void LateUpdate()
        {
            var cam = Camera.main;
            if (cam == null || homes == null) return;
            float wanted = Wanted(cam), step = Time.deltaTime * (1f - 0.3f) / duration;
            shown = shown > wanted ? MathF.Max(wanted, shown - step) : MathF.Min(wanted, shown + step);
            for (int i = 0; i < pictures.Length; i++)
            {
                var h = homes[i];
                pictures[i].position = new Vector3(h.X * shown, top - (top - h.Y) * shown, h.Z);
                pictures[i].localScale = scales[i] * shown;
            }
        }
    }

    /// <summary>One of the two marks of a difference, one in each picture, linked as a pair. Hidden
    /// until found; a press on either shows both with a pop and a chime. While the difference is
    /// unfound, the mark whose random wait ends first sparkles a hint on both and restarts the other's wait.</summary>
    public class CheckMark : Component
    {
        public GameObject pair;
        public GameObject controller;
        public Controller control;
        public bool check;
        public Prefab particleEmitter;
        /// <summary>The current hint delay in seconds, a whole number from 20 to 59.</summary>
        public float randomNumber;

        public const int FirstHint = 20, LastHintExclusive = 60;

        CheckMark Twin => pair != null ? pair.GetComponent<CheckMark>() : null;

        protected override void Start()
        {
            var sr = GetComponent<SpriteRenderer>();
            if (sr != null) sr.enabled = false;
            control = controller != null ? controller.GetComponent<Controller>() : null;
            randomNumber = Random.Range(FirstHint, LastHintExclusive);
            StartCoroutine("ShowHint");
        }

        protected override void OnMouseDown()
        {
            if (check) return;
            var twin = Twin;
            Show(this);
            if (twin != null)
            {
                Show(twin);
                twin.GetComponent<Animator>()?.SetTrigger("Play");
            }
            GetComponent<AudioSource>()?.Play();
            GetComponent<Animator>()?.SetTrigger("Play");
            check = true;
            if (twin != null) twin.check = true;
            if (control != null) control.curDifferences++;
        }

        static void Show(CheckMark m)
        {
            var sr = m.GetComponent<SpriteRenderer>();
            if (sr != null) sr.enabled = true;
        }

        IEnumerator ShowHint()
        {
            yield return new WaitForSeconds(randomNumber);
            if (check) yield break;
            var twin = Twin;
            twin?.StopCoroutine("ShowHint");
            if (particleEmitter != null)
            {
                Instantiate(particleEmitter, transform.position, Quaternion.Identity);
                if (pair != null) Instantiate(particleEmitter, pair.transform.position, Quaternion.Identity);
            }
            twin?.StartCoroutine("ShowHint");
            randomNumber = Random.Range(FirstHint, LastHintExclusive);
            StartCoroutine("ShowHint");
        }
    }

    /// <summary>The counter's dots: one for each difference, a bright dot while it is still to find and a
    /// green tick once found, so that a child who cannot read numbers sees how many are left.</summary>
    public class CounterDots : Component
    {
        public Controller controller;
        public SpriteRenderer[] dots = Array.Empty<SpriteRenderer>();
        public Sprite open, found;
        public Vector3 dotScale = Vector3.One;
        int shown = -1;
        float pop;

        protected override void LateUpdate()
        {
            if (controller == null) return;
            int n = Math.Clamp(controller.curDifferences, 0, dots.Length);
            if (n != shown)
            {
                if (shown >= 0 && n > shown) pop = 1f;
                shown = n;
                for (int i = 0; i < dots.Length; i++) dots[i].sprite = i < n ? found : open;
            }
            if (pop <= 0f || n == 0) return;
            pop = MathF.Max(0f, pop - Time.deltaTime * 2.5f);
            var last = dots[n - 1].transform;
            last.localScale = dotScale * (1f + 0.5f * MathF.Sin(MathF.PI * (1f - pop)));
        }
    }

    /// <summary>Removes a hint's sparkles once they have twinkled out.</summary>
    public class HintSparkle : Component
    {
        public float lifetime = 2f;
        protected override void Start() => Destroy(gameObject, lifetime);
    }

    /// <summary>Stretches a one-unit backdrop over the whole view, whatever the window's shape.</summary>
    public class FillView : Component, Choovo.Shell.IScreenLayout
    {
        public void OnScreenLayout(Camera camera)
        {
            float h = 2f * camera.orthographicSize + 0.2f;
            float w = h * camera.aspect + 0.2f;
            var p = camera.transform.position;
            transform.position = new Vector3(p.X, p.Y, transform.position.Z);
            transform.localScale = new Vector3(w, h, 1);
        }
    }
}
