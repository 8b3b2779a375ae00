using Choovo.Shell;

namespace Turning
{
    /// <summary>The stuck hint's view of the turning tiles: tiles upright, and a tile still turned, the
    /// one fewest taps from upright first.</summary>
    public sealed class HintSource : IHintSource
    {
        readonly Controller controller;
        public HintSource(Controller controller) => this.controller = controller;

        public int Progress => controller.basePieces.Count(p => BasePiece.Same(p.rotation, p.type));

        public HintMove? NextMove()
        {
            var c = controller;
            if (c.won) return null;
            // clickCount 3 is one quarter turn from upright, 1 is three.
            var pick = c.basePieces.Where(p => !BasePiece.Same(p.rotation, p.type)).OrderByDescending(p => p.clickCount).FirstOrDefault();
            return pick != null ? HintMove.Tap(pick.transform.position) : null;
        }
    }
}
