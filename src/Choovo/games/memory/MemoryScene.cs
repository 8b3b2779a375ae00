using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Games.Memory;

/// <summary>The memory scene: cards on a sunny meadow, a row of level stars, a beehive hanging from a
/// branch at the top right with its bees, flowers in the corners. Placements and wiring only.</summary>
public static class MemoryScene
{
    public static readonly GameInfo Game = new("Memory", Build, Art.Palette[2], "cat-face")
    {
        Hint = () => new global::Memory.HintSource(EngineObject.FindObjectOfType<global::Memory.Controller>()),
        ResetStatics = () => { global::Memory.Controller.ResetStatics(); global::Memory.Card.ResetStatics(); },
    };

    public static void Build()
    {
        Chrome.Bootstrap();
        CelebrationWorld.Place(CelebrationProps.Meadow);
        float aspect = Screen.aspect;
        float halfH = MemoryContent.CameraSize(aspect);
        float halfW = halfH * aspect;
        var cam = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.Hex(0xCDEFFF), halfH);
        // The cards of every level of this visit stay in view when the window changes shape later.
        var (tableW, tableH) = MemoryContent.TableExtent(aspect);
        var fit = Chrome.FitCamera(cam, 2f * tableW, 2f * MathF.Max(5f, tableH));

        Backdrop(halfW, halfH);
        MemoryContent.Prewarm();

        var game = new GameObject("MemoryGame");
        var match = game.AddComponent<AudioSource>();
        match.clip = MemorySounds.Match;
        match.volume = 0.85f;
        match.outputAudioMixerGroup = SFXPlayer.Group;
        var controller = game.AddComponent<global::Memory.Controller>(c =>
        {
            c.cards = MemoryContent.CardTemplates();
            c.overlay1 = Celebration.WithButtons(buttons =>
            {
                var next = Celebration.RoundWorldButton(buttons, "Next", "right-arrow", new Vector3(1.6f, 0, 0), Color.Hex(0xFF7F11), 0.7f);
                next.AddComponent<global::Memory.OverlayNextButton>();
            });
            c.overlay2 = Celebration.Overlay;
            c.cardDiameter = 2f;
            c.fit = fit;
        });
        game.AddComponent<global::Memory.FocusCards>(f => f.controller = controller);

        var stars = new GameObject("LevelStars");
        stars.transform.position = new Vector3(0, halfH - 0.5f, 0);
        ViewAnchor.Keep(stars, new Vector2(0, 1), halfW, halfH);
        stars.AddComponent<global::Memory.LevelStars>(s => { s.controller = controller; s.star = Art.Picture("star"); });

