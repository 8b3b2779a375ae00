using Choovo.Games.Tangram;
using Controller = global::Tangram.Controller;

namespace Choovo.Tests.Games.Tangram;

public class TangramRobustnessTests
{
    /// <summary>Random pokes and carried pieces: a piece at rest is home or in its slot, and the figure can be laid.</summary>
    public static GameDrivers.Robustness Case()
    {
        var f = new TangramFixture(seed: 17);
        var host = f.App.Host;
        int drags = 0;
        bool wasDragging = false;
        return new GameDrivers.Robustness(f.App, 8, "Tangram")
        {
            // Half the frames slide the held pointer a little (drags), the rest are the shared random pokes.
            // Now and then a finger goes for a piece, as a child's does; the drags then carry it about.
            Poke = rng =>
            {
                if (rng.Next(25) == 0 && f.C != null && f.C.Pieces.Count > 0)
                {
                    var target = f.C.Pieces[rng.Next(f.C.Pieces.Count)];
                    host.Input.Position = TangramFixture.Screen(target.transform.position) + new Vector2(rng.Next(-15, 16), rng.Next(-15, 16));
                    host.Input.Held = true;
                }
                else if (rng.Next(2) == 0 && host.Input.Held) host.Input.Position += new Vector2(rng.Next(-40, 41), rng.Next(-40, 41));
                else GameDrivers.Poke(host.Input, rng);
            },
            Check = () =>
            {
                var c = f.C;
                if (c != null && !c.starting)
                    foreach (var p in c.Pieces)
                    {
                        // A piece at rest is either home at full size or in its own slot at its tray size.
                        if (p.IsGliding || p.dragging || host.Input.Held) continue;
                        if (p.snapped) Assert.Equal(p.startPos, p.transform.position);
                        else Assert.True(p.transform.position == p.inventoryPos || Vector3.Distance(p.transform.position, p.inventoryPos) < 1e-4f, $"{p.gameObject.name} rests at {p.transform.position}, not in its slot");
                    }
                bool dragging = c != null && c.Pieces.Any(p => p.dragging);
                if (dragging && !wasDragging) drags++;
                wasDragging = dragging;
            },
            Over = rng => f.C == null || (f.C.win && rng.Next(300) == 0),
            Finish = () =>
            {
                Assert.True(drags > 30, $"only {drags} pieces carried: the pokes hardly reached the tray");
                // Whatever the pokes left, the figure on show can be finished through the pointer, and celebrates once.
                if (f.C.win) { f.App.Runtime.Scenes.LoadNow(f.App.Runtime, "Tangram"); f.App.Frame(); }
                if (f.C.starting) f.Opened();
                f.SolveThroughThePointer();
                f.App.Frame(2);
                Assert.True(f.C.win);
                Assert.Equal(1, f.Celebrations);
            },
        };
    }
}
