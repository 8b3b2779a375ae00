using Choovo.Shell;

namespace Choovo.Tests.Shell;

/// <summary>The stuck hint in every real game: it comes after twenty quiet seconds, on screen whatever the
/// window's shape, and the move it shows is one the game takes when a finger plays it.</summary>
public class StuckHintGameTests
{
    /// <summary>Every game whose record names a stuck hint.</summary>
    public static readonly string[] Games = SceneCatalog.Games.Where(g => g.Hint != null).Select(g => g.Scene).ToArray();

    public static IEnumerable<object[]> GamesAndSizes() =>
        Games.SelectMany(g => new[] { (1280, 720), (720, 1280), (2560, 1080) }.Select(s => new object[] { g, s.Item1, s.Item2 }));

    static App Open(string scene, int w, int h, GameInfo[] games = null)
    {
        var app = new App(scene, host => { host.Runtime.ScreenWidth = w; host.Runtime.ScreenHeight = h; }, games: games);
        if (scene == "TicTacToe")
        {
            app.Run(1f);
            app.Host.TapWorld(GameObject.Find("Easy").transform.position);
        }
        return app;
    }

    /// <summary>What of the game a move should change, read before and after a finger plays it.</summary>
    static string State(string scene, StuckHint hint) => scene switch
    {
        // A card turned face up (pairs need two turns).
        "Memory" => string.Join(",", Runtime.Current.FindObjectsOfType<Memory.Card>().Select(c => c.selected || c.wasChecked ? 1 : 0)),
        // A tile moved: the gap is elsewhere.
        "Slide" => global::Slide.BasePiece.empty.ToString(),
        // A tile turned.
        "Turning" => string.Join(",", Runtime.Current.FindObjectsOfType<Turning.BasePiece>().Select(p => p.clickCount)),
        _ => hint.source.Progress.ToString(),
    };

    /// <summary>Plays a hinted move with the scripted finger: a tap, or a press, a slow drag and a release.</summary>
    static void Play(App app, HintMove move)
    {
        var from = app.Host.ScreenOf(move.From);
        var to = app.Host.ScreenOf(move.To);
        app.Host.Press(from.X, from.Y);
        if (!move.IsTap) app.Host.MoveTo(to.X, to.Y, frames: 30);
        app.Host.Release();
    }

    static void RunUntilShown(App app, StuckHint hint, float limit)
    {
        for (int n = 0; n < limit * 60 && !hint.Showing; n++) app.Frame();
    }

    [Theory]
    [MemberData(nameof(GamesAndSizes))]
    public void TheHandShowsAMoveTheGameTakesAndATouchHidesIt(string scene, int w, int h) => HandShowsAMoveTheGameTakes(scene, w, h);

    /// <summary>The test above for a game of <paramref name="games"/>, a catalogue in the place of the train's.</summary>
    internal static void HandShowsAMoveTheGameTakes(string scene, int w, int h, GameInfo[] games = null)
    {
        var app = Open(scene, w, h, games);
        var hint = app.Find<StuckHint>();
        Assert.NotNull(hint);
        // Choosing the opponent took a second of the wait, and counts for nothing.
        app.Run(scene == "TicTacToe" ? 18f : 19f);
        Assert.False(hint.Showing, "no hint before twenty seconds");
        RunUntilShown(app, hint, 3f);
        Assert.True(hint.Showing, $"{scene}: no hint after 22 s");

        // The hand stays on screen through its show; the finger that plays the move hides it at once.
        var move = hint.Move;
        var view = new Rect(-1, -1, w + 2, h + 2);
        for (int n = 0; n < 60; n++)
        {
            app.Frame();
            Assert.True(view.Contains(hint.FingertipOnScreen), $"{scene}: fingertip {hint.FingertipOnScreen} off the {w}x{h} view");
        }
        Assert.True(hint.Showing);
        if (scene == "Turning")
        {
            // Any tile turns when tapped: the hint's must be one that is not yet upright.
            var tile = Runtime.Current.FindObjectsOfType<Turning.BasePiece>().Single(p => p.transform.position == move.To);
            Assert.False(Turning.BasePiece.Same(tile.rotation, tile.type));
        }
        string before = State(scene, hint);
        var from = app.Host.ScreenOf(move.From);
        var to = app.Host.ScreenOf(move.To);
        app.Host.Press(from.X, from.Y);
        Assert.False(hint.Showing);
        if (!move.IsTap) app.Host.MoveTo(to.X, to.Y, frames: 30);
        app.Host.Release();
        app.Run(1.5f);
        Assert.NotEqual(before, State(scene, hint));
    }

    [Fact]
    public void InMemoryTheSecondHintTurnsTheTwinOfTheCardLyingFaceUp()
    {
        var app = Open("Memory", 1280, 720);
        var hint = app.Find<StuckHint>();
        app.Run(21f);
        Assert.True(hint.Showing);
        Play(app, hint.Move);
        Assert.Equal(0, hint.source.Progress);
        app.Run(18f);
        RunUntilShown(app, hint, 4f);
        Assert.True(hint.Showing);
        Play(app, hint.Move);
        app.Run(0.5f);
        Assert.Equal(1, hint.source.Progress);
    }

    [Fact]
    public void TicTacToeHintsTheCellThatWinsOrElseTheOneThatStopsTheDevice()
    {
        var app = Open("TicTacToe", 1280, 720);
        var c = app.Find<TicTacToe.Controller>();
        var source = new TicTacToe.HintSource(c);
        void Lay(string board)
        {
            for (int i = 0; i < 9; i++)
            {
                var cell = c.Cell(i);
                cell.occupiedBy = board[i] == 'X' ? 1 : board[i] == 'O' ? 2 : 0;
                cell.occupied = cell.occupiedBy != 0;
            }
        }
        app.Run(1f);
        foreach (var (board, cell) in new[] { ("XX.OO....", 2), (".X.OO....", 5), ("....O....", 0), ("X........", 4) })
        {
            Lay(board);
            Assert.Equal(c.grid[cell].transform.position, source.NextMove()!.Value.To);
        }
        // The device's turn: nothing to hint.
        c.aiTurn = true;
        Assert.Null(source.NextMove());
    }
}
