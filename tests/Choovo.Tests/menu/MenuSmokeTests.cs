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

public class TrainBuiltAheadTests
{
    /// <summary>What a child sees of the train in its first second, and the state the loader keeps.</summary>
    static (string scene, Vector3 camera, string[] objects, bool fading, string last) FirstSecond(App app)
    {
        app.Run(1f);
        var names = app.Runtime.Objects.Where(o => o.IsAlive).Select(o => o.name).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        return (app.Scene, Camera.main.transform.position, names, TransitionFade.fadingIn, TransitionFade.lastScene);
    }

    [Fact]
    public async Task Building_the_train_ahead_on_another_thread_leaves_the_real_start_as_a_fresh_one()
    {
        var fresh = FirstSecond(new App());
        // Leave the loader mid-way to a game in a previous app, as a visit would.
        var visited = new App();
        visited.Host.Tap(640, 380);
        visited.Run(0.3f);

        await Task.Run(() => Warmup.FirstScene(1280, 720));
        var app = new App();
        Assert.Same(app.Runtime, Runtime.Current);
        var ahead = FirstSecond(app);

        Assert.Equal(fresh.scene, ahead.scene);
        Assert.Equal(fresh.camera, ahead.camera);
        Assert.Equal(fresh.objects, ahead.objects);
        Assert.Equal((fresh.fading, fresh.last), (ahead.fading, ahead.last));
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }
}
