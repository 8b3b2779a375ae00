/*
 * Checks which pictures folder DesktopPlatform.XdgUserDir reports, given a user-dirs.dirs file
 * written under a throwaway home and an environment lookup passed in as a delegate, so neither the
 * real home nor the real variables play a part. A second class checks that a Runtime built from
 * options without a platform throws.
 */
namespace Engine.Tests.Platform;

/// <summary>The pictures folder read the way the user-dirs convention reads it.</summary>
public class DesktopFoldersTests : IDisposable
{
    readonly string home = Directory.CreateTempSubdirectory("choovo-home").FullName;
    public void Dispose() { try { Directory.Delete(home, true); } catch { } }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", null, "{home}/Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"/srv/pics\"", null, "/srv/pics")]
    [InlineData("XDG_PICTURES_DIR=\"relative/pics\"", null, null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", null, null)]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "relative/env", "{home}/Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/abs/env", "/abs/env")]
    [InlineData("# nothing here", null, null)]
    public void The_pictures_folder_follows_user_dirs_and_ignores_relative_values(string line, string envValue, string expected)
    {
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        File.WriteAllText(Path.Combine(home, ".config", "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n" + line + "\n");
        // A null envValue and a missing key both come back as null from the lookup, so the null
        // rows stand for an unset variable.
        var env = new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = envValue };
        var found = DesktopPlatform.XdgUserDir("PICTURES", home, k => env.GetValueOrDefault(k));
        // The row's {home} is filled in here because the temporary path is known only at run time;
        // a null expectation stays null and means no folder.
        Assert.Equal(expected?.Replace("{home}", home), found);
    }
}

public class RuntimePlatformTests
{
    [Fact]
    public void A_runtime_without_a_platform_refuses_to_start_instead_of_recording_into_nowhere()
    {
        var e = Assert.Throws<ArgumentException>(() => new Runtime(new RuntimeOptions()));
        Assert.Contains("platform", e.Message);
    }
}
