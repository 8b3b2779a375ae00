using Choovo.Shell;

namespace Choovo;

/// <summary>Puts the app into an engine instance: its resources, its scenes, its first scene.</summary>
public static class ChoovoApp
{
    public static Settings Settings;

    /// <summary>Registers everything and loads <paramref name="firstScene"/>.</summary>
    /// <param name="games">The games in the place of the train's, for a test; null for the train's.</param>
    public static void Boot(Runtime rt, Settings settings, string firstScene = SceneCatalog.Menu, GameInfo[] games = null)
    {
        rt.MakeCurrent();
        StaticState.ResetAll();
        SceneCatalog.Use(games);
        Settings = settings ?? new Settings();
        ApplySettings();
        rt.Resources.Register("Mixer/Master", (Func<object>)CreateMixer);
        rt.Resources.Register("lang", (Func<object>)ReadLangTable);
        SceneCatalog.Register(rt.Scenes);
        if (firstScene != null) rt.Scenes.LoadNow(rt, firstScene);
    }

    /// <summary>The installation's settings into the shared values that stand for them: at boot, and
    /// again after the kiosk's idle restart has reset every shared value.</summary>
    public static void ApplySettings()
    {
        Kiosk.KioskSetup.IsOn = Settings.Kiosk;
        BuildSettings.appStoreHost = Settings.AppStoreHost;
        BuildSettings.playStoreHost = Settings.PlayStoreHost;
        Localization.overrideLanguage = LanguageNames.FromUser(Settings.Language);
        Promo.Web.Configure(Settings);
        if (!FocusSettings.SetSwitch(Settings.SwitchKey)) Debug.LogWarning($"SwitchKey '{AutoplayScript.Printable(Settings.SwitchKey, 40)}' names no key or gamepad button: no scanning.");
        FocusSettings.SetScanSeconds(Settings.ScanSeconds);
    }

    static string ReadLangTable()
    {
        try { return File.ReadAllText(LangTable.ShippedPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Language table not read: {e.Message}");
            // An unreadable table costs a warning and yields null instead of throwing at whoever
            // asks for the resource.
            return null;
        }
    }

    /// <summary>"Master" with "Music" and "SFX" under it; their volumes are exposed in decibels.</summary>
    public static AudioMixer CreateMixer()
    {
        var m = new AudioMixer("Master");
        var master = m.AddGroup("Master");
        // Master is the parent, so its volume acts on both groups below.
        var music = m.AddGroup("Music", master);
        var sfx = m.AddGroup("SFX", master);
        m.Expose("MasterVolume", master);
        m.Expose("MusicVolume", music);
        m.Expose("SFXVolume", sfx);
        return m;
    }
}
