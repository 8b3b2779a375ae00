using Choovo.Games.Counting;
using Controller = global::Counting.Controller;
using CountingButton = global::Counting.CountingButton;
using Fish = global::Counting.Fish;

namespace Choovo.Tests.Games.Counting;

/// <summary>The counting scene booted headless, with ways to find its pieces and to tap them as a child would.</summary>
sealed class CountingGame
{
    public readonly App App;
    public CountingGame(int seed = 1234) { App = new App("Counting", seed: seed); }
    public CountingGame(App app) { App = app; }

    public Controller Controller => App.Find<Controller>();
    public CountingButton[] Buttons => Controller.buttons.Select(b => b.GetComponent<CountingButton>()).ToArray();
    public List<GameObject> FishList => Controller.fishList;
    public CountingButton Right => Buttons.Single(b => b.correct);
    public CountingButton[] Wrong => Buttons.Where(b => !b.correct).ToArray();
    public bool OverlayShown => App.Runtime.Objects.Any(o => o.name == "Celebration" && o.IsAlive);

    /// <summary>A button's centre in screen pixels from the top left.</summary>
    public Vector2 ScreenOf(CountingButton b)
    {
        var c = b.GetComponent<RectTransform>().ScreenRect.center;
        return new Vector2(c.X, App.Runtime.ScreenHeight - c.Y);
    }

    public void Tap(CountingButton b) { var p = ScreenOf(b); App.Host.Tap(p.X, p.Y); }

    /// <summary>Runs until the fish of the round have settled (the swim-in takes a second).</summary>
    public void WaitForSwimIn()
    {
        for (int i = 0; i < 200 && (Fish.lerping || FishList.Any(f => f.GetComponent<Fish>().starting)); i++) App.Frame();
        Assert.False(Fish.lerping);
    }

    /// <summary>Answers every remaining round rightly and waits for the celebration.</summary>
    public void WinRemainingRounds()
    {
        for (int round = 0; round < 20 && !Controller.spawnedOverlay; round++)
        {
            WaitForSwimIn();
            // Rims may still be fading back from the last round; the buttons take taps again after that.
            for (int i = 0; i < 120 && Buttons.Any(b => b.resetting); i++) App.Frame();
            Tap(Right);
            App.Run(1.6f);
        }
        Assert.True(Controller.spawnedOverlay);
        Assert.True(OverlayShown);
    }

    public static Color Rim(CountingButton b) => b.edge.color;

    public static void Near(Color expected, Color actual, float tolerance = 0.02f) =>
        Assert.True(MathF.Abs(expected.r - actual.r) < tolerance && MathF.Abs(expected.g - actual.g) < tolerance && MathF.Abs(expected.b - actual.b) < tolerance,
            $"expected {expected}, was {actual}");
}
