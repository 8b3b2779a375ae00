/*
 * Drives the real tic-tac-toe scene through TicTacToeFixture and checks the device's moves, the
 * scoring, the order of turns, what is shown and the sounds. Some tests lay marks straight on the
 * board and call AiMove or CheckScore themselves, so they see the result before any frame has run.
 * The others tap a choice and cells, then run frames until the animations have handed the turn on.
 * Cells are numbered 0 to 8 by rows from the top left, and a board string uses X for owner 1, O
 * for owner 2 and a dot for a free cell.
 */
using Choovo.Games.TicTacToe;
using Controller = global::TicTacToe.Controller;

namespace Choovo.Tests.Games.TicTacToe;

/// <summary>
/// AiMove is called directly, with difficulty set by hand: 1 is the easy device and 2 the hard one,
/// the values that the Easy and Hard choices set.
/// </summary>
public class DeviceMoveTests
{
    /// <summary>The hard device's move on a laid-out board: its own line first (in table order), then a block.</summary>
    [Theory]
    [InlineData("XX.|.O.|...", 2)]   // blocks the child's top row
    [InlineData("XX.|OO.|..X", 5)]   // wins the middle row rather than blocking at 2
    [InlineData("X.X|OO.|XOX", 5)]   // line 1 (cell 5) comes before line 4 (cell 1), and winning before blocking
    public void HardDeviceWinsFirstThenBlocks(string board, int expected)
    {
        var f = new TicTacToeFixture();
        f.C.difficulty = 2;
        f.Lay(board);
        f.C.aiTurn = true;
        // Sounds already played by now are counted so that Skip leaves just what AiMove itself
        // plays.
        int played = f.App.Audio.Played.Count;

        f.C.AiMove();

        var after = board.Replace("|", "").ToCharArray();
        after[expected] = 'O';
        Assert.Equal(new string(after), f.Board);
        Assert.True(f.Cell(expected).occupied);
        // No frame has run since AiMove, so the animator has not yet taken the trigger and it can
        // still be read as set.
        Assert.True(f.Cell(expected).tic.IsTriggerSet("Circle"));
        Assert.False(f.C.aiTurn);
        var sound = Assert.Single(f.App.Audio.Played.Skip(played));
        Assert.Equal(TicTacToeSounds.Circle, sound.Clip);
        Assert.Equal("Master/SFX", sound.Group);
    }

    /// <summary>
    /// In the first row the cross could complete 2, 4, 6 at cell 2, yet 5 and 7 are expected too:
    /// the easy device does not look for blocks. In the second row neither side has two in a line
    /// with the third free, so the hard device has nothing to prefer.
    /// </summary>
    [Theory]
    [InlineData(1, "XO.|OX.|X.O", new[] { 2, 5, 7 })]
    [InlineData(2, "X..|.O.|...", new[] { 1, 2, 3, 5, 6, 7, 8 })] // nothing to win or stop: the hard device moves at random too
    public void WithoutAThreatTheDeviceTakesAnyFreeCellAtRandom(int difficulty, string board, int[] free)
    {
        var chosen = new HashSet<int>();
        // One game shows one choice, so sixty are played to reach each free cell. The seeds are
        // fixed, so a run that passes passes again; a change to how random numbers are drawn could
        // alter which cells turn up.
        for (int seed = 0; seed < 60; seed++)
        {
            var f = new TicTacToeFixture(seed: seed);
            f.C.difficulty = difficulty;
            f.Lay(board);
            f.C.AiMove();
            var before = board.Replace("|", "");
            // Exactly one cell may differ from the laid board, and Single returns its index.
            chosen.Add(Assert.Single(Enumerable.Range(0, 9), i => f.Board[i] != before[i]));
        }
        // Equality works both ways: no taken cell was chosen and no free one was left out. The
        // expected array must be in ascending order.
        Assert.Equal(free, chosen.OrderBy(i => i));
    }

