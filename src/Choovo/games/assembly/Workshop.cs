using Assembly;
using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Games.Assembly;

/// <summary>Placements shared by the assembly, jigsaw and win scenes.</summary>
public static class Workshop
{
    /// <summary>A part in the tray is never smaller than this to a finger, in world units (about 94 pixels at 720p).</summary>
    public const float MinTouch = 1.3f;

    /// <summary>The scene behind an object, from drawn shapes: its sky, and hills with a road by day,
    /// or stars, a moon and a launch pad by night.</summary>
    public static void Backdrop(ObjectDef obj)
    {
        var root = new GameObject("Backdrop").transform;
        SpriteRenderer Shape(string name, Sprite sprite, Vector2 at, Vector2 size, int order, Color? tint = null)
        {
            var sr = Chrome.Sprite(name, sprite, new Vector3(at, 0), order);
            sr.transform.SetParent(root, true);
            sr.transform.localScale = new Vector3(size, 1);
            if (tint is Color c) sr.color = c;
            return sr;
        }
        Sprite Disc(Color c, int size = 256) => Art.SpriteOf(Art.Disc(size, c), 1f);
        var sky = Art.SpriteOf(Art.VerticalGradient(256, obj.SkyTop, obj.SkyBottom), 1f);
        var skySize = new Vector2(AssemblyArt.ViewWidth + 0.4f, AssemblyArt.ViewHeight + 0.4f);
        Shape("Sky", sky, Vector2.Zero, skySize, -100).gameObject.AddComponent<FillView>(f => f.minimum = skySize);
        if (obj.Stars)
        {
            var rng = new System.Random(3);
            var star = Disc(Color.white, 32);
            for (int i = 0; i < 70; i++)
            {
                float x = -AssemblyArt.ViewWidth / 2 + (float)rng.NextDouble() * AssemblyArt.ViewWidth;
                float y = -2.5f + (float)rng.NextDouble() * 7.5f;
                float d = 0.05f + (float)rng.NextDouble() * 0.1f;
                Shape("Star", star, new Vector2(x, y), new Vector2(d, d), -99,
                    Color.Hex(i % 4 == 0 ? 0xFFE066u : 0xFFFFFFu).WithAlpha(0.6f + 0.4f * (float)rng.NextDouble()));
            }
            Shape("Moon", Disc(Color.Hex(0xFFF1B8), 128), new Vector2(-0.4f, 3.75f), new Vector2(1.4f, 1.4f), -98);
            Shape("MoonShade", Disc(obj.SkyTop, 128), new Vector2(-0.07f, 3.98f), new Vector2(1.32f, 1.32f), -97);
            Shape("Pad", Disc(obj.Ground), new Vector2(obj.At.X, -4.9f), new Vector2(6.4f, 1.8f), -96);
            Shape("PadTop", Disc(Color.Lerp(obj.Ground, Color.white, 0.25f)), new Vector2(obj.At.X, -4.75f), new Vector2(4.0f, 0.7f), -95);
        }
        else
        {
            Shape("Hill", Disc(Color.Lerp(obj.Ground, Color.white, 0.2f), 512), new Vector2(-7.5f, -12.5f), new Vector2(22f, 22f), -99);
            Shape("Hill", Disc(obj.Ground, 512), new Vector2(6f, -14.2f), new Vector2(25f, 25f), -98);
            var road = Art.SpriteOf(Art.RoundedRect(1040, 60, 30, Color.Hex(0x8C8FA3)), 10.4f);
            Shape("Road", road, new Vector2(obj.At.X, -2.25f), Vector2.One, -97);
            var dash = Art.SpriteOf(Art.RoundedRect(60, 10, 5, Color.Hex(0xF4F4F4)), 0.6f);
            for (float x = obj.At.X - 4.2f; x < obj.At.X + 4.5f; x += 1.4f) Shape("Dash", dash, new Vector2(x, -2.25f), Vector2.One, -96);
        }
    }


