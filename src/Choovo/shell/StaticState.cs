namespace Choovo.Shell;

/// <summary>Every static value that outlives a scene, reset in one place so that each test (and each
/// headless run) starts like a fresh process.</summary>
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
        Games.Assembly.AssemblyScene.ResetStatics();
        Games.Assembly.JigsawScene.ResetStatics();
        global::Slide.BasePiece.ResetStatics();
        Games.Slide.SlidePictures.ResetStatics();
        Memory.Controller.ResetStatics();
        Memory.Card.ResetStatics();
        Choovo.Platform.AndroidBridge.Current = null;
        global::Drawing.TextureScale.ResetStatics();
        Games.Drawing.KeptDrawing.ResetStatics();
        UberPlugin.ResetStatics();
        MakeScreenshot.ResetStatics();
        ScreenCapture.ResetStatics();
        global::Counting.Fish.ResetStatics();
        Games.Connect.ConnectFigures.ResetStatics();
        Games.Differences.DifferencesPictures.ResetStatics();
        Games.Turning.TurningPictures.ResetStatics();
        Games.Turning.TurningScene.ResetStatics();
        Games.Tangram.TangramScene.ResetStatics();
        Games.Recycling.RecyclingContent.ResetStatics();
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
