using System.Collections;

namespace UI
{
    /// <summary>Pops a control in when shown (grow past its size, settle), out when hidden, and
    /// squashes it briefly when pressed.</summary>
    public class ButtonPop : Component
    {
        public float speed = 4f;
        public Vector3 startScale = new(0.2f, 0.2f, 0.2f);
        public float delay;
        public readonly UIEvent onFinishPopin = new();
        public readonly UIEvent onFinishPopout = new();
        public Vector3 normalScale;
        public bool popping;
        bool poppingIn;

        protected override void Awake() => normalScale = transform.localScale;

        protected override void OnEnable() => StartCoroutine(PopInRoutine(delay));
        protected override void OnDisable() { poppingIn = false; popping = false; }

        public void PopIn() => StartCoroutine(PopInRoutine(0f));

        public void PopOut()
        {
            StopAllCoroutines();
            popping = false;
            poppingIn = false;
            if (gameObject.activeInHierarchy) StartCoroutine(PopOutRoutine());
        }

        public void Pop()
        {
            if (!popping) StartCoroutine(PressPop());
        }

        public void ToggleActive()
        {
            if (gameObject.activeSelf) PopOut();
            else gameObject.SetActive(true);
        }

        IEnumerator PopInRoutine(float d)
        {
            poppingIn = true;
            float t = 0;
            var target = normalScale;
            transform.localScale = startScale;
            yield return new WaitForSeconds(d);
            while (t < 1f)
            {
                transform.localScale = Mathf.Lerp(startScale, 1.2f * target, Mathf.SmoothStep(0, 1, t));
                t += Time.deltaTime * speed;
                yield return null;
            }
            t = 0;
            while (t < 1f)
            {
                transform.localScale = Mathf.Lerp(1.2f * target, target, Mathf.SmoothStep(0, 1, t));
                t += Time.deltaTime * speed * 2f;
                yield return null;
            }
            transform.localScale = target;
            poppingIn = false;
            onFinishPopin.Invoke();
        }

        IEnumerator PopOutRoutine()
        {
            float t = 0;
            var from = transform.localScale;
            while (t < 1f)
            {
                transform.localScale = Mathf.Lerp(from, Vector3.Zero, Mathf.SmoothStep(0, 1, t));
                t += Time.deltaTime * speed;
                yield return null;
            }
            onFinishPopout.Invoke();
            gameObject.SetActive(false);
        }

        IEnumerator PressPop()
        {
            popping = true;
            float t = 0;
            // Pressed while still popping in, the squash returns to the settled size, not to the
            // half-grown one it started from (which would leave the button the wrong size for good).
            var from = poppingIn ? normalScale : transform.localScale;
            var half = from / 2f;
            while (t < 1f)
            {
                transform.localScale = Mathf.Lerp(from, half, Mathf.SmoothStep(0, 1, t));
                t += Time.deltaTime * speed * 2f;
                yield return null;
            }
            t = 0;
            while (t < 1f)
            {
                transform.localScale = Mathf.Lerp(half, from, Mathf.SmoothStep(0, 1, t));
                t += Time.deltaTime * speed * 2f;
                yield return null;
            }
            transform.localScale = from;
            popping = false;
        }
    }
}

/// <summary>Moves back and forth between two points; any touch freezes it for 12 seconds.</summary>
public class LerpBetweenPositions : Component
{
    public Vector3 position1;
    public Vector3 position2;
    public float speed = 0.2f;
    public const float PauseSeconds = 12f;

