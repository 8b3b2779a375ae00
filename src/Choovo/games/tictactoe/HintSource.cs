using Choovo.Shell;

namespace TicTacToe
{
    /// <summary>The stuck hint's view of tic-tac-toe against the device: crosses placed, and a good free
    /// cell on the child's turn: one that wins, else one that stops the device, else the middle, a corner,
    /// any. Two children play without it: a hint would take a side.</summary>
    public sealed class HintSource : IHintSource
    {
        readonly Controller controller;
        public HintSource(Controller controller) => this.controller = controller;

        public int Progress => Enumerable.Range(0, controller.grid.Length).Count(i => controller.Cell(i)?.occupiedBy == 1);

        public HintMove? NextMove()
        {
            var c = controller;
            if (c.multiplayer || c.win || !c.playerTurn || c.aiTurn || !c.canPlay) return null;
            var free = c.FreeCells().Where(b => b.GetComponent<Collider2D>() is { enabled: true }).ToList();
            if (free.Count == 0) return null;
            var pick = Completing(free, 1) ?? Completing(free, 2)
                ?? free.FirstOrDefault(b => b.gameObject == c.grid[4])
                ?? free.FirstOrDefault(b => Array.IndexOf(c.grid, b.gameObject) is 0 or 2 or 6 or 8)
                ?? free[0];
            return HintMove.Tap(pick.transform.position);
        }

        /// <summary>A free cell that would finish a line of <paramref name="owner"/>.</summary>
        Button Completing(List<Button> free, int owner)
        {
            foreach (var line in Controller.LineCells)
            {
                var cells = line.Select(controller.Cell).ToArray();
                if (cells.Any(b => b == null)) continue;
                if (cells.Count(b => b.occupiedBy == owner) == 2 && cells.FirstOrDefault(b => b.occupiedBy == 0) is { } gap && free.Contains(gap)) return gap;
            }
            return null;
        }
    }
}
