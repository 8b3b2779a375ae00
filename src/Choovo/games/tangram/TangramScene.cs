using Choovo.Content;
using Choovo.Shell;
using TangramController = global::Tangram.Controller;
using Piece = global::Tangram.BasePiece;
using Sparkles = global::Tangram.ParticleController;

namespace Choovo.Games.Tangram;

/// <summary>The "Tangram" scene: a figure of the seven pieces (cat, house, boat in turn, one per visit)
/// shown finished, then its pieces waiting in a tray below to be laid back. Placements and wiring only.</summary>
public static class TangramScene
{
    public static readonly GameInfo Game = new("Tangram", Build, Art.Palette[9], "triangular-ruler")
    {
        Drawn = TangramArt.Carriage,
        Hint = () => new global::Tangram.HintSource(EngineObject.FindObjectOfType<TangramController>()),
        ResetStatics = TangramScene.ResetStatics,
    };

    public const string Name = "Tangram";

    /// <summary>The rectangle kept in view on every window shape, world units.</summary>
    public const float DesignWidth = 11.4f, DesignHeight = 7.2f;
    /// <summary>On a portrait window only the tray and the figure's card need to fit across (the sides are sky):
    /// the pieces are drawn a third larger there, big enough for a small finger.</summary>
    public const float PortraitWidth = 8.8f;
    /// <summary>
    /// Space between neighbouring tray slots. The tray's centre, its drawn width and the
    /// controller's offset all take it from here, so the row and its picture stay matched.
    /// </summary>
    public const float Gap = 0.1f;
    /// <summary>
    /// With a tray 8.2 units wide and about 1.68 high, this puts its edges near -3.39 and -1.71,
    /// just inside the view's lower edge at -3.6.
    /// </summary>
    public const float TrayY = -2.55f;
    /// <summary>Height of the figure's middle; the figure stays between the tray and the top of the view.</summary>
    public const float FigureY = 1.0f;

    static readonly InTurn<FigureDef> turns = new(TangramContent.Figures, randomFirst: false);

    /// <summary>The figure of the latest visit; null before the first.</summary>
    public static FigureDef Current => turns.Current;

    public static void ResetStatics() => turns.Reset();

    /// <summary>The figure the next visit shows.</summary>
    public static FigureDef Next => turns.Upcoming;

    /// <summary>Where the figure's own units land in the world: centred over the tray's middle.</summary>
    public static Vector3 Home(FigureDef figure, Vector2 figurePoint)
    {
        var b = figure.Bounds;
        var centre = new Vector2(b.x + b.width / 2, b.y + b.height / 2);
        // Scaled as in TangramArt.LocalCorners, so a piece placed by its centroid has its corners
        // where the figure has them. For the cat, whose centre is about (0.64, 1.05), the point
        // (0, 1) lands about 0.45 left of the tray's middle at y = 0.97.
        var p = (figurePoint - centre) * TangramArt.FigureScale;
        return new Vector3(TangramController.TrayCentre(figure.Pieces.Length, Gap) + p.X, FigureY + p.Y, 0);
    }

