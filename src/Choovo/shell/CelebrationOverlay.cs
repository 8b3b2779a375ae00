using Choovo.Content;

namespace Choovo.Shell;

/// <summary>The celebration overlay every game shows on a win: rising pictures, balloons to pop,
/// fireworks, confetti, toys that wobble and bounce, and the home and play-again buttons. One template
/// for every game; a game only chooses its buttons.</summary>
public static class Celebration
{
    public const int Order = 200;

    /// <summary>A celebration came in the scene showing since it was built (the autoplay's expect-won).</summary>
    public static bool WonThisVisit;
    internal static void ResetStatics() => WonThisVisit = false;

    public static readonly string[] Pictures =
    {
        "star", "glowing-star", "red-heart", "trophy", "party-popper", "confetti-ball", "1st-place-medal", "crown",
        "sparkles", "rainbow", "smiling-face-with-smiling-eyes", "clapping-hands", "wrapped-gift", "blue-heart",
    };

    /// <summary>The standard overlay: home ("TrainMenu") and play again ("current").</summary>
    public static Prefab Overlay => Make(true, null);

    /// <summary>An overlay whose buttons the game supplies (the memory game's next level); home stays.</summary>
    public static Prefab WithButtons(Action<Transform> addButtons, bool replay = false) => Make(replay, addButtons);

    static Prefab Make(bool replay, Action<Transform> addButtons) => new("Celebration", () =>
    {
        // The props of the game's own world (shells and bubbles under the sea), where its scene names one.
        var world = EngineObject.FindObjectOfType<CelebrationWorld>()?.props ?? CelebrationProps.Toys;
        var cam = Camera.main;
        var centre = cam != null ? cam.transform.position : Vector3.Zero;
        float halfH = cam?.orthographicSize ?? 5f;
        float halfW = halfH * (Screen.height == 0 ? 16f / 9f : (float)Screen.width / Screen.height);
        var root = new GameObject("Celebration");
        root.transform.position = new Vector3(centre.X, centre.Y, 0);
        WonThisVisit = true;
        var modal = root.AddComponent<FocusModal>();

        root.AddComponent<LivelyAtFirst>();
        root.AddComponent<VictoryObjectSpawner>(s =>
        {
            s.victoryObject = RisingPicture;
            s.victoryImages = Pictures.Concat(world.pictures).Select(Art.Picture).Where(p => p != null).ToArray();
            s.numObjects = 10;
        });
        root.AddComponent<BalloonEmitter>(e =>
        {
            e.balloon = BalloonPrefab;
            e.amount = 20;
            e.colors = Gradient.Of(Art.Palette);
        });

        foreach (float side in new[] { -0.55f, 0.55f })
            Fireworks(root.transform, new Vector3(centre.X + side * halfW, centre.Y - halfH - 0.3f, 0));
        Confetti(root.transform, new Vector3(centre.X, centre.Y + halfH + 0.5f, 0), halfW * 2f);
        world.extra?.Invoke(root.transform, new Vector3(centre.X, centre.Y, 0), halfW, halfH);

        // The buttons stand side by side in the bottom-right corner, where no game puts its work, so the
        // finished picture stays in view; the toys play along the rest of the bottom edge.
        float size = ButtonWorldSize(cam);
        var (homeX, secondX, low) = ButtonSlots(centre, halfW, halfH, size);
        // A game's controls along the right edge (the drawing's tool tray) would cover them: they move left until
        // clear, and where a tray runs along the whole bottom (the drawing on a portrait window) they rise above
        // it; never out of the view (where no clear place exists they stay in the corner).
        float room = homeX - (centre.X - halfW + size * 0.65f), rise = 2f * halfH - size * 1.3f;
        bool found = false;
        for (float up = 0f; cam != null && up <= rise && !found; up += size / 8f)
            for (float shift = 0f; shift <= room; shift += size / 8f)
                if (!UnderControls(cam, homeX - shift, low + up, size) && !UnderControls(cam, secondX - shift, low + up, size))
                {
                    homeX -= shift; secondX -= shift; low += up;
                    found = true;
                    break;
                }
        // The two that wobble stay where they stand, so they keep to the left corner; the other two drift off.
        Toy(root.transform, world.wobblers[0], new Vector3(centre.X - halfW + 1.3f, centre.Y - halfH + 1.3f, 0), 2.2f, wobble: true);
        Toy(root.transform, world.wobblers[1], new Vector3(centre.X - halfW + 3.2f, centre.Y - halfH + 1.1f, 0), 1.8f, wobble: true);
        Toy(root.transform, world.drifters[0], new Vector3(centre.X - halfW * 0.42f, centre.Y - halfH + 1.0f, 0), 1.5f, wobble: false);
        Toy(root.transform, world.drifters[1], new Vector3(centre.X + halfW * 0.3f, centre.Y - halfH + 0.8f, 0), 1.1f, wobble: false);

        // A game's own second button goes at (SecondSlot, 0) in the row, which is the corner; the row's scale
        // gives the buttons their size on this screen.
        var buttons = new GameObject("Buttons", root.transform);
        float k = size / ButtonSize;
        buttons.transform.position = new Vector3(secondX - SecondSlot * k, low, 0);
        buttons.transform.localScale = new Vector3(k, k, 1);
        OverlayButton(buttons.transform, "Home", "house", new Vector3((homeX - (secondX - SecondSlot * k)) / k, 0, 0), "TrainMenu", 0.5f, Color.Hex(0x3EC300));
        if (replay) OverlayButton(buttons.transform, "PlayAgain", "counterclockwise-arrows-button", new Vector3(SecondSlot, 0, 0), "current", 0.7f, Color.Hex(0xFF7F11));
        addButtons?.Invoke(buttons.transform);
        // The focus comes to the game's own second button (play again, the next level), else home.
        modal.initial = buttons.transform.Children.Count > 1 ? buttons.transform.Children[^1].gameObject : buttons.transform.Children.FirstOrDefault()?.gameObject;

        var voice = root.AddComponent<CelebrationVoice>();
        return root;
    });