    /// <summary>The scene's inventory on the object tagged "Position Indicator", with its placement sound and cues.</summary>
    public static Inventory Inventory(GameType game, AudioClip placement)
    {
        var go = new GameObject("Inventory") { tag = "Position Indicator" };
        var source = go.AddComponent<AudioSource>();
        source.clip = placement;
        source.volume = 0.9f;
        source.outputAudioMixerGroup = SFXPlayer.Group;
        var inventory = go.AddComponent<Inventory>(i => i.game = game);
        go.AddComponent<AssemblyCues>(c => { c.inventory = inventory; c.flight = Sounds.Whoosh; c.layerOpened = Sounds.Sparkle; });
        go.AddComponent<FocusPlaces>(f => f.inventory = inventory);
        return inventory;
    }

    /// <summary>A part at its place in the finished object, with its slot in the tray and a dish under the slot.</summary>
    public static BaseObject Part(string name, Sprite sprite, Vector3 at, int order, Vector2 slotAt, float slotScale, Color dish, Vector2? touchSize = null, List<Transform> tray = null)
    {
        var slot = new GameObject(name + " Slot");
        slot.transform.position = new Vector3(slotAt, 0);
        slot.transform.localScale = new Vector3(slotScale, slotScale, 1);
        var marker = slot.AddComponent<SpriteRenderer>();
        marker.sprite = sprite;
        marker.color = Color.white.WithAlpha(0.5f);
        marker.sortingOrder = -38;
        slot.AddComponent<Spawn>();

        var size = touchSize ?? sprite?.size ?? Vector2.One;
        var plate = Chrome.Sprite(name + " Dish", AssemblyArt.Dish(dish), new Vector3(slotAt, 0), -39);
        plate.transform.localScale = new Vector3(MathF.Max(size.X * slotScale, MinTouch) + 0.3f, MathF.Max(size.Y * slotScale, MinTouch) + 0.3f, 1);
        plate.color = Color.white.WithAlpha(0.8f);
        tray?.Add(slot.transform);
        tray?.Add(plate.transform);

        var go = new GameObject(name);
        go.transform.position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order;
        var touch = size;
        float min = MinTouch / MathF.Max(0.01f, slotScale);
        go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(MathF.Max(touch.X, min), MathF.Max(touch.Y, min)));
        var part = go.AddComponent<BaseObject>(b => b.spawn = slot);
        go.AddComponent<PartHint>();
        return part;
    }

    /// <summary>On a window taller than wide the tray (its panel, slots and dishes) stands under the object by
    /// <paramref name="shift"/> from its wide place, and the mechanic in the top band's right corner; the parts
    /// waiting in their slots move with them, and a part held or placed stays where it is.</summary>
    public static StackWhenTall StackTray(ScreenFit fit, Vector2 tallCentre, Vector2 tallSize, Vector3 shift, IEnumerable<Transform> tray, Transform mechanic, Vector3 tallMechanic)
    {
        fit.tallCentre = tallCentre;
        fit.tallSize = tallSize;
        var stack = fit.gameObject.AddComponent<StackWhenTall>(s => s.fit = fit);
        foreach (var t in tray) stack.Add(t, t.position, t.position + shift);
        if (mechanic != null) stack.Add(mechanic, mechanic.position, tallMechanic);
        stack.moved = (what, by) =>
        {
            foreach (var part in Runtime.Current.FindObjectsOfType<BaseObject>())
                if (part.spawn != null && part.spawn.transform == what && !part.snapped && !part.dragging && !part.starting && !part.intro)
                    part.transform.position += by;
        };
        return stack;
    }

    /// <summary>A flickering glow under a placed flame, off until the flame snaps.</summary>
    public static GameObject Glow(Transform flame, PartDef def)
    {
        var glow = new GameObject(def.Name + " Glow", flame);
        glow.transform.localPosition = new Vector3(0, -0.15f, 0);
        glow.transform.localScale = new Vector3(def.Bounds.width * 1.6f, def.Bounds.height * 1.3f, 1);
        var sr = glow.AddComponent<SpriteRenderer>();
        sr.sprite = AssemblyArt.Glow;
        sr.sortingOrder = 0;
        // Flicker takes the current scale as its base when it awakes, so the scale is set before
        // this.
        glow.AddComponent<Flicker>();
        // Whoever handles the flame's snap has to activate the returned object.
        glow.SetActive(false);
        return glow;
    }
}
