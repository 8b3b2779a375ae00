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

        protected override void Update()
        {
            if (text != null && number != shownNumber)
            {
                text.text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
}
