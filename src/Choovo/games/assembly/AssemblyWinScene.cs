using Assembly;
using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Games.Assembly;

/// <summary>The "AssemblyWin" scene, loaded at once when an object is finished: the object does its happy
/// moment (the car drives up, the rocket takes off and floats back), and its animation brings in the
/// celebration. Placements and wiring only.</summary>
public static class AssemblyWinScene
{
    public static void Build()
    {
        var obj = AssemblyScene.Current ?? AssemblyContent.Objects[0];
        Chrome.Bootstrap();
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), obj.SkyTop);
        Workshop.Backdrop(obj);

        var finished = new GameObject("Finished " + obj.Name);
        finished.transform.position = new Vector3(obj.At, 0);
        foreach (var def in obj.Parts)
        {
            var part = new GameObject(def.Name, finished.transform);
            part.transform.localPosition = new Vector3(def.Place, 0);
            var sr = part.AddComponent<SpriteRenderer>();
            sr.sprite = AssemblyArt.Part(obj, def);
            sr.sortingOrder = def.Order;
            if (def.GlowOnSnap) Workshop.Glow(part.transform, def).SetActive(true);
        }
        finished.AddComponent<Victory>(v => v.overlay = Celebration.WithButtons(buttons =>
            Celebration.OverlayButton(buttons, "PlayAgain", "counterclockwise-arrows-button", new Vector3(1.6f, 0, 0), AssemblyScene.Name, 0.7f, Color.Hex(0xFF7F11))));
        finished.AddComponent<WinSounds>();
        finished.AddComponent<Animator>(a => a.runtimeAnimatorController = Motions.Win(obj, obj.WinRest, obj.WinScale));

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform, SceneCatalog.Menu);
    }
}
