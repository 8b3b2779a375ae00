using System.Collections;

using Choovo.Games.Differences;

namespace Differences
{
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
}
