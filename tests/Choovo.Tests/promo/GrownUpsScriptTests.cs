using Choovo.FeedServer;
using Choovo.Promo;

namespace Choovo.Tests.Promo;

/// <summary>The shipped grown-ups' script, headless, against the sample feed server of tools/.</summary>
public class GrownUpsScriptTests
{

    [Fact]
    public void TheScriptHoldsThePadlockAnswersTheGateAndDragsTheCatalogue()
    {
        using var server = SampleServer.Start(LoopbackServer.FreePort(), Path.Combine(Choovo.Content.Art.AssetRoot, "pictures"));
        // The seed the script names, so that the gate asks what the script answers.
        var app = new App(settings: new Settings { PromoServer = server.Root }, seed: 5);
        var runner = new AutoplayRunner(AutoplayScript.Parse(File.ReadAllText(ShippedScriptTests.ScriptPath("grownups.auto"))), app.Host.Input, () => app.Runtime.ScreenHeight);
        // The script runs far faster than real time: while the page waits for its feed (the pointer is up
        // then) the script waits too, however slow the machine, so that it drags a strip that is there.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        while (frames++ < 20_000)
        {
            if (app.Find<MoreGames>() is { loaded: false })
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "the page never got its feed");
                app.Frame();
                Thread.Sleep(1);
                continue;
            }
            if (!runner.BeforeFrame()) break;
            app.Frame();
        }
        Assert.True(runner.Finished, runner.Failure);
        Assert.Null(runner.Failure);
        Assert.Equal(MoreGamesScene.Name, app.Scene);
        Assert.Null(app.Find<Calculator>());
        var strip = app.Find<MoreGames>();
        app.RunUntil(() => strip.frames.All(f => f.GetComponent<GameIcon>().iconDone), 60, "the icons");
        Assert.Equal(Choovo.FeedServer.Program.Games.Length, strip.frames.Count);
        Assert.All(strip.frames, f => Assert.NotSame(Pictures.Placeholder, f.GetComponent<GameIcon>().image.material.mainTexture));
        Assert.Equal(MoreGamesScene.EntryHeight, strip.transform.position.Y, 0.02);
        Assert.True(app.Platform.OpenedUrls.Count == 0, string.Join(",", app.Platform.OpenedUrls));
    }
}
