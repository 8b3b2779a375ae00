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
            // Cells that do not answer a press yet (the opponent still to be chosen) are no move.
            if (!c.FreeCells().Any(b => b.GetComponent<Collider2D>() is { enabled: true })) return null;
            return Choovo.Games.TicTacToe.TicTacToeRules.Instance.Hint(c.Grid) is { } cell ? HintMove.Tap(c.grid[cell].transform.position) : null;
        }
    }
}
