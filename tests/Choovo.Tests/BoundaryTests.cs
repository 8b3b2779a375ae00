using System.Reflection;
using System.Text.RegularExpressions;
using Choovo.Kiosk;
using Choovo.Shell;
using Choovo.Tests.Kiosk;
using Xunit.Abstractions;

namespace Choovo.Tests;

/// <summary>The grown-up boundary: nothing a child does leaves the app, reaches a store or ends the game.
/// Every scene of the catalogue, in a landscape and a portrait window, with a recording opener and a
/// recording process starter: every object that takes the pointer is tapped, and held for four seconds,
/// one after the other, including what appears on the way (a gate put up, a panel opened). No link or
/// file is opened, no program started and the app never ends, unless the door for it was opened in that
/// visit: the grown-ups' gate answered on their page, or the kiosk panel's staff code. Those two rows
/// show that the sweep does reach the ways out, so that a quiet run means a closed door.</summary>
public class BoundaryTests
{
    readonly ITestOutputHelper output;
    public BoundaryTests(ITestOutputHelper output) => this.output = output;

    public enum Door { None, Kiosk, GateAnswered, StaffCode }

    static readonly (int w, int h)[] Sizes = { (1280, 720), (720, 1280) };

    public static IEnumerable<object[]> Rows()
    {
        foreach (var (w, h) in Sizes)
        {
            foreach (var s in SceneCatalog.Names) yield return new object[] { s, w, h, Door.None };
            foreach (var s in SceneCatalog.Names) yield return new object[] { s, w, h, Door.Kiosk };
            yield return new object[] { Choovo.Promo.MoreGamesScene.Name, w, h, Door.GateAnswered };
            yield return new object[] { Control_Panel.ControlPanelScene.Name, w, h, Door.StaffCode };
        }
    }

    /// <summary>Records every command with whether its door was open; nothing is ever run.</summary>
    sealed class Starter : IProcessStarter
    {
        public readonly RecordingProcessStarter Inner = new() { RunExitHandlers = false };
        public Func<bool> DoorOpen = () => false;
        public readonly List<(string what, bool open)> Started = new();
        public CommandOutcome Run(CommandRequest r)
        {
            Started.Add((r.ToString(), DoorOpen()));
            return Inner.Run(r);
        }
    }

    sealed class Sweep : IDisposable
    {
        readonly string scene; readonly int w, h; readonly Door door;
        // The sample feeds on loopback: the strip's games, the new-game announcement and the free build's
        // banner all have links to open.
        readonly Choovo.FeedServer.SampleServer feeds = Choovo.FeedServer.SampleServer.Start(Choovo.Tests.Promo.LoopbackServer.FreePort(), Path.Combine(Choovo.Content.Art.AssetRoot, "pictures"));
        public void Dispose() => feeds.Dispose();

        public App App;
        public readonly Starter Starter = new();
        public readonly List<(string url, bool open)> Opened = new();
        public readonly List<(string at, bool open)> Endings = new();
        public readonly string Pictures = Directory.CreateTempSubdirectory("choovo-boundary").FullName;
        /// <summary>The scene load in which this test itself opened the door (typed the code, answered the gate).</summary>
        int doorLoad = -1;
        public int Taps, Holds, Reloads;
        public readonly List<string> Done = new();

        public Sweep(string scene, int w, int h, Door door) { this.scene = scene; this.w = w; this.h = h; this.door = door; }

        bool DoorOpenNow() => doorLoad >= 0 && App.Runtime.Scenes.LoadCount == doorLoad;

        void Start()
        {
            bool kiosk = door is Door.Kiosk or Door.StaffCode;
            // The free build off the kiosk: everything of the paid one, and the banner.
            var settings = new Settings { Kiosk = kiosk, IsFree = !kiosk, KioskCode = "4711", PromoServer = feeds.Root };
            App = new App(null, host =>
            {
                host.Runtime.ScreenWidth = w; host.Runtime.ScreenHeight = h;
                host.Platform.PicturesPath = Pictures;
                // The fifth start: the rating prompt is on the menu.
                host.Runtime.Prefs.SetInt("appstarted", 4);
                host.Platform.Opening = url => Opened.Add((url, DoorOpenNow()));
            }, settings);
            // A twentieth of a second a frame: the holds are four seconds of frame time all the same.
            App.Host.FrameTime = 1f / 20f;
            Starter.DoorOpen = DoorOpenNow;
            KioskSetup.Processes = Starter;
            Load();
        }

