namespace Counting
{
    /// <summary>One answer button: shows its number, and colours its rim along the right or the wrong
    /// gradient when tapped, then back along it when the round ends.</summary>
    public class CountingButton : Component
    {
        public Gradient correctGrad = new();
        public Gradient incorrectGrad = new();
        public Image edge;
        public Text text;
        public bool correct;
        public int number;
        public bool wasClicked;
        public bool clicked;
        public float timer;
        public Color defaultColor;
        public bool resetting;
        public bool doneAnim;
        /// <summary>Whether the running rim animation is the right-answer one. The next round may give
        /// the button a new answer before its rim has faded back; the fade keeps the colours it began with.</summary>
        public bool animCorrect;
        int shownNumber = int.MinValue;
        /// <summary>The number as a picture of that many dots (as on dice, or in rows of five), for a child who
        /// counts but cannot read the numeral yet: one image per dot, the unused ones hidden.</summary>
        public Image[] dots = Array.Empty<Image>();
        /// <summary>The square the dots are laid out in, interface units on the button.</summary>
        public Rect dotArea = new(0, 0, 100, 100);

        protected override void Awake()
        {
            if (edge != null) defaultColor = edge.color;
        }

        /// <summary>A tap: marks the button for the controller's judgement, unless the fish are still
        /// swimming in, the button was already tapped this round, or its rim is fading back.</summary>
        public void Clicked()
        {
            if (clicked || resetting || Fish.lerping) return;
            timer = 0f;
            wasClicked = true;
            clicked = true;
            animCorrect = correct;
            GetComponent<UI.ButtonPop>()?.Pop();
        }

        /// <summary>Starts the rim's fade back at the end of a round.</summary>
        public void Reset()
        {
            timer = 1f;
            resetting = true;
        }

        public void ResetVars()
        {
            doneAnim = false;
            timer = 0f;
            resetting = false;
            clicked = false;
        }

        Gradient Current => animCorrect ? correctGrad : incorrectGrad;

        /// <summary>The dots go where <see cref="dotArea"/> says now (the button changed shape).</summary>
        public void PlaceDots() => ShowDots();

        void ShowDots()
        {
            var (places, size) = DotPattern.For(number);
            for (int i = 0; i < dots.Length; i++)
            {
                if (dots[i] == null) continue;
                bool on = i < places.Length;
                dots[i].gameObject.SetActive(on);
                if (!on) continue;
                float d = size * dotArea.width;
                dots[i].rectTransform.anchoredPosition = new Vector2(dotArea.x + (places[i].X - 0.5f) * dotArea.width, dotArea.y + (places[i].Y - 0.5f) * dotArea.height);
                dots[i].rectTransform.sizeDelta = new Vector2(d, d);
            }
        }

        protected override void Update()
        {
            if (number != shownNumber)
            {
                if (text != null) text.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                ShowDots();
                shownNumber = number;
            }
            float dt = Time.deltaTime;
            if (clicked && !doneAnim)
            {
                timer += dt;
                if (edge != null) edge.color = Current.Evaluate(timer);
                if (timer >= 1f) doneAnim = true;
            }
            if (resetting)
            {
                timer -= dt;
                if (doneAnim && edge != null) edge.color = Current.Evaluate(timer);
                if (timer <= 0f) ResetVars();
            }
        }
    }

    /// <summary>Where the dots of a number go in a unit square (y up), and their diameter as a share of its side:
    /// the faces of a die from 1 to 6, rows of five from 7 (the top row full first, as on a counting frame), at
    /// most three rows; none for 0 or less.</summary>
    public static class DotPattern
    {
        public const int Most = 15;

        public static (Vector2[] places, float size) For(int n)
        {
            if (n <= 0) return (Array.Empty<Vector2>(), 0);
            const float a = 0.2f, m = 0.5f, b = 0.8f;
            Vector2 P(float x, float y) => new(x, y);
            switch (n)
            {
                case 1: return (new[] { P(m, m) }, 0.3f);
                case 2: return (new[] { P(a, b), P(b, a) }, 0.28f);
                case 3: return (new[] { P(a, b), P(m, m), P(b, a) }, 0.26f);
                case 4: return (new[] { P(a, b), P(b, b), P(a, a), P(b, a) }, 0.26f);
                case 5: return (new[] { P(a, b), P(b, b), P(m, m), P(a, a), P(b, a) }, 0.26f);
                case 6: return (new[] { P(a, b), P(b, b), P(a, m), P(b, m), P(a, a), P(b, a) }, 0.24f);
            }
            n = Math.Min(n, Most);
            int rows = (n + 4) / 5;
            var list = new List<Vector2>();
            for (int i = 0; i < n; i++)
            {
                int row = i / 5, col = i % 5;
                float y = rows == 2 ? (row == 0 ? 0.68f : 0.32f) : 0.82f - row * 0.32f;
                list.Add(P(0.1f + col * 0.2f, y));
            }
            return (list.ToArray(), 0.17f);
        }
    }
}