    /// <summary>World size of a round button of the overlay as made (its row scales it for the screen).</summary>
    public const float ButtonSize = 2.1f;

    /// <summary>The buttons' diameter in world units: about a fifth of the window's shorter side on screen, a big
    /// target for a small finger whatever the camera's size and the window's shape.</summary>
    public static float ButtonWorldSize(Camera cam)
    {
        float halfH = cam?.orthographicSize ?? 5f;
        if (Screen.height <= 0 || Screen.width <= 0 || halfH <= 0) return ButtonSize;
        float pixelsPerUnit = Screen.height / (2f * halfH);
        return 0.21f * Math.Min(Screen.width, Screen.height) / pixelsPerUnit;
    }

    /// <summary>Where a game's second button goes in the overlay's button row (local x).</summary>
    public const float SecondSlot = 1.6f;

    /// <summary>The centres of the two buttons in the bottom-right corner of the view, a little in from its
    /// edges: x of home, x of the second button (play again, next), and their y.</summary>
    public static (float home, float second, float y) ButtonSlots(Vector3 viewCentre, float halfW, float halfH, float size)
    {
        float inset = size * 0.65f;
        float second = viewCentre.X + halfW - inset;
        return (second - size * 1.17f, second, viewCentre.Y - halfH + inset);
    }

    /// <summary>Whether any point of a button's disc at (x, y) lies under a control of the scene's interface.</summary>
    static bool UnderControls(Camera cam, float x, float y, float size)
    {
        float r = size / 2f;
        foreach (var (dx, dy) in new[] { (0f, 0f), (r, 0f), (-r, 0f), (0f, r), (0f, -r), (0.7f * r, 0.7f * r), (0.7f * r, -0.7f * r), (-0.7f * r, 0.7f * r), (-0.7f * r, -0.7f * r) })
        {
            var s = cam.WorldToScreenPoint(new Vector3(x + dx, y + dy, 0));
            if (Pointer.RaycastUI(new Vector2(s.X, s.Y)) != null) return true;
        }
        return false;
    }

