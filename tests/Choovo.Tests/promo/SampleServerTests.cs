using Choovo.FeedServer;

namespace Choovo.Tests.Promo;

public class SampleServerTests
{
    /// <summary>The boundary sweep stops a sample server after every scene while the app may still be fetching
    /// from it. An answer still being made then finds its response ended: here, held until the server has
    /// stopped, it finds it disposed. (On a loaded machine a stop once came between the response's headers
    /// being sent and its disposal, and the setter's "response has been submitted" took the whole test run
    /// down; that moment is too narrow to hold open in a test, and is caught the same way.)</summary>
    [Fact]
    public void An_answer_under_way_when_the_server_stops_is_dropped_without_ending_the_process()
    {
        var server = SampleServer.Start(LoopbackServer.FreePort(), Path.Combine(Choovo.Content.Art.AssetRoot, "pictures"));
        using var answering = new ManualResetEventSlim();
        using var stopped = new ManualResetEventSlim();
        server.BeforeSending = _ => { answering.Set(); stopped.Wait(TimeSpan.FromSeconds(60)); };
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(60) };
        var request = http.GetAsync(server.Root + "games.xml");
        Assert.True(answering.Wait(TimeSpan.FromSeconds(60)), "the request never reached the server");

        server.Dispose();
        stopped.Set();

        Assert.True(SpinWait.SpinUntil(() => server.Answered == 1, TimeSpan.FromSeconds(60)), "the answer never finished");
        // The client sees a broken or empty answer, never a hang.
        try { request.Wait(TimeSpan.FromSeconds(60)); } catch (AggregateException) { }
        Assert.True(request.IsCompleted);
    }
}
