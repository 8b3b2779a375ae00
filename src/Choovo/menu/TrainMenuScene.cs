/*
 * Builds the main menu from nothing each time Build runs: camera, backdrop, train and buttons are
 * made in code and wired together. Build first derives lastX, the centre of the last carriage,
 * from the number of games, and the camera limits, the landscape's width and the kiosk call follow
 * from it. BuildSky hangs its objects on the camera, while BuildLand, Locomotive and Carriage
 * place theirs in the world, so the view travels past them. Carriages are made in catalog order
 * and collected in a list, which must be full before the train component receives it. Across all
 * the methods, sortingOrder layers the pictures, from the sky at -100 to the wheels at 3.
 */
using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Menu;

/// <summary>The main menu: a long train under a sunny sky, one carriage per game. Placements and wiring only.</summary>
public static class TrainMenuScene
{
    /// <summary>
    /// World units between carriage centres: carriage i stands at x = 5i and the locomotive one
    /// step before the first, at -5. A body is 4.4 wide, so 0.6 stays open between neighbours. The
    /// coupling's offset and width in Carriage are plain numbers fitted to this gap and must change
    /// with it.
    /// </summary>
    public const float CarriageSpacing = 5f;
    const float GroundY = -2.9f;
    const float RailY = -2.75f;

    public static void Build()
    {
        Chrome.Bootstrap();
        new GameObject("GraphicsBenchmark").AddComponent<GraphicsBenchmark>();

        var games = SceneCatalog.Games;
        // Three games give 10, with carriages at 0, 5 and 10.
        float lastX = (games.Length - 1) * CarriageSpacing;

        // The camera rig carries the train scroller and its sound, so the running sound follows the view.
        var cam = Chrome.MainCamera("MenuCamera", Vector3.Zero, Color.Hex(0x8FD3FF));
        var rig = cam.gameObject;
        // Turns a scene into the place of its game's carriage, or null when the scene belongs to
        // no game. The index is looked up in the same array that places the carriages, so both
        // agree: the third game gives x = 10.
        rig.AddComponent<CameraFollow>(f => f.placeOf = scene =>
            SceneCatalog.GameOf(scene) is { } game ? new Vector3(Array.IndexOf(games, game) * CarriageSpacing, 0, 0) : null);
        // The left limit almost centres the locomotive, whose picture sits at -4.6; the right one
        // stops a unit past the last carriage.
        rig.AddComponent<ClampPosition>(c => { c.minPos = -4.5f; c.maxPos = lastX + 1f; });
        var running = rig.AddComponent<AudioSource>();
        running.clip = Sounds.TrainLoop;
        running.loop = true;
        // The loop starts at volume zero, so it is silent until something raises the volume.
        running.volume = 0f;
        running.outputAudioMixerGroup = SFXPlayer.Group;
        running.playOnAwake = true;

        BuildSky(cam.transform);
        BuildLand(lastX);

        // Holds the carriages in the order of the games array, so an index means the same game in
        // both. The locomotive is left out.
        var frames = new List<GameObject>();
        Locomotive(new Vector3(-CarriageSpacing, 0, 0));
        for (int i = 0; i < games.Length; i++)
            frames.Add(Carriage(games[i], new Vector3(i * CarriageSpacing, 0, 0)));

        var train = rig.AddComponent<MainMenu.Train>(t => { t.camera = rig.transform; t.frames = frames; t.snapSpeed = 3f; });
        rig.AddComponent<MainMenu.TrainAudioController>(a => a.chooChoo = Sounds.Whistle);
        rig.AddComponent<MainMenu.MenuFocus>(f => f.train = train);

        var canvas = Chrome.Canvas("Canvas", 10);
        MuteButton(canvas.transform);
        if (Kiosk.KioskSetup.IsOn) Kiosk.KioskMenu.Decorate(canvas, train, 0f, lastX);
        // A kiosk belongs to its staff: no store links, rating prompt or banner there.
        if (!Kiosk.KioskSetup.IsOn) Promo.GrownUpCorner.Build(canvas.transform);
    }

