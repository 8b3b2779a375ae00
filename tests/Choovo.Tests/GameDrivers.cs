namespace Choovo.Tests;

/// <summary>What every game's robustness tests do the same way: random pokes at the pointer, and a
/// shipped autoplay script played headless to its end.</summary>
public static class GameDrivers
{
    /// <summary>One frame's worth of random pointer input: a press, a release, a move or a one-frame click,
    /// anywhere including off the window but never on the back button (leaving is not what these test),
    /// and now and then a second finger landing in the same frame.</summary>
    public static void Poke(ScriptedInput input, System.Random rng)
    {
        int action = rng.Next(10);
        var p = new Vector2(rng.Next(-200, 1480), rng.Next(-200, 920));
        if (p.X < 140 && p.Y > 580) p.X += 340; // from anywhere left of the arrow to its right
        if (action < 2) { input.Position = p; input.Held = true; }
        else if (action < 4) input.Held = false;
        else if (action < 5) input.Position = p;
        else if (action < 6 && !input.Held) input.QuickClick(p);
        input.ExtraTouches.Clear();
        if (rng.Next(12) == 0) input.ExtraTouches.Add(new Touch { fingerId = 1, position = p + new Vector2(80, -40), phase = TouchPhase.Began });
    }

    /// <summary>Minutes of random input on one game, the loop every game's robustness test shares: after every
    /// frame the game's own checks hold, the objects stay bounded, a game over (won, or the scene left) is played on
    /// from; at the end nothing was logged as an error, and the game in play can still be won.</summary>
    public sealed record Robustness(App App, int Seed, string Scene)
    {
        /// <summary>One frame's input; the shared random pokes unless the game aims at its pieces.</summary>
        public Action<System.Random> Poke { get; init; }
        /// <summary>What must hold after every frame.</summary>
        public Action Check { get; init; }
        /// <summary>The game in play is over (checked after every frame, the scene not left).</summary>
        public Func<System.Random, bool> Over { get; init; } = _ => false;
        /// <summary>Goes on after a game over; by default the scene is loaded again at once.</summary>
        public Action PlayOn { get; init; }
        /// <summary>The most objects the scene may hold at once.</summary>
        public int MostObjects { get; init; } = 600;
        /// <summary>What is checked once the input stops, then the win.</summary>
        public Action Finish { get; init; }
        public float Minutes { get; init; } = 3;
        /// <summary>Frames run after the input stops, before <see cref="Finish"/>.</summary>
        public int SettleFrames { get; init; } = 2;
    }

    public static void PlayRandomly(Robustness r)
    {
        var app = r.App;
        var input = app.Host.Input;
        var rng = new System.Random(r.Seed);
        int most = 0;
        void PlayOn()
        {
            input.Held = false;
            input.ExtraTouches.Clear();
            if (r.PlayOn != null) r.PlayOn();
            else app.Runtime.Scenes.LoadNow(app.Runtime, r.Scene);
        }
        for (int frame = 0; frame < r.Minutes * 60 * 60; frame++)
        {
            if (r.Poke != null) r.Poke(rng);
            else Poke(input, rng);
            app.Frame();
            most = Math.Max(most, app.Runtime.Objects.Count);
            if (app.Scene == r.Scene) r.Check?.Invoke();
            if (app.Scene != r.Scene || r.Over(rng)) PlayOn();
        }
        input.Held = false;
        input.ExtraTouches.Clear();
        app.Frame(r.SettleFrames);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
        Assert.InRange(most, 1, r.MostObjects);
        Assert.Equal(r.Scene, app.Scene);
        r.Finish?.Invoke();
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    /// <summary>Plays a script of autoplay/ to its end; true when <paramref name="celebrated"/> held after
    /// some frame. Fails the test when the script stops on an expectation or never ends.</summary>
    public static bool PlayShippedScript(App app, string file, Func<bool> celebrated, Action everyFrame = null, int maxFrames = 20_000)
    {
        var script = AutoplayScript.Parse(File.ReadAllText(ShippedScriptTests.ScriptPath(file)));
        var runner = new AutoplayRunner(script, app.Host.Input, () => app.Runtime.ScreenHeight);
        int frames = 0;
        bool seen = false;
        while (runner.BeforeFrame() && frames++ < maxFrames)
        {
            app.Frame();
            everyFrame?.Invoke();
            seen |= celebrated();
        }
        Assert.True(runner.Finished, $"{file} did not end");
        Assert.Null(runner.Failure);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
        return seen;
    }
}