    /// <summary>
    /// The first two rows have free cells but a difficulty that is neither 1 nor 2. The last two
    /// have a valid difficulty and a full board without a line, where AiMove has to return with
    /// nothing placed.
    /// </summary>
    [Theory]
    [InlineData(0, "XO.|...|...")]
    [InlineData(3, "XO.|...|...")]
    [InlineData(2, "XOX|OXO|OXO")]
    [InlineData(1, "XOX|OXO|OXO")]
    public void NoMoveWithoutAKnownDifficultyOrAFreeCell(int difficulty, string board)
    {
        var f = new TicTacToeFixture();
        f.C.difficulty = difficulty;
        f.Lay(board);
        f.C.AiMove();
        Assert.Equal(board.Replace("|", ""), f.Board);
        Assert.DoesNotContain(f.App.Audio.Played, v => v.Clip == TicTacToeSounds.Circle);
    }
}

public class ScoreTests
{
    /// <summary>
    /// Eight lines for each of two winners give sixteen cases.
    /// </summary>
    public static IEnumerable<object[]> EveryLineAndWinner() =>
        Enumerable.Range(0, 8).SelectMany(i => new[] { new object[] { i, 1 }, new object[] { i, 2 } });

    [Theory]
    [MemberData(nameof(EveryLineAndWinner))]
    public void AWonLineIsDrawnInTheWinnersColourWithItsTrigger(int line, int winner)
    {
        var f = new TicTacToeFixture();
        // A choice is made first because the cells cannot be pressed until then; otherwise the
        // check that the win turns their colliders off would pass without proving anything.
        f.Tap(f.Choice("Hard"));
        // Two different lines share at most one cell, so marking these three completes no other
        // line.
        foreach (int i in Controller.LineCells[line]) { f.Cell(i).occupiedBy = winner; f.Cell(i).occupied = true; }

        f.C.CheckScore();

        Assert.True(f.C.win);
        Assert.Contains(winner == 1 ? "player 1 wins" : "player 2 wins", f.Messages);
        // In the winner's own ink, as its marks are drawn: never a pure green or red.
        var ink = f.C.lines.GetComponent<LineRenderer>().material.color;
        Assert.Equal(winner == 1 ? TicTacToeContent.CrossInk : TicTacToeContent.CircleInk, ink);
        Assert.NotEqual(new Color(0, 1, 0, 1), ink);
        Assert.NotEqual(new Color(1, 0, 0, 1), ink);
        Assert.True(f.C.lines.IsTriggerSet(Controller.LineTriggers[line]));
        Assert.All(f.C.grid, g => Assert.False(g.GetComponent<BoxCollider2D>().enabled));

        // The animation then draws that line through its three cells, past both ends.
        f.App.Run(TicTacToeAnimations.LineSeconds + 0.1f);
        var lr = f.C.lines.GetComponent<LineRenderer>();
        Assert.Equal(2, lr.positionCount);
        var cells = Controller.LineCells[line].Select(TicTacToeContent.CellPosition).ToArray();
        var a = lr.WorldPosition(0); var b = lr.WorldPosition(1);
        foreach (var p in cells)
        {
            // This is the distance from a to the foot of the perpendicular from p, with the
            // direction scaled to length one. The point at that distance must coincide with p to
            // within a thousandth of a unit.
            float along = Vector3.Dot(p - a, Vector3.Normalize(b - a));
            Assert.True(Vector3.Distance(a + Vector3.Normalize(b - a) * along, p) < 1e-3f, $"cell at {p} is off the line {a} to {b}");
        }
        // The order of cells in LineCells also sets the drawing direction: the line starts at the
        // end nearer its first cell.
        Assert.True(Vector3.Distance(a, cells[0]) < Vector3.Distance(a, cells[2]));
    }

    [Fact]
    public void TheFirstWonLineInTableOrderIsTheOneDrawn()
    {
        var f = new TicTacToeFixture();
        f.Lay("XXX|XOO|XOO"); // rows 0 and columns 3 both won: line 0 comes first
        f.C.CheckScore();
        Assert.True(f.C.lines.IsTriggerSet("upper"));
        Assert.False(f.C.lines.IsTriggerSet("toplefttobottomleft"));
        // The message is logged once although two lines are complete, so scoring stops at the
        // first line found.
        Assert.Single(f.Messages, "player 1 wins");
    }

