/*
 * Plays the win celebration without a screen and checks its sound levels, the props it carries in
 * five games, and how its balloons, pictures, flowers and toys move and answer a touch. A test
 * makes its own App, either booting a whole scene or starting from App.Bare and building one
 * object and a camera by hand. It then advances the app with Run or Frame, a frame being a
 * sixtieth of a second, and reads back the live objects or the sounds collected in Audio.Played.
 * Since that list keeps growing, sound checks narrow it by clip and start time, or compare with a
 * count taken earlier.
 */
using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Tests.Shell;

public class CelebrationTests
{
    readonly Xunit.Abstractions.ITestOutputHelper output;
    public CelebrationTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    static App Preview() => new(SceneCatalog.CelebrationPreview);

    [Fact]
    public void Its_fireworks_are_heard_in_full_for_the_first_seconds_then_thin_out_below_the_music()
    {
        // The volume goes in before the scene boots, so the music is measured at full setting, and
        // the seed is fixed because the thresholds below depend on which sounds happen to fall in
        // each window.
        var app = new App(SceneCatalog.CelebrationPreview, beforeBoot: h => h.Runtime.Prefs.SetFloat("musicVolume", 1f), seed: 1);
        app.Run(24f);
        static bool Music(AudioClip c) => c.name == "music";
        // Mixes only the sounds the filter lets through over the window, then turns their RMS into
        // decibels below full scale, so a quieter mix gives a more negative number.
        float Level(float from, float to, Func<AudioClip, bool> only) =>
            HeadlessMixdown.Dbfs(HeadlessMixdown.Rms(HeadlessMixdown.Mix(app.Audio, from, to, only: only)));
        float first = Level(0.2f, 4.2f, c => !Music(c)), later = Level(12f, 24f, c => !Music(c)), music = Level(12f, 24f, Music);
        // Counts by start time with the end left out: a bang that begins at 4.1 s and rings past
        // 4.2 s counts, one that begins at 4.2 s does not.
        int Fireworks(float from, float to) => app.Audio.Played.Count(v => v.StartTime >= from && v.StartTime < to && (v.Clip == Sounds.FireworkLaunch || v.Clip == Sounds.FireworkBang));
        output.WriteLine($"effects RMS {first:0.0} dBFS in the first 4 s, {later:0.0} dBFS from 12 to 24 s; music {music:0.0} dBFS; fireworks sounds {Fireworks(0.2f, 4.2f)} in the first 4 s, {Fireworks(12f, 24f)} in the 12 s from 12 on");
        Assert.True(music > -60f, "the music should play");
        // Less is quieter: with -20 dBFS at first, anything above -28 later fails.
        Assert.True(later <= first - 8f, $"the effects went from {first:0.0} to {later:0.0} dBFS");
        Assert.True(later < music, $"the effects at {later:0.0} dBFS stand over the music at {music:0.0}");
        // The later window is three times as long, so allowing no more sounds than in the first
        // means at most a third of the rate; the lower bound of 2 keeps the fireworks from
        // stopping altogether.
        Assert.InRange(Fireworks(12f, 24f), 2, Fireworks(0.2f, 4.2f));
    }

