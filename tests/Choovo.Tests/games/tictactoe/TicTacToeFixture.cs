using Choovo.Games.TicTacToe;
using Controller = global::TicTacToe.Controller;
using Cell = global::TicTacToe.Button;

namespace Choovo.Tests.Games.TicTacToe;

/// <summary>The real tic-tac-toe scene in a fresh app, with ways to choose, tap cells, lay out a board
/// and run until the game reaches a state.</summary>
sealed class TicTacToeFixture
{
    public readonly App App;
    public readonly Controller C;

    public TicTacToeFixture(bool twoChildrenScene = false, int seed = 1234)
    {
        App = new App(scene: null, seed: seed);
        App.Runtime.Scenes.Add(new SceneDefinition("TicTacToeTwo", TicTacToeScene.BuildTwoChildren));
        App.Runtime.Scenes.LoadNow(App.Runtime, twoChildrenScene ? "TicTacToeTwo" : "TicTacToe");
        App.Frame();
        C = App.Find<Controller>();
    }

    public Cell Cell(int i) => C.grid[i].GetComponent<Cell>();
    public Animator Robot => C.GetComponent<Animator>();
    public GameObject Choice(string name) => GameObject.Find(name);

    public void Tap(GameObject go) => App.Host.TapWorld(go.transform.position);
    public void TapCell(int i) => App.Host.TapWorld(TicTacToeContent.CellPosition(i));

    /// <summary>Puts marks on the board without animations: 'X' a cross, 'O' a circle, anything else free.</summary>
    public void Lay(string board)
    {
        var marks = board.Replace("|", "");
        for (int i = 0; i < 9; i++)
        {
            int owner = marks[i] == 'X' ? 1 : marks[i] == 'O' ? 2 : 0;
            Cell(i).occupiedBy = owner;
            Cell(i).occupied = owner != 0;
        }
    }

    public string Board => string.Concat(Enumerable.Range(0, 9).Select(i => Cell(i).occupiedBy switch { 1 => 'X', 2 => 'O', _ => '.' }));

    public (bool playerTurn, bool aiTurn, bool canPlay) Turn => (C.playerTurn, C.aiTurn, C.canPlay);

    public int Celebrations => App.Runtime.Objects.Count(o => o.name == "Celebration" && o.IsAlive);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="max"/> frames.</summary>
    public void RunUntil(Func<bool> done, int max = 600)
    {
        for (int n = 0; n < max; n++)
        {
            if (done()) return;
            App.Frame();
        }
        if (!done()) throw new Xunit.Sdk.XunitException($"condition not reached within {max} frames");
    }

    public IEnumerable<string> Messages => App.Log;
}
