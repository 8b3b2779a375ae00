using Assembly;
using Choovo.Shell;

namespace Choovo.Tests.Games.Assembly;

/// <summary>One part of a hand-built rig: where it belongs, where its slot is, its drawing order and flags.</summary>
sealed record PartPlan(string Name, Vector2 Target, Vector2 Slot, int Order = 5, bool Free = false, string Twin = null, bool Anywhere = false, float SlotScale = 0.5f);

/// <summary>A small scene built on the spot: a main camera at the origin showing 72 pixels per world unit,
/// an inventory with a placement sound and a mechanic, and parts (1 × 1 sprites, 1 × 1 colliders) at their
/// targets with their slots. The scene is a real scene, so creation steps run after it is built.</summary>
sealed class Rig
{
    public const float PixelsPerUnit = 72f;
    public const string WinScene = "Probe";
    public readonly App App = App.Bare();
    public Inventory Inv;
    public Animator Mechanic;
    public readonly List<BaseObject> Parts = new();
    public readonly AudioClip PlaceSound = new("place", new float[100], 1, 1000);
    public static readonly Prefab Overlay = new("Overlay", () => new GameObject("Test Overlay"));

    public Rig(GameType game, params PartPlan[] plans)
    {
        App.Runtime.Scenes.Add(new SceneDefinition(WinScene, () => { }));
        App.Runtime.Scenes.Add(new SceneDefinition("Rig", () => Build(game, plans)));
        App.Runtime.Scenes.LoadNow(App.Runtime, "Rig");
    }

    void Build(GameType game, PartPlan[] plans)
    {
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
        var inv = new GameObject("Inventory") { tag = "Position Indicator" };
        inv.AddComponent<AudioSource>().clip = PlaceSound;
        Inv = inv.AddComponent<Inventory>();
        Inv.game = game;
        Inv.winScene = WinScene;
        Inv.overlay = Overlay;

        var cheer = new AnimationClip("Cheer", 10f);
        Mechanic = new GameObject("Mechanic").AddComponent<Animator>();
        Mechanic.runtimeAnimatorController = new AnimatorController().State("Idle", new AnimationClip("Idle", 1f, loop: true)).State("Cheer", cheer)
            .OnTrigger(null, "Correct", "Cheer");
        Inv.mechanic = Mechanic;

        var square = Sprite.Create(new Texture2D(4, 4), 4f);
        var byName = new Dictionary<string, BaseObject>();
        foreach (var s in plans)
        {
            var slot = new GameObject(s.Name + " Slot");
            slot.transform.position = new Vector3(s.Slot, 0);
            slot.transform.localScale = new Vector3(s.SlotScale, s.SlotScale, 1);
            slot.AddComponent<SpriteRenderer>().sprite = square;
            slot.AddComponent<Spawn>();
            var go = new GameObject(s.Name);
            go.transform.position = new Vector3(s.Target, 0);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = square;
            sr.sortingOrder = s.Order;
            go.AddComponent<BoxCollider2D>();
            var part = go.AddComponent<BaseObject>();
            part.spawn = slot;
            part.placeAnytime = s.Free;
            part.placeAnywhere = s.Anywhere;
            byName[s.Name] = part;
            Parts.Add(part);
        }
        foreach (var s in plans)
            if (s.Twin != null) byName[s.Name].alternateTarget = byName[s.Twin].gameObject;
        Inv.pieces = Parts.Select(p => p.gameObject).ToArray();
    }

    public BaseObject this[string name] => Parts.First(p => p.name == name);

    public static Vector2 Screen(Vector3 world) => new(640 + world.X * PixelsPerUnit, 360 - world.Y * PixelsPerUnit);

    /// <summary>Runs the opening display (2 s) and the flight to the slots (1 s): every part waits in its slot.</summary>
    public void SkipIntro()
    {
        App.Run(3.1f);
        Assert.All(Parts, p => Assert.False(p.intro));
    }

    /// <summary>Presses where the part is, drags it to <paramref name="world"/> in a few frames and releases.</summary>
    public void Drag(BaseObject part, Vector2 world, int frames = 8)
    {
        var from = Screen(part.transform.position);
        App.Host.Press(from.X, from.Y);
        var to = Screen(new Vector3(world, 0));
        App.Host.MoveTo(to.X, to.Y, frames);
        App.Host.Release();
    }

    /// <summary>Drags and then runs the frame in which the part's snap test happens.</summary>
    public void Drop(BaseObject part, Vector2 world)
    {
        Drag(part, world);
        App.Frame();
    }

    public int PlacementSounds => App.Audio.Played.Count(v => v.Clip == PlaceSound);
    public int Overlays => App.Runtime.Objects.Count(o => o.name == "Test Overlay");
}

/// <summary>Plays a real assembly or jigsaw scene through the pointer, the way a child would.</summary>
static class Solver
{
    /// <summary>The world point where a part should go now: its own place, or its twin's place when the twin lies on its own.</summary>
    public static Vector3 FreeTarget(BaseObject part)
    {
        var twin = part.alternateTarget?.GetComponent<BaseObject>();
        if (twin != null && twin.snapped && Vector3.Distance(twin.transform.position, part.startPos[0]) < part.snapDistance && part.startPos.Count > 1)
            return part.startPos[1];
        return part.startPos[0];
    }

    /// <summary>Puts every part in place, open layer by open layer, each with a drag from its slot; returns the drags made.</summary>
    public static int Solve(App app, Inventory inv, int maxDrags = 60)
    {
        int drags = 0;
        while (!inv.won && drags < maxDrags)
        {
            var next = inv.pieces.Select(p => p.GetComponent<BaseObject>())
                .Where(p => p.Waiting && !p.lerping && p.LayerOpen)
                .OrderBy(p => p.placeAnytime)
                .FirstOrDefault();
            if (next == null) { app.Frame(); drags++; continue; }
            var from = app.Host.ScreenOf(next.transform.position);
            app.Host.Press(from.X, from.Y);
            var to = app.Host.ScreenOf(FreeTarget(next));
            app.Host.MoveTo(to.X, to.Y, 10);
            app.Host.Release();
            app.Frame(3);
            drags++;
        }
        return drags;
    }
}