    public static void Build()
    {
        var figure = turns.Next();

        Chrome.Bootstrap();
        float centreX = TangramController.TrayCentre(figure.Pieces.Length, Gap);
        var cam = Chrome.MainCamera("Main Camera", new Vector3(centreX, 0, -10), Color.Hex(0xDDF3FF), DesignHeight / 2);
        Chrome.FitCamera(cam, DesignWidth, DesignHeight, PortraitWidth);
        Backdrop(figure, centreX);

        var controllerObject = new GameObject("Controller");
        controllerObject.transform.position = new Vector3(centreX, TrayY, 0);
        var pieces = new List<GameObject>();
        foreach (var def in figure.Pieces)
        {
            var home = Home(figure, def.Centroid);
            Chrome.Sprite(def.Name + " Hole", TangramArt.Hole(figure, def), home, -10);

            var go = new GameObject(def.Name);
            go.transform.position = home;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = TangramArt.Piece(figure, def);
            sr.sortingOrder = 0;
            var corners = TangramArt.LocalCorners(def);
            go.AddComponent<PolygonCollider2D>(c => c.points = corners);
            var audio = go.AddComponent<AudioSource>();
            audio.clip = TangramSounds.Home;
            audio.volume = 0.9f;
            audio.outputAudioMixerGroup = SFXPlayer.Group;
            var shine = Shine(go.transform, TangramArt.Shine(figure, def));
            go.AddComponent<Piece>(p => p.animations = new[] { shine });
            pieces.Add(go);
        }

        var fireworks = Fireworks(new Vector3(centreX, -DesignHeight / 2 - 0.3f, 0));
        var sparkles = Sparkle(figure, new Vector3(centreX, FigureY, 0));
        var controller = controllerObject.AddComponent<TangramController>(c =>
        {
            c.pieces = pieces.ToArray();
            c.overlay = Celebration.Overlay;
            c.offset = Gap;
            c.fireworks = fireworks;
            c.fire = sparkles;
            c.fireworksTimer = 8f;
        });
        controllerObject.AddComponent<global::Tangram.FocusPieces>(f => f.controller = controller);
        controllerObject.AddComponent<global::Tangram.FlightSound>(f => { f.controller = controller; f.clip = TangramSounds.Flight; });

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
    }


    /// <summary>A pale sky with soft clouds, a card under the figure and a tray under the row of slots.</summary>
    static void Backdrop(FigureDef figure, float centreX)
    {
        var root = new GameObject("Backdrop").transform;
        var sky = Chrome.Sprite("Sky", Art.SpriteOf(Art.VerticalGradient(256, Color.Hex(0xCDEBFF), Color.Hex(0xFFF3DD)), 1f), new Vector3(centreX, 0, 5), -100, root);
        // Wide enough for a 21:9 window, tall enough for a portrait one.
        sky.transform.localScale = new Vector3(DesignWidth * 2.4f, DesignHeight * 3.2f, 1);
        var cloud = Art.SpriteOf(Art.Disc(128, Color.white.WithAlpha(0.55f)), 1f);
        var rng = new System.Random(12);
        for (int i = 0; i < 9; i++)
        {
            float x = centreX - 9f + i * 2.2f + (float)rng.NextDouble() * 0.8f;
            float y = -1f + (float)rng.NextDouble() * 4.2f;
            float s = 0.8f + (float)rng.NextDouble() * 1.6f;
            var c = Chrome.Sprite("Cloud", cloud, new Vector3(x, y, 4), -90, root);
            c.transform.localScale = new Vector3(s * 1.6f, s, 1);
        }

        var b = figure.Bounds;
        float w = b.width * TangramArt.FigureScale + 0.9f, h = b.height * TangramArt.FigureScale + 0.5f;
        var card = Chrome.Sprite("FigureCard", Art.SpriteOf(Art.RoundedRect(512, (int)(512 * h / w), 40, Color.white.WithAlpha(0.7f), 6, Color.Hex(0xB9DCF5)), w), new Vector3(centreX, FigureY, 3), -30, root);

        foreach (var (from, to) in figure.Sticks ?? Array.Empty<(Vector2, Vector2)>())
        {
            var a = Home(figure, from); var z = Home(figure, to);
            float len = Vector3.Distance(a, z);
            var stick = Chrome.Sprite("Stick", Art.SpriteOf(Art.RoundedRect(16, 256, 8, Color.Hex(0x9C6B3F)), 0.1f), (a + z) / 2, -5, root);
            stick.transform.localScale = new Vector3(1, len / (0.1f * 256 / 16), 1);
            stick.transform.rotation = Mathf.Euler(0, 0, MathF.Atan2(z.Y - a.Y, z.X - a.X) * Mathf.Rad2Deg - 90f);
        }

        int n = figure.Pieces.Length;
        float trayW = n * (1f + Gap) + 0.5f;
        Chrome.Sprite("Tray", Art.SpriteOf(Art.RoundedRect(1024, 210, 60, Color.Hex(0xF7D9A8), 10, Color.Hex(0xE0B57A)), trayW), new Vector3(centreX, TrayY, 3), -30, root);
    }

