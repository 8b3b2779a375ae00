using Choovo.Shell;

namespace Tangram
{
    /// <summary>The stuck hint's view of the tangram: pieces home, and a piece from the tray carried to its
    /// place in the figure.</summary>
    public sealed class HintSource : IHintSource
    {
        readonly Controller controller;
        public HintSource(Controller controller) => this.controller = controller;

        public int Progress => controller.Pieces.Count(p => p != null && p.snapped);

        public HintMove? NextMove()
        {
            var c = controller;
            if (c.win || c.waiting || c.starting) return null;
            // The rules' moves in their order, the first whose piece lies ready (not flying in, gliding or held).
            var pick = Choovo.Games.Tangram.TangramRules.Instance.Moves(c.Table).Select(m => c.Pieces[m.Piece])
                .FirstOrDefault(p => !p.starting && !p.IsGliding && !p.dragging);
            if (pick == null) return null;
            return HintMove.Drag(pick.transform.position, pick.startPos, pick.GetComponent<SpriteRenderer>(), 1f / MathF.Max(0.01f, pick.transform.localScale.X));
        }
    }
}
