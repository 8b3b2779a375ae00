using Choovo.Shell;

namespace Choovo.Tests.Shell;

/// <summary>The hand that shows a stuck child one move: when it comes, what makes it go, and that it is
/// only a picture (the game underneath gets every press).</summary>
public class StuckHintTests
{
    /// <summary>A game of one button: <see cref="Progress"/> is what the test says, the move a tap on the
    /// button at (2, 1), which counts the presses it receives.</summary>
    sealed class FakeGame : IHintSource
    {
        public int progress;
        public bool hasMove = true;
        public int Progress => progress;
        public HintMove? NextMove() => hasMove ? HintMove.Tap(new Vector3(2, 1, 0)) : null;
    }

    sealed class PressCounter : Component
    {
        public int presses;
        protected override void OnMouseDown() => presses++;
    }

    sealed class Probe
    {
        public readonly App App = App.Bare();
        public readonly FakeGame Game = new();
        public StuckHint Hint;
        public PressCounter Button;

        public Probe()
        {
            App.Runtime.Scenes.Add(new SceneDefinition("HintProbe", () =>
            {
                Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
                var b = new GameObject("Button");
                b.transform.position = new Vector3(2, 1, 0);
                b.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
                Button = b.AddComponent<PressCounter>();
                Hint = StuckHint.Add(Game);
            }));
            App.Runtime.Scenes.LoadNow(App.Runtime, "HintProbe");
            App.Frame();
        }

        public bool Showing => Hint.Showing;
        public GameObject Hand => Hint.transform.Find("HintHand").gameObject;
    }

    [Fact]
    public void TheHandComesAfterTwentySecondsWithoutProgressPointsAtTheMoveAndComesOnceAWait()
    {
        var p = new Probe();
        p.App.Run(19.5f);
        Assert.False(p.Showing);
        Assert.False(p.Hand.activeSelf);
        p.App.Run(0.6f);
        Assert.True(p.Showing);
        Assert.True(p.Hand.activeSelf);
        p.App.Run(0.8f); // glided in and pressing
        var tip = p.Hint.FingertipOnScreen;
        var target = p.App.Host.ScreenOf(new Vector3(2, 1, 0));
        Assert.Equal(target.X, tip.X, 0);
        Assert.Equal(p.App.Runtime.ScreenHeight - target.Y, tip.Y, 0);

        // One show, then the wait starts again.
        p.App.Run(3f);
        Assert.False(p.Showing);
        Assert.Equal(1, p.Hint.Shown);
        p.App.Run(15f);
        Assert.Equal(1, p.Hint.Shown);
        p.App.Run(6f);
        Assert.Equal(2, p.Hint.Shown);
    }

    [Fact]
    public void ProgressStartsTheWaitAgainAndHidesAHandOnScreen()
    {
        var p = new Probe();
        p.App.Run(15f);
        p.Game.progress++;
        p.App.Run(15f);
        Assert.False(p.Showing);
        p.App.Run(5.5f);
        Assert.True(p.Showing);
        p.Game.progress++;
        p.App.Frame();
        Assert.False(p.Showing);
        // Progress going down is no progress: the wait runs on.
        p.App.Run(19f);
        p.Game.progress -= 5;
        p.App.Run(1.5f);
        Assert.True(p.Showing);
    }

    [Fact]
    public void NoHandWhileAFingerIsDownNorJustAfterItLifts()
    {
        var p = new Probe();
        p.App.Host.Press(100, 100);
        p.App.Run(30f);
        Assert.False(p.Showing);
        p.App.Host.Release();
        p.App.Run(1f);
        Assert.False(p.Showing);
        p.App.Run(1f);
        Assert.True(p.Showing);
    }