    [Fact]
    public void ACrossThatCompletesALineAndFillsTheGridWinsWithoutTheDrawsOverlay()
    {
        var f = new TicTacToeFixture();
        f.Tap(f.Choice("Hard"));
        // A cross at 8 completes the diagonal 0, 4, 8 and also takes the last free cell, so both
        // endings apply and the win must take precedence.
        f.Lay("XOX|OXO|OX.");
        f.TapCell(8);
        f.RunUntil(() => !f.C.playerTurn); // the cross animation has called CrossMove

        Assert.True(f.C.win);
        Assert.Contains("player 1 wins", f.Messages);
        Assert.DoesNotContain("tied", f.Messages);
        Assert.Equal("topleftdiagonal", f.C.lines.CurrentState);
        // A draw puts its overlay up at once, while a win's celebration comes later, so zero at
        // this moment tells the two apart.
        Assert.Equal(0, f.Celebrations);
        // The finished game must not pass the turn on: the device gets no move and the robot does
        // not start thinking.
        Assert.False(f.C.aiTurn);
        Assert.False(f.Robot.IsTriggerSet("Play"));
        Assert.NotEqual("Think", f.Robot.CurrentState);
    }

    [Fact]
    public void AFullGridWithoutALineIsADrawWithOneOverlayAndNoLine()
    {
        var f = new TicTacToeFixture();
        f.Tap(f.Choice("Easy"));
        // With the cross at 8, each of the eight lines holds both marks.
        f.Lay("XOX|XOO|OX.");
        f.TapCell(8);
        // The win flag means that the game is over, and a draw sets it too; the messages tell
        // which ending it was.
        f.RunUntil(() => f.C.win);

        Assert.Equal(1, f.Celebrations);
        Assert.Single(f.Messages, "tied");
        Assert.DoesNotContain(f.Messages, m => m.EndsWith("wins"));
        Assert.All(Controller.LineTriggers, t => Assert.False(f.C.lines.IsTriggerSet(t)));
        Assert.All(f.C.grid, g => Assert.False(g.GetComponent<BoxCollider2D>().enabled));

        // Time for a late second overlay or a late line to appear, if either were wrongly started.
        f.App.Run(4f);
        Assert.Equal(1, f.Celebrations);
        Assert.Equal(0, f.C.lines.GetComponent<LineRenderer>().positionCount);
    }
}

public class TurnTests
{
    /// <summary>Runs until <paramref name="done"/>, recording each change of (playerTurn, aiTurn, canPlay).</summary>
    static void Record(TicTacToeFixture f, List<(bool, bool, bool)> states, Func<bool> done)
    {
        // The list must already hold a starting state. Each frame is compared with the last entry
        // alone, so a state that comes back later is recorded again, and changes within one frame
        // show up as their end result.
        for (int n = 0; n < 600 && !done(); n++)
        {
            f.App.Frame();
            if (states[^1] != f.Turn) states.Add(f.Turn);
        }
        Assert.True(done());
    }

    [Fact]
    public void AgainstTheDeviceTheTurnFollowsTheTableAndOutOfTurnPressesAreIgnored()
    {
        var f = new TicTacToeFixture();
        var states = new List<(bool, bool, bool)> { f.Turn };
        f.Tap(f.Choice("Hard"));
        Assert.Equal(2, f.C.difficulty);
        f.TapCell(4);
        // Record looks only after frames it runs itself, so the state left by the tap is added by
        // hand.
        if (states[^1] != f.Turn) states.Add(f.Turn);

        f.TapCell(0); // while the cross is drawn
        Record(f, states, () => f.C.aiTurn);
        f.App.Frame(); // the character takes the trigger on its next step
        Assert.Equal("Think", f.Robot.CurrentState);
        f.TapCell(1); // while the device is to move
        // The circle claims its cell before its drawing ends; the next wait covers the drawing,
        // until the child may move.
        Record(f, states, () => f.Board.Count(ch => ch == 'O') == 1);
        Record(f, states, () => f.C.playerTurn);

        Assert.Equal(new[]
        {
            (true, false, true),   // choosing, then the child to move
            (true, false, false),  // the cross being drawn
            (false, true, false),  // the device to move
            (false, false, false), // the circle being drawn
            (true, false, true),   // the child to move again
        }, states);
        Assert.Equal('X', f.Board[4]);
        // Seven free cells leave room for one cross and one circle, so neither ignored press
        // placed a mark. The device may have picked cell 0 or 1 at random, which is why those are
        // only checked for not being a cross.
        Assert.Equal(7, f.Board.Count(ch => ch == '.'));
        Assert.NotEqual('X', f.Board[0]);
        Assert.NotEqual('X', f.Board[1]);
    }

