using Choovo.Games.Slide;
using Controller = global::Slide.Controller;
using Tile = global::Slide.BasePiece;

namespace Choovo.Tests.Games.Slide;

/// <summary>The real sliding-puzzle scene in a fresh app, with a way to lay out the board, drag tiles by
/// fractions of the slot spacing, and solve whatever board it shows through the pointer.</summary>
sealed class SlideFixture
{
    public readonly App App;
    public Controller C => App.Find<Controller>();

    public SlideFixture(int seed = 1234, string scene = "Slide")
    {
        App = new App(scene, seed: seed);
        App.Frame();
    }

    public Tile TileOfType(int type) => C.basePieces.First(t => t.type == type);
    public Tile TileAt(int slot) => C.basePieces.FirstOrDefault(t => t.position == slot);
    public Vector2 SlotCentre(int slot) => C.positions[slot];
    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>The tile type standing in each slot, -1 for the gap.</summary>
    public int[] Board => Enumerable.Range(0, 9).Select(s => TileAt(s)?.type ?? -1).ToArray();

    /// <summary>Puts the tiles where <paramref name="typeAtSlot"/> says (-1 marks the gap).</summary>
    public void Lay(params int[] typeAtSlot)
    {
        for (int slot = 0; slot < 9; slot++)
        {
            if (typeAtSlot[slot] < 0) { Tile.empty = slot; continue; }
            var t = TileOfType(typeAtSlot[slot]);
            t.position = slot;
            var p = SlotCentre(slot);
            t.transform.position = new Vector3(p.X, p.Y, 0);
        }
    }

    public int Sounds => App.Audio.Played.Count(v => v.Clip == SlideSounds.Tile);
    public int Celebrations => App.Runtime.Objects.Count(o => o.name == "Celebration" && o.IsAlive);

    /// <summary>Presses the tile in <paramref name="slot"/>, moves the pointer <paramref name="fraction"/> of
    /// the way towards <paramref name="towards"/>'s slot over a few frames, and releases.</summary>
    public void Drag(int slot, int towards, float fraction, bool release = true)
    {
        var from = SlotCentre(slot);
        var to = from + (SlotCentre(towards) - from) * fraction;
        App.Host.PressWorld(new Vector3(from, 0));
        var s = App.Host.ScreenOf(new Vector3(to, 0));
        App.Host.MoveTo(s.X, s.Y, frames: 6);
        if (release) App.Host.Release();
    }

    /// <summary>Frames until no tile glides any more; returns how many ran.</summary>
    public int SettleFrames(int max = 60)
    {
        for (int n = 0; n < max; n++)
        {
            if (!C.basePieces.Any(t => t.IsGliding)) return n;
            App.Frame();
        }
        throw new Xunit.Sdk.XunitException("tiles still gliding");
    }

    /// <summary>Solves the board shown, one full drag per move (the shortest solution).</summary>
    public void SolveThroughThePointer()
    {
        SettleFrames();
        foreach (int slot in SlideSolver.Solve(Board))
        {
            Drag(slot, Tile.empty, 1.1f);
            SettleFrames();
        }
    }
}

/// <summary>The rules' shortest solution of a board laid out as the fixture reads it.</summary>
static class SlideSolver
{
    public static List<int> Solve(int[] board) =>
        SlideRules.Instance.Solution(new SlideRules.Board(board, Array.IndexOf(board, -1)));
}