    /// <summary>A white copy of the piece above it that flashes when the piece lands ("Correct").</summary>
    static Animator Shine(Transform piece, Sprite sprite)
    {
        var sr = Chrome.Sprite("Shine", sprite, Vector3.Zero, 3, piece);
        sr.color = Color.white.WithAlpha(0f);
        var idle = new AnimationClip("Idle", 1f, (go, t) => go.GetComponent<SpriteRenderer>().color = Color.white.WithAlpha(0f), loop: true);
        var flash = new AnimationClip("Flash", 0.6f, (go, t) => go.GetComponent<SpriteRenderer>().color = Color.white.WithAlpha(0.85f * MathF.Sin(MathF.PI * t)));
        var controller = new AnimatorController().State("Idle", idle).State("Flash", flash).OnTrigger(null, "Correct", "Flash").OnExit("Flash", "Idle");
        return sr.gameObject.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
    }

    /// <summary>Rockets from below the view bursting into sparks, switched on at the win; they fly while
    /// their emission rate lasts (the controller turns it to 0 after its fireworks time).</summary>
    static GameObject Fireworks(Vector3 at)
    {
        var go = new GameObject("TangramFireworks");
        go.transform.position = at;
        var sparks = new GameObject("TangramSparks", go.transform).AddComponent<ParticleSystem>(p =>
        {
            p.loop = false; p.playOnAwake = false; p.startLifetime = 1.0f; p.lifetimeJitter = 0.5f; p.startSpeed = 5f;
            p.gravity = 2.2f; p.startSize = 0.22f; p.endSizeFactor = 0.5f; p.fadeOut = 0.6f;
            p.sortingOrder = 150; p.sprite = SparkArt.Sprite;
        });
        go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = true; p.duration = 1f; p.emissionRate = 1.6f; p.startLifetime = 1.05f; p.lifetimeJitter = 0.3f;
            p.startSpeed = 8f; p.speedJitter = 1.5f; p.gravity = 3.5f; p.coneAngle = 16f; p.shapeSize = new Vector2(DesignWidth * 0.8f, 0);
            p.startSize = 0.2f; p.fadeOut = 0.15f; p.startColors = Art.Palette; p.sortingOrder = 150; p.sprite = SparkArt.Sprite;
            p.subEmitterDeath = sparks; p.subEmitterCount = 48;
        });
        go.AddComponent<FireworksSound>(f => { f.explosions = new[] { TangramSounds.Bang }; f.whistles = new[] { TangramSounds.Launch }; });
        go.SetActive(false);
        return go;
    }

    /// <summary>Little stars drifting up from the finished figure for a few seconds.</summary>
    static Sparkles Sparkle(FigureDef figure, Vector3 at)
    {
        var go = new GameObject("TangramSparkles");
        go.transform.position = at;
        var b = figure.Bounds;
        go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = true; p.duration = 1f; p.playOnAwake = false; p.emissionRate = 30f; p.startLifetime = 1.4f; p.lifetimeJitter = 0.6f;
            p.startSpeed = 0.8f; p.speedJitter = 0.6f; p.gravity = -0.4f; p.coneAngle = 40f;
            // The stars start across the figure's own width and height, without the card's margin.
            p.shapeSize = new Vector2(b.width * TangramArt.FigureScale, b.height * TangramArt.FigureScale);
            p.startSize = 0.16f; p.endSizeFactor = 0.3f; p.fadeOut = 0.5f;
            p.startColors = new[] { Color.white, Color.Hex(0xFFE066), Color.Hex(0xFFF6C2) }; p.sortingOrder = 40; p.sprite = SparkArt.Sprite;
        });
        var sparkles = go.AddComponent<Sparkles>(s => s.stopAfterTime = 4f);
        // Stays off until needed; the controller holds it through the returned component.
        go.SetActive(false);
        return sparkles;
    }
}
