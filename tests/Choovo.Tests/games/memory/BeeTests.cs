/*
 * Runs the memory game's hive and its bees frame by frame and checks where bees come out, how the
 * hive swings and how long things last. Hive builds a small scene with known positions;
 * BeeHiveTests taps it or waits for its automatic bees, and BeeTests follows a single bee as it
 * grows, wanders and flies home. The timing bounds count frames at 60 a second, with a little room
 * for rounding. SceneHiveTests repeats the tap in the real memory scene, where cards lie beside
 * the hive.
 */
using BeeHive = Memory.BeeHive;
using static Choovo.Tests.Menu.MenuFixture;

namespace Choovo.Tests.Games.Memory;

/// <summary>A hive on a bare app: its parent (the bees' square) at (2, 1), the hive at (3, 3) with a
/// collider of radius 0.8 and its opening one unit below; bees are plain objects carrying Bee.Bee.</summary>
sealed class Hive
{
    public readonly App App = App.Bare();
    public readonly GameObject Garden;
    public readonly BeeHive Component;
    public readonly Transform Opening;
    public readonly AudioClip Sound = new("hive-sound", new float[4410], 1, 44100);

    public Hive()
    {
        // Bees watched for longer than an untouched screen stays lively.
        App.Host.KeepLively = true;
        MainCamera();
        Garden = At("Garden", new Vector3(2, 1, 0));
        // Positions given to At are in the world, so relative to the garden the hive sits at (1,
        // 2) and the opening at (1, 1), the numbers the tests compare startPos with.
        var hive = At("Hive", new Vector3(3, 3, 0), Garden.transform);
        Opening = At("Opening", new Vector3(3, 2, 0), hive.transform).transform;
        hive.AddComponent<CircleCollider2D>().radius = 0.8f;
        hive.AddComponent<AudioSource>().clip = Sound;
        Component = hive.AddComponent<BeeHive>(h =>
        {
            h.bee = new Prefab("TestBee", () =>
            {
                var b = new GameObject("Bee");
                // The bee begins at size nothing because its first stretch is expected to grow it
                // to full scale.
                b.transform.localScale = Vector3.Zero;
                b.AddComponent<global::Bee.Bee>();
                return b;
            });
            h.spawnPos = Opening;
        });
        // One frame runs before a test gets the hive, so that values such as randomTime can be
        // read straight away.
        App.Frame();
    }

    public List<global::Bee.Bee> Bees => App.FindAll<global::Bee.Bee>();
    public void TapHive() => App.Host.TapWorld(new Vector3(3, 3, 0));
    /// <summary>The hive's turn about z in degrees, from −180 to 180.</summary>
    public float Angle
    {
        get
        {
            float z = Mathf.ToEuler(Component.transform.localRotation).Z;
            // Euler angles come back from 0 to 360, so a swing to the minus side reads as 340 and
            // is turned into −20.
            return z > 180f ? z - 360f : z;
        }
    }
}

public class BeeHiveTests
{
    [Fact]
    public void EachTapSendsOutOneBeeFromTheOpeningAndPlaysTheSoundAllBeesLiveSideBySide()
    {
        var h = new Hive();
        for (int i = 0; i < 4; i++) h.TapHive();
        Assert.Equal(4, h.Bees.Count);
        Assert.Equal(4, h.App.Audio.Played.Count(v => v.Clip == h.Sound));
        h.App.Frame();
        // The first comes out of the opening at rest, (3, 2) in the world; the others where the swing has taken it.
        Assert.Equal(new Vector3(1, 1, 0), h.Bees[0].startPos);
        foreach (var bee in h.Bees)
        {
            Assert.Same(h.Garden.transform, bee.transform.parent);
            // Turning about the pivot keeps the opening's distance from it, so this holds at
            // whatever angle the hive had when the bee came out.
            Assert.Equal(1f, Vector3.Distance(new Vector3(1, 2, 0), bee.startPos), 3); // one unit below the hive's pivot
        }
        Assert.Equal(Quaternion.Identity, h.Bees[0].transform.rotation);
    }

    [Fact]
    public void AReleaseAnywhereOfAPressThatBeganOnTheHiveCountsAsATap()
    {
        var h = new Hive();
        h.App.Host.PressWorld(new Vector3(3, 3, 0));
        h.App.Host.MoveTo(1200, 700, frames: 5);
        h.App.Host.Release();
        Assert.Single(h.Bees);
        // A press elsewhere released over the hive does nothing.
        h.App.Host.PressWorld(new Vector3(-5, -3, 0));
        var over = h.App.Host.ScreenOf(new Vector3(3, 3, 0));
        h.App.Host.MoveTo(over.X, over.Y, frames: 5);
        h.App.Host.Release();
        // Still the one bee from the first half of the test.
        Assert.Single(h.Bees);
    }

