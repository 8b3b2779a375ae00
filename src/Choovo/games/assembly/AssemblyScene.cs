using Assembly;
using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Games.Assembly;

/// <summary>The "Assembly" scene: an object (the car and the rocket take turns, one per visit) shown
/// whole, its parts then waiting in a tray to be put back. Placements and wiring only.</summary>
public static class AssemblyScene
{
    public static readonly GameInfo Game = new(Name, Build, Art.Palette[0], "automobile")
    {
        Hint = () => new HintSource(EngineObject.FindObjectOfType<Inventory>()),
        ResetStatics = AssemblyScene.ResetStatics,
        MoreScenes = new (string, Action)[] { (WinScene, AssemblyWinScene.Build) },
    };

    public const string Name = "Assembly";
    public const string WinScene = "AssemblyWin";
    static readonly InTurn<ObjectDef> turns = new(AssemblyContent.Objects, randomFirst: false);

    /// <summary>The object of the latest visit (the win scene shows it finished); null before the first.</summary>
    public static ObjectDef Current => turns.Current;

    public static void ResetStatics() => turns.Reset();

    public static void Build()
    {
        var obj = turns.Next();
        AssemblyArt.Prepare(AssemblyArt.ObjectJobs(obj));
        AssemblyArt.PrewarmAll();

        Chrome.Bootstrap();
        var cam = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), obj.SkyTop);
        Workshop.Backdrop(obj);
        Chrome.Sprite("Guide", AssemblyArt.Guide(obj), new Vector3(obj.At, 0), -50);
        var trayCentre = new Vector3(5.0f, -0.15f, 0);
        var tray = new List<Transform> { Chrome.Sprite("Tray", AssemblyArt.Tray(7.3f, 9.4f, Color.Hex(obj.Stars ? 0xE9E4FFu : 0xFFF3D6u)), trayCentre, -40).transform };

        var inventory = Workshop.Inventory(GameType.Assembly, AssemblySounds.Snap);
        inventory.winScene = WinScene;

        var parts = new Dictionary<string, BaseObject>();
        foreach (var def in obj.Parts)
        {
            var sprite = AssemblyArt.Part(obj, def);
            var part = Workshop.Part(def.Name, sprite, new Vector3(obj.At + def.Place, 0), def.Order, def.Slot, def.SlotScale, obj.Stars ? Color.Hex(0xD6CCFF) : Color.Hex(0xF6E2B8), tray: tray);
            part.placeAnytime = def.Free;
            part.snapDistance = def.SnapDistance;
            if (def.GlowOnSnap) part.enableOnSnap = Workshop.Glow(part.transform, def);
            parts[def.Name] = part;
        }
        foreach (var def in obj.Parts)
            if (def.Twin != null && parts.TryGetValue(def.Twin, out var twin))
            {
                parts[def.Name].alternateTarget = twin.gameObject;
                parts[def.Name].placeAnywhere = true;
            }
        inventory.pieces = obj.Parts.Select(d => parts[d.Name].gameObject).ToArray();
        inventory.mechanic = Motions.Mechanic("robot", new Vector3(-7.75f, -3.85f, 0), 1.7f);
        // On a window taller than wide the tray stands under the object and its road or pad, the back button's
        // band above the object.
        float top = obj.At.Y + obj.Bounds.yMax + 2.0f, trayTop = obj.Stars ? obj.At.Y + obj.Bounds.yMin - 0.5f : -2.95f;
        var tallTray = new Vector3(obj.At.X, trayTop - 4.7f, 0);
        float bottom = tallTray.Y - 4.7f - 0.3f;
        var tallCentre = new Vector2(obj.At.X, (top + bottom) / 2f);
        var tallSize = new Vector2(MathF.Max(obj.Bounds.width, 7.3f) + 0.8f, top - bottom);
        Workshop.StackTray(cam.GetComponent<ScreenFit>(), tallCentre, tallSize, tallTray - trayCentre, tray, inventory.mechanic.transform.parent,
            new Vector3(tallCentre.X + 3.4f, top - 1.1f, 0));

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
    }
}