    [Fact]
    public void BetweenTwoChildrenTheTurnsAlternateAndOccupiedCellsStayTaken()
    {
        var f = new TicTacToeFixture();
        f.Tap(f.Choice("TwoChildren"));
        Assert.True(f.C.multiplayer);
        var states = new List<(bool, bool, bool)> { f.Turn };

        f.TapCell(0);
        if (states[^1] != f.Turn) states.Add(f.Turn);
        Record(f, states, () => !f.C.playerTurn);
        f.TapCell(0); // the cross's cell: the circle cannot take it
        // The refused press leaves the turn with the circle, so the second child can still choose
        // another cell.
        Assert.Equal((false, false, true), f.Turn);
        f.TapCell(4);
        if (states[^1] != f.Turn) states.Add(f.Turn);
        Record(f, states, () => f.C.playerTurn);

        Assert.Equal(new[] { (true, false, true), (true, false, false), (false, false, true), (false, false, false), (true, false, true) }, states);
        Assert.Equal("X...O....", f.Board);
        Assert.False(f.C.aiTurn);
        Assert.Equal("Idle", f.Robot.CurrentState);
    }

    [Fact]
    public void TheSecondChildsCircleBypassesTheEffectsGroupAndEveryOtherSoundUsesIt()
    {
        var f = new TicTacToeFixture();
        // At -80 dB the effects group is silent: a sound routed through it gets gain 0, and one
        // without a group keeps gain 1. It is set before the first tap so that it applies to the
        // sounds that follow.
        Resources.Load<AudioMixer>("Mixer/Master").SetFloat("SFXVolume", -80f);
        f.Tap(f.Choice("TwoChildren"));
        f.TapCell(0);
        f.RunUntil(() => !f.C.playerTurn);
        f.TapCell(3);
        f.RunUntil(() => f.C.playerTurn);

        var cross = Assert.Single(f.App.Audio.Played, v => v.Clip == TicTacToeSounds.Cross);
        var circle = Assert.Single(f.App.Audio.Played, v => v.Clip == TicTacToeSounds.Circle);
        Assert.Equal("Master/SFX", cross.Group);
        Assert.Equal(0f, cross.Gain);
        Assert.Null(circle.Group);
        Assert.Equal(1f, circle.Gain);
        Assert.All(f.App.Audio.Played.Where(v => v != circle && (TicTacToeSounds.All.Contains(v.Clip) || v.Clip.name == "pop")), v => Assert.Equal("Master/SFX", v.Group));
    }
}

public class SceneTests
{
    /// <summary>
    /// The scene hides things by switching off their renderer and collider, so these two flags are
    /// checked separately.
    /// </summary>
    static bool Shown(GameObject go) => go.GetComponent<SpriteRenderer>().enabled;
    static bool Pressable(GameObject go) => go.GetComponent<Collider2D>().enabled;

    [Theory]
    [InlineData("Easy", 1)]
    [InlineData("Hard", 2)]
    public void AChoiceOfOpponentHidesTheChoicesAndShowsTheGridAndTheRobot(string choice, int difficulty)
    {
        var f = new TicTacToeFixture();
        Assert.All(f.C.grid, g => { Assert.False(Shown(g)); Assert.False(Pressable(g)); });
        Assert.All(f.C.gridLines, g => Assert.False(Shown(g)));
        // The robot's renderer and animator sit on the controller's own object, so this asks
        // whether the robot is hidden.
        Assert.False(Shown(f.C.gameObject));
        Assert.All(f.C.DifficultyButtons, b => { Assert.True(Shown(b)); Assert.True(Pressable(b)); });

        f.Tap(f.Choice(choice));

        Assert.Equal(difficulty, f.C.difficulty);
        Assert.False(f.C.multiplayer);
        Assert.All(f.C.DifficultyButtons, b => { Assert.False(Shown(b)); Assert.False(Pressable(b)); });
        Assert.False(Shown(f.C.lineDing));
        Assert.True(Shown(f.C.gameObject));
        Assert.All(f.C.grid, g => { Assert.True(Shown(g)); Assert.True(Pressable(g)); });
        Assert.All(f.C.gridLines, g => Assert.True(Shown(g)));
        Assert.Same(f.Robot, f.C.vrouw);
    }

