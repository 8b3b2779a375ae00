using Choovo.Shell;
using Choovo.Menu;
using Xunit.Abstractions;

namespace Choovo.Tests.Shell;

/// <summary>Every scene on every window shape: what the child must see or touch lies wholly on screen and
/// under no UI control, at start and after a resize.</summary>
public class ScreenLayoutTests
{
    readonly ITestOutputHelper output;
    public ScreenLayoutTests(ITestOutputHelper output) => this.output = output;

    /// <summary>16:9 at two sizes, 16:10, 4:3, 5:4, 21:9 and portrait 9:16.</summary>
    public static readonly (int w, int h)[] Sizes =
    {
        (1280, 720), (1920, 1080), (1280, 800), (1024, 768), (1280, 1024), (2560, 1080), (720, 1280),
    };

    /// <summary>The child's scenes. The grown-ups' page is left out: its gate covers the whole page on
    /// purpose, and its own layout test (MoreGamesLayoutTests) checks it at the same sizes.</summary>
    static IEnumerable<string> ChildScenes => SceneCatalog.Names.Where(s => s != Choovo.Promo.MoreGamesScene.Name);

    public static IEnumerable<object[]> ScenesAndSizes() =>
        ChildScenes.SelectMany(s => Sizes.Select(z => new object[] { s, z.w, z.h }));

    public static IEnumerable<object[]> Scenes() => ChildScenes.Select(s => new object[] { s });

    static App Open(string scene, int w, int h, GameInfo[] games = null) =>
        new(scene, host => { host.Runtime.ScreenWidth = w; host.Runtime.ScreenHeight = h; }, games: games);

    void AssertLaidOut(string when) => AssertLaidOut(when, output);

