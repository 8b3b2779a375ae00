using System.Net;
using System.Net.Sockets;
using Choovo.FeedServer;
using Choovo.Promo;

namespace Choovo.Tests.Promo;

/// <summary>The shipped grown-ups' script, headless, against the sample feed server of tools/.</summary>
public class GrownUpsScriptTests
{
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void TheScriptHoldsThePadlockAnswersTheGateAndDragsTheCatalogue()
    {
        using var server = SampleServer.Start(FreePort(), Path.Combine(Choovo.Content.Art.AssetRoot, "pictures"));
        // The seed the script names, so that the gate asks what the script answers.
        var app = new App(settings: new Settings { PromoServer = server.Root }, seed: 5);
        var runner = new AutoplayRunner(AutoplayScript.Parse(File.ReadAllText(ShippedScriptTests.ScriptPath("grownups.auto"))), app.Host.Input, () => app.Runtime.ScreenHeight);
        int frames = 0;
        while (runner.BeforeFrame() && frames++ < 20_000)
        {
            app.Frame();
            Thread.Sleep(1); // real time for the loopback server's answers
        }
        Assert.True(runner.Finished, runner.Failure);
        Assert.Null(runner.Failure);
        Assert.Equal(MoreGamesScene.Name, app.Scene);
        Assert.Null(app.Find<Calculator>());
        var strip = app.Find<MoreGames>();
        Assert.Equal(Choovo.FeedServer.Program.Games.Length, strip.frames.Count);
        Assert.All(strip.frames, f => Assert.NotSame(Pictures.Placeholder, f.GetComponent<GameIcon>().image.material.mainTexture));
        Assert.Equal(MoreGamesScene.EntryHeight, strip.transform.position.Y, 0.02);
        Assert.Empty(app.Platform.OpenedUrls);
    }
}