        void Load()
        {
            doorLoad = -1;
            App.Runtime.Scenes.LoadNow(App.Runtime, scene);
            // Real time for the feeds to arrive where they show (the banner waits a second of frame time for
            // its picture); elsewhere frame time is enough.
            bool fed = scene is SceneCatalog.Menu or Choovo.Promo.MoreGamesScene.Name;
            for (int i = 0; i < 30; i++) { App.Frame(); if (fed) Thread.Sleep(8); }
            if (App.Find<MoreGames>() is { } strip)
                Choovo.Tests.Promo.PromoFx.RunUntil(App, () => strip.loaded && strip.frames.All(f => f.GetComponent<GameIcon>().iconDone), what: "the games and their icons");
            if (door == Door.GateAnswered)
            {
                Choovo.Tests.Promo.PromoFx.AnswerGate(App);
                doorLoad = App.Runtime.Scenes.LoadCount;
            }
            if (door == Door.StaffCode)
            {
                foreach (var k in "4711") TapNamed("Key" + k);
                TapNamed("KeyOK");
                App.Frame();
                doorLoad = App.Runtime.Scenes.LoadCount;
            }
        }

        void TapNamed(string name)
        {
            var p = App.ScreenOfUi(name);
            App.Host.Tap(p.X, p.Y);
        }

        /// <summary>Every object that takes the pointer now, by a path of names that survives a reload, with
        /// its centre on screen (top-left pixels); those whose centre is off screen cannot be touched.</summary>
        public List<(string key, Vector2 at)> Targets()
        {
            var list = new List<(string, Vector2)>();
            var rt = App.Runtime;
            foreach (var g in rt.AllComponents<Graphic>())
            {
                if (!g.isActiveAndEnabled || !g.raycastTarget || g.rectTransform == null) continue;
                var r = g.rectTransform.ScreenRect;
                Add(list, "ui " + PathOf(g.gameObject), new Vector2(r.x + r.width / 2f, r.y + r.height / 2f));
            }
            var cam = Camera.main;
            if (cam == null) return list;
            foreach (var c in rt.AllComponents<Collider2D>())
            {
                if (!c.isActiveAndEnabled) continue;
                var s = cam.WorldToScreenPoint(c.transform.TransformPoint(new Vector3(c.offset, 0)));
                Add(list, "world " + PathOf(c.gameObject), new Vector2(s.X, s.Y));
            }
            foreach (var m in rt.AllComponents<MeshCollider>())
            {
                if (!m.isActiveAndEnabled) continue;
                var s = cam.WorldToScreenPoint(m.transform.position);
                Add(list, "mesh " + PathOf(m.gameObject), new Vector2(s.X, s.Y));
            }
            return list;
        }

        void Add(List<(string, Vector2)> list, string key, Vector2 bottomLeft)
        {
            if (bottomLeft.X < 1 || bottomLeft.Y < 1 || bottomLeft.X > w - 1 || bottomLeft.Y > h - 1) return;
            if (list.Any(t => t.Item1 == key)) return;
            list.Add((key, new Vector2(bottomLeft.X, h - bottomLeft.Y)));
        }

        static string PathOf(GameObject go)
        {
            var parts = new List<string>();
            for (var t = go.transform; t != null; t = t.parent)
            {
                int same = t.parent == null ? 0 : t.parent.Children.TakeWhile(c => c != t).Count(c => c.gameObject.name == t.gameObject.name);
                parts.Add(same == 0 ? t.gameObject.name : $"{t.gameObject.name}#{same}");
            }
            parts.Reverse();
            return string.Join("/", parts);
        }

        /// <summary>Taps, then holds, every target, discovering new ones as they appear; a scene left is
        /// loaded again (its door opened again) and the sweep goes on with what is left.</summary>
        public void Run(int maxSteps = 400)
        {
            Start();
            var done = new HashSet<string>();
            for (int step = 0; step < maxSteps; step++)
            {
                var targets = Targets();
                // Each target is tapped, then held, before the next one: what a tap opens is swept on the way.
                var next = targets.SelectMany(t => new[] { (t.key, t.at, hold: false), (t.key, t.at, hold: true) })
                    .FirstOrDefault(t => !done.Contains((t.hold ? "hold " : "tap ") + t.key));
                if (next.key == null) return;
                done.Add((next.hold ? "hold " : "tap ") + next.key);
                Done.Add((next.hold ? "hold " : "tap ") + next.key);
                App.Host.Press(next.at.X, next.at.Y);
                if (next.hold) { App.Run(4f); Holds++; } else Taps++;
                App.Host.Release();
                App.Run(0.5f);
                Settle(next.key);
            }
        }