    [Fact]
    public void TheHiveSwingsOnceEasedThroughPlusAndMinusItsMagnitude()
    {
        var h = new Hive();
        h.Component.SpawnBee();
        var angles = new List<float>();
        // SpawnBee has already set the swing going; were moving false here, the list would stay
        // empty and the frame count below would fail.
        while (h.Component.moving) { h.App.Frame(); angles.Add(h.Angle); }
        Assert.InRange(angles.Count, 59, 61); // one second at speed 1
        Assert.InRange(angles.Max(), 19.8f, 20f);
        Assert.InRange(angles.Min(), -20f, -19.8f);
        // The extremes alone would also pass for a swing that went the other way first, so their
        // order is checked too.
        Assert.True(angles.IndexOf(angles.Max()) < angles.IndexOf(angles.Min()), "first towards +magnitude");
        Assert.Equal(0f, angles[^1], 1);
        Assert.Equal(0f, h.Component.timer);
    }

    [Fact]
    public void ATapDuringASwingDoesNotRestartIt()
    {
        var h = new Hive();
        h.TapHive();
        h.App.Run(0.4f);
        float before = h.Component.timer;
        h.TapHive();
        Assert.True(h.Component.timer > before);
        int frames = FramesUntil(h.App, () => !h.Component.moving);
        // After 0.4 s of a one-second swing 0.6 s is left, 36 frames at most, less those the
        // second tap used; a restart would need about 60.
        Assert.InRange(frames, 30, 36); // what was left of the first swing, not a new second
        // The second tap still sent out its bee, although the swing took no notice of it.
        Assert.Equal(2, h.Bees.Count);
    }

    [Fact]
    public void AutomaticBeesComeEveryTenToThirtySecondsAndTapsDoNotResetTheDelay()
    {
        var h = new Hive();
        var hive = h.Component;
        float first = hive.randomTime;
        Assert.InRange(first, 10f, 30f);
        var spawns = new List<float>();
        void Frame()
        {
            float before = hive.timer2;
            h.App.Frame();
            // timer2 climbs from frame to frame and falls back when an automatic bee comes, so a
            // drop marks the moment of a spawn.
            if (hive.timer2 < before) spawns.Add(h.App.Runtime.Time.time);
        }

        // A tap half-way through the first delay.
        while (h.App.Runtime.Time.time < first / 2) Frame();
        var s = Camera.main.WorldToScreenPoint(hive.transform.position);
        // The tap is made by hand on the input so that its frames go through the local Frame,
        // which would otherwise miss a drop in timer2.
        h.App.Host.Input.Position = new Vector2(s.X, s.Y);
        h.App.Host.Input.Held = true;
        Frame();
        h.App.Host.Input.Held = false;
        Frame();
        // The time is about half the first delay, so this bee is the tap's and no automatic one
        // has come yet.
        Assert.Single(h.Bees);

        // Ten minutes of watching.
        for (int i = 0; i < 60 * 600; i++) Frame();
        // Had the tap reset the delay, the first automatic bee would come about half a delay late.
        // The 0.02 s allows for one frame of 1/60 s.
        Assert.InRange(spawns[0], first - 0.02f, first + 0.02f);
        var gaps = spawns.Zip(spawns.Skip(1), (a, b) => b - a).ToList();
        // At the longest delay of 30 s, 600 s give 20 bees and so 19 gaps.
        Assert.True(gaps.Count >= 19, $"only {gaps.Count + 1} automatic bees in ten minutes");
        Assert.All(gaps, g => Assert.InRange(g, 10f - 0.02f, 30f + 0.02f));
        Assert.True(gaps.Max() - gaps.Min() > 5f, "the delays vary");
        // A life of six seconds is shorter than the smallest delay of ten, so two automatic bees
        // do not overlap.
        Assert.InRange(h.Bees.Count, 0, 1); // each lives about six seconds
    }
}

public class BeeTests
{
    static global::Bee.Bee OneBee(Hive h)
    {
        h.Component.SpawnBee();
        // The frame lets the new bee set itself up before callers read startPos.
        h.App.Frame();
        return h.Bees.Single();
    }

