using Choovo.Games.Slide;

namespace Slide
{
    /// <summary>The missing tile: invisible while the puzzle is played, fading in once it is solved.</summary>
    public class EmptyPiece : Component
    {
        public bool win;
        public SpriteRenderer renderer;
        public Color color;

        protected override void Start()
        {
            renderer = GetComponent<SpriteRenderer>();
            if (renderer != null) color = renderer.color;
        }

        protected override void Update()
        {
            if (!win || renderer == null) return;
            color.a += 0.01f;
            renderer.color = color;
        }
    }
}