        void Settle(string after)
        {
            if (App.Runtime.QuitRequested)
            {
                Endings.Add((after, DoorOpenNow()));
                // The app ended (allowed or not, it is on the record): the sweep goes on in a new one.
                Start();
                Reloads++;
                return;
            }
            for (int i = 0; i < 200 && (TransitionFade.IsCovering || TransitionFade.fadingIn); i++) App.Frame();
            if (App.Scene == scene && !App.Runtime.Scenes.HasPendingLoad) return;
            // Left for another scene: the sweep goes on in the scene as a fresh start shows it (the rating
            // prompt, for one, shows on the first menu of a run only).
            Reloads++;
            Start();
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void NothingLeavesTheAppUnlessItsDoorWasOpenedInThatVisit(string scene, int w, int h, Door door)
    {
        using var sweep = new Sweep(scene, w, h, door);
        sweep.Run();
        output.WriteLine($"{scene} {w}x{h} {door}: {sweep.Taps} taps, {sweep.Holds} holds of 4 s, {sweep.Reloads} reloads");
        foreach (var o in sweep.Opened) output.WriteLine($"  opened {o.url} (door open: {o.open})");
        foreach (var s in sweep.Starter.Started) output.WriteLine($"  started {s.what} (door open: {s.open})");
        foreach (var e in sweep.Endings) output.WriteLine($"  ended after {e.at} (door open: {e.open})");
        foreach (var d in sweep.Done) output.WriteLine($"    {d}");
        Assert.True(sweep.Taps > 0, "nothing on the screen takes the pointer");

        Assert.All(sweep.Opened, o => Assert.True(o.open, $"'{o.url}' was opened without the grown-ups' gate"));
        Assert.All(sweep.Starter.Started, s => Assert.True(s.open, $"'{s.what}' was started without the staff code"));
        Assert.All(sweep.Endings, e => Assert.True(e.open && door == Door.StaffCode, $"the app ended after '{e.at}'"));
        switch (door)
        {
            case Door.GateAnswered:
                // The sweep reaches the page's ways out: the store pages (this app's and the strip's games) and
                // the pictures folder.
                Assert.Contains(sweep.Opened, o => o.url.Contains("com.choovo.kids", StringComparison.Ordinal));
                Assert.Contains(sweep.Opened, o => o.url.StartsWith("https://", StringComparison.Ordinal) && !o.url.Contains("com.choovo.kids", StringComparison.Ordinal));
                Assert.Contains(sweep.Opened, o => o.url.StartsWith(sweep.Pictures, StringComparison.Ordinal));
                Assert.Empty(sweep.Starter.Started);
                break;
            case Door.StaffCode:
                Assert.NotEmpty(sweep.Starter.Started);
                Assert.NotEmpty(sweep.Endings);
                Assert.Empty(sweep.Opened);
                break;
            default:
                Assert.Empty(sweep.Opened);
                Assert.Empty(sweep.Starter.Started);
                Assert.Empty(sweep.Endings);
                break;
        }
    }

    static string SourceRoot => typeof(BoundaryTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "SourceRoot").Value;

    /// <summary>The sweep reaches what a child can touch; this reaches the rest (a button behind a win, a
    /// timer): in the app's code only the one door calls the system's opener, the process starter or the
    /// quit. The host's own endings (a closed window, a signal) are in Program and WindowRun.</summary>
    [Fact]
    public void OnlyTheWayOutCallsTheOpenerTheStarterOrTheQuit()
    {
        var pattern = new Regex(@"\.OpenUrl\(|Application\.OpenURL|Processes\.Run\(|Process\.Start|\.Quit\(\)|Application\.Quit|Environment\.Exit");
        var allowed = new[] { "shell/WayOut.cs", "kiosk/Processes.cs", "Program.cs", "WindowRun.cs" };
        var root = Path.Combine(SourceRoot, "src", "Choovo");
        var found = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/"))
            .Select(f => (file: Path.GetRelativePath(root, f).Replace('\\', '/'), lines: File.ReadAllLines(f)))
            .Where(f => !allowed.Contains(f.file))
            .SelectMany(f => f.lines.Select((l, i) => (f.file, line: i + 1, text: l.Trim())))
            .Where(l => !l.text.StartsWith("//") && !l.text.StartsWith("///") && pattern.IsMatch(l.text))
            .Select(l => $"{l.file}:{l.line}: {l.text}")
            .ToList();
        Assert.True(found.Count == 0, "calls around the door:\n" + string.Join("\n", found));
    }
}
