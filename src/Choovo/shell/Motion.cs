/*
 * Animates scale and position with coroutines that advance a progress value from 0 to 1 by frame
 * time and ease it through SmoothStep, and clamps x in a separate component. The button's routines
 * all write the same local scale and share two flags that tell a press whether to start and which
 * size to return to. Enabling the object starts its pop-in, and a finished pop-out deactivates it.
 * The drifting mover swaps between a moving and a pausing coroutine. The three components do not
 * call one another.
 */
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

        /// <summary>
        /// Must run before OnEnable, whose routine sets the scale to startScale; read after that,
        /// the small size would be taken for the settled one.
        /// </summary>
        protected override void Awake() => normalScale = transform.localScale;

        protected override void OnEnable() => StartCoroutine(PopInRoutine(delay));
        /// <summary>
        /// A routine cut short never reaches the line that clears its flag, and a popping left true
        /// would make Pop ignore later presses.
        /// </summary>
        protected override void OnDisable() { poppingIn = false; popping = false; }

        public void PopIn() => StartCoroutine(PopInRoutine(0f));

        public void PopOut()
        {
            // Stopped first so that no pop-in or squash keeps writing the scale against the
            // shrink. On an inactive object nothing more happens, and onFinishPopout is not
            // raised.
            StopAllCoroutines();
            popping = false;
            poppingIn = false;
            if (gameObject.activeInHierarchy) StartCoroutine(PopOutRoutine());
        }

        public void Pop()
        {
            // Ignoring presses during a squash keeps a half-squashed scale from being taken as the
            // size to return to.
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
            // Set before the wait, so the object stands at startScale during the delay.
            transform.localScale = startScale;
            yield return new WaitForSeconds(d);
            while (t < 1f)
            {
                // At speed 4 the growth to 1.2 times the size takes about 0.25 s, and the
                // settling, at double rate, about 0.125 s.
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
            // The loop ends once t reaches 1 without drawing that value, so the exact size is set
            // here.
            transform.localScale = target;
            poppingIn = false;
            onFinishPopin.Invoke();
        }

        IEnumerator PopOutRoutine()
        {
            float t = 0;
            // Starts from the current scale, so interrupting a pop-in causes no jump.
            var from = transform.localScale;
            while (t < 1f)
            {
                transform.localScale = Mathf.Lerp(from, Vector3.Zero, Mathf.SmoothStep(0, 1, t));
                t += Time.deltaTime * speed;
                yield return null;
            }
            // Raised before deactivation, so listeners run while the object is still active.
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

    // Drifting clouds: decorative, they rest with an untouched screen (and its touch still pauses them).
    public LerpBetweenPositions() { ambient = true; }

    protected override void Start() => StartCoroutine(Motion());

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0)) Disable();
    }

    public void Disable()
    {
        // Also drops a pause already running, so a press 10 s into it starts a full 12 s again and
        // two motions never overlap.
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
            // The rate matches the approach's average x speed to the main leg's. With position1 at
            // x 0, position2 at 10, start at 5 and speed 0.2, it is 0.4: 5 units in 2.5 s, against
            // 10 in 5 s. A rate of zero would never finish the loop.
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
            // Counts down over the same curve, so the return retraces the outward leg.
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
        // Writes only when x was out of range; y and z are kept.
        if (x != p.X) transform.position = new Vector3(x, p.Y, p.Z);
    }
}