    static void BuildSky(Transform camera)
    {
        // Sky, sun and the turning world stay with the view; clouds and hills belong to the landscape.
        var sky = new GameObject("Sky", camera);
        sky.transform.localPosition = new Vector3(0, 0, 50);
        sky.transform.localScale = new Vector3(24f, 11f, 1);
        sky.AddComponent<FillView>(f => { f.minimum = new Vector2(24f, 11f); f.margin = 0.5f; });
        var sr = sky.AddComponent<SpriteRenderer>();
        sr.sprite = Art.SpriteOf(Art.VerticalGradient(256, Color.Hex(0x5EC8FF), Color.Hex(0xD7F3FF)), 1f);
        sr.sortingOrder = -100;

        // The rays turn behind the sun; its face stays upright.
        var rays = new GameObject("SunRays", camera);
        // Same x and y as the sun below; move both together. The rays' empty middle has a radius
        // of 52/256 of 3.5, about 0.71, and their tips reach about 1.7, so a face 2.3 wide covers
        // the hole and leaves the points showing.
        rays.transform.localPosition = new Vector3(4.6f, 3.25f, 41);
        rays.transform.localScale = new Vector3(3.5f, 3.5f, 1);
        var raysSr = rays.AddComponent<SpriteRenderer>();
        raysSr.sprite = Art.SpriteOf(TrainMenuArt.SunRays, 1f);
        raysSr.sortingOrder = -66;
        rays.AddComponent<Spin>(s => s.degreesPerSecond = -6f);

        var sun = new GameObject("Sun", camera);
        sun.transform.localPosition = new Vector3(4.6f, 3.25f, 40);
        sun.transform.localScale = new Vector3(2.3f, 2.3f, 1);
        var sunSr = sun.AddComponent<SpriteRenderer>();
        sunSr.sprite = Art.Picture("sun-with-face");
        sunSr.sortingOrder = -65; // in front of the clouds, so its face always shows

        var world = new GameObject("World", camera);
        world.transform.localPosition = new Vector3(-6.4f, 3.2f, 30);
        world.transform.localScale = new Vector3(2.3f, 2.3f, 2.3f);
        // A quarter turn about x lays the globe's own y axis along the depth axis.
        world.transform.rotation = Mathf.Euler(90, 0, 0);
        var mr = world.AddComponent<MeshRenderer>();
        mr.mesh = MeshKind.Sphere;
        mr.material = new Material("Lit") { mainTexture = TrainMenuArt.Globe };
        mr.sortingOrder = -90;
        world.AddComponent<World>(w => w.rotationSpeed = 0.01f);
    }

