namespace Counting
{
    /// <summary>The counting game: sets up a school of identical fish and the number buttons for each
    /// round, judges the taps, sends the fish away after the right answer, starts the next round with
    /// one more fish, and shows the celebration after the last.</summary>
    public class Controller : Component
    {
        /// <summary>The answer buttons, each with a <see cref="CountingButton"/>, in ascending order of their numbers.</summary>
        public GameObject[] buttons = Array.Empty<GameObject>();
        /// <summary>Fish kinds; each template carries a <see cref="Fish"/>.</summary>
        public Prefab[] fish = Array.Empty<Prefab>();
        public List<GameObject> fishList = new();
        public bool resetting;
        public bool resetting2;
        public float timer;
        public int difficulty = 5;
        public int moveAtDifficulty = 5;
        public int highestDifficulty = 10;
        public Prefab overlay;
        public bool spawnedOverlay;
        /// <summary>Least distance in world units between two resting fish, so that none hides another
        /// and every fish can be counted; 0 places them wherever they are drawn.</summary>
        public float spacing;
        /// <summary>Draws a resting place is tried before a crowded one is accepted.</summary>
        public int placementTries = 12;
        /// <summary>Optional: played when a wrong number is judged.</summary>
        public AudioClip wrongSound;
        /// <summary>Optional: played as the fish swim away.</summary>
        public AudioClip swimAwaySound;

        protected override void Awake()
        {
            // Fish of a scene left during their swim-in never cleared the shared flag.
            Fish.lerping = false;
            StartGame();
        }

        /// <summary>Sets up a round: between <see cref="difficulty"/> and <see cref="difficulty"/> + 6 fish of one
        /// kind, and the buttons' consecutive numbers with the right one at a random position.</summary>
        public void StartGame()
        {
            if (fish.Length == 0 || buttons.Length == 0) return;
            int n = (int)MathF.Floor(7f * Random.value + difficulty);
            int kind = Random.Range(0, fish.Length);
            fishList = new List<GameObject>();
            var cam = Camera.main;
            var placed = new List<Vector2>();
            for (int i = 0; i < n; i++)
            {
                var f = Instantiate(fish[kind]);
                fishList.Add(f);
                if (difficulty >= moveAtDifficulty)
                {
                    var c = f.GetComponent<Fish>();
                    if (c != null) c.moving = true;
                }
                var p = RestingPlace(cam, placed);
                placed.Add(p);
                f.transform.position = new Vector3(p.X, p.Y, 100f);
            }
            int a = Random.Range(0, buttons.Length);
            for (int i = 0; i < buttons.Length; i++)
            {
                var b = buttons[i]?.GetComponent<CountingButton>();
                if (b == null) continue;
                b.number = n + i - a;
                b.correct = i == a;
            }
        }

        /// <summary>A point of the band from 1/8 to 3/4 of the screen's width and height, through the main
        /// camera; redrawn a few times while it lies too near a fish already placed.</summary>
        Vector2 RestingPlace(Camera cam, List<Vector2> placed)
        {
            Vector2 p = default;
            for (int attempt = 0; attempt < Math.Max(1, placementTries); attempt++)
            {
                int w = Screen.width, h = Screen.height;
                float x = Mathf.Lerp(w / 8, w - w / 4, Random.value);
                float y = Mathf.Lerp(h / 8, h - h / 4, Random.value);
                var world = cam != null ? cam.ScreenToWorldPoint(new Vector3(x, y, 0)) : new Vector3(x, y, 0);
                p = new Vector2(world.X, world.Y);
                if (spacing <= 0f || placed.TrueForAll(q => Vector2.Distance(p, q) >= spacing)) break;
            }
            return p;
        }

        /// <summary>Judges the buttons tapped this frame; scene wiring calls it after the button's own
        /// <see cref="CountingButton.Clicked"/>.</summary>
        public void Clicked()
        {
            if (Fish.lerping || spawnedOverlay) return;
            foreach (var go in buttons)
            {
                var b = go?.GetComponent<CountingButton>();
                if (b == null || !b.wasClicked) continue;
                if (b.correct)
                {
                    GetComponent<AudioSource>()?.Play();
                    foreach (var f in fishList)
                        if (EngineObject.Exists(f)) f.GetComponent<Fish>()?.End();
                    if (swimAwaySound != null) SFXPlayer.PlayClipAt(swimAwaySound, transform.position, 0.5f);
                    timer = 0f;
                    resetting = true;
                }
                else if (wrongSound != null) SFXPlayer.PlayClipAt(wrongSound, transform.position, 0.6f);
                b.wasClicked = false;
            }
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            if (resetting2)
            {
                timer += 2f * dt;
                if (timer >= 1f) Reset();
            }
            if (resetting)
            {
                timer += 2f * dt;
                if (timer >= 2f)
                {
                    foreach (var go in buttons) go?.GetComponent<CountingButton>()?.Reset();
                    timer = 0f;
                    resetting = false;
                    resetting2 = true;
                }
            }
        }

        /// <summary>Ends a round: the fish go, and the next round starts with one more fish, or the
        /// celebration is shown after the last.</summary>
        public void Reset()
        {
            foreach (var f in fishList) if (f != null) Destroy(f);
            fishList.Clear();
            resetting2 = false;
            timer = 0f;
            difficulty++;
            if (difficulty < highestDifficulty) StartGame();
            else
            {
                if (overlay != null) Instantiate(overlay);
                spawnedOverlay = true;
                // The buttons live on the screen's interface, above the world: they would cover the celebration.
                foreach (var go in buttons) go?.GetComponent<UI.ButtonPop>()?.PopOut();
            }
        }
    }
}