    [Fact]
    public void ABeeGrowsOnItsFirstStretchWandersInItsSquareFacingItsWayAndFliesHomeShrinkingAfterFiveSeconds()
    {
        var h = new Hive();
        var bee = OneBee(h);
        var home = bee.startPos;
        var t = bee.transform;
        float lastSize = 0;

        // First stretch: grows from nothing to full size.
        while (bee.starting)
        {
            // The size is read without its sign, because a negative scale is a mirrored bee and
            // not a smaller one.
            float size = MathF.Abs(t.localScale.Y);
            Assert.True(size >= lastSize - 1e-5f, "the bee shrank while growing");
            lastSize = size;
            h.App.Frame();
        }
        Assert.Equal(1f, MathF.Abs(t.localScale.X), 3);

        // Wandering: targets in the square, facing the way it goes.
        int frames = 0;
        while (!bee.ending)
        {
            Assert.InRange(bee.target.X, -2f, 2f);
            Assert.InRange(bee.target.Y, -2f, 2f);
            Assert.Equal(0f, bee.target.Z);
            var from = t.localPosition;
            h.App.Frame();
            // In the frame that ends the wandering the bee has already been given its way home, so
            // the facing check is left out for it.
            if (bee.ending) break;
            float dx = t.localPosition.X - from.X;
            // Steps under 0.0001 are skipped, as the sign of a nearly upright move says nothing
            // about facing.
            if (MathF.Abs(dx) > 1e-4f) Assert.Equal(MathF.Sign(dx), MathF.Sign(t.localScale.X));
            Assert.Equal(1f, t.localScale.Y);
            frames++;
        }
        // The timer grows by 1/60 s a frame, so the turn for home is seen at most one frame after
        // 5 s.
        Assert.InRange(bee.timer, 5f, 5f + 1f / 60f + 1e-4f);
        Assert.Equal(home, bee.target);

        // Home: shrinks to nothing there, and is gone about six seconds after it came out.
        lastSize = 1;
        while (bee.IsAlive)
        {
            float size = MathF.Abs(t.localScale.Y);
            Assert.True(size <= lastSize + 1e-5f, "the bee grew on its way home");
            lastSize = size;
            h.App.Frame();
        }
        // lastSize was read before the frame that removed the bee, hence a small limit instead of
        // exactly zero.
        Assert.True(lastSize < 0.01f);
        Assert.InRange(bee.timer, 5.98f, 6.05f);
        h.App.Frame();
        Assert.Empty(h.Bees);
        // Makes sure the wandering loop really ran its checks for a few seconds and did not end at
        // once.
        Assert.True(frames > 200);
    }

    [Fact]
    public void ABeeTurningFiveMidStretchFliesHomeFromWhereItIs()
    {
        var h = new Hive();
        var bee = OneBee(h);
        h.App.Run(2.5f);
        // Confirms that the bee is well between two targets; near either end the test would not
        // show a turn in mid-stretch.
        Assert.InRange(bee.lerpTimer, 0.3f, 0.7f);
        // One frame adds about 0.017 s, which takes 4.999 past five, so the very next frame must
        // turn the bee.
        bee.timer = 4.999f;
        var here = bee.transform.localPosition;
        h.App.Frame();
        Assert.True(bee.ending);
        // The way home starts at the spot held before that frame, so the bee does not jump when it
        // turns.
        Assert.Equal(here, bee.start);
        Assert.Equal(bee.startPos, bee.target);
        int frames = FramesUntil(h.App, () => !bee.IsAlive);
        // The flight home lasts one second, about 60 frames, however far away the bee was.
        Assert.InRange(frames, 58, 61);
        Assert.True(Vector3.Distance(bee.startPos, bee.transform.localPosition) < 1e-3f);
    }

    [Fact]
    public void RandomPosCoversTheSquareFromMinusTwoToTwo()
    {
        var h = new Hive();
        var bee = OneBee(h);
        var points = Enumerable.Range(0, 2000).Select(_ => bee.RandomPos()).ToList();
        Assert.All(points, p => { Assert.InRange(p.X, -2f, 2f); Assert.InRange(p.Y, -2f, 2f); Assert.Equal(0f, p.Z); });
        // With an even spread, a strip 0.1 wide at one edge is a fortieth of the 4-unit side and
        // catches about 50 of the 2000 points, so missing one by chance is hardly possible.
        Assert.True(points.Min(p => p.X) < -1.9f && points.Max(p => p.X) > 1.9f);
        Assert.True(points.Min(p => p.Y) < -1.9f && points.Max(p => p.Y) > 1.9f);
    }
}

public class SceneHiveTests
{
    [Fact]
    public void TheMemorySceneHiveAnswersATapWithABeeAndABuzzAndLeavesTheCardsAlone()
    {
        // Past the reveal the cards lie face down, so a flipped card at the end could be blamed on
        // the tap.
        var game = new MemoryGame().PastReveal();
        var hive = game.App.Find<BeeHive>();
        var body = hive.GetComponentInChildren<SpriteRenderer>().WorldBounds;
        // Aims at the middle of the visible picture, as a player would, and not at the hive's
        // pivot.
        game.App.Host.TapWorld(new Vector3(body.center.X, body.center.Y, 0));
        game.App.Frame();
        var bee = Assert.Single(game.App.FindAll<global::Bee.Bee>());
        Assert.Equal(1, game.Plays("memory-buzz"));
        Assert.Same(hive.transform.parent, bee.transform.parent);
        // Home is the opening as it was when the bee came out, before the swing began.
        var opening = hive.transform.parent.TransformPoint(hive.transform.localPosition + hive.spawnPos.localPosition);
        Assert.True(Vector3.Distance(opening, hive.transform.parent.TransformPoint(bee.startPos)) < 1e-4f);
        Assert.DoesNotContain(game.Cards, c => c.flipped);
        // The bee's picture faces the way it flies: right at a scale of +1.
        Assert.True(bee.GetComponentInChildren<SpriteRenderer>().flipX);
    }
}
