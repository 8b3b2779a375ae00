/*
 * Checks what winning a memory level does: the overlay and sounds that appear, the step to the
 * next level, and how long the level is remembered. Solve taps pair after pair until every card is
 * matched; the tests then read the overlay's buttons, the static Controller.level and the scene
 * loader. The reveal has to be run through before solving, and the overlay needs time to pop in
 * before its button is pressed.
 */
using Controller = Memory.Controller;
using OverlayNextButton = Memory.OverlayNextButton;

namespace Choovo.Tests.Games.Memory;

public class WinTests
{
    /// <summary>Matches every pair by tapping; returns the frame count at which the celebration appeared.</summary>
    static int Solve(MemoryGame game)
    {
        // The cards are read anew on each pass, because Match runs two frames in which the
        // controller marks the pair as checked. That mark is what ends the loop.
        while (game.Cards.Any(c => !c.wasChecked))
        {
            var (a, b) = game.Pair();
            game.Match(a, b);
        }
        return game.App.Runtime.Time.frameCount;
    }

    [Theory]
    [InlineData(1280, 720, 0, false)]
    [InlineData(1280, 720, 3, false)]
    [InlineData(1280, 720, 4, true)]
    [InlineData(1000, 1000, 3, true)]
    [InlineData(1000, 1000, 2, false)]
    public void WinningShowsTheNextLevelOverlayOrAfterTheLastLevelTheFinalOneWithoutAMatchSoundForTheLastPair(int width, int height, int level, bool final)
    {
        var game = new MemoryGame(level: level, width: width, height: height).PastReveal();
        int pairs = game.Cards.Count / 2;
        Solve(game);

        Assert.Single(game.Celebrations);
        Assert.Equal(final, game.App.Find<OverlayNextButton>() == null);
        Assert.Equal(final, GameObject.Find("PlayAgain") != null);
        // The last win sets the level back to 0 at once; after another win it stays as it was
        // until the next button is released.
        Assert.Equal(final ? 0 : level, Controller.level);
        // One match sound per pair but the last; the overlay then rings its own chime once.
        Assert.Equal(pairs - 1 + 1, game.Plays("chime"));
        Assert.Equal(1, game.Plays("sparkle"));

        // The win happens once, whatever is tapped afterwards.
        foreach (var c in game.Cards) game.Tap(c);
        game.App.Run(1f);
        Assert.Single(game.Celebrations);
        Assert.DoesNotContain(game.App.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void TheNextButtonTintsWhilePressedAndReloadsTheSceneAtOnceOneLevelUp()
    {
        var app = new App();
        app.GoTo("Memory");
        var loader = app.Find<TransitionFade>();
        Assert.True(loader.muting); // the music is ducked in this game
        app.Run(1.6f);
        Solve(MemoryGame.Attach(app));
        app.Run(2f); // the buttons pop in

        var next = app.Find<OverlayNextButton>();
        var sprite = next.GetComponent<SpriteRenderer>();
        app.Host.PressWorld(next.transform.position);
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), sprite.color);
        // The pointer leaves the button while still pressed: the tint goes, and the release out
        // there does not count as a click, so the level stays 0.
        app.Host.MoveTo(640, 700);
        Assert.Equal(Color.white, sprite.color);
        app.Host.Release();
        Assert.Equal(0, Controller.level);

        // Both values are taken just before the real click, to show that the scene is loaded
        // exactly once and without a fade, which leaves lastScene untouched.
        int loads = app.Runtime.Scenes.LoadCount;
        string before = TransitionFade.lastScene;
        app.Host.PressWorld(next.transform.position);
        app.Host.Release();
        Assert.Equal(1, Controller.level);
        Assert.Equal(loads + 1, app.Runtime.Scenes.LoadCount); // in the frame of the release
        Assert.Equal("Memory", app.Scene);
        Assert.False(TransitionFade.IsCovering);
        Assert.False(TransitionFade.fadingIn);
        Assert.Equal(before, TransitionFade.lastScene);
        Assert.True(loader.muting);
        app.Frame();
        // Level 1 has 8 pairs, hence 16 cards; the frame before this lets the new scene deal them.
        Assert.Equal(16, app.Find<Controller>().curCards.Count);
        Assert.Empty(app.FindAll<VictoryObjectSpawner>());
    }

    [Fact]
    public void TheLevelSurvivesLeavingAndComingBackButNotANewProcess()
    {
        var app = new App();
        app.GoTo("Memory");
        // The cards already on the table belong to level 0. The new value shows only when the
        // scene is entered again and deals 10 pairs.
        Controller.level = 2;
        app.GoTo("TrainMenu");
        app.GoTo("Memory");
        Assert.Equal(20, app.Find<Controller>().curCards.Count);

        // Booting a new app resets the static, which stands in here for starting a new process.
        var fresh = new App("Memory");
        fresh.Frame();
        Assert.Equal(0, Controller.level);
        Assert.Equal(12, fresh.Find<Controller>().curCards.Count);
    }

    [Fact]
    public void PlayingThroughEveryLevelEndsWithTheFinalCelebrationAndStartsAgainAtLevelZero()
    {
        var app = new App("Memory");
        var seen = new List<int>();
        // Each round takes one frame to deal, 1.6 seconds for the reveal and 1.5 seconds for the
        // overlay. Tapping next loads the following level; the fifth round must offer no such
        // button.
        for (int round = 0; round < 5; round++)
        {
            app.Frame();
            var game = MemoryGame.Attach(app);
            seen.Add(game.Cards.Count / 2);
            app.Run(1.6f);
            Solve(game);
            app.Run(1.5f);
            var next = app.Find<OverlayNextButton>();
            if (round < 4)
            {
                Assert.NotNull(next);
                app.Host.TapWorld(next.transform.position);
            }
            else Assert.Null(next);
        }
        Assert.Equal(new[] { 6, 8, 10, 12, 14 }, seen);
        Assert.Equal(0, Controller.level);
        Assert.NotNull(GameObject.Find("PlayAgain"));
    }
}