        Garden(halfW, halfH);

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
    }

    static void Backdrop(float halfW, float halfH)
    {
        var sky = Sprite("Sky", Art.SpriteOf(Art.VerticalGradient(256, Color.Hex(0xB8E6FF), Color.Hex(0xF1FCE8)), 1f), -100, new Vector3(0, 0, 10));
        sky.transform.localScale = new Vector3(2 * halfW + 1, 2 * halfH + 1, 1);
        sky.AddComponent<FillView>(f => f.margin = 0.5f);

        const float grassHeight = 1.5f;
        var grassTex = GardenArt.Grass;
        var grass = Sprite("Grass", Art.SpriteOf(grassTex, 1f), -50, new Vector3(0, -halfH + grassHeight / 2f - 0.05f, 5));
        grass.transform.localScale = new Vector3(2 * halfW + 0.6f, grassHeight * grassTex.width / grassTex.height, 1);
        ViewAnchor.Keep(grass, new Vector2(0, -1), halfW, halfH).stretchWidth = 0.6f;

        // Far enough apart, and in from the edge, that a fingertip on each finds that one toy; as large on a
        // portrait window as on a wide one.
        ViewAnchor.Keep(Toy("tulip", new Vector3(-halfW + 0.85f, -halfH + 0.95f, 0), 1.25f), new Vector2(-1, -1), halfW, halfH, keepScreenSize: true);
        ViewAnchor.Keep(Toy("blossom", new Vector3(-halfW + 1.95f, -halfH + 0.62f, 0), 0.95f), new Vector2(-1, -1), halfW, halfH, keepScreenSize: true);
        ViewAnchor.Keep(Toy("honey-pot", new Vector3(halfW - 0.95f, -halfH + 0.9f, 0), 1.2f), new Vector2(1, -1), halfW, halfH, keepScreenSize: true);
        ViewAnchor.Keep(Toy("sunflower", new Vector3(halfW - 2.05f, -halfH + 0.62f, 0), 1f), new Vector2(1, -1), halfW, halfH, keepScreenSize: true);
    }

    /// <summary>A flower or pot on the grass that wobbles when touched.</summary>
    static GameObject Toy(string picture, Vector3 at, float size)
    {
        var go = Sprite("Toy " + picture, Art.Picture(picture), 5, at);
        go.transform.localScale = new Vector3(size, size, 1);
        go.AddComponent<CircleCollider2D>().radius = 0.48f;
        go.AddComponent<Flower>(f => { f.magnitude = 15f; f.speed = 1.4f; });
        go.AddComponent<NotScanned>(n => n.reason = "a toy that wobbles at a touch; the scan keeps to the cards");
        return go;
    }

    /// <summary>The branch, the hive hanging from it (swinging about the point it hangs by) and the
    /// square of sky its bees wander in.</summary>
    static void Garden(float halfW, float halfH)
    {
        const float branchWidth = 2.7f;
        float branchHeight = branchWidth * GardenArt.BranchH / GardenArt.BranchW;
        var branchAt = new Vector3(halfW + 0.35f - branchWidth / 2f, halfH - 0.72f, 0);
        ViewAnchor.Keep(Sprite("Branch", Art.SpriteOf(GardenArt.Branch, branchWidth), 29, branchAt), new Vector2(1, 1), halfW, halfH);

        // Bees wander in the square of ±2 about this point, left of the hive and clear of the screen edge.
        var garden = new GameObject("BeeGarden");
        garden.transform.position = new Vector3(halfW - 2.3f, 1.5f, 0);
        ViewAnchor.Keep(garden, new Vector2(1, 0), halfW, halfH);

        const float hiveHeight = 1.8f;
        float hiveX = halfW - 0.95f;
        float hangY = branchAt.Y + branchHeight * (0.5f - GardenArt.LimbY((hiveX - (branchAt.X - branchWidth / 2f)) / branchWidth) / GardenArt.BranchH) - 0.05f;
        var hive = new GameObject("BeeHive", garden.transform);
        hive.transform.position = new Vector3(hiveX, hangY, 0);
        ViewAnchor.Keep(hive, new Vector2(1, 1), halfW, halfH);
        var body = new GameObject("HiveBody", hive.transform);
        body.transform.localPosition = new Vector3(0, -hiveHeight / 2f, 0);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.sprite = Art.SpriteOf(GardenArt.Hive, hiveHeight * GardenArt.HiveW / GardenArt.HiveH);
        sr.sortingOrder = 28; // behind the branch, so that its stalk tucks under the limb
        var opening = new GameObject("Opening", hive.transform);
        opening.transform.localPosition = new Vector3(0, -hiveHeight * GardenArt.OpeningY, 0);

        var hit = hive.AddComponent<CircleCollider2D>();
        hit.radius = 0.75f;
        hit.offset = new Vector2(0, -hiveHeight / 2f - 0.05f);
        hit.pickOrder = 30;
        var buzz = hive.AddComponent<AudioSource>();
        buzz.clip = MemorySounds.Buzz;
        buzz.volume = 0.8f;
        buzz.spatialBlend = 1f;
        buzz.outputAudioMixerGroup = SFXPlayer.Group;
        hive.AddComponent<NotScanned>(n => n.reason = "the hive sends out a bee at a touch; the scan keeps to the cards");
        hive.AddComponent<global::Memory.BeeHive>(h =>
        {
            h.bee = MemoryContent.BeeTemplate;
            h.spawnPos = opening.transform;
            h.magnitude = 20f;
            h.speed = 1f;
        });
    }

    /// <summary>
    /// The object gets no parent, so the position is in world units; callers scale and anchor what
    /// is returned.
    /// </summary>
    static GameObject Sprite(string name, Sprite sprite, int order, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.sortingOrder = order;
        return go;
    }
}
