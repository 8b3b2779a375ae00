/*
 * Checks how command-line arguments become a Program.Options, and how its switch options then
 * reach the running app. Most tests only parse: they pass arguments already split into an array
 * and look at the returned values or at the FormatException. The switch test goes further: it lays
 * the options over a Settings, boots a headless App with it and reads the static FocusSettings
 * afterwards, so there the order of the calls matters.
 */
namespace Choovo.Tests;

public class ProgramOptionsTests
{
    static Program.Options Parse(params string[] args) => Program.Options.Parse(args);

    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        var o = Parse();
        Assert.Equal(SceneCatalog.Menu, o.Scene);
        Assert.False(o.FullScreen || o.Headless || o.Help || o.StartupTime);
        // Null means the option was not given, which differs from zero: "--frames 0" must come out
        // as 0, not as null.
        Assert.Null(o.Seed);
        Assert.Null(o.Frames);
        Assert.Null(o.Autoplay);
        Assert.Null(o.DataDir);
        Assert.Equal((1280, 720), (o.Width, o.Height));
    }

    /// <summary>
    /// The separator may be a small or a capital x, and the height may exceed the width.
    /// </summary>
    [Theory]
    [InlineData("1024x768", 1024, 768)]
    [InlineData("720X1280", 720, 1280)]
    [InlineData("2560x1080", 2560, 1080)]
    public void SizeIsWidthByHeight(string value, int width, int height)
    {
        var o = Parse("--size", value);
        Assert.Equal((width, height), (o.Width, o.Height));
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // "-42" starts with a dash yet is the seed's value, 0 is the lowest frame count accepted,
        // and the path with a space is one argument because the array is already split.
        var o = Parse("--scene", "Memory", "--fullscreen", "--seed", "-42", "--frames", "0", "--autoplay", "run.txt",
            "--headless", "--data", "/tmp/my data", "--startup-time", "--help");
        Assert.Equal("Memory", o.Scene);
        Assert.True(o.FullScreen && o.Headless && o.Help && o.StartupTime);
        Assert.Equal(-42, o.Seed);
        Assert.Equal(0, o.Frames);
        Assert.Equal("run.txt", o.Autoplay);
        Assert.Equal("/tmp/my data", o.DataDir);

        Assert.True(Parse("-h").Help);
        // A later value replaces an earlier one; a value that looks like an option is still a value.
        Assert.Equal(7, Parse("--seed", "3", "--seed", "7").Seed);
        Assert.Equal("--headless", Parse("--scene", "--headless").Scene);
    }

    /// <summary>
    /// The first string is a fragment of the expected message, the rest are the arguments.
    /// 99999999999 is all digits but exceeds int's 2147483647; "10x10" has the right form and is
    /// still refused as a size; "--Headless" fails because option names are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("needs a value", "--scene")]
    [InlineData("needs a value", "--seed")]
    [InlineData("needs a value", "--frames")]
    [InlineData("needs a value", "--headless", "--autoplay")]
    [InlineData("needs a value", "--data")]
    [InlineData("not an empty one", "--data", "")]
    [InlineData("not an empty one", "--autoplay", "")]
    [InlineData("not an empty one", "--scene", " ")]
    [InlineData("whole number", "--seed", "abc")]
    [InlineData("whole number", "--seed", "1.5")]
    [InlineData("whole number", "--seed", "99999999999")]
    [InlineData("whole number", "--frames", "ten")]
    [InlineData("0 or more", "--frames", "-1")]
    [InlineData("needs a value", "--size")]
    [InlineData("like 1024x768", "--size", "1024")]
    [InlineData("like 1024x768", "--size", "1024x")]
    [InlineData("like 1024x768", "--size", "-1024x768")]
    [InlineData("like 1024x768", "--size", "10x10")]
    [InlineData("like 1024x768", "--size", "1024x768x2")]
    [InlineData("Unknown option '--fast'", "--fast")]
    [InlineData("Unknown option 'Memory'", "Memory")]
    [InlineData("Unknown option '--Headless'", "--Headless")]
    [InlineData("Unknown option '-help'", "-help")]
    public void BadArgumentsAreFormatErrorsSayingWhatIsWrong(string message, params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void TheSwitchAndItsPaceComeFromTheCommandLineOverSettingsAndBadNamesAreRefused()
    {
        // Both options differ from the values in the Settings, so the assertion after ApplyTo
        // shows that each was replaced.
        var o = Parse("--switch", "pad-a", "--scan-seconds", "2.5");
        var s = new Settings { SwitchKey = "enter", ScanSeconds = 1f };
        o.ApplyTo(s);
        Assert.Equal(("pad-a", 2.5f), (s.SwitchKey, s.ScanSeconds));
        // The instance is dropped; it is built because booting sets the statics read next. A pad
        // name fills SwitchButton and leaves SwitchKey null.
        new App(settings: s);
        Assert.Equal((null, GamepadButton.A, 2.5f), (Choovo.Shell.FocusSettings.SwitchKey, Choovo.Shell.FocusSettings.SwitchButton, Choovo.Shell.FocusSettings.ScanSeconds));

        // settings.json alone: a key; a name that is neither key nor button leaves scanning off, with a warning.
        var app = new App(settings: new Settings { SwitchKey = "space" });
        Assert.Equal(KeyCode.Space, Choovo.Shell.FocusSettings.SwitchKey);
        app = new App(settings: new Settings { SwitchKey = "the red one" });
        Assert.False(Choovo.Shell.FocusSettings.Scanning);
        Assert.Contains(app.Platform.Log, l => l.level == "warning" && l.message.Contains("SwitchKey"));
        new App();
        Assert.False(Choovo.Shell.FocusSettings.Scanning); // no setting, no scanning

        // On the command line a bad name throws instead of warning. 0.1 and 60 are numbers but
        // outside the accepted pace, while "soon" is no number.
        foreach (var bad in new[] { new[] { "--switch", "ctrl" }, new[] { "--switch", "pad-z" }, new[] { "--switch" }, new[] { "--scan-seconds", "0.1" }, new[] { "--scan-seconds", "60" }, new[] { "--scan-seconds", "soon" } })
            Assert.Throws<FormatException>(() => Parse(bad));
    }
}
