using Choovo.Shell;

namespace Slide
{
    /// <summary>The stuck hint's view of the sliding puzzle: tiles at home, and a tile next to the gap
    /// pushed into it (one that goes home by it if there is one).</summary>
    public sealed class HintSource : IHintSource
    {
        readonly Controller controller;
        public HintSource(Controller controller) => this.controller = controller;

        public int Progress => controller.basePieces.Count(p => p.position == p.type);

        public HintMove? NextMove()
        {
            var c = controller;
            if (c.won || c.winned || BasePiece.empty < 0 || BasePiece.empty >= c.positions.Count) return null;
            if (c.basePieces.Any(p => p.IsHeld || p.IsGliding)) return null;
            var slot = Choovo.Games.Slide.SlideRules.Instance.Hint(c.Board);
            var pick = c.basePieces.FirstOrDefault(p => p.position == slot && p.NextToGap);
            if (pick == null) return null;
            var gap = c.positions[BasePiece.empty];
            return HintMove.Drag(pick.transform.position, new Vector3(gap, 0f), pick.GetComponent<SpriteRenderer>());
        }
    }
}