    static void AssertLaidOut(string when, ITestOutputHelper output)
    {
        var faults = LayoutCheck.Faults();
        foreach (var f in faults) output.WriteLine(f);
        Assert.True(faults.Count == 0, $"{when}: {faults.Count} faults, first: {faults.FirstOrDefault()}");
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void WhatTheChildNeedsLiesInViewAndUnderNoButton(string scene, int w, int h) => ChildNeedsInViewAndUnderNoButton(scene, w, h, output);

    /// <summary>The test above for a scene of <paramref name="games"/>, a catalogue in the place of the train's.</summary>
    internal static void ChildNeedsInViewAndUnderNoButton(string scene, int w, int h, ITestOutputHelper output, GameInfo[] games = null)
    {
        var app = Open(scene, w, h, games);
        // Long enough for parts to fly to their tray, fish to swim in and cards to be dealt.
        app.Run(4f);
        Assert.Equal(scene, app.Scene);
        AssertLaidOut($"{scene} at {w}x{h}", output);
        AssertFingertipTargets($"{scene} at {w}x{h}", output);
    }

    static void AssertFingertipTargets(string when, ITestOutputHelper output)
    {
        var targets = TargetCheck.Measure();
        Assert.NotEmpty(targets);
        var small = targets.Where(t => t.size < TargetCheck.Fingertip).OrderBy(t => t.size).ToList();
        var least = targets.MinBy(t => t.size);
        output.WriteLine($"{when}: {targets.Count} targets, the smallest {least.size:0} px ({least.name})");
        foreach (var t in small) output.WriteLine($"  {t.name} {t.size:0} px");
        Assert.True(small.Count == 0, $"{when}: {small.Count} targets under {TargetCheck.Fingertip} px, the smallest {least.name} {least.size:0} px");
    }

    public static IEnumerable<object[]> AllSizes() => Sizes.Select(z => new object[] { z.w, z.h });

    /// <summary>Every tool of the drawing, which a child must be able to reach at every shape.</summary>
    static readonly string[] DrawingTools =
    {
        "BrushTool", "BucketTool", "EraserTool", "StampTool", "PagesTool", "ClearTool", "PaperTool", "UndoTool", "BrushSize",
        "DoneButton", "BackButton", "ShareButton", "AppShareButton",
    };

    [Theory]
    [MemberData(nameof(AllSizes))]
    public void TheDrawingsPageLiesWholeUnderNoToolAndEveryToolIsReachableAtEveryShape(int w, int h)
    {
        var app = Open("Drawing", w, h);
        app.Run(1.2f);
        var card = app.ScreenOfUi("Page cat-face");
        app.Host.Tap(card.X, card.Y);
        app.Run(0.8f);
        var canvas = app.Find<global::Drawing.Canvas>();
        Assert.NotNull(app.Find<global::Drawing.Controller>().newTex); // the cat is on the canvas
        var page = canvas.PageOnScreen;
        output.WriteLine($"page at {w}x{h}: {page.width:0}x{page.height:0} px at ({page.x:0},{page.y:0})");
        // As large as the window allows: it fills the room between the tools in one direction at least.
        var room = Choovo.Games.Drawing.DrawingLayout.PageArea(w, h);
        Assert.True(page.width >= room.width - 2 || page.height >= room.height - 2, $"the page {page.width}x{page.height} in room for {room.width}x{room.height}");
        AssertLaidOut($"the drawing at {w}x{h}");
        AssertFingertipTargets($"the drawing at {w}x{h} with its tools", output);
        var names = TargetCheck.Measure().Select(t => t.name).ToHashSet();
        Assert.All(DrawingTools, t => Assert.Contains(t, names));
        Assert.All(Enumerable.Range(0, 10), i => Assert.Contains("Crayon " + i, names));

        // After each change of shape the page is whole again, under no tool, and every tool in reach.
        foreach (var (w2, h2) in Sizes.Where(z => z != (w, h)).Take(3))
        {
            app.Runtime.ScreenWidth = w2;
            app.Runtime.ScreenHeight = h2;
            app.Frame();
            AssertLaidOut($"the drawing made at {w}x{h}, resized to {w2}x{h2}");
            names = TargetCheck.Measure().Where(t => t.size >= TargetCheck.Fingertip).Select(t => t.name).ToHashSet();
            Assert.All(DrawingTools, t => Assert.Contains(t, names));
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void AResizeLaysTheSceneOutAgain(string scene)
    {
        var app = Open(scene, 1280, 720);
        app.Run(4f);
        foreach (var (w, h) in new[] { (1024, 768), (720, 1280), (2560, 1080), (1280, 1024) })
        {
            app.Runtime.ScreenWidth = w;
            app.Runtime.ScreenHeight = h;
            app.Frame();
            AssertLaidOut($"{scene} resized to {w}x{h}");
        }
    }
}

public class ScreenFitTests
{
    [Theory]
    [InlineData(16f / 9f, 5f)]
    [InlineData(21f / 9f, 5f)]          // wider: the same height, more at the sides
    [InlineData(4f / 3f, 6.6667f)]      // narrower: taller until the design width fits
    [InlineData(9f / 16f, 15.8025f)]
    [InlineData(0f, 5f)]
    public void TheDesignRectangleFitsInsideTheView(float aspect, float size)
    {
        Assert.Equal(size, ScreenFit.SizeFor(16f * 10f / 9f, 10f, aspect), 3);
    }

    sealed class Probe : Component, IScreenLayout
    {
        public bool awake;
        public readonly List<(bool awake, float size)> calls = new();
        protected override void Awake() => awake = true;
        public void OnScreenLayout(Camera camera) => calls.Add((awake, camera.orthographicSize));
    }

    [Fact]
    public void LayoutsHearOfTheFirstFitAfterTheirAwakeAndOfEveryResize()
    {
        var app = App.Bare();
        Probe probe = null;
        app.Runtime.Scenes.Add(new SceneDefinition("Probe", () =>
        {
            Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
            probe = new GameObject("Probe").AddComponent<Probe>();
        }));
        app.Runtime.Scenes.LoadNow(app.Runtime, "Probe");
        app.Frame(3);
        Assert.Equal(new[] { (true, 5f) }, probe.calls);

        app.Runtime.ScreenWidth = 1024;
        app.Runtime.ScreenHeight = 768;
        app.Frame(3);
        Assert.Equal(2, probe.calls.Count);
        Assert.Equal(6.6667f, probe.calls[1].size, 3);
    }
}