    static void BuildLand(float lastX)
    {
        // The landscape runs past both ends of the train: with three games from -12.5 to 20, while
        // the camera stays between -4.5 and 11.
        float from = -CarriageSpacing * 2.5f, to = lastX + CarriageSpacing * 2f;

        // Distant mountains drift slower than the train, for depth.
        var far = new GameObject("FarHills");
        far.AddComponent<Parallax>(p => p.factor = 0.55f);
        // The fixed seed gives the same landscape each time for the same number of games.
        // Mountains, clouds, props and flowers draw from this one sequence in turn, so an added or
        // removed draw changes everything placed after it.
        var rng = new System.Random(11);
        for (float x = from; x < to; x += 3.2f)
        {
            var m = new GameObject("Mountain", far.transform);
            float s = 2.8f + (float)rng.NextDouble() * 1.6f;
            // Squeezing x by 0.6 brings the 3.2 steps down to 1.92, less than the smallest
            // mountain's 2.8, so neighbours overlap into a range. Raising the centre by only 0.38
            // of the size sinks the foot below GroundY, where the meadow, drawn later, hides it.
            m.transform.localPosition = new Vector3(x * 0.6f, GroundY + s * 0.38f, 20);
            m.transform.localScale = new Vector3(s, s, 1);
            var msr = m.AddComponent<SpriteRenderer>();
            msr.sprite = Art.Picture(rng.Next(3) == 0 ? "mountain" : "snow-capped-mountain");
            msr.sortingOrder = -80;
        }

        for (int i = 0; i < 9; i++)
        {
            var c = new GameObject("Cloud");
            // The span is cut into nine equal slots, with up to one unit of random shift in each.
            // The count is fixed, so a longer train has its clouds further apart.
            float x = from + i * ((to - from) / 9f) + (float)rng.NextDouble();
            float y = 2.2f + (float)rng.NextDouble() * 1.8f;
            c.transform.position = new Vector3(x, y, 15);
            float s = 1.6f + (float)rng.NextDouble() * 1.2f;
            c.transform.localScale = new Vector3(s, s * 0.8f, 1);
            var csr = c.AddComponent<SpriteRenderer>();
            csr.sprite = Art.Picture("cloud");
            csr.sortingOrder = -70;
            // x and y are declared inside the loop, so each cloud keeps its own pair and drifts
            // 1.2 units to either side of its starting place.
            c.AddComponent<LerpBetweenPositions>(l =>
            {
                l.position1 = new Vector3(x - 1.2f, y, 15);
                l.position2 = new Vector3(x + 1.2f, y, 15);
                l.speed = 0.04f + (float)rng.NextDouble() * 0.04f;
            });
        }

        var meadow = new GameObject("Meadow");
        // With a height of 3.4 the meadow reaches from -2.6 down to -6.
        meadow.transform.position = new Vector3((from + to) / 2f, GroundY - 1.4f, 5);
        meadow.transform.localScale = new Vector3(to - from + 20f, 3.4f, 1);
        var gsr = meadow.AddComponent<SpriteRenderer>();
        gsr.sprite = Art.SpriteOf(Art.VerticalGradient(128, Color.Hex(0x7BD957), Color.Hex(0x3FA535)), 1f);
        gsr.sortingOrder = -40;
        // Below the meadow, more of its deepest green: a taller window (4:3, 5:4, portrait) shows ground, not sky.
        var soil = new GameObject("MeadowBelow");
        // Centred at -21 and 30 high, the soil has its top at -6, just where the meadow ends. A
        // change to the meadow's height or place must be carried over here, or a gap opens.
        soil.transform.position = new Vector3((from + to) / 2f, GroundY - 3.1f - 15f, 5);
        soil.transform.localScale = new Vector3(to - from + 20f, 30f, 1);
        var lsr = soil.AddComponent<SpriteRenderer>();
        lsr.sprite = Art.SpriteOf(Art.VerticalGradient(4, Color.Hex(0x3FA535), Color.Hex(0x3FA535)), 1f);
        lsr.sortingOrder = -41;

        var props = Props;
        int k = 0;
        for (float x = from + 1.3f; x < to; x += 2.5f + (float)rng.NextDouble() * 1.2f)
        {
            var name = props[k++ % props.Length];
            bool small = name is "tulip" or "sunflower" or "mushroom";
            // Small plants have a fixed size and use no random draw; the others get 1.9 to 2.5.
            float s = small ? 0.8f : 1.9f + (float)rng.NextDouble() * 0.6f;
            var p = new GameObject(name);
            // The centre rises with the size, so big and small things stand on nearly the same
            // line: the foot is at -2.44 for size 0.8 and at about -2.53 for 2.5.
            p.transform.position = new Vector3(x, RailY + 0.35f + s * 0.45f, 10);
            p.transform.localScale = new Vector3(s, s, 1);
            var psr = p.AddComponent<SpriteRenderer>();
            psr.sprite = Art.Picture(name);
            psr.sortingOrder = small ? -45 : -50;
        }

        // A row of flowers and tufts in the foreground meadow, in front of the rails.
        var front = FrontFlowers;
        int f = 0;
        for (float x = from + 0.6f; x < to; x += 1.4f + (float)rng.NextDouble() * 1.6f)
        {
            var name = front[f++ % front.Length];
            var fl = new GameObject("Flower " + name);
            float s = 0.55f + (float)rng.NextDouble() * 0.3f;
            // Gives heights from -4.25 to -5.15, inside the meadow's band.
            fl.transform.position = new Vector3(x, GroundY - 1.35f - (float)rng.NextDouble() * 0.9f, 3);
            fl.transform.localScale = new Vector3(s, s, 1);
            var fsr = fl.AddComponent<SpriteRenderer>();
            fsr.sprite = Art.Picture(name);
            fsr.sortingOrder = -20;
        }

        var railTex = TrainMenuArt.Rail;
        for (float x = from; x < to; x += 4f)
        {
            var r = new GameObject("Rail");
            // x is the tile's left end and the tile is 4 long, so its centre lies 2 further on and
            // the tiles meet without gaps. The last one may run past the end.
            r.transform.position = new Vector3(x + 2f, RailY - 0.05f, 4);
            var rsr = r.AddComponent<SpriteRenderer>();
            rsr.sprite = Art.SpriteOf(railTex, 4f);
            rsr.sortingOrder = -30;
        }
    }

