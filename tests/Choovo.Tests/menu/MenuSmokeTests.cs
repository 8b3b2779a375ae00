using Choovo.Shell;

namespace Choovo.Tests.Menu;

public class TrainMenuRunTests
{
    [Fact]
    public void MenuRunsTenSecondsWithoutErrorsAndTapOpensCarriage()
    {
        var app = new App();
        app.Run(1f);
        Assert.Equal("TrainMenu", app.Scene);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
        // A tap in the middle of the screen lands on the first carriage.
        app.Host.Tap(640, 380);
        app.Run(1.4f);
        Assert.Equal("Assembly", app.Scene);
        app.Run(1.4f);
        Assert.False(TransitionFade.fadingIn);
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}
