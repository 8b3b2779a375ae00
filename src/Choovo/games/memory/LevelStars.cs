namespace Memory
{
    /// <summary>A row of stars at the top of the memory scene, one per level: the levels won shine, the one
    /// being played breathes, the ones to come wait pale.</summary>
    public class LevelStars : Component
    {
        public Controller controller;
        public Sprite star;
        public float spacing = 0.75f;
        public float size = 0.6f;
        public int sortingOrder = 5;

        readonly List<Transform> stars = new();
        readonly List<SpriteRenderer> looks = new();
        int playing;
        float wonTime = -1f;

        protected override void Start()
        {
            if (controller == null) return;
            int count = controller.levels.Length;
            // Kept as a copy because Controller.level changes once the level is won: Win sets it
            // to 0 after the last one.
            playing = Math.Clamp(Controller.level, 0, Math.Max(0, count - 1));
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("LevelStar", transform);
                // Centres the row on this object: five stars 0.75 apart run from -1.5 to 1.5.
                go.transform.localPosition = new Vector3((i - (count - 1) / 2f) * spacing, 0, 0);
                go.transform.localScale = new Vector3(size, size, 1);
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = star;
                sr.sortingOrder = sortingOrder;
                stars.Add(go.transform);
                looks.Add(sr);
            }
        }

        protected override void Update()
        {
            if (controller == null || stars.Count == 0) return;
            bool won = controller.curCards.Count > 0 && controller.matches >= controller.curCards.Count / 2;
            if (won && wonTime < 0f) wonTime = 0f;
            if (wonTime >= 0f) wonTime += Time.deltaTime;
            for (int i = 0; i < stars.Count; i++)
            {
                bool done = i < playing || (i == playing && won);
                float scale = size;
                // The star of the level being played breathes for the look of it (resting with an untouched
                // screen); its pop at the win answers the child.
                bool breathing = i == playing && !won;
                if (breathing) scale *= 1f + 0.12f * MathF.Sin(Time.ambientTime * 4f);
                if (i == playing && won) scale *= 1f + 0.6f * MathF.Sin(MathF.PI * Mathf.Clamp01(wonTime / 0.5f));
                using (FramePacing.Decorating(breathing))
                    stars[i].localScale = new Vector3(scale, scale, 1);
                looks[i].color = done || i == playing ? Color.white : new Color(1f, 1f, 1f, 0.35f);
            }
        }
    }
}
