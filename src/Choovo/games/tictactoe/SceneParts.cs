using System.Collections;
using Choovo.Content;

namespace TicTacToe
{
    /// <summary>The choice of two children playing each other: switches the controller to its two-children
    /// form and starts the game.</summary>
    public class TwoChildrenButton : Component
    {
        public GameObject Controller;

        protected override void OnMouseDown()
        {
            var c = Controller?.GetComponent<Controller>();
            if (c == null || c.win) return;
            c.multiplayer = true;
            c.RemoveDifficultyButtons();
            c.StartGame();
        }
    }

    /// <summary>A happy pop under the finger when a choice is pressed.</summary>
    public class PressSound : Component
    {
        public AudioClip clip;
        protected override void OnMouseDown() => SFXPlayer.PlayClipAt(clip, transform.position, 0.9f);
    }

    /// <summary>Makes the pictures under an object follow its own sprite (the controller only switches the
    /// one sprite), and pops the object in whenever that sprite is shown.</summary>
    public class ShowWithSprite : Component
    {
        public float popDelay;
        public float popSeconds = 0.35f;
        SpriteRenderer sprite;
        readonly List<Renderer> children = new();
        bool shown;
        Vector3 normalScale;

        protected override void Awake()
        {
            sprite = GetComponent<SpriteRenderer>();
            normalScale = transform.localScale;
            foreach (var r in GetComponentsInChildren<Renderer>(true))
                if (r != sprite) children.Add(r);
            shown = sprite == null || sprite.enabled;
            Mirror(shown);
        }

        protected override void LateUpdate()
        {
            if (sprite == null || sprite.enabled == shown) return;
            shown = sprite.enabled;
            Mirror(shown);
            if (shown) { StopAllCoroutines(); StartCoroutine(PopIn()); }
        }

        void Mirror(bool on)
        {
            foreach (var r in children) if (r != null) r.enabled = on;
        }

        IEnumerator PopIn()
        {
            transform.localScale = normalScale * 0.01f;
            if (popDelay > 0) yield return new WaitForSeconds(popDelay);
            for (float t = 0; t < 1f; t += Time.deltaTime / popSeconds)
            {
                // Grows a little past its size and settles, like a bubble.
                float s = t < 0.7f ? Mathf.SmoothStep(0.01f, 1.1f, t / 0.7f) : Mathf.SmoothStep(1.1f, 1f, (t - 0.7f) / 0.3f);
                transform.localScale = normalScale * s;
                yield return null;
            }
            transform.localScale = normalScale;
        }
    }

    /// <summary>Which side is to move, shown to children who cannot read: the side to play grows and
    /// bobs, the other waits small and pale. Also shows its token once the game has started.</summary>
    public class TurnIndicator : Component
    {
        public GameObject Controller;
        /// <summary>1: the cross; 2: the circle of the second child.</summary>
        public int side = 1;
        public SpriteRenderer token;
        Controller control;
        Vector3 baseScale;
        float scale = 1f;

        protected override void Start()
        {
            control = Controller?.GetComponent<Controller>();
            baseScale = transform.localScale;
        }

        protected override void Update()
        {
            if (control == null || token == null) return;
            bool started = control.grid.Length > 0 && control.grid[0]?.GetComponent<SpriteRenderer>()?.enabled == true;
            token.enabled = started && (side == 1 || control.multiplayer);
            bool toMove = !control.win && control.canPlay && !control.aiTurn && (side == 1 ? control.playerTurn : !control.playerTurn);
            float target = control.win ? 1f : toMove ? 1.12f : 0.78f;
            scale += (target - scale) * (1f - MathF.Exp(-10f * Time.deltaTime));
            // Once grown or shrunk to its size, the bob of the side to move is decorative: it rests with an
            // untouched screen.
            float bob = toMove ? 0.05f * MathF.Sin(Time.ambientTime * 5f) : 0f;
            using (FramePacing.Decorating(MathF.Abs(target - scale) < 0.002f))
                transform.localScale = baseScale * (scale + bob);
            token.color = new Color(1, 1, 1, control.win || toMove ? 1f : 0.6f);
        }
    }

    /// <summary>What follows a line: the line animation calls <see cref="LineDrawn"/> at its end. A child's
    /// win (either child's, when two play) brings the celebration; the device's win makes the robot
    /// cheer and offers a new game.</summary>
    public class Outcome : Component
    {
        public GameObject Controller;
        public Prefab overlay;
        public GameObject replayButton;
        public AudioClip replaySound;
        public float delay = 0.6f;
        public bool finished;

        public void LineDrawn()
        {
            var c = Controller?.GetComponent<Controller>();
            if (finished || c == null) return;
            finished = true;
            bool childWon = c.multiplayer || Winner(c) != 2;
            if (!c.multiplayer) c.vrouw?.SetTrigger(childWon ? "Sad" : "Cheer");
            StartCoroutine(Follow(childWon));
        }

        IEnumerator Follow(bool childWon)
        {
            yield return new WaitForSeconds(delay);
            if (childWon) { if (overlay != null) Instantiate(overlay); }
            else if (replayButton != null)
            {
                PlaceLow(replayButton.transform);
                replayButton.SetActive(true);
                SFXPlayer.PlayClipAt(replaySound, replayButton.transform.position, 0.8f);
            }
        }

        /// <summary>Where the celebration puts its play-again button (the bottom-right corner of the view), so that
        /// the robot's line stays in view; placed when shown, for the view of that moment.</summary>
        static void PlaceLow(Transform button)
        {
            var cam = Camera.main;
            if (cam == null) return;
            float halfH = cam.orthographicSize, halfW = halfH * (Screen.height == 0 ? 16f / 9f : (float)Screen.width / Screen.height);
            float size = Choovo.Shell.Celebration.ButtonWorldSize(cam);
            var (_, x, y) = Choovo.Shell.Celebration.ButtonSlots(cam.transform.position, halfW, halfH, size);
            button.position = new Vector3(x, y, button.position.Z);
            button.localScale = new Vector3(size, size, 1);
        }

        static int Winner(Controller c)
        {
            foreach (var line in c.potentialPositions)
            {
                int owner = c.Cell(line[0])?.occupiedBy ?? 0;
                if (owner != 0 && line.All(i => c.Cell(i)?.occupiedBy == owner)) return owner;
            }
            return 0;
        }
    }

    /// <summary>The robot's little voice while it thinks (called by its animation).</summary>
    public class RobotVoice : Component
    {
        public AudioClip beep;
        public void Beep() => SFXPlayer.PlayClipAt(beep, transform.position, 0.6f);
    }
}
