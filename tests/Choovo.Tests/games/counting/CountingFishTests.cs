/*
 * Tests the counting game's sea creatures and sunbeams apart from the full scene. Most fish tests
 * take a single fish from OneFish and step the app by frames or seconds, comparing its position,
 * scale and state flags with the expected motion. The swim-in has to end before bobbing, taps or
 * leaving are checked, because the resting position and full scale are the base for those checks.
 * Fish.lerping is static, so it speaks for the fish as a group, while moving, starting and scaling
 * belong to one fish.
 */
using Choovo.Content;
using Choovo.Shell;
using Fish = global::Counting.Fish;
using RotateSunbeams = global::Counting.RotateSunbeams;

namespace Choovo.Tests.Games.Counting;

public class CountingFishTests
{
    /// <summary>A fish on a bare app, resting at (1, 2, 100), with a main camera at the origin.</summary>
    static (App app, Fish fish) OneFish(bool flipped)
    {
        // The collider and audio source go on before Fish, and its fields are set in the
        // AddComponent callback.
        var app = App.Bare();
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.black);
        var go = new GameObject("Fish");
        go.transform.position = new Vector3(1, 2, 100);
        go.transform.localScale = new Vector3(1.2f, 1.2f, 1);
        go.AddComponent<CircleCollider2D>().radius = 0.5f;
        go.AddComponent<AudioSource>();
        var fish = go.AddComponent<Fish>(f => { f.flipped = flipped; f.clickSounds = new[] { Sounds.Pop, Sounds.Boing }; });
        return (app, fish);
    }

    [Theory]
    [InlineData(false, -20f)]
    [InlineData(true, 20f)]
    public void AFishSwimsInFromTwentyUnitsOnItsTailSideInOneSecondThenBobs(bool flipped, float entryOffset)
    {
        var (app, fish) = OneFish(flipped);
        app.Frame();
        Assert.True(Fish.lerping);
        // The unflipped fish enters at x = 1 - 20 = -19 and the flipped one at 21; y and z are
        // already those of the resting place.
        Assert.Equal(new Vector3(1 + entryOffset, 2, 100), fish.tempPos);
        Assert.False(fish.moving);
        // Smooth-step: after a quarter of the swim the fish has covered 5/32 of the way.
        app.Frame(14);
        // 15 frames have run, so t = 0.25 and smooth-step gives 3/16 - 2/64 = 5/32. The unflipped
        // fish still has 20 * 27/32 = 16.875 to go and stands at -15.875.
        Assert.Equal(1 + entryOffset * (1f - Mathf.SmoothStep(0, 1, 15 / 60f)), fish.transform.position.X, 0.01f);
        // This makes 61 frames, one more than the second the swim takes.
        app.Frame(46);
        // At rest, give or take the first nudge of bobbing in the same frame.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 100), fish.transform.position) < 0.02f, fish.transform.position.ToString());
        Assert.False(Fish.lerping);
        Assert.True(fish.moving);
        Assert.False(fish.starting);

        // Bobbing nudges it along its own diagonal, a little each frame: a gentle sway, never a drift.
        float widest = 0;
        for (int i = 0; i < 240; i++)
        {
            app.Frame();
            var off = fish.transform.position - new Vector3(1, 2, 100);
            Assert.Equal(off.X, off.Y, 4);
            widest = MathF.Max(widest, MathF.Abs(off.X));
        }
        // The lower bound proves that the fish sways at all, the upper one that the nudges don't
        // add up.
        Assert.InRange(widest, 0.1f, 0.7f);

        // It leaves the way it faces: onwards, not back where it came from.
        var from = fish.transform.position;
        fish.End();
        Assert.False(fish.moving);
        app.Frame(61);
        Assert.Equal(from.X - entryOffset, fish.transform.position.X, 3);
        // Half a second more shows that it stops after 20 units.
        app.Frame(30);
        Assert.Equal(from.X - entryOffset, fish.transform.position.X, 3);
    }

    [Fact]
    public void ATappedFishShrinksToHalfAndGrowsBackAndASecondTapRestartsFromFullSize()
    {
        var (app, fish) = OneFish(false);
        app.Run(1.1f);
        var full = fish.transform.localScale;
        app.Host.TapWorld(fish.transform.position);
        Assert.True(fish.scaling);
        app.Run(0.5f);
        Assert.InRange(fish.transform.localScale.X, full.X * 0.5f + 0.01f, full.X - 0.01f);

        app.Host.TapWorld(fish.transform.position);
        Assert.Equal(full.X, fish.transform.localScale.X, 2); // from full size again
        // Shrinking takes about a second and growing back another, so 0.98 s lands near the half
        // size and a further 1.1 s passes the end.
        app.Run(0.98f);
        Assert.Equal(full.X * 0.5f, fish.transform.localScale.X, 2);
        app.Run(1.1f);
        Assert.Equal(full, fish.transform.localScale);
        Assert.False(fish.scaling);

        var sounds = app.Audio.Played.Where(v => v.Clip == Sounds.Pop || v.Clip == Sounds.Boing).ToList();
        // Either sound may answer a tap, so the two are counted together: one for each tap.
        Assert.Equal(2, sounds.Count);
    }

    [Fact]
    public void TheSeaHasAtLeastFiveKindsOfCreaturesWhosePicturesExist()
    {
        var app = App.Bare();
        var kinds = Choovo.Games.Counting.CountingContent.Kinds;
        Assert.True(kinds.Length >= 5);
        Assert.Equal(kinds.Length, kinds.Select(k => k.Picture).Distinct().Count());
        foreach (var k in kinds)
        {
            var tex = Texture2D.Load(Art.PicturePath(k.Picture));
            Assert.NotNull(tex);
            // At least one fully opaque pixel is required, so a blank picture fails.
            Assert.Contains(tex.GetPixels32(), p => p.a == 255);
            Assert.False(tex.LoadFailed, k.Picture);
        }
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void SunbeamsTurnAboutTheirOwnZAtTheirSpeed()
    {
        var app = App.Bare();
        var beams = new GameObject("Beams");
        beams.AddComponent<RotateSunbeams>(r => r.speed = 12f);
        // 60 frames make one second, in which a speed of 12 turns the beams by 12 degrees.
        app.Frame(60);
        Assert.Equal(12f, beams.transform.eulerAngles.Z, 2);
    }
}