    /// <summary>A round world-space button of the overlay (picked like any collider, above the game).</summary>
    public static GameObject OverlayButton(Transform parent, string name, string picture, Vector3 localPos, string scene, float popDelay, Color rim)
    {
        var b = RoundWorldButton(parent, name, picture, localPos, rim, popDelay);
        b.AddComponent<General.OverlayButton>(o => o.scene = scene);
        return b;
    }

    public static GameObject RoundWorldButton(Transform parent, string name, string picture, Vector3 localPos, Color rim, float popDelay)
    {
        var b = new GameObject(name, parent);
        b.transform.localPosition = localPos;
        b.transform.localScale = new Vector3(ButtonSize, ButtonSize, 1);
        var sr = b.AddComponent<SpriteRenderer>();
        sr.sprite = Art.SpriteOf(Art.Disc(256, Color.white, 14, rim), 1f);
        sr.sortingOrder = Order + 20;
        b.AddComponent<CircleCollider2D>().radius = 0.5f;
        var icon = new GameObject(name + "Icon", b.transform);
        icon.transform.localScale = new Vector3(0.62f, 0.62f, 1);
        var isr = icon.AddComponent<SpriteRenderer>();
        isr.sprite = Art.Picture(picture);
        isr.sortingOrder = Order + 21;
        b.AddComponent<UI.ButtonPop>(p => p.delay = popDelay);
        return b;
    }

    static Prefab RisingPicture => new("VictoryPicture", () =>
    {
        var go = new GameObject("VictoryPicture");
        go.transform.localScale = new Vector3(1.5f, 1.5f, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingOrder = Order + 5;
        go.AddComponent<BoxCollider2D>();
        go.AddComponent<VictoryObject>();
        go.AddComponent<PointerOnly>(p => p.reason = "rises out of view within seconds");
        go.AddComponent<Rise>(r => { r.speed = 1.6f + Random.value * 1.4f; r.sway = 0.4f + Random.value * 0.5f; });
        go.AddComponent<Flower>(f => { f.magnitude = 25f; f.speed = 1.5f; });
        return go;
    });

    static Prefab BalloonPrefab => new("Balloon", () =>
    {
        var go = new GameObject("Balloon");
        go.transform.localScale = new Vector3(1.25f, 1.25f, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = BalloonArt.Sprite;
        sr.sortingOrder = Order + 10;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = 0.42f;
        c.offset = new Vector2(0, 0.22f);
        go.AddComponent<Balloon>(b => { b.speed = 2.2f; b.sounds = new[] { Sounds.Pop }; });
        go.AddComponent<PointerOnly>(p => p.reason = "floats out of view within seconds");
        return go;
    });

    static void Fireworks(Transform parent, Vector3 at)
    {
        var go = new GameObject("Fireworks", parent);
        go.transform.position = at;
        var sparks = new GameObject("Sparks", go.transform).AddComponent<ParticleSystem>(p =>
        {
            p.loop = false; p.playOnAwake = false; p.startLifetime = 1.1f; p.lifetimeJitter = 0.5f; p.startSpeed = 5.5f;
            p.gravity = 2.2f; p.startSize = 0.24f; p.endSizeFactor = 0.5f; p.fadeOut = 0.6f;
            p.sortingOrder = Order + 2; p.sprite = SparkArt.Sprite;
            p.ambient = true;
        });
        go.AddComponent<ParticleSystem>(p =>
        {
            p.duration = 2.4f; p.loop = true; p.startLifetime = 1.0f; p.lifetimeJitter = 0.35f; p.startSpeed = 8.5f; p.speedJitter = 2f;
            p.gravity = 4f; p.coneAngle = 14f; p.shapeSize = new Vector2(3f, 0); p.startSize = 0.22f; p.fadeOut = 0.15f;
            // Drawn with plain alpha: added light washes out to white over the games' pale backgrounds.
            p.startColors = Art.Palette; p.sortingOrder = Order + 2; p.sprite = SparkArt.Sprite;
            p.bursts.Add(new ParticleSystem.Burst(0.1f, 1));
            p.bursts.Add(new ParticleSystem.Burst(0.9f, 1));
            p.bursts.Add(new ParticleSystem.Burst(1.6f, 2));
            p.subEmitterDeath = sparks; p.subEmitterCount = 64;
            p.ambient = true;
        });
        go.AddComponent<FireworksSound>(f => { f.explosions = new[] { Sounds.FireworkBang }; f.whistles = new[] { Sounds.FireworkLaunch }; });
    }

    static void Confetti(Transform parent, Vector3 at, float width)
    {
        var go = new GameObject("Confetti", parent);
        go.transform.position = at;
        go.transform.rotation = Mathf.Euler(0, 0, 180);
        go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = false; p.duration = 0.1f; p.startLifetime = 4.5f; p.startSpeed = 1.2f; p.speedJitter = 1.5f; p.gravity = 0.6f;
            p.coneAngle = 30f; p.shapeSize = new Vector2(width, 0.5f); p.startSize = 0.16f; p.fadeOut = 0.25f;
            p.startColors = Art.Palette; p.sortingOrder = Order + 1; p.sprite = ConfettiArt.Sprite;
            p.bursts.Add(new ParticleSystem.Burst(0f, 90));
        });
        go.AddComponent<ParticleSystemAutoDestroy>();
    }

