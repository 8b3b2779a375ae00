using Choovo.Shell;

namespace Choovo.Tests.Shell;

/// <summary>The back arrow of a game leads to the train at that game's carriage, however often the game was
/// played again, from the game's own win scene, and for a game opened first from the command line. Driven as
/// a child does: drags along the train, taps on carriages, on the celebration's buttons and on the arrow.</summary>
public class BackToTrainTests
{
    const float Spacing = Choovo.Menu.TrainMenuScene.CarriageSpacing;

    static float CarriageX(string game) => Array.FindIndex(SceneCatalog.Games, g => g.Scene == game) * Spacing;

    static float CameraX => Camera.main.transform.position.X;

    /// <summary>Drags the train (a world unit is 72 pixels) until the game's carriage is in the middle, then taps it.</summary>
    internal static void OpenFromTheTrain(App app, string game)
    {
        float target = CarriageX(game);
        for (int i = 0; i < 10 && MathF.Abs(target - CameraX) > 0.1f; i++)
        {
            float units = Math.Clamp(target - CameraX, -15f, 15f), from = units > 0 ? 1240 : 40;
            app.Host.Press(from, 380);
            app.Host.MoveTo(from - units * 72f, 380, frames: 10);
            app.Host.Release();
            app.Run(1.5f);
        }
        Assert.Equal(target, CameraX, 1);
        app.Host.Tap(640, 380);
        app.Run(2.8f);
        Assert.Equal(game, app.Scene);
    }

    /// <summary>A win's overlay (the one every game shows), then a tap on its play-again button once it has popped in.</summary>
    internal static void WinAndPlayAgain(App app, string game)
    {
        EngineObject.Instantiate(Celebration.Overlay);
        app.Run(1.5f);
        app.Host.TapWorld(GameObject.Find("PlayAgain").transform.position);
        app.Run(2.8f);
        Assert.Equal(game, app.Scene);
    }

    internal static void BackArrowLeadsToTheCarriage(App app, string game)
    {
        app.Host.Tap(70, 70);
        app.Run(2.8f);
        Assert.Equal(SceneCatalog.Menu, app.Scene);
        app.Run(1f);
        Assert.Equal(CarriageX(game), CameraX, 1);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Theory]
    [InlineData("TicTacToe")]
    [InlineData("Slide")]
    [InlineData("Counting")]
    public void AfterPlayingAgainTwiceTheBackArrowLeadsToTheTrainAtThatCarriage(string game)
    {
        var app = new App();
        app.Frame();
        OpenFromTheTrain(app, game);
        WinAndPlayAgain(app, game);
        WinAndPlayAgain(app, game);
        BackArrowLeadsToTheCarriage(app, game);
    }

    [Fact]
    public void FromTheAssemblyWinSceneAndAfterPlayingAgainFromItTheArrowLeadsToTheTrain()
    {
        var app = new App();
        app.Frame();
        OpenFromTheTrain(app, "Assembly");
        // A finished object loads the win scene at once; its celebration offers the assembly again.
        SceneManager.LoadScene("AssemblyWin");
        app.Run(6f);
        Assert.Equal("AssemblyWin", app.Scene);
        app.Host.TapWorld(GameObject.Find("PlayAgain").transform.position);
        app.Run(2.8f);
        Assert.Equal("Assembly", app.Scene);
        BackArrowLeadsToTheCarriage(app, "Assembly");

        OpenFromTheTrain(app, "Assembly");
        SceneManager.LoadScene("AssemblyWin");
        app.Run(1f);
        BackArrowLeadsToTheCarriage(app, "Assembly");
    }

    [Theory]
    [InlineData("Slide", false)]
    [InlineData("Jigsaw", true)]
    public void AGameOpenedFirstGoesBackToTheTrainAtItsCarriage(string game, bool playAgainFirst)
    {
        var app = new App(game);
        app.Run(1f);
        if (playAgainFirst) WinAndPlayAgain(app, game);
        BackArrowLeadsToTheCarriage(app, game);

        // The train remembers the carriage from then on: the next game goes back to its own.
        OpenFromTheTrain(app, "Connect");
        BackArrowLeadsToTheCarriage(app, "Connect");
    }
}
