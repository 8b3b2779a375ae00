namespace Choovo.Tests;

/// <summary>What the child hears, summed the way the sound device sums it: the voices a run hands to the
/// output, mixed over the whole run, with the music on.</summary>
public class LoudnessTests
{
    /// <summary>-1 dBFS: the loudest the output may get.</summary>
    const float MaxPeak = 0.891f;

    static App WithMusic(string scene) =>
        new(scene, beforeBoot: h => h.Runtime.Prefs.SetFloat("musicVolume", 1f), seed: 1);

    static (float raw, float limited) Peaks(App app)
    {
        float end = app.Runtime.Time.realtimeSinceStartup;
        var mix = HeadlessMixdown.Mix(app.Audio, 0f, end);
        float raw = HeadlessMixdown.Peak(mix);
        new OutputLimiter(24000).Process(mix, 2);
        return (raw, HeadlessMixdown.Peak(mix));
    }

    [Fact]
    public void A_whole_celebration_stays_below_full_scale_before_the_limiter_and_below_minus_1_dBFS_after()
    {
        var app = WithMusic(SceneCatalog.CelebrationPreview);
        app.Run(14f);
        // Its fireworks thin out after the first seconds, but it has made plenty of sounds by then.
        Assert.True(app.Audio.Played.Count > 20, "the celebration should have made its sounds");
        var (raw, limited) = Peaks(app);
        // The limiter is the last guard, not the volume knob: the sum itself must stay near full scale.
        Assert.True(raw < 1.0f, $"raw peak {HeadlessMixdown.Dbfs(raw):0.0} dBFS");
        Assert.True(limited < MaxPeak, $"limited peak {HeadlessMixdown.Dbfs(limited):0.0} dBFS");
    }

    [Theory]
    [InlineData("Assembly", "assembly.auto")]
    [InlineData("Jigsaw", "assembly-jigsaw.auto")]
    [InlineData("Memory", "memory.auto")]
    [InlineData("Counting", "counting.auto")]
    [InlineData("Connect", "connect.auto")]
    [InlineData("Drawing", "drawing.auto")]
    [InlineData("Slide", "slide.auto")]
    [InlineData("TicTacToe", "tictactoe.auto")]
    public void Every_game_played_to_its_win_stays_below_minus_1_dBFS(string scene, string script)
    {
        var app = WithMusic(scene);
        GameDrivers.PlayShippedScript(app, script, () => false);
        var (raw, limited) = Peaks(app);
        Assert.True(raw < 1.0f, $"{scene}: raw peak {HeadlessMixdown.Dbfs(raw):0.0} dBFS");
        Assert.True(limited < MaxPeak, $"{scene}: limited peak {HeadlessMixdown.Dbfs(limited):0.0} dBFS");
    }

    [Fact]
    public void The_limiter_turns_a_burst_down_smoothly_and_leaves_quiet_sound_alone()
    {
        var quiet = Enumerable.Range(0, 4800).Select(i => 0.5f * MathF.Sin(i * 0.05f)).ToArray();
        var copy = (float[])quiet.Clone();
        new OutputLimiter(24000).Process(copy, 2);
        Assert.Equal(quiet, copy);

        var burst = Enumerable.Range(0, 48000).Select(i => 3f * MathF.Sin(i * 0.05f)).ToArray();
        var lim = new OutputLimiter(24000);
        lim.Process(burst, 2);
        Assert.True(HeadlessMixdown.Peak(burst) <= OutputLimiter.Ceiling + 1e-4f);
        // The wave keeps its shape: clipping this burst at the ceiling would pin four samples in five there.
        int atCeiling = burst.Count(s => MathF.Abs(s) > OutputLimiter.Ceiling - 1e-3f);
        Assert.True(atCeiling < burst.Length / 10, $"{atCeiling} samples pinned at the ceiling");
    }
}