    static void Locomotive(Vector3 at)
    {
        var loco = new GameObject("Locomotive");
        loco.transform.position = at + new Vector3(0.4f, 0.05f, 0);
        loco.transform.localScale = new Vector3(4.4f, 4.4f, 1);
        var sr = loco.AddComponent<SpriteRenderer>();
        sr.sprite = Art.Picture("locomotive");
        sr.sortingOrder = 0;
        var puff = new GameObject("Smoke");
        // The smoke is an object of its own, not a child, so the locomotive's scale of 4.4 does
        // not act on it.
        puff.transform.position = at + new Vector3(-0.55f, 2.2f, 0);
        puff.AddComponent<SmokePuffs>();
    }

    /// <summary>
    /// Used in turn and started again at the end, so a repeated name shows up more often.
    /// PictureFiles takes in both lists, so a new name is reported there too. A new small plant
    /// must also join the name test in BuildLand, or it is drawn as big as a tree.
    /// </summary>
    static readonly string[] Props = { "deciduous-tree", "evergreen-tree", "house", "tulip", "sunflower", "deciduous-tree", "house-with-garden", "evergreen-tree", "mushroom", "tulip" };
    static readonly string[] FrontFlowers = { "tulip", "herb", "sunflower", "four-leaf-clover", "blossom", "seedling", "hibiscus", "herb" };

    /// <summary>Every picture file the train shows.</summary>
    public static IEnumerable<string> PictureFiles() =>
        new[] { "sun-with-face", "mountain", "snow-capped-mountain", "cloud", "locomotive", "wheel", "speaker-high-volume", "muted-speaker" }
            .Concat(Props).Concat(FrontFlowers)
            .Concat(SceneCatalog.Games.Where(g => g.Drawn == null && g.Live == null).Select(g => g.Picture))
            .Distinct();

