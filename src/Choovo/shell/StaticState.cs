namespace Choovo.Shell;

/// <summary>Every static value that outlives a scene, reset in one place so that each test (and each
/// headless run) starts like a fresh process. The games' statics are reset through their records.</summary>
public static class StaticState
{
    public static void ResetAll()
    {
        BuildSettings.ResetStatics();
        ImmersiveModeEnabler.ResetStatics();
        TransitionFade.ResetStatics();
        StuckHint.ResetStatics();
        Focus.ResetStatics();
        FocusSettings.ResetStatics();
        Celebration.ResetStatics();
        CameraFollow.ResetStatics();
        SFXPlayer.ResetStatics();
        MouseInput.ResetStatics();
        World.ResetStatics();
        // Each game names its own in its record.
        SceneCatalog.ResetGames();
        Choovo.Platform.AndroidBridge.Current = null;
        UberPlugin.ResetStatics();
        MakeScreenshot.ResetStatics();
        ScreenCapture.ResetStatics();
        Choovo.Kiosk.KioskSetup.ResetStatics();
        Control_Panel.ChangeVolume.ResetStatics();
        global::ScreenSaver.ResetStatics();
        Localization.ResetStatics();
        Promo.PromoStatics.ResetAll();
        WayOut.ResetStatics();
        LeaveSign.ResetStatics();
        Promo.GateRules.ResetStatics();
    }
}
