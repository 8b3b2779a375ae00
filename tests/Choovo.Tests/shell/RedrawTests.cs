using Choovo.Shell;

namespace Choovo.Tests.Shell;

/// <summary>A window draws a frame only when something visible changed, and an untouched screen slows
/// its decorative motion and then rests. Here a host is stood in for that draws exactly when the engine
/// says so, and what each frame would show is compared with what the host last drew.</summary>
public class RedrawTests
{
    /// <summary>Steps an app at 60 steps a second and "draws" when <see cref="Redraw.ShouldPresent"/> says
    /// so, keeping what it drew; records every step at which the screen differed from the last drawn frame
    /// with no change reported, and how long a difference waited to be drawn.</summary>
    sealed class PacedHost
    {
        public readonly App App;
        public double Now;
        Dictionary<GameObject, int> shown = new(ReferenceEqualityComparer.Instance), previous = new(ReferenceEqualityComparer.Instance);

        static bool ReportedOnItOrAbove(GameObject go, HashSet<GameObject> reported)
        {
            for (var t = go.transform; t != null; t = t.parent) if (reported.Contains(t.gameObject)) return true;
            return false;
        }
        double differsSince = -1;
        public readonly List<string> Missed = new();
        public double LongestWait;
        public int Draws, DrawsShowingNothing, DrawsShowingSomething;
        /// <summary>What the frames drawn since the counts were reset showed changed (the first few).</summary>
        public readonly List<string> ShownChanged = new();

        public PacedHost(App app) { App = app; previous = VisibleState.Of(app.Runtime); }

        Redraw Redraw => App.Runtime.Redraw;

        public void Step()
        {
            var reported = Redraw.Reported = new HashSet<GameObject>();
            App.Frame();
            Redraw.Reported = null;
            Now += App.Host.FrameTime;
            var state = VisibleState.Of(App.Runtime);
            // Every object that looks different from the step before was reported (or a parent of it, or
            // something that changes everything).
            if (!reported.Contains(null))
                foreach (var go in VisibleState.Changed(previous, state))
                    if (!ReportedOnItOrAbove(go, reported) && Missed.Count < 20)
                        Missed.Add($"{App.Scene} at {Now:0.00} s ({Redraw.Phase}): {VisibleState.PathOf(go)} changed unreported");
            previous = state;
            var changed = VisibleState.Changed(shown, state);
            if (changed.Count > 0)
            {
                if (!Redraw.Pending && Missed.Count < 20)
                    Missed.Add($"{App.Scene} at {Now:0.00} s ({Redraw.Phase}): " + string.Join("; ", changed.Take(4).Select(VisibleState.PathOf)) + " differ from the frame drawn, none pending");
                if (differsSince < 0) differsSince = Now;
            }
            if (!Redraw.ShouldPresent(Now)) return;
            Draws++;
            if (changed.Count == 0) DrawsShowingNothing++;
            else
            {
                DrawsShowingSomething++;
                if (ShownChanged.Count < 8) ShownChanged.Add($"{Now:0.00} s: " + string.Join("; ", changed.Take(3).Select(VisibleState.PathOf)));
            }
            if (differsSince >= 0) LongestWait = Math.Max(LongestWait, Now - differsSince);
            differsSince = -1;
            Redraw.Presented(Now);
            shown = state;
        }

        public void Run(float seconds)
        {
            for (int i = 0, n = (int)MathF.Round(seconds / App.Host.FrameTime); i < n; i++) Step();
        }

        /// <summary>Runs until the screen has been untouched for <paramref name="seconds"/>.</summary>
        public void RunUntilUntouchedFor(float seconds)
        {
            while (Redraw.SecondsUntouched < seconds) Step();
        }

        public void ResetCounts() { Draws = DrawsShowingNothing = DrawsShowingSomething = 0; LongestWait = 0; ShownChanged.Clear(); }

        public void Tap(float x, float y) { App.Host.Input.Position = new Vector2(x, App.Runtime.ScreenHeight - y); App.Host.Input.Held = true; Step(); App.Host.Input.Held = false; Step(); }

        public void Key(KeyCode k) { App.Host.Input.TapKey(k); Step(); }

        public void Drag(float x0, float y0, float x1, float y1, int frames)
        {
            var h = App.Runtime.ScreenHeight;
            App.Host.Input.Position = new Vector2(x0, h - y0);
            App.Host.Input.Held = true;
            Step();
            for (int i = 1; i <= frames; i++) { App.Host.Input.Position = Vector2.Lerp(new Vector2(x0, h - y0), new Vector2(x1, h - y1), (float)i / frames); Step(); }
            App.Host.Input.Held = false;
            Step();
        }
    }

    public static IEnumerable<object[]> Scenes => SceneCatalog.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryChangeOnScreenIsDrawnAndAnUntouchedSceneComesToRest(string scene)
    {
        var host = new PacedHost(new App(scene));
        // The stuck hint's hand is drawn at full rate when it comes (its own tests show it goes once the screen rests).
        StuckHint.allowed = false;
        // Played a little: taps away from the back button, a drag across the middle.
        host.Run(3f);
        foreach (var (x, y) in new[] { (400f, 300f), (900f, 520f), (640f, 650f), (1150f, 360f) }) { host.Tap(x, y); host.Run(0.4f); }
        host.Drag(300, 500, 950, 430, 40);
        // Played with keys: the focus ring comes and glides from target to target, and a first Escape
        // shows the leave sign until it runs out.
        foreach (var k in new[] { KeyCode.RightArrow, KeyCode.RightArrow, KeyCode.DownArrow, KeyCode.Tab }) { host.Key(k); host.Run(0.3f); }
        host.Key(KeyCode.Escape);
        host.Run(LeaveSign.ShowSeconds + 0.5f);
        host.ResetCounts();
        host.RunUntilUntouchedFor(FramePacing.SlowAfterSeconds - 0.1f);
        // While someone is there, whatever changes is drawn in the very next step.
        Assert.True(host.LongestWait < 0.02, $"{scene}: a change waited {host.LongestWait:0.000} s to be drawn while lively");

        host.RunUntilUntouchedFor(FramePacing.SlowAfterSeconds + 0.1f);
        host.ResetCounts();
        host.Run(12f);
        // Slowed: decorative motion drawn a few times a second, and no frame is drawn for nothing but the
        // occasional refresh of a window that may have been covered.
        Assert.True(host.LongestWait <= 1.0 / FramePacing.AmbientFrameRate + 0.02, $"{scene}: a change waited {host.LongestWait:0.000} s to be drawn while slowed");
        Assert.True(host.Draws <= 12 * FramePacing.AmbientFrameRate + 2, $"{scene}: {host.Draws} frames drawn in 12 s while slowed: " + string.Join("\n", host.ShownChanged));
        Assert.True(host.DrawsShowingNothing <= 12 / FramePacing.RefreshSeconds + 1, $"{scene}: {host.DrawsShowingNothing} of {host.Draws} frames drawn while slowed showed nothing new");

        // The last decorative change before the rest is drawn within a slowed frame's time.
        host.RunUntilUntouchedFor(FramePacing.StillAfterSeconds + 0.5f);
        host.ResetCounts();
        host.Run(6f);
        // At rest: nothing moves, and the window is only refreshed now and then.
        Assert.True(host.DrawsShowingSomething == 0, $"{scene}: {host.DrawsShowingSomething} frames at rest showed a change: " + string.Join("\n", host.ShownChanged));
        Assert.InRange(host.Draws, 0, (int)(6 / FramePacing.RefreshSeconds) + 1);
        Assert.True(host.Missed.Count == 0, string.Join("\n", host.Missed));
    }
}
