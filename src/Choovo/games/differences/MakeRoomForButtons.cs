using System.Collections;

using Choovo.Games.Differences;

namespace Differences
{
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
}
