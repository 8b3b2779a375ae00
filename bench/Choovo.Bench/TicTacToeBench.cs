using BenchmarkDotNet.Attributes;
using Choovo;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>Tic-tac-toe's per-frame cost headless (no drawing), against the 0.5 ms update budget: a game
/// in play (a cross being drawn, the robot thinking, the turn tokens bobbing) and the draw's celebration
/// over the grid; and building the scene in the covered frame of a transition.</summary>
[MemoryDiagnoser]
public class TicTacToeFrameBench
{
    HeadlessHost host, drawn, builder;
    TicTacToe.Controller c;
    int frame;

    static HeadlessHost Boot()
    {
        var h = new HeadlessHost(seed: 3);
        ChoovoApp.Boot(h.Runtime, new Settings(), "TicTacToe");
        h.Frame(2);
        return h;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = Boot();
        c = host.Runtime.FindObjectOfType<TicTacToe.Controller>();
        c.RemoveDifficultyButtons();
        c.StartGame();
        c.difficulty = 0; // the robot thinks every time but passes, so the game never ends
        host.Frame(60);

        drawn = Boot();
        var d = drawn.Runtime.FindObjectOfType<TicTacToe.Controller>();
        d.StartGame();
        int[] draw = { 1, 2, 1, 1, 2, 2, 2, 1, 1 }; // X O X / X O O / O X X
        for (int i = 0; i < 9; i++) { d.Cell(i).occupiedBy = draw[i]; d.Cell(i).occupied = true; }
        d.CheckScore();
        drawn.Frame(30);

        builder = Boot();
    }

    /// <summary>Every second and a half a cell draws its cross again and the robot thinks.</summary>
    [Benchmark]
    public void GameInPlay()
    {
        host.Runtime.MakeCurrent();
        if (frame++ % 90 == 0) c.Cell(frame / 90 % 9).tic.Play("Cross");
        host.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void CelebrationOfADraw()
    {
        drawn.Runtime.MakeCurrent();
        drawn.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void BuildScene()
    {
        builder.Runtime.MakeCurrent();
        builder.Runtime.Scenes.LoadNow(builder.Runtime, "TicTacToe");
    }
}
