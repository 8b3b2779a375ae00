/*
 * Checks the path of a volume level from volume.json through the shared
 * ChangeVolume.volumeSettings to the sliders, labels and mixer, and back to the file. The first
 * class starts whole kiosk apps, often over a file prepared in beforeScene, which runs before the
 * scene loads and reads it. The second builds one control by hand and moves it. Levels run from 0
 * to 20 and are played as a gain of level / 50, given in decibels as 20 x log10(gain): 10 is 0.2
 * or -13.98 dB, 20 is 0.4 or -7.96 dB, and 0 is set to -80 dB.
 */
using System.Text;
using Choovo.Kiosk;
using Control_Panel;

namespace Choovo.Tests.Kiosk;

public class VolumeFileTests
{
    static float Db(App app, string parameter)
    {
        // Loading the mixer by its path reaches the one that the volume code sets, so this reads
        // the level in force.
        Resources.Load<AudioMixer>("Mixer/Master").GetFloat(parameter, out var db);
        return db;
    }

    [Fact]
    public void FirstStartMakesTheDefaultFileExactlyAndSetsBothLevelsToTheDefaultGain()
    {
        var k = new KioskApp(KioskApp.Win10);
        var bytes = File.ReadAllBytes(k.VolumePath);
        // Compared as exact text: whole levels carry ".0", and there are no spaces or line end.
        Assert.Equal("{\"musicVolume\":10.0,\"sfxVolume\":10.0}", Encoding.UTF8.GetString(bytes));
        Assert.NotEqual(0xEF, bytes[0]); // no byte-order mark
        Assert.Equal(-13.98f, Db(k.App, "MusicVolume"), 0.01f);
        Assert.Equal(-13.98f, Db(k.App, "SFXVolume"), 0.01f);
        // A file made just now is not excluded from the filter yet: the check runs, once.
        Assert.Single(k.Commands, c => c.Contains("get-exclusions"));
        // Nothing but the file is left in its folder (no temporary from the write).
        Assert.Equal(new[] { "volume.json" }, Directory.GetFiles(k.Dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// A missing member is read as 0, not as the default 10, and an unknown one is ignored. Level
    /// 15 gives a gain of 0.3, about -10.46 dB. Level 0 has no finite logarithm, hence the fixed
    /// -80 dB.
    /// </summary>
    [Fact]
    public void AFileWithOnlyTheMusicMemberSilencesTheEffects()
    {
        var k = new KioskApp(KioskApp.Win10, beforeScene: x => File.WriteAllText(x.VolumePath, "{\"musicVolume\":15.0,\"other\":true}"));
        Assert.Equal(0f, ChangeVolume.volumeSettings.sfxVolume);
        Assert.Equal(15f, ChangeVolume.volumeSettings.musicVolume);
        Assert.Equal(-80f, Db(k.App, "SFXVolume"));
        Assert.Equal(20 * MathF.Log10(0.3f), Db(k.App, "MusicVolume"), 0.01f);
    }

    /// <summary>
    /// The cases are plain text, valid JSON that is an array, JSON cut off in the middle, and an
    /// empty file. Each must start with the defaults, and the old content must survive unchanged in
    /// a single file beside the new one.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[10, 10]")]
    [InlineData("{\"musicVolume\":")]
    [InlineData("")]
    public void AFileThatIsNotAJsonObjectGivesTheDefaultsIsKeptAsideAndIsRewrittenValid(string content)
    {
        var k = new KioskApp(KioskApp.Linux, beforeScene: x => File.WriteAllText(x.VolumePath, content));
        Assert.Equal(10f, ChangeVolume.volumeSettings.musicVolume);
        Assert.Equal("{\"musicVolume\":10.0,\"sfxVolume\":10.0}", k.VolumeText);
        var aside = Assert.Single(Directory.GetFiles(k.Dir, "volume.json.bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(k.App.Log, m => m.Contains("unreadable"));
    }

    /// <summary>
    /// Values are compared without a tolerance, so the text must hold enough digits to give back
    /// the same float. Very small levels are written with an exponent, 1e-7 as 1E-07, and must be
    /// readable in that form.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, "{\"musicVolume\":10.0,\"sfxVolume\":10.0}")]
    [InlineData(0f, 20f, "{\"musicVolume\":0.0,\"sfxVolume\":20.0}")]
    [InlineData(3.0769231f, 12.5f, "{\"musicVolume\":3.0769231,\"sfxVolume\":12.5}")]
    [InlineData(1e-7f, 19.99f, "{\"musicVolume\":1E-07,\"sfxVolume\":19.99}")]
    public void TheFileFormatWritesWholeNumbersWithADecimalAndReadsEveryValueBackExactly(float music, float sfx, string json)
    {
        var v = new VolumeSettings { musicVolume = music, sfxVolume = sfx };
        Assert.Equal(json, v.ToJson());
        var back = VolumeSettings.Parse(json);
        Assert.Equal(music, back.musicVolume);
        Assert.Equal(sfx, back.sfxVolume);
    }

    /// <summary>
    /// 1000 becomes 20, -3.5 becomes 0 and 20.5 becomes 20, while 7 is in range and stays. 1e30
    /// still fits a float, but 1e400 is too large even for a double and must count as the upper end
    /// instead of making the file unreadable.
    /// </summary>
    [Theory]
    [InlineData("{\"musicVolume\":1000,\"sfxVolume\":1e30}", 20f, 20f)]
    [InlineData("{\"musicVolume\":-3.5,\"sfxVolume\":1e400}", 0f, 20f)]
    [InlineData("{\"musicVolume\":20.5,\"sfxVolume\":7}", 20f, 7f)]
    public void LevelsBeyondTheSlidersAreReadAsTheNearestEndAndWrittenBack(string content, float music, float sfx)
    {
        var k = new KioskApp(KioskApp.Linux, scene: "ControlPanel", beforeScene: x => File.WriteAllText(x.VolumePath, content));
        Assert.Equal((music, sfx), (ChangeVolume.volumeSettings.musicVolume, ChangeVolume.volumeSettings.sfxVolume));
        // The loudest the panel can set is a gain of 0.4: nothing from the file plays louder.
        Assert.True(Db(k.App, "MusicVolume") <= -7.95f && Db(k.App, "SFXVolume") <= -7.95f, $"{Db(k.App, "MusicVolume")} / {Db(k.App, "SFXVolume")} dB");
        k.OpenPanel();
        Assert.Equal(music, k.Obj("MusicSlider").GetComponent<Slider>().value);
        Assert.Equal(new VolumeSettings { musicVolume = music, sfxVolume = sfx }.ToJson(), k.VolumeText);
        // One message for the file, even in the first two cases, where both levels are out of
        // range.
        Assert.Single(k.App.Log, m => m.Contains("outside 0 to 20"));
    }

    [Fact]
    public void OnLinuxTheFileLivesWhereSettingsSayOrInTheDataFolder()
    {
        var k = new KioskApp(KioskApp.Linux);
        // The fixture's override comes before every other rule, so it has to be cleared for the
        // real choice of path to show.
        KioskSetup.VolumePathOverride = null;
        Assert.Equal(Path.Combine(Application.persistentDataPath, "volume.json"), KioskSetup.VolumeFilePath);
        // Only the path is compared, so the folder "sub" need not exist. The property works the
        // path out on each read, which is why changing the settings or the platform takes effect
        // at once.
        ChoovoApp.Settings.VolumeFile = Path.Combine(k.Dir, "sub", "levels.json");
        Assert.Equal(ChoovoApp.Settings.VolumeFile, KioskSetup.VolumeFilePath);
        k.App.Platform.Platform = RuntimePlatform.WindowsPlayer;
        // VolumeFile is still set at this point, so on Windows the fixed path wins over the
        // setting.
        Assert.Equal(@"C:\Users\Public\volume.json", KioskSetup.VolumeFilePath);
    }

    /// <summary>
    /// The file is changed behind the app's back. Levels of 10 afterwards show that the new scene's
    /// slider starts from the settings in memory.
    /// </summary>
    [Fact]
    public void ASecondSceneDoesNotReadTheFileAgain()
    {
        var k = new KioskApp(KioskApp.Linux, scene: "ControlPanel");
        File.WriteAllText(k.VolumePath, "{\"musicVolume\":2.0,\"sfxVolume\":3.0}");
        k.App.GoTo(SceneCatalog.Menu);
        k.App.GoTo("ControlPanel");
        Assert.Equal(10f, ChangeVolume.volumeSettings.musicVolume);
        Assert.Equal(10f, k.App.Runtime.Objects.First(o => o.name == "MusicSlider").GetComponent<Slider>().value);
    }
}

/// <summary>
/// A new KioskApp per test writes the default file, so both levels start at 10. The expectations
/// for the level that is not touched rest on that.
/// </summary>
public class ChangeVolumeTests
{
    /// <summary>A slider of the panel's range with a ChangeVolume and its label, on a scene of its own.</summary>
    static (ChangeVolume volume, Slider slider, Text label) Control(KioskApp k, string volumeID)
    {
        var go = new GameObject("Control");
        var slider = go.AddComponent<Slider>(s => { s.minValue = 0; s.maxValue = 20; });
        var label = new GameObject("Label").AddComponent<Text>();
        var cv = go.AddComponent<ChangeVolume>(c => { c.volumeID = volumeID; c.percentageText = label; });
        // Connects the slider to the control by hand. Without it, setting slider.value in a test
        // would move the slider but leave the level, label and mixer as they were.
        slider.onValueChanged.AddListener(_ => cv.ChangeVolumeByID());
        k.App.Frame();
        return (cv, slider, label);
    }

    static float Db(string p) { Resources.Load<AudioMixer>("Mixer/Master").GetFloat(p, out var db); return db; }

    /// <summary>
    /// The comparison is exact and case-sensitive, so "musicvolume" and an empty ID both edit the
    /// effects. The label shows the share of the slider's range: 10 of 20 is 50%.
    /// </summary>
    [Theory]
    [InlineData("MusicVolume", true)]
    [InlineData("SFXVolume", false)]
    [InlineData("", false)]
    [InlineData("musicvolume", false)]
    public void OnlyMusicVolumeEditsTheMusicAndEverythingElseTheEffects(string volumeID, bool music)
    {
        var k = new KioskApp(KioskApp.Linux);
        var (_, slider, label) = Control(k, volumeID);
        Assert.Equal("50%", label.text); // started from the file's 10
        slider.value = 20;
        Assert.Equal("100%", label.text);
        Assert.Equal(music ? 20f : 10f, ChangeVolume.volumeSettings.musicVolume);
        Assert.Equal(music ? 10f : 20f, ChangeVolume.volumeSettings.sfxVolume);
        Assert.Equal(-7.96f, Db(music ? "MusicVolume" : "SFXVolume"), 0.01f);
        Assert.Equal(-13.98f, Db(music ? "SFXVolume" : "MusicVolume"), 0.01f);
        slider.value = 0;
        Assert.Equal("0%", label.text);
        Assert.Equal(-80f, Db(music ? "MusicVolume" : "SFXVolume"));
    }

    /// <summary>
    /// Steps are in slider units, not percent: 10 + 7 + 7 = 24 stops at 20, then 20 - 25 = -5 stops
    /// at 0, and 3.3 of 20 is 16.5%.
    /// </summary>
    [Fact]
    public void StepsStopAtTheSliderEndsAndMuteSilencesOnlyItsOwnLevel()
    {
        var k = new KioskApp(KioskApp.Linux);
        var (cv, slider, label) = Control(k, "MusicVolume");
        cv.MutateVolume(7f);
        cv.MutateVolume(7f);
        Assert.Equal(20f, slider.value);
        Assert.Equal(20f, ChangeVolume.volumeSettings.musicVolume);
        Assert.Equal("100%", label.text);
        cv.MutateVolume(-25f);
        Assert.Equal(0f, slider.value);
        cv.MutateVolume(3.3f);
        Assert.Equal("17%", label.text); // 16.5 rounds up
        cv.MuteVolume();
        Assert.Equal(("0%", 0f, -80f, 10f), (label.text, slider.value, Db("MusicVolume"), ChangeVolume.volumeSettings.sfxVolume));
    }

    /// <summary>
    /// Moving the slider changes only the level in memory, and SaveVolume writes both levels to the
    /// file. So 5 against a saved 4 counts as a change, and a file that cannot be read counts as
    /// one too.
    /// </summary>
    [Fact]
    public void HasVolumeChangedComparesWithTheFile()
    {
        var k = new KioskApp(KioskApp.Linux);
        var (cv, slider, _) = Control(k, "SFXVolume");
        File.Delete(k.VolumePath);
        slider.value = 4;
        Assert.False(cv.HasVolumeChanged()); // no file: nothing to differ from
        cv.SaveVolume();
        Assert.False(cv.HasVolumeChanged());
        Assert.Equal("{\"musicVolume\":10.0,\"sfxVolume\":4.0}", k.VolumeText);
        slider.value = 5;
        Assert.True(cv.HasVolumeChanged());
        File.WriteAllText(k.VolumePath, "garbage");
        Assert.True(cv.HasVolumeChanged()); // saving will make it whole again
    }

    /// <summary>
    /// This label rounds up, 33.3 to 34%, unlike the panel's, which rounds to the nearest. As a
    /// float 0.07 is slightly more than 0.07, and it must still show 7%, not 8%.
    /// </summary>
    [Fact]
    public void TheOverallVolumeStartsAtOneAndShowsTheNextWholePercent()
    {
        var k = new KioskApp(KioskApp.Linux);
        var go = new GameObject("Overall");
        var slider = go.AddComponent<Slider>();
        var label = new GameObject("Label").AddComponent<Text>();
        var set = go.AddComponent<SetVolume>(s => s.percentageText = label);
        k.App.Frame();
        Assert.Equal((1f, 1f), (AudioListener.volume, slider.value));
        foreach (var (v, shown) in new[] { (0.333f, "34%"), (0.07f, "7%"), (0f, "0%"), (0.5f, "50%") })
        {
            set.ValueChanged(v);
            Assert.Equal(shown, label.text);
            Assert.Equal(v, AudioListener.volume);
            // The level is stored as it was given, not as the rounded percentage on the label.
            Assert.Equal(v, PlayerPrefs.GetFloat("volume"));
        }
    }
}
