using Choovo.Shell;

namespace Turning
{
    /// <summary>The stuck hint's view of the turning tiles: tiles upright, and a tile still turned, the
    /// one fewest taps from upright first.</summary>
    public sealed class HintSource : IHintSource
    {
        readonly Controller controller;
        public HintSource(Controller controller) => this.controller = controller;

        public int Progress => controller.Board.HomeCount;

        public HintMove? NextMove()
        {
            var c = controller;
            if (c.won) return null;
            return Choovo.Games.Turning.TurningRules.Instance.Hint(c.Board) is { } tile ? HintMove.Tap(c.basePieces[tile].transform.position) : null;
        }
    }
}
