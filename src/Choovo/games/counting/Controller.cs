using Choovo.Games.Counting;

namespace Counting
{
    /// <summary>The counting game: sets up a school of identical fish and the number buttons for each
    /// round, judges the taps, sends the fish away after the right answer, starts the next round with
    /// one more fish, and shows the celebration after the last.</summary>
    public class Controller : Component, Choovo.Shell.IScreenLayout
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
        /// <summary>How many counts above <see cref="difficulty"/> a round may draw (7: from the base to six more).</summary>
        public int spread = 7;
        /// <summary>Pictures of the scenery the creatures must not rest over (coral, weed, a shell).</summary>
        public GameObject[] scenery = Array.Empty<GameObject>();
        /// <summary>The sea floor's top edge, world y: no creature rests below it (on a tall window the sand runs on
        /// far below the water); negative infinity for none.</summary>
        public float floorY = float.NegativeInfinity;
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

        /// <summary>Sets up a round: between <see cref="difficulty"/> and <see cref="difficulty"/> + <see cref="spread"/> − 1
        /// fish of one kind, and the buttons' consecutive numbers with the right one at a random position, where no
        /// button would show less than 1.</summary>
        public void StartGame()
        {
            if (fish.Length == 0 || buttons.Length == 0) return;
            int n = CountingRules.FishCount(difficulty, spread, Random.value);
            int kind = Random.Range(0, fish.Length);
            fishList = new List<GameObject>();
            var places = RestingPlaces(Camera.main, n);
            for (int i = 0; i < n; i++)
            {
                var f = Instantiate(fish[kind]);
                fishList.Add(f);
                if (difficulty >= moveAtDifficulty)
                {
                    var c = f.GetComponent<Fish>();
                    if (c != null) c.moving = true;
                }
                f.transform.position = new Vector3(places[i].X, places[i].Y, 100f);
            }
            // With fewer fish than buttons, the right answer stands low enough that the first button shows 1 or more.
            int a = Random.Range(0, CountingRules.RightPlaces(n, buttons.Length));
            for (int i = 0; i < buttons.Length; i++)
            {
                var b = buttons[i]?.GetComponent<CountingButton>();
                if (b == null) continue;
                b.number = CountingRules.Number(n, i, a);
                b.correct = i == a;
            }
        }

        /// <summary>The round as the rules see it: the buttons' numbers, the right one's the fish's count.</summary>
        public CountingRules.Round Round
        {
            get
            {
                var numbers = new int[buttons.Length];
                int fish = int.MinValue;
                for (int i = 0; i < buttons.Length; i++)
                {
                    var b = buttons[i]?.GetComponent<CountingButton>();
                    // A button the scene lacks shows no number that could be right.
                    numbers[i] = b?.number ?? int.MinValue + 1;
                    if (b != null && b.correct) fish = b.number;
                }
                return new CountingRules.Round(difficulty, highestDifficulty, fish, numbers, spread);
            }
        }

        /// <summary>Where the fish of a round rest: spread over the water the camera shows, clear of every
        /// button (the number column, the back button) by their sway, and at least <see cref="spacing"/>
        /// apart, so that none hides another or hides under a button on any window shape.</summary>
        public List<Vector2> RestingPlaces(Camera cam, int count)
        {
            var free = cam != null ? SwimArea(cam) : new Rect(-6f, -3.5f, 10f, 7f);
            var blocked = cam != null ? BlockedAreas(cam) : new List<Rect>();
            float reach = FishReach + Fish.Sway;
            // The widest even spacing that still offers a free place for every fish; never closer than the spacing.
            List<Vector2> cells = null;
            float step = MathF.Max(spacing, 0.5f);
            for (float s = MathF.Max(free.width, free.height); s >= step - 1e-4f; s *= 0.92f)
            {
                var c = Cells(free, blocked, s, reach);
                if (c.Count >= count) { cells = c; break; }
            }
            // Too crowded for the spacing: closer together, but never on top of one another.
            for (float s = step * 0.92f; cells == null && s >= FishReach; s *= 0.92f)
            {
                var c = Cells(free, blocked, s, reach);
                if (c.Count >= count) cells = c;
            }
            cells ??= Cells(free, blocked, step, reach);
            if (cells.Count == 0) cells.Add(free.center);
            for (int i = cells.Count - 1; i > 0; i--)
            {
                int j = Random.Range(0, i + 1);
                (cells[i], cells[j]) = (cells[j], cells[i]);
            }
            var result = new List<Vector2>();
            for (int i = 0; i < count; i++) result.Add(cells[i % cells.Count]);
            return result;
        }

        /// <summary>Half the width of the largest fish's touch circle, in world units.</summary>
        public float FishReach = 0.46f * 1.5f;

