using Choovo.Games.Recycling;
using Controller = global::Recycling.Controller;

namespace Choovo.Tests.Games.Recycling;

public class RecyclingRobustnessTests
{
    /// <summary>Random pokes and whole drags to bins: pieces really travel and come back, and sorting them all wins.</summary>
    public static GameDrivers.Robustness Case()
    {
        var f = new RecyclingFixture(seed: 8);
        var host = f.App.Host;
        return new GameDrivers.Robustness(f.App, 6, RecyclingScene.Name)
        {
            Poke = rng =>
            {
                GameDrivers.Poke(host.Input, rng);
                // Now and then a whole drag from a piece to a bin, its own or another, let go there or a little
                // short of it: pieces really travel, go in, and glide back from everywhere.
                if (rng.Next(100) == 0 && f.Pieces.Count > 0 && f.C != null && !host.Input.Held)
                {
                    var piece = f.Pieces[rng.Next(f.Pieces.Count)];
                    var bin = rng.Next(2) == 0 ? piece.TrashType : f.Bin(rng.Next(4));
                    var to = host.ScreenOf(bin.transform.position + new Vector3(rng.Next(-20, 21) * 0.1f, rng.Next(-10, 25) * 0.1f, 0));
                    host.PressWorld(piece.transform.position);
                    host.MoveTo(to.X, to.Y, rng.Next(1, 20));
                    if (rng.Next(3) > 0) host.Release();
                }
            },
            Check = () =>
            {
                var c = f.C;
                if (c == null) return;
                Assert.Equal(c.trashObjects.Count, c.trashCount);
                Assert.All(f.Pieces, p => Assert.InRange(p.GetComponent<SpriteRenderer>().sortingOrder, 3, 7));
            },
            Over = rng => f.C == null || (f.C.Won && rng.Next(200) == 0),
            MostObjects = 400,
            SettleFrames = 90,
            Finish = () =>
            {
                Assert.True(f.SortSounds > 5, $"only {f.SortSounds} pieces sorted: the pokes hardly reached the pieces");
                // Every piece left lies where it was dealt, upright and at its size, and sorting them all wins.
                Assert.All(f.Pieces, p =>
                {
                    Assert.Equal(p.spawn, p.transform.position);
                    Assert.Equal(p.oldScale, p.transform.localScale);
                    Assert.False(p.dragging);
                });
                int left = f.Pieces.Count;
                if (left == 0 || f.C.Won) { f.App.Runtime.Scenes.LoadNow(f.App.Runtime, RecyclingScene.Name); f.App.Frame(); left = f.Pieces.Count; }
                Assert.Equal(left, f.SortAll());
                f.App.Frame(2);
                Assert.True(f.C.Won);
                Assert.Equal(1, f.Overlays);
            },
        };
    }
}