    protected override void Start() => StartCoroutine(Motion());

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) Disable();
    }

    public void Disable()
    {
        StopAllCoroutines();
        StartCoroutine(Pause());
    }

    IEnumerator Pause()
    {
        yield return new WaitForSeconds(PauseSeconds);
        StartCoroutine(Motion());
    }

    IEnumerator Motion()
    {
        while (true)
        {
            float t = 0;
            var start = transform.position;
            float span = start.X - position1.X;
            // An object that already stands at position1 (or past it, away from position2) skips the approach.
            float rate = span == 0 ? float.PositiveInfinity : speed * (position2.X - position1.X) / span;
            if (rate > 0 && !float.IsInfinity(rate))
            {
                while (t < 1f)
                {
                    transform.position = Mathf.Lerp(start, position1, Mathf.SmoothStep(0, 1, t));
                    t += Time.deltaTime * rate;
                    yield return null;
                }
            }
            t = 0;
            while (t < 1f)
            {
                transform.position = Mathf.Lerp(position1, position2, Mathf.SmoothStep(0, 1, t));
                t += Time.deltaTime * speed;
                yield return null;
            }
            t = 1;
            while (t > 0f)
            {
                transform.position = Mathf.Lerp(position1, position2, Mathf.SmoothStep(0, 1, t));
                t -= Time.deltaTime * speed;
                yield return null;
            }
            if (speed <= 0) yield break;
        }
    }
}

/// <summary>Keeps its object's x within [minPos, maxPos], after every other per-frame step.</summary>
public class ClampPosition : Component
{
    public float minPos;
    public float maxPos;

    protected override void LateUpdate()
    {
        var p = transform.position;
        float x = p.X < minPos ? minPos : (p.X > maxPos ? maxPos : p.X);
        if (x != p.X) transform.position = new Vector3(x, p.Y, p.Z);
    }
}

/// <summary>Attaches a camera-space interface to the main camera.</summary>
public class CanvasCamera : Component
{
    public Canvas cameraCanvas;
    public Camera mainCamera;

    protected override void Start()
    {
        mainCamera = Camera.main;
        if (cameraCanvas == null) return;
        if (mainCamera != null) cameraCanvas.worldCamera = mainCamera;
        else Debug.Log(cameraCanvas.renderMode.ToString());
    }
}

namespace Choovo.Shell
{
    /// <summary>Scenery that looks touchable answers a touch playfully and does nothing else: it wiggles (or, with
    /// an animator, plays <see cref="trigger"/>) and makes a soft sound. A press during a wiggle starts no other.</summary>
    public class Playful : Component
    {
        public float seconds = 0.6f, degrees = 12f, volume = 0.35f;
        public AudioClip sound;
        /// <summary>Fired on the object's animator in place of the wiggle (its own animation moves it).</summary>
        public string trigger;
        float t = -1f;
        Quaternion rest;

        /// <summary>Touches answered so far.</summary>
        public int Answers { get; private set; }

        /// <summary>Gives <paramref name="go"/> a round touch area over its picture (if it has none) and the answer.</summary>
        public static Playful Add(GameObject go, float radius = 0.45f, string trigger = null)
        {
            if (go.GetComponent<Collider2D>() == null) go.AddComponent<CircleCollider2D>().radius = radius;
            return go.AddComponent<Playful>(p => p.trigger = trigger);
        }

        protected override void OnMouseDown()
        {
            if (t >= 0f) return;
            Answers++;
            SFXPlayer.PlayClipAt(sound ?? Choovo.Content.Sounds.Pop, transform.position, volume);
            if (!string.IsNullOrEmpty(trigger) && GetComponent<Animator>() is { } a) { a.SetTrigger(trigger); t = seconds; return; }
            rest = transform.rotation;
            t = 0f;
        }

        protected override void Update()
        {
            if (t < 0f) return;
            t += Time.deltaTime;
            bool own = string.IsNullOrEmpty(trigger) || GetComponent<Animator>() == null;
            if (t >= seconds)
            {
                if (own) transform.rotation = rest;
                t = -1f;
                return;
            }
            if (own) transform.rotation = rest * Mathf.Euler(0, 0, degrees * MathF.Sin(t / seconds * MathF.Tau * 2f) * (1f - t / seconds));
        }
    }
}