    /// <summary>Bubbles rising from the bottom of the view for a while (the sea's celebration).</summary>
    public static void Bubbles(Transform parent, Vector3 centre, float halfW, float halfH)
    {
        var go = new GameObject("CelebrationBubbles", parent);
        go.transform.position = new Vector3(centre.X, centre.Y - halfH - 0.3f, 0);
        go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = true; p.duration = 4f; p.emissionRate = 7f; p.startLifetime = 6f; p.lifetimeJitter = 2f;
            p.startSpeed = 2.2f; p.speedJitter = 0.8f; p.coneAngle = 8f; p.shapeSize = new Vector2(halfW * 2f, 0);
            p.startSize = 0.35f; p.endSizeFactor = 1.6f; p.fadeOut = 0.2f; p.sprite = Art.Bubble; p.sortingOrder = Order + 3;
        });
    }

    /// <summary>Leaves drifting down through the view for a while (the meadow's and the wood's celebration).</summary>
    public static void Leaves(Transform parent, Vector3 centre, float halfW, float halfH)
    {
        var go = new GameObject("CelebrationLeaves", parent);
        go.transform.position = new Vector3(centre.X, centre.Y + halfH + 0.6f, 0);
        go.transform.rotation = Mathf.Euler(0, 0, 180);
        go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = false; p.duration = 0.1f; p.startLifetime = 7f; p.startSpeed = 0.9f; p.speedJitter = 0.6f; p.gravity = 0.25f;
            p.coneAngle = 35f; p.shapeSize = new Vector2(halfW * 2f, 0.5f); p.startSize = 0.5f; p.fadeOut = 0.3f;
            p.sprite = Art.Picture("fallen-leaf"); p.sortingOrder = Order + 1;
            p.bursts.Add(new ParticleSystem.Burst(0f, 18));
            p.bursts.Add(new ParticleSystem.Burst(1.2f, 12));
        });
    }


    static void Toy(Transform parent, string picture, Vector3 at, float size, bool wobble)
    {
        var go = new GameObject("Toy " + picture, parent);
        go.transform.position = at;
        go.transform.localScale = new Vector3(size, size, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Art.Picture(picture);
        sr.sortingOrder = Order + 8;
        go.AddComponent<CircleCollider2D>().radius = 0.45f;
        go.AddComponent<NotScanned>(n => n.reason = "a toy that plays at a touch; the scan keeps to the buttons");
        if (wobble)
        {
            go.AddComponent<Flower>();
            // A flower in a bottom corner stays in that corner when the window changes shape.
            var cam = Camera.main;
            if (cam != null)
            {
                var v = cam.WorldRect;
                var edge = new Vector2(at.X < v.center.X ? -1 : 1, at.Y < v.center.Y ? -1 : 1);
                ViewAnchor.Keep(go, edge, v.width / 2f, v.height / 2f, v.center);
            }
        }
        else go.AddComponent<Bounce>(b => b.speed = 1.2f);
    }
}

