/*
 * Each shipped autoplay script has one row in a table that pairs its file with a start scene, a
 * test for the celebration and, where needed, further checks, a window size and a frame limit. The
 * theory gets only file names, looks the row up, boots a new app and hands the script to
 * GameDrivers.PlayShippedScript. The celebration test must come true after some frame, while the
 * closing checks see only the state at the script's end. The memory row also watches each frame,
 * because its levels cannot be read back afterwards.
 */
using Choovo.Games.Assembly;
using Choovo.Games.Recycling;
using Choovo.Games.Tangram;

namespace Choovo.Tests.Games;

/// <summary>Every game's shipped autoplay script, played headless from a boot with seed 1 as the window plays it
/// with --scene and --seed 1, wins its game through the pointer: the celebration shows, and what the game's row
/// checks besides holds.</summary>
public class WinningScriptTests
{
    /// <param name="Celebrated">True once the game shows its celebration; it must hold after some frame.</param>
    /// <param name="After">What else holds at the script's end.</param>
    /// <param name="EveryFrame">Watches the game frame by frame.</param>
    public sealed record Script(string File, string Scene, Func<App, bool> Celebrated, Action<App> After = null, int Width = 1280, int Height = 720,
        Func<App, Action> EveryFrame = null, int MaxFrames = 20_000);

    /// <summary>
    /// Holds with one or more live celebrations, so a duplicate passes here; rows that must rule
    /// one out compare Celebrations with 1 instead.
    /// </summary>
    static bool Shown(App app) => app.Runtime.Objects.Any(o => o.IsAlive && o.name == "Celebration");
    static int Celebrations(App app) => app.Runtime.Objects.Count(o => o.IsAlive && o.name == "Celebration");

    /// <summary>
    /// The file name is the key of a row and must be unique, since the test looks it up with
    /// Single. Controllers are read through ?. and compared with true, so a scene without the
    /// controller counts as not celebrated instead of throwing.
    /// </summary>
    static readonly Script[] Scripts =
    {
        new("assembly.auto", AssemblyScene.Name, a => Celebrations(a) == 1 && a.Scene == AssemblyScene.WinScene, a =>
        {
            // The celebration test may have held on an earlier frame only, so scene and count are
            // checked again here, where a later scene change or a second celebration would show.
            Assert.Equal(AssemblyScene.WinScene, a.Scene);
            Assert.NotNull(GameObject.Find("Finished Rocket"));
            Assert.Equal(1, Celebrations(a));
        }),
        new("assembly-jigsaw.auto", JigsawScene.Name, a => a.Find<global::Assembly.Inventory>()?.won == true && Shown(a), a =>
        {
            Assert.Equal(JigsawScene.Name, a.Scene);
            Assert.Equal(1, Celebrations(a));
        }),
        new("memory.auto", "Memory", a => a.FindAll<VictoryObjectSpawner>().Count == 1 && GameObject.Find("PlayAgain") != null, a =>
        {
            // All five levels, to the final celebration, the hive tapped on the way.
            Assert.Single(a.FindAll<VictoryObjectSpawner>());
            Assert.NotNull(GameObject.Find("PlayAgain"));
            Assert.Null(a.Find<global::Memory.OverlayNextButton>());
            // The level counter must read 0 once the fifth level is won, not the number of the
            // last level.
            Assert.Equal(0, global::Memory.Controller.level);
            Assert.True(a.Audio.Played.Count(v => v.Clip.name == "memory-buzz") >= 1, "the script taps the hive");
        }, EveryFrame: a =>
        {
            // This outer call runs once per app and the returned action once per frame, so the
            // list of levels seen starts empty for each run.
            var pairs = new List<int>();
            return () =>
            {
                var c = a.Find<global::Memory.Controller>();
                // A pair count is added only when it differs from the last one, so a level lasting
                // hundreds of frames leaves one entry: 12 cards add 6, then 16 cards add 8. Frames
                // without a controller or cards are skipped.
                if (c != null && c.curCards.Count > 0 && (pairs.Count == 0 || pairs[^1] != c.curCards.Count / 2)) pairs.Add(c.curCards.Count / 2);
                // A victory spawner beside a next button is not yet the end. Once the button is
                // gone, the list must hold exactly the five levels in rising order, which also
                // catches a skipped or repeated one.
                if (a.FindAll<VictoryObjectSpawner>().Count == 1 && a.Find<global::Memory.OverlayNextButton>() == null)
                    Assert.Equal(new[] { 6, 8, 10, 12, 14 }, pairs);
            };
        }, MaxFrames: 60 * 600),
        new("counting.auto", "Counting", a => a.Find<global::Counting.Controller>()?.spawnedOverlay == true && Shown(a)),
        new("connect.auto", "Connect", a => a.Find<global::Connect.Controller>()?.shownOverlay == true && Shown(a)),
        new("differences.auto", "Differences", a => a.Find<global::Differences.Controller>()?.win == true && Shown(a),
            a => Assert.Equal(5, a.Find<global::Differences.Controller>().curDifferences)),
        new("recycling.auto", RecyclingScene.Name, a => a.Find<global::Recycling.Controller>()?.Won == true && Shown(a),
            a => Assert.Equal(12, a.Audio.Played.Count(p => RecyclingSounds.All.Contains(p.Clip)))),
        new("slide.auto", "Slide", a => a.Find<global::Slide.Controller>()?.won == true && Shown(a)),
        new("tangram.auto", "Tangram", a => a.Find<global::Tangram.Controller>()?.win == true && Shown(a),
            _ => Assert.Equal("cat", TangramScene.Current.Name)),
        new("tictactoe.auto", "TicTacToe", a => Celebrations(a) == 1, a => Assert.Contains("player 1 wins", a.Log)),
        new("tictactoe-friends.auto", "TicTacToe", a => Celebrations(a) == 1, a => Assert.Contains("player 1 wins", a.Log)),
        new("turning.auto", "Turning", a => a.Find<global::Turning.Controller>()?.won == true && Shown(a)),
        new("turning-4x3.auto", "Turning", a => a.Find<global::Turning.Controller>()?.won == true && Shown(a), Width: 1024, Height: 768),
    };

    public static IEnumerable<object[]> Files() => Scripts.Select(s => new object[] { s.File });

    /// <summary>
    /// The row's own window size is set before boot, so the scene is laid out for it from the
    /// start; turning-4x3 needs this for its 1024 × 768 run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void TheShippedScriptWinsItsGameThroughThePointer(string file)
    {
        var s = Scripts.Single(x => x.File == file);
        var app = new App(s.Scene, beforeBoot: h => { h.Runtime.ScreenWidth = s.Width; h.Runtime.ScreenHeight = s.Height; }, seed: 1);
        bool celebrated = GameDrivers.PlayShippedScript(app, file, () => s.Celebrated(app), s.EveryFrame?.Invoke(app), s.MaxFrames);
        Assert.True(celebrated, $"{file} ended without the celebration");
        s.After?.Invoke(app);
    }
}