    /// <summary>A carriage drawn from parts: body, roof, window framing the game's picture, turning wheels.</summary>
    static GameObject Carriage(GameInfo game, Vector3 at)
    {
        var body = new GameObject("Carriage " + game.Scene);
        body.transform.position = at + new Vector3(0, -0.55f, 0);
        var bsr = body.AddComponent<SpriteRenderer>();
        bsr.sprite = Art.SpriteOf(TrainMenuArt.Body, 4.4f);
        // The shared body picture is white and grey, so this tint alone gives the carriage its
        // colour; the roof takes the same one.
        bsr.color = game.Body;
        bsr.sortingOrder = 0;
        var shine = new GameObject("Shine", body.transform);
        var ssr = shine.AddComponent<SpriteRenderer>();
        ssr.sprite = Art.SpriteOf(TrainMenuArt.Shine, 4.4f);
        ssr.sortingOrder = 0;
        var col = body.AddComponent<BoxCollider2D>();
        // Taller than the 3-unit body: with the offset it spans -1.85 to 2.55 around the body's
        // centre, taking in the roof and part of the wheels.
        col.size = new Vector2(4.4f, 4.4f);
        col.offset = new Vector2(0, 0.35f);

        var roof = new GameObject("Roof", body.transform);
        // The roof is 4.8 wide, 0.2 over on each side, and its lower edge overlaps the body's top,
        // so it is drawn one layer above.
        roof.transform.localPosition = new Vector3(0, 1.62f, 0);
        var rsr = roof.AddComponent<SpriteRenderer>();
        rsr.sprite = Art.SpriteOf(TrainMenuArt.Roof, 4.8f);
        rsr.color = game.Body;
        rsr.sortingOrder = 1;

        var window = new GameObject("Window", body.transform);
        window.transform.localPosition = new Vector3(0, 0.12f, 0);
        var wsr = window.AddComponent<SpriteRenderer>();
        wsr.sprite = Art.SpriteOf(TrainMenuArt.Window, 2.6f);
        wsr.sortingOrder = 1;

        // A game with Live fills the window itself and gets no picture, which is why PictureFiles
        // leaves such games out.
        if (game.Live != null) game.Live(window.transform);
        else
        {
            var pic = new GameObject("Picture", window.transform);
            pic.transform.localScale = new Vector3(1.85f, 1.85f, 1);
            var psr = pic.AddComponent<SpriteRenderer>();
            psr.sprite = game.CarriageSprite();
            psr.sortingOrder = 2;
        }

        var coupling = new GameObject("Coupling", body.transform);
        // Half a spacing to the left, midway to the vehicle in front. At 0.8 wide it bridges the
        // 0.6 gap and tucks 0.1 behind each body, thanks to its lower sorting order.
        coupling.transform.localPosition = new Vector3(-2.5f, -1.25f, 0);
        var csr = coupling.AddComponent<SpriteRenderer>();
        csr.sprite = Art.SpriteOf(Art.RoundedRect(80, 24, 10, Color.Hex(0x4A4A4A), 0), 0.8f);
        csr.sortingOrder = -1;

        var wheels = new List<GameObject>();
        foreach (float wx in new[] { -1.3f, 1.3f })
        {
            var w = new GameObject("Wheel", body.transform);
            w.transform.localPosition = new Vector3(wx, -1.58f, 0);
            w.transform.localScale = new Vector3(1.15f, 1.15f, 1);
            var wsr2 = w.AddComponent<SpriteRenderer>();
            wsr2.sprite = Art.Picture("wheel");
            wsr2.sortingOrder = 3;
            wheels.Add(w);
        }

        // Added after the wheel loop, because ToArray copies the list as it stands at that moment.
        body.AddComponent<MainMenu.Frame>(f =>
        {
            f.loadScene = true;
            f.scene = game.Scene;
            f.wheels = wheels.ToArray();
            f.wheelSpeed = 40f;
            f.dragMargin = 0.2f;
        });
        return body;
    }

    /// <summary>The music button in the canvas's top-right corner: its centre this far in from both edges, and its size.</summary>
    public const float MusicButtonInset = 70f, MusicButtonSize = 104f;

    static void MuteButton(Transform canvas)
    {
        var on = Art.Picture("speaker-high-volume");
        var off = Art.Picture("muted-speaker");
        // Anchored to the top-right corner, so the inset is negative on both axes. Half the size
        // is 52, which leaves 18 between the button and each edge.
        var button = Chrome.RoundButton(canvas, "MusicButton", "speaker-high-volume", new Vector2(1, 1), new Vector2(-MusicButtonInset, -MusicButtonInset), MusicButtonSize, null, Color.Hex(0xFF7F11));
        // The icon child shows the state; the Mute component swaps its sprite.
        var icon = button.transform.GetChild(0).gameObject;
        var mute = icon.AddComponent<Mute>(m => { m.sprite1 = on; m.sprite2 = off; });
        // The click is wired last because its target, the Mute component, lives on the icon that
        // RoundButton creates. GetChild(0) above relies on that icon being the button's first
        // child.
        button.onClick.AddListener(mute.Click);
    }
}