    [Fact]
    public void ATouchHidesTheHandAtOnceAndTheGameGetsThePressTheHandNeverPlaysTheMove()
    {
        var p = new Probe();
        p.App.Run(21f);
        Assert.True(p.Showing);
        Assert.Equal(0, p.Button.presses); // the hand taps, but only in pictures
        // A press right under the hand reaches the game below, and the hand is gone in that frame.
        var at = p.App.Host.ScreenOf(new Vector3(2, 1, 0));
        p.App.Host.Press(at.X, at.Y);
        Assert.False(p.Showing);
        Assert.False(p.Hand.activeSelf);
        Assert.Equal(1, p.Button.presses);
        p.App.Host.Release();
        // The child answered: a whole new wait before the next one.
        p.App.Run(19f);
        Assert.False(p.Showing);
        p.App.Run(1.5f);
        Assert.True(p.Showing);
    }

    [Fact]
    public void TheHandMovesEveryOtherFrameAfterTheQuietEachMoveDrawnAtOnceAndGoesWhenTheWindowChangesShape()
    {
        var p = new Probe();
        p.App.Run(19f);
        Assert.Equal(AmbientPhase.Slow, p.App.Runtime.Redraw.Phase);
        p.App.Run(1.5f);
        Assert.True(p.Showing);
        // Twenty quiet seconds have slowed the scenery's frames; the hand's own moves are drawn at once.
        var redraw = p.App.Runtime.Redraw;
        var before = VisibleState.Of(p.App.Runtime);
        int moves = 0;
        for (int i = 0; i < 60; i++)
        {
            redraw.Presented(0);
            p.App.Frame();
            var now = VisibleState.Of(p.App.Runtime);
            if (VisibleState.Changed(before, now).Count == 0) continue;
            moves++;
            Assert.True(redraw.PendingNow, $"the hand's move in frame {i} waits for the slowed scenery");
            before = now;
        }
        Assert.True(moves >= 20, $"the hand moved in {moves} of 60 frames");
        // Its points were measured for the old shape.
        p.App.Runtime.ScreenWidth = 1024;
        p.App.Runtime.ScreenHeight = 768;
        p.App.Frame();
        Assert.False(p.Showing);
    }

    [Fact]
    public void NoHandComesOnceAnUntouchedScreenRestsAndTheNextTouchBringsTheWaitBack()
    {
        var p = new Probe();
        p.App.Run(FramePacing.StillAfterSeconds + 4f);
        int shown = p.Hint.Shown;
        Assert.True(shown >= 2, $"{shown} hands in the first minute");
        // Nobody has touched the screen for a minute: nobody to show the way to.
        p.App.Run(90f);
        Assert.Equal(shown, p.Hint.Shown);
        Assert.False(p.Showing);
        // Someone is back (the pointer moves): after the quiet, the hand comes again.
        p.App.Host.Input.Position += new Vector2(5, 0);
        p.App.Run(25f);
        Assert.True(p.Hint.Shown > shown, "no hand after the screen came back to life");
    }

    [Fact]
    public void NothingToShowNoHandAndTheHandWaitsForAMove()
    {
        var p = new Probe();
        p.Game.hasMove = false;
        p.App.Run(40f);
        Assert.False(p.Showing);
        p.Game.hasMove = true;
        p.App.Frame();
        Assert.True(p.Showing);
    }

    [Fact]
    public void ScriptedRunsHaveNoHandUnlessTheScriptTurnsItOn()
    {
        var p = new Probe();
        var script = AutoplayScript.Parse("wait 25\nhints on\nwait 1\nhints off\n");
        var runner = new AutoplayRunner(script, p.App.Host.Input, () => p.App.Runtime.ScreenHeight);
        bool seenBefore = false, seenAfter = false;
        int frames = 0;
        while (runner.BeforeFrame())
        {
            p.App.Frame();
            if (frames++ < 25 * 60) seenBefore |= p.Showing;
            else seenAfter |= p.Showing;
        }
        Assert.False(seenBefore);
        Assert.True(seenAfter);
        Assert.False(StuckHint.allowed);
        Assert.Throws<FormatException>(() => AutoplayScript.Parse("hints maybe"));
    }
}
