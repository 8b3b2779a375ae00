/*
 * Writes a settings.json into a temporary folder, loads it with Settings.Load and checks both the
 * resulting values and the messages logged on the way. The tests go through the Load helper, which
 * returns the settings together with the log of that one load. Between them they cover single bad
 * values, a complete file, a flood of unknown keys and files that cannot be used as a whole.
 */
namespace Choovo.Tests;

/// <summary>settings.json as installers write it, mistakes included: every key is judged on its own.</summary>
public class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder and no
    /// settings.json carries over.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("choovo-settings").FullName;
    /// <summary>
    /// A folder that cannot be deleted must not fail a test that has passed, so the exception is
    /// swallowed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch { } }

    (Settings s, List<string> log) Load(string json)
    {
        File.WriteAllText(Path.Combine(dir, "settings.json"), json);
        var log = new List<string>();
        return (Settings.Load(dir, log.Add), log);
    }

    /// <summary>
    /// The last argument lists, separated by spaces, what the log must name. "yes" counts as true
    /// for kiosk and is not logged, whereas for IsFree it is reported and the value stays false. A
    /// code of 47.11 is not whole digits, so the code ends up empty while kiosk stays on.
    /// </summary>
    [Theory]
    // A code written as a number is its digits, and nothing is wrong.
    [InlineData("""{"kiosk": true, "kioskCode": 4711}""", "4711", "")]
    // One value of the wrong type takes its own default, and only its own.
    [InlineData("""{"IsFree": "yes", "kiosk": true, "kioskCode": "4711"}""", "4711", "IsFree")]
    [InlineData("""{"kiosk": true, "kioskCode": 47.11, "category": "2", "StoreLinksAndroid": [null], "AppStoreHost": "evil.example/x?"}""", "", "kioskCode category StoreLinksAndroid AppStoreHost")]
    [InlineData("""{"kiosk": "yes", "kioskCode": "4711", "kioskCommands": {"timeoutSeconds": "x", "reboot": ["sudo", "-n", "reboot"]}, "scanSeconds": "slow"}""", "4711", "kioskCommands.timeoutSeconds scanSeconds")]
    // Hand-edited: a byte-order mark, comments, a trailing comma; then a file cut short keeps what came before the break.
    [InlineData("\uFEFF{ // the shop's kiosk\n \"Kiosk\": true, \"KioskCode\": \"4711\", }", "4711", "")]
    [InlineData("""{"kiosk": true, "kioskCode": "4711", "promoServer": "http://feeds.exa""", "4711", "JSON")]
    public void A_kiosk_stays_a_kiosk_and_each_bad_key_is_named_once(string json, string code, string named)
    {
        var (s, log) = Load(json);
        Assert.True(s.Kiosk, string.Join("\n", log));
        Assert.Equal(code, s.KioskCode);
        Assert.False(s.IsFree);
        Assert.Equal(0, s.Category);
        Assert.Equal("apps.apple.com", s.AppStoreHost);
        Assert.Equal(new Settings().StoreLinksAndroid, s.StoreLinksAndroid);
        // Without RemoveEmptyEntries an empty list would split into one empty string, and the
        // clean cases would expect one log line instead of none.
        var expected = named.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected.Length, log.Count);
        // Together with the equal count, one matching line per name leaves no room for a repeated
        // or an unexpected message.
        foreach (var key in expected) Assert.Single(log, l => l.Contains(key));
        // A message may name the key but must not reveal the code itself.
        Assert.DoesNotContain(log, l => l.Contains("4711"));
        // The reboot command survives although timeoutSeconds beside it is bad: values inside the
        // nested object are judged one by one too.
        if (json.Contains("reboot")) Assert.Equal(new[] { "sudo", "-n", "reboot" }, s.KioskCommands.Reboot);
        Assert.Equal(10, s.KioskCommands.TimeoutSeconds);
        Assert.Equal(new Settings().ScanSeconds, s.ScanSeconds);
    }

    [Fact]
    public void Every_setting_of_the_app_is_read_from_the_file()
    {
        var (s, log) = Load("""
            { "appStoreHost": "apps.example.com", "playStoreHost": "play.example.com:8443", "category": 1, "trueCategory": 1,
              "storeLinksIOS": [123, "456"], "storeLinksAndroid": ["org.example.kids"], "isFree": true,
              "promoServer": "http://feeds.example/promo", "newGameFeed": "http://feeds.example/new.xml", "language": "de",
              "bannerPlacement": 3, "bannerAdUnit": "unit-7", "kiosk": false, "kioskCode": "1234", "volumeFile": "/srv/v.json",
              "switchKey": "pad-a", "scanSeconds": 2.5 }
            """);
        // The empty log also shows that the bare number 123 among the iOS links is accepted; it is
        // read as "123".
        Assert.Empty(log);
        Assert.Equal(("apps.example.com", "play.example.com:8443", 1, 1), (s.AppStoreHost, s.PlayStoreHost, s.Category, s.TrueCategory));
        Assert.Equal(new[] { "123", "456" }, s.StoreLinksIOS);
        Assert.Equal(new[] { "org.example.kids" }, s.StoreLinksAndroid);
        Assert.Equal((true, "http://feeds.example/promo", "http://feeds.example/new.xml", "de"), (s.IsFree, s.PromoServer, s.NewGameFeed, s.Language));
        Assert.Equal((3, "unit-7", false, "1234", "/srv/v.json"), (s.BannerPlacement, s.BannerAdUnit, s.Kiosk, s.KioskCode, s.VolumeFile));
        Assert.Equal(("pad-a", 2.5f), (s.SwitchKey, s.ScanSeconds));
        // A setting added later is read too: every property but the data folder (which is where the file is) has its key.
        var properties = typeof(Settings).GetProperties().Where(p => p.CanWrite && p.Name != nameof(Settings.DataFolder)).Select(p => p.Name);
        // Compares names only, ignoring case because the file's keys start in lower case. A new
        // writable property missing from KnownKeys fails here; that its value is read needs an
        // entry in the JSON above.
        Assert.Empty(properties.Except(Settings.KnownKeys, StringComparer.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_file_of_thousands_of_wrong_keys_costs_a_few_log_lines()
    {
        // kiosk comes after k0 to k4999, so finding it true shows that reading goes on once the
        // log has stopped listing problems.
        var json = "{" + string.Join(",", Enumerable.Range(0, 5000).Select(i => $"\"k{i}\": {i}")) + ", \"kiosk\": true}";
        var (s, log) = Load(json);
        Assert.True(log.Count <= 10, $"{log.Count} lines");
        Assert.Contains("more problems", log[^1]);
        Assert.True(s.Kiosk);
    }

    [Fact]
    public void What_is_not_an_object_or_is_too_large_leaves_every_default()
    {
        // The third text is valid JSON that would turn kiosk on, but its MaxBytes spaces plus the
        // rest push it over the limit, so a false Kiosk shows that the size alone ruled it out.
        foreach (var json in new[] { "[true]", "not json", "{\"kiosk\":" + new string(' ', (int)Settings.MaxBytes) + "true}" })
        {
            var (s, log) = Load(json);
            Assert.False(s.Kiosk);
            Assert.Single(log);
        }
    }
}