    /// <summary>
    /// Scene name, then object names that must all be present under the overlay. Other props may be
    /// there too, so a row need not list everything.
    /// </summary>
    public static TheoryData<string, string[]> Worlds => new()
    {
        { "Counting", new[] { "Toy coral", "Toy spiral-shell", "Toy tropical-fish", "Toy octopus", "CelebrationBubbles" } },
        { "Differences", new[] { "Toy palm-tree", "Toy crab", "CelebrationBubbles" } },
        { "Memory", new[] { "Toy sunflower", "Toy honeybee", "CelebrationLeaves" } },
        { "Recycling", new[] { "Toy seedling", "CelebrationLeaves" } },
        { "Connect", new[] { "Toy sunflower", "Toy tulip", "Toy teddy-bear", "Toy soccer-ball" } },
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Each_game_gives_the_one_celebration_the_props_of_its_own_world(string scene, string[] props)
    {
        var app = new App(scene);
        app.Run(1f);
        EngineObject.Instantiate(Celebration.Overlay); // as the game does at its win
        app.Frame(2);
        var overlay = app.Runtime.FindByName("Celebration");
        // Climbs the parents until it meets the root or runs out past the top; the root counts as
        // under itself.
        static bool Under(Transform t, Transform root) { for (; t != null; t = t.parent) if (t == root) return true; return false; }
        var names = app.Runtime.Objects.Where(o => o.IsAlive && Under(o.transform, overlay.transform)).Select(o => o.name).ToList();
        Assert.All(props, p => Assert.Contains(p, names));
        // Under the sea nothing of the nursery: no teddy, no ball, no meadow flowers.
        if (scene is "Counting" or "Differences") Assert.DoesNotContain(names, n => n is "Toy teddy-bear" or "Toy soccer-ball" or "Toy sunflower" or "Toy tulip");
        // The shared overlay stays: its buttons, balloons and fireworks.
        Assert.Contains("Home", names);
        Assert.NotEmpty(app.FindAll<Balloon>());
        Assert.NotEmpty(app.FindAll<FireworksSound>());
    }

    [Fact]
    public void TheOverlayRisesPopsAndCleansUpAfterItselfOverALongCelebration()
    {
        var app = Preview();
        app.Frame();
        Assert.Equal(10, app.FindAll<VictoryObject>().Count);
        Assert.Equal(20, app.FindAll<Balloon>().Count);
        int peak = 0;
        for (int i = 0; i < 60 * 60; i++)
        {
            app.Frame();
            // Sampled after each of the 3600 frames, so a short burst of objects is caught even if
            // it is gone by the end.
            peak = Math.Max(peak, app.Runtime.Objects.Count);
        }
        // A minute later every picture and balloon has risen out of the view and gone; fireworks keep going
        // without growing the scene.
        Assert.Empty(app.FindAll<VictoryObject>());
        Assert.Empty(app.FindAll<Balloon>());
        int settled = app.Runtime.Objects.Count;
        app.Run(30f);
        // Only the upper bound matters: the slack of 8 lets fireworks be at different stages at
        // the two counts, while a steady leak over 30 s would exceed it.
        Assert.InRange(app.Runtime.Objects.Count, 0, settled + 8);
        Assert.True(peak < 200, $"peak {peak} objects");
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void ATappedBalloonPopsWithItsSound()
    {
        var app = Preview();
        app.Run(4f);
        // A balloon in view with nothing of the overlay above it (balloons draw over pictures and toys).
        var balloon = app.FindAll<Balloon>().First(b =>
        {
            // The point tested is 0.3 above the balloon's origin, and the press below uses the
            // same offset, so it lands exactly where the overlap check found this balloon on top.
            var p = new Vector2(b.transform.position.X, b.transform.position.Y + 0.3f);
            return Camera.main.WorldRect.Contains(p) && Physics2D.OverlapPoint(p)?.GetComponent<Balloon>() == b;
        });
        var at = balloon.transform.position + new Vector3(0, 0.3f, 0);
        int pops = app.Audio.Played.Count(v => v.Clip == Sounds.Pop);
        app.Host.PressWorld(at);
        // No frame is run after the press, so the balloon must already be gone and its sound
        // started when PressWorld returns.
        Assert.False(balloon.IsAlive);
        Assert.Equal(pops + 1, app.Audio.Played.Count(v => v.Clip == Sounds.Pop));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoPicturesWhenTheCountIsNotPositive(int count)
    {
        var app = App.Bare();
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
        var go = new GameObject("Spawner");
        go.AddComponent<VictoryObjectSpawner>(s =>
        {
            // The image and prefab below are usable, which leaves the count as the one reason
            // nothing appears.
            s.numObjects = count;
            s.victoryImages = new[] { Fx.Square() };
            s.victoryObject = new Prefab("p", () => { var g = new GameObject("p"); g.AddComponent<SpriteRenderer>(); g.AddComponent<VictoryObject>(); return g; });
        });
        app.Frame();
        Assert.Empty(app.FindAll<VictoryObject>());
    }

    [Fact]
    public void FireworksMakeAtMostOneSoundAFrameAndBothKinds()
    {
        var app = Preview();
        var sounds = new List<(int frame, string clip)>();
        int seen = 0;
        for (int f = 0; f < 60 * 8; f++)
        {
            app.Frame();
            foreach (var v in app.Audio.Played.Skip(seen))
                if (v.Clip == Sounds.FireworkBang || v.Clip == Sounds.FireworkLaunch) sounds.Add((f, v.Clip.name));
            // Remembers how far the list was read, so the next frame looks only at sounds added
            // since; this relies on the list only ever growing at its end.
            seen = app.Audio.Played.Count;
        }
        var fireworks = app.FindAll<FireworksSound>().Count;
        // The limit is one sound per FireworksSound in a frame, not one overall. Silent frames
        // form no group, and an empty list would pass here, which the two checks below rule out.
        Assert.All(sounds.GroupBy(s => s.frame), g => Assert.InRange(g.Count(), 1, fireworks));
        Assert.Contains(sounds, s => s.clip == "firework-launch");
        Assert.Contains(sounds, s => s.clip == "firework-bang");
    }

    [Fact]
    public void AFlowerTouchedTwiceQuicklyWobblesOnceAndEndsUpright()
    {
        var app = App.Bare();
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
        var go = new GameObject("Flower");
        go.AddComponent<SpriteRenderer>().sprite = Fx.Square();
        go.AddComponent<BoxCollider2D>();
        var flower = go.AddComponent<Flower>();
        app.Frame();
        app.Host.TapWorld(Vector3.Zero);
        var angles = new List<float>();
        for (int i = 0; i < 20; i++) { app.Frame(); angles.Add(Angle(go)); }
        app.Host.TapWorld(Vector3.Zero); // during the wobble: does not restart it
        for (int i = 0; i < 60; i++) { app.Frame(); angles.Add(Angle(go)); }
        // The swing must reach at least 15 degrees each way and stop at 20, with a hair's room for
        // rounding.
        Assert.InRange(angles.Max(), 15f, 20.01f);
        Assert.InRange(angles.Min(), -20.01f, -15f);
        Assert.False(flower.moving);
        Assert.Equal(0f, Angle(go), 2);
        // Exactly one swing up and one down: the angle crosses zero downwards once.
        int downCrossings = angles.Zip(angles.Skip(1)).Count(p => p.First > 0.5f && p.Second <= 0.5f);
        // A drop counts when one frame is above 0.5 degrees and the next is not, as from 3 to 0.4.
        // A wobble restarted by the second tap would add another.
        Assert.Equal(1, downCrossings);
    }

    /// <summary>
    /// Turns an angle given as 0 to 360 into a signed one, so 350 reads as -10 and the minimum and
    /// maximum above make sense.
    /// </summary>
    static float Angle(GameObject go)
    {
        var z = go.transform.eulerAngles.Z;
        return z > 180 ? z - 360 : z;
    }

    [Fact]
    public void ABouncedToyGoesOffInACompassDirectionAtFullSpeedEachTime()
    {
        var app = App.Bare();
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
        var go = new GameObject("Toy");
        go.AddComponent<SpriteRenderer>().sprite = Fx.Square();
        go.AddComponent<BoxCollider2D>().size = new Vector2(3, 3);
        var toy = go.AddComponent<Bounce>(b => b.speed = 2f);
        app.Frame();
        Assert.Equal(0f, toy.direction.X);
        Assert.InRange(toy.direction.Y, 0f, 1f);
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 40; i++)
        {
            // Back to the middle each round, or the toy would drift away from the spot being
            // tapped.
            go.transform.position = Vector3.Zero;
            app.Host.TapWorld(Vector3.Zero);
            var d = toy.direction;
            Assert.Contains(d.X, new[] { -1f, 0f, 1f });
            Assert.Contains(d.Y, new[] { -1f, 0f, 1f });
            Assert.NotEqual(Vector3.Zero, d);
            seen.Add(d);
            // Read after the tap, so the difference is the movement of the single frame that
            // follows.
            var before = go.transform.position;
            app.Frame();
            var moved = go.transform.position - before;
            // Speed applies to each axis by itself: at speed 2 a step is 2/60, about 0.033, and a
            // diagonal covers that on both axes, so it is longer overall.
            Assert.Equal(d.X * 2f / 60f, moved.X, 4);
            Assert.Equal(d.Y * 2f / 60f, moved.Y, 4);
        }
        // Eight directions are possible, three by three without standing still, and 40 taps must
        // show at least four.
        Assert.True(seen.Count >= 4, "presses give independent directions");
    }
}