        /// <summary>The rectangle fish centres may rest in: the view less a fish's reach and sway at every
        /// edge, no taller than the water the scene is drawn for (a portrait window keeps the school together).</summary>
        Rect SwimArea(Camera cam)
        {
            var v = cam.WorldRect;
            float m = FishReach + Fish.Sway;
            float top = MathF.Min(v.yMax, cam.transform.position.Y + MaxHalfHeight) - m;
            float bottom = MathF.Max(MathF.Max(v.y, cam.transform.position.Y - MaxHalfHeight), floorY) + m;
            return new Rect(v.x + m, bottom, MathF.Max(0, v.width - 2 * m), MathF.Max(0, top - bottom));
        }

        /// <summary>Half the height of the band the school keeps to, in world units.</summary>
        public const float MaxHalfHeight = 6.5f;

        /// <summary>The world rectangles under the interface's controls (the buttons a press would reach first), and
        /// those of the scenery, which a creature resting there would seem to hide behind.</summary>
        List<Rect> BlockedAreas(Camera cam)
        {
            var list = new List<Rect>();
            foreach (var go in scenery)
                if (go != null && go.GetComponent<SpriteRenderer>() is { sprite: not null } sr) list.Add(sr.WorldBounds);
            foreach (var g in Runtime.Current.AllComponents<Graphic>())
            {
                if (!g.isActiveAndEnabled || !g.raycastTarget || g.rectTransform == null || g.GetComponentInParent<Canvas>() == null) continue;
                // Buttons still popping in are measured at their full size.
                var rt = g.rectTransform;
                var canvas = g.GetComponentInParent<Canvas>();
                var r = rt.transform.parent == canvas.transform ? Scaled(rt.LocalRect, canvas.scaleFactor) : rt.ScreenRect;
                var a = cam.ScreenToWorldPoint(new Vector3(r.x, r.y, 0));
                var b = cam.ScreenToWorldPoint(new Vector3(r.xMax, r.yMax, 0));
                list.Add(new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
            }
            return list;
        }

        static Rect Scaled(Rect r, float k) => new(r.x * k, r.y * k, r.width * k, r.height * k);

        /// <summary>A grid of places <paramref name="step"/> apart over <paramref name="area"/>, centred, without
        /// the places whose fish (reach <paramref name="reach"/>) would touch a blocked rectangle.</summary>
        static List<Vector2> Cells(Rect area, List<Rect> blocked, float step, float reach)
        {
            int cols = (int)MathF.Floor(area.width / step) + 1, rows = (int)MathF.Floor(area.height / step) + 1;
            float x0 = area.center.X - (cols - 1) * step / 2f, y0 = area.center.Y - (rows - 1) * step / 2f;
            var list = new List<Vector2>();
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    var p = new Vector2(x0 + c * step, y0 + r * step);
                    if (!blocked.Any(b => p.X + reach > b.x && p.X - reach < b.xMax && p.Y + reach > b.y && p.Y - reach < b.yMax)) list.Add(p);
                }
            return list;
        }

        /// <summary>After a resize, the resting (or arriving) fish move to places of the new view.</summary>
        public void OnScreenLayout(Camera camera)
        {
            var live = fishList.Where(f => EngineObject.Exists(f)).ToList();
            if (live.Count == 0) return;
            var places = RestingPlaces(camera, live.Count);
            for (int i = 0; i < live.Count; i++)
            {
                var f = live[i].GetComponent<Fish>();
                if (f == null || f.ending) continue;
                var to = new Vector3(places[i].X, places[i].Y, live[i].transform.position.Z);
                // A fish still swimming in heads for its new place; the others move there now.
                live[i].transform.position = to;
                f.startPos = to;
            }
        }

        /// <summary>Judges the buttons tapped this frame; scene wiring calls it after the button's own
        /// <see cref="CountingButton.Clicked"/>.</summary>
        public void Clicked()
        {
            if (Fish.lerping || spawnedOverlay) return;
            var round = Round;
            for (int i = 0; i < buttons.Length; i++)
            {
                var b = buttons[i]?.GetComponent<CountingButton>();
                if (b == null || !b.wasClicked) continue;
                if (!ReferenceEquals(CountingRules.Instance.Play(round, i), round))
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
            if (!CountingRules.Instance.Won(Round)) StartGame();
            else
            {
                // The buttons live on the screen's interface, above the world: they would cover the celebration.
                // They take no press while they shrink away, so the celebration finds its corner free of them.
                foreach (var go in buttons)
                {
                    if (go == null) continue;
                    foreach (var g in go.GetComponentsInChildren<Graphic>()) g.raycastTarget = false;
                    go.GetComponent<UI.ButtonPop>()?.PopOut();
                }
                if (overlay != null) Instantiate(overlay);
                spawnedOverlay = true;
            }
        }
    }
}