/// <summary>The things of a game's own world that join the one celebration: two that wobble in the corner (flowers
/// in the meadow, coral and a shell under the sea), two that drift off, pictures that rise with the stars and
/// hearts, and what else floats there (bubbles, leaves).</summary>
/// <param name="extra">Adds more of the world to the overlay: its root, the view's centre, half width and half height.</param>
public sealed record CelebrationProps(string[] wobblers, string[] drifters, string[] pictures, Action<Transform, Vector3, float, float> extra = null)
{
    /// <summary>A nursery's toys: for the games that have no world of their own.</summary>
    public static readonly CelebrationProps Toys = new(new[] { "sunflower", "tulip" }, new[] { "teddy-bear", "soccer-ball" }, Array.Empty<string>());

    /// <summary>Under the sea: coral and a shell, a fish and an octopus, bubbles rising.</summary>
    public static readonly CelebrationProps Sea = new(new[] { "coral", "spiral-shell" }, new[] { "tropical-fish", "octopus" },
        new[] { "tropical-fish", "spiral-shell", "dolphin", "crab" }, (root, c, hw, hh) => Celebration.Bubbles(root, c, hw, hh));

    /// <summary>At the seaside: a palm and a shell, a crab and a fish, and bubbles.</summary>
    public static readonly CelebrationProps Beach = new(new[] { "palm-tree", "spiral-shell" }, new[] { "crab", "tropical-fish" },
        new[] { "sun", "sailboat", "spiral-shell", "water-wave" }, (root, c, hw, hh) => Celebration.Bubbles(root, c, hw, hh));

    /// <summary>In the meadow: flowers, a bee and a ladybird, leaves drifting down.</summary>
    public static readonly CelebrationProps Meadow = new(new[] { "sunflower", "tulip" }, new[] { "honeybee", "lady-beetle" },
        new[] { "blossom", "four-leaf-clover", "butterfly" }, (root, c, hw, hh) => Celebration.Leaves(root, c, hw, hh));

    /// <summary>In the wood: a fir and a toadstool, a hedgehog and a fox, leaves drifting down.</summary>
    public static readonly CelebrationProps Wood = new(new[] { "evergreen-tree", "mushroom" }, new[] { "hedgehog", "fox" },
        new[] { "fallen-leaf", "owl", "mushroom" }, (root, c, hw, hh) => Celebration.Leaves(root, c, hw, hh));

    /// <summary>On the farm: flowers, a chick and a ball.</summary>
    public static readonly CelebrationProps Farm = new(new[] { "sunflower", "tulip" }, new[] { "baby-chick", "soccer-ball" },
        new[] { "baby-chick", "cow-face", "pig-face" }, (root, c, hw, hh) => Celebration.Leaves(root, c, hw, hh));

    /// <summary>The props for a picture of the given world (a farm, the sea, a forest, a garden...), as the sliding
    /// puzzle, the turning tiles and the jigsaw name theirs; the nursery's toys for any other.</summary>
    public static CelebrationProps ForWorld(string name) => name?.ToLowerInvariant() switch
    {
        "farm" => Farm,
        "sea" or "seaside" => Sea,
        "beach" => Beach,
        "forest" or "wood" => Wood,
        "garden" or "meadow" => Meadow,
        _ => Toys,
    };

    /// <summary>In the park by the bins: a seedling and a clover, a ball and a ladybird, leaves.</summary>
    public static readonly CelebrationProps Park = new(new[] { "seedling", "four-leaf-clover" }, new[] { "soccer-ball", "lady-beetle" },
        new[] { "recycling-symbol", "fallen-leaf", "seedling" }, (root, c, hw, hh) => Celebration.Leaves(root, c, hw, hh));
}

/// <summary>Placed by a game's scene: the props its celebration takes (otherwise the nursery's toys).</summary>
public class CelebrationWorld : Component
{
    public CelebrationProps props = CelebrationProps.Toys;

    public static CelebrationWorld Place(CelebrationProps props) => new GameObject("CelebrationWorld").AddComponent<CelebrationWorld>(w => w.props = props);
}
