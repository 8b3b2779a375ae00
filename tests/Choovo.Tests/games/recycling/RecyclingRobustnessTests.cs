/*
 * Plays the sorting scene through the pointer, first with random pokes and then with the shipped
 * script. The random test checks the controller's bookkeeping after every frame, reloads the scene
 * when the pokes have left it or some time after a win, and finally sorts what is left to show
 * that the round can still be won. Its random source and the scene have fixed seeds, so a failure
 * can be repeated.
 */
using Choovo.Games.Recycling;
using Controller = global::Recycling.Controller;

namespace Choovo.Tests.Games.Recycling;

public class RecyclingRobustnessTests
{
    [Fact]
    public void ThreeMinutesOfRandomPokingBreakNothingLeakNothingAndTheGameCanStillBeWon()
    {
        var f = new RecyclingFixture(seed: 8);
        var host = f.App.Host;
        var rng = new System.Random(6);
        int most = 0, wins = 0;
        for (int frame = 0; frame < 3 * 60 * 60; frame++)
        {
            GameDrivers.Poke(host.Input, rng);
            // Now and then a whole drag from a piece to a bin, its own or another, let go there or a little
            // short of it: pieces really travel, go in, and glide back from everywhere.
            if (rng.Next(100) == 0 && f.Pieces.Count > 0 && f.C != null && !host.Input.Held)
            {
                var piece = f.Pieces[rng.Next(f.Pieces.Count)];
                // Half the drags aim at the piece's own bin and the rest at any of the four, which
                // may again be its own: 1/2 + 1/8, or five in eight, go to the right one.
                var bin = rng.Next(2) == 0 ? piece.TrashType : f.Bin(rng.Next(4));
                var to = host.ScreenOf(bin.transform.position + new Vector3(rng.Next(-20, 21) * 0.1f, rng.Next(-10, 25) * 0.1f, 0));
                host.PressWorld(piece.transform.position);
                host.MoveTo(to.X, to.Y, rng.Next(1, 20));
                // One drag in three is not released, so the pokes that follow find a piece still
                // in hand.
                if (rng.Next(3) > 0) host.Release();
            }
            f.App.Frame();
            most = Math.Max(most, f.App.Runtime.Objects.Count);

            var c = f.C;
            if (c != null)
            {
                // The counter and the list must agree after every frame, also while a piece is
                // being dragged or has just gone in.
                Assert.Equal(c.trashObjects.Count, c.trashCount);
                Assert.All(f.Pieces, p => Assert.InRange(p.GetComponent<SpriteRenderer>().sortingOrder, 3, 7));
            }
            if (c != null && c.Won) wins++;
            // A won round is kept for about 200 frames on average, so that the pokes also fall on
            // the celebration.
            if (f.App.Scene != RecyclingScene.Name || c == null || (c.Won && rng.Next(200) == 0))
            {
                host.Input.Held = false;
                f.App.Runtime.Scenes.LoadNow(f.App.Runtime, RecyclingScene.Name);
            }
        }
        // All touches are lifted first; the 90 frames then give dropped pieces time to glide home
        // before their places are compared.
        host.Input.Held = false;
        host.Input.ExtraTouches.Clear();
        f.App.Frame(90);
        Assert.DoesNotContain(f.App.Platform.Log, l => l.level == "error");
        Assert.InRange(most, 1, 400);
        // Guards the test itself: pokes that never sorted anything would pass the other checks
        // without proving much.
        Assert.True(f.SortSounds > 5, $"only {f.SortSounds} pieces sorted: the pokes hardly reached the pieces");

        // Every piece left lies where it was dealt, upright and at its size, and sorting them all wins.
        Assert.All(f.Pieces, p =>
        {
            Assert.Equal(p.spawn, p.transform.position);
            Assert.Equal(p.oldScale, p.transform.localScale);
            Assert.False(p.dragging);
        });
        int left = f.Pieces.Count;
        // With nothing left to sort, or the round already won, a new one is dealt and its pieces
        // counted again, so that SortAll has real work to do.
        if (left == 0 || f.C.Won) { f.App.Runtime.Scenes.LoadNow(f.App.Runtime, RecyclingScene.Name); f.App.Frame(); left = f.Pieces.Count; }
        Assert.Equal(left, f.SortAll());
        f.App.Frame(2);
        Assert.True(f.C.Won);
        Assert.Equal(1, f.Overlays);
        Assert.DoesNotContain(f.App.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void TheShippedScriptWinsThroughThePointer()
    {
        var app = new App(RecyclingScene.Name, seed: 1);
        // While no controller exists the comparison with true gives false, so a scene change does
        // not count as a win.
        bool celebrated = GameDrivers.PlayShippedScript(app, "recycling.auto", () => app.Find<Controller>()?.Won == true && app.Runtime.Objects.Any(o => o.IsAlive && o.name == "Celebration"));
        Assert.True(celebrated, "the script ended without the celebration");
        Assert.Equal(12, app.Audio.Played.Count(p => RecyclingSounds.All.Contains(p.Clip)));
    }
}