    [Fact]
    public void TheTwoChildrenFormShowsTheGridAtOnceWithoutTheRobot()
    {
        var f = new TicTacToeFixture(twoChildrenScene: true);
        f.App.Frame();
        Assert.True(f.C.multiplayer);
        Assert.All(f.C.DifficultyButtons, b => { Assert.False(Shown(b)); Assert.False(Pressable(b)); });
        Assert.False(Shown(f.C.gameObject));
        Assert.All(f.C.grid, g => { Assert.True(Shown(g)); Assert.True(Pressable(g)); });
        Assert.True(GameObject.Find("CircleTokenDisc").GetComponent<SpriteRenderer>().enabled);
        Assert.True(GameObject.Find("CrossTokenDisc").GetComponent<SpriteRenderer>().enabled);
    }

    [Fact]
    public void WhenTheRobotWinsItCheersAndOffersANewGameInsteadOfTheCelebration()
    {
        var f = new TicTacToeFixture();
        f.Tap(f.Choice("Hard"));
        // The cross at 8 completes nothing, as 4 is a circle and 7 is free, so the device gets its
        // turn with 3 and 4 already its own.
        f.Lay("XX.|OO.|X..");
        f.TapCell(8); // the device then completes its middle row at 5
        f.RunUntil(() => f.C.win);
        Assert.Contains("player 2 wins", f.Messages);
        f.App.Run(2f);

        Assert.Equal("Cheer", f.Robot.CurrentState);
        Assert.Equal(0, f.Celebrations);
        var replay = GameObject.Find("Rematch");
        Assert.NotNull(replay);
        // Low in the corner, off the board, so the robot's line stays in view.
        foreach (var cell in Enumerable.Range(0, 9))
            Assert.True(Vector3.Distance(replay.transform.position, TicTacToeContent.CellPosition(cell) with { Z = replay.transform.position.Z }) > 2.5f);
        // The orthographic size is half the view's height, so the button must lie in the lowest
        // quarter of the view.
        Assert.True(replay.transform.position.Y < Camera.main.transform.position.Y - Camera.main.orthographicSize * 0.5f);
        f.App.Run(0.5f);
        f.Tap(replay);
        f.App.Run(3f);
        Assert.Equal("TicTacToe", f.App.Scene);
        // The scene's name is the same before and after, so the proof of a new game is a
        // controller whose win flag is down. It is looked up again because the fixture's C was
        // found in the old scene.
        Assert.False(f.App.Find<Controller>().win);
    }

    [Fact]
    public void WhenTheChildWinsTheRobotIsSadAndTheCelebrationComesOnce()
    {
        var f = new TicTacToeFixture();
        f.Tap(f.Choice("Easy"));
        // The circle also has two in a row, but the cross at 2 ends the game before the device can
        // use cell 5.
        f.Lay("XX.|OO.|...");
        f.TapCell(2);
        f.RunUntil(() => f.C.win);
        // The win is known before the celebration starts; the three seconds that follow give it
        // time to come, and the count shows that it came once.
        Assert.Equal(0, f.Celebrations);
        f.App.Run(3f);
        Assert.Equal(1, f.Celebrations);
        Assert.Equal("Sad", f.Robot.CurrentState);
        Assert.Null(GameObject.Find("Rematch"));
    }
}

public class SoundTests
{
    [Fact]
    public void TheGamesSoundsAreAudibleAndClean()
    {
        foreach (var clip in TicTacToeSounds.All)
        {
            // A sample that is not finite or lies outside -1 to 1 fails and is named with its
            // clip. The peak and length checks after it rule out clips that are too quiet, too
            // short or too long.
            Assert.All(clip.samples, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, $"{clip.name} has sample {v}"));
            Assert.InRange(clip.samples.Max(MathF.Abs), 0.3f, 1f);
            Assert.InRange(clip.length, 0.1f, 1.5f);
        }
        // The cross's sound lasts as long as its drawing, so the two scratches match the two strokes.
        Assert.Equal(TicTacToeAnimations.MarkSeconds, TicTacToeSounds.Cross.length, 2);
    }
}
