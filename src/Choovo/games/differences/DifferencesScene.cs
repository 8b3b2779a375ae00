using Choovo.Content;
using Choovo.Shell;
using CheckMark = global::Differences.CheckMark;
using DifferencesController = global::Differences.Controller;

namespace Choovo.Games.Differences;

/// <summary>The spot-the-differences scene: two pictures of one pair side by side on white cards, the
/// counter above them, the back button. In each difference one picture, left or right at random, shows
/// the change. Placements and wiring only.</summary>
public static class DifferencesScene
{
    /// <summary>No stuck hint: the game has its own (the sparkles over a difference left unfound).</summary>
    public static readonly GameInfo Game = new("Differences", Build, Art.Palette[6], "magnifying-glass-tilted-left")
    {
        Drawn = DifferencesArt.Carriage,
        ResetStatics = DifferencesContent.ResetStatics,
    };

    /// <summary>One picture's size in world units (the background texture's shape).</summary>
    public const float PictureWidth = 8f, PictureHeight = 7f;
    public const float Gap = 0.4f;
    public const float CardRim = 0.16f;
    /// <summary>The pictures' centre line: low enough that the counter fits above them and the back
    /// button's corner stays clear of the left picture on every screen shape.</summary>
    public const float PicturesY = -0.75f;
    public static readonly Vector3 CounterPlace = new(0, 3.85f, 0);
    /// <summary>What must stay in view: both cards with a margin, the counter above them.</summary>
    public const float DesignWidth = 2 * PictureWidth + Gap + 1f, DesignHeight = 10f;
    /// <summary>A window taller than wide shows the pair one above the other (the left one on top), the counter
    /// above them, the back button's band above that: the camera stays centred on the middle of the pair.</summary>
    public const float TallTopY = 2.41f, TallCounterY = TallTopY + 4.41f;
    public static readonly Vector2 TallSize = new(PictureWidth + 2 * CardRim + 0.6f, 18.54f);
    public static float TallPictureY(int side) => side == 0 ? TallTopY : TallTopY - PictureHeight - 2 * CardRim - Gap;
    /// <summary>The ring's diameter is this share of its thing's size, never less than a fingertip.</summary>
    public const float RingShare = 1.2f, MinRingDiameter = 1.3f;
    /// <summary>The marks' colliders reach a little past the ring, for small fingers that land near it.</summary>
    public const float ColliderShare = 0.56f;

    public const int CardOrder = 0, BackgroundOrder = 1, ThingOrder = 2, MarkOrder = 40, HintOrder = 60, CounterOrder = 70;

    public static float PictureCentreX(int side) => (side == 0 ? -1 : 1) * (PictureWidth + Gap) / 2f;

    /// <summary>World position of a point of picture <paramref name="side"/> (0 left, 1 right) given in picture fractions.</summary>
    public static Vector3 ToWorld(int side, float x, float y) =>
        new(PictureCentreX(side) + (x - 0.5f) * PictureWidth, PicturesY + (0.5f - y) * PictureHeight, 0);

    public static float RingDiameter(Thing t) => MathF.Max(MinRingDiameter, t.Size * PictureHeight * RingShare);

    public static void Build() => Build(DifferencesContent.Next(), null);

    /// <param name="changedOnLeft">For each difference, whether the left picture shows the change; null draws it at random.</param>
    public static void Build(PicturePair pair, bool[] changedOnLeft)
    {
        Chrome.Bootstrap();
        CelebrationWorld.Place(CelebrationProps.Beach);
        DifferencesArt.Prepare(pair);
        var cam = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.Lerp(pair.SkyBottom, Color.white, 0.5f));
        var fit = Chrome.FitCamera(cam, DesignWidth, DesignHeight);
        fit.tallCentre = Vector2.Zero;
        fit.tallSize = TallSize;
        Backdrop(pair);

        int count = pair.Differences.Length;
        var left = changedOnLeft ?? Enumerable.Range(0, count).Select(_ => Random.value < 0.5f).ToArray();
        var pictures = new[] { Picture(pair, 0, left), Picture(pair, 1, left) };

        var controllerObject = new GameObject("Controller");
        var controller = controllerObject.AddComponent<DifferencesController>(c =>
        {
            c.numDifferences = count;
            c.overlay = Celebration.Overlay;
            c.pictures = pictures.Select(p => p.transform).ToArray();
        });
        var counter = new List<Transform>();
        controller.text = Counter(count, controller, counter);
        var stack = controllerObject.AddComponent<StackWhenTall>(st => st.fit = fit);
        for (int side = 0; side < 2; side++)
            stack.Add(pictures[side].transform, pictures[side].transform.position, new Vector3(0, TallPictureY(side), 0));
        foreach (var t in counter) stack.Add(t, t.position, t.position + new Vector3(0, TallCounterY - CounterPlace.Y, 0));
        controllerObject.AddComponent<global::Differences.FocusThings>(f => f.pictures = pictures.Select(p => p.transform).ToArray());

        var sfx = SFXPlayer.Group;
        for (int i = 0; i < count; i++)
        {
            var thing = pair.Things[pair.Differences[i].Thing];
            float diameter = RingDiameter(thing);
            var marks = new GameObject[2];
            for (int side = 0; side < 2; side++)
            {
                var m = new GameObject($"Mark{i + 1}{(side == 0 ? "Left" : "Right")}", pictures[side].transform);
                m.transform.position = ToWorld(side, thing.X, thing.Y);
                var sr = m.AddComponent<SpriteRenderer>();
                sr.sprite = DifferencesArt.RingSprite(diameter);
                sr.sortingOrder = MarkOrder;
                m.AddComponent<CircleCollider2D>(c => c.radius = diameter * ColliderShare);
                var audio = m.AddComponent<AudioSource>();
                audio.clip = DifferencesSounds.Found;
                audio.volume = 0.9f;
                audio.outputAudioMixerGroup = sfx;
                m.AddComponent<Animator>(a => a.runtimeAnimatorController = DifferencesArt.MarkAnimation(Vector3.One));
                marks[side] = m;
            }
            var hint = DifferencesArt.Hint(diameter);
            for (int side = 0; side < 2; side++)
            {
                var twin = marks[1 - side];
                marks[side].AddComponent<CheckMark>(k =>
                {
                    k.pair = twin;
                    k.controller = controllerObject;
                    k.particleEmitter = hint;
                });
            }
        }

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
    }

    /// <summary>One picture on its card: the scenery, then the things, each as this side shows it.</summary>
    static GameObject Picture(PicturePair pair, int side, bool[] changedOnLeft)
    {
        var root = new GameObject(side == 0 ? "LeftPicture" : "RightPicture");
        root.transform.position = new Vector3(PictureCentreX(side), PicturesY, 0);

        var card = new GameObject("Card", root.transform);
        var csr = card.AddComponent<SpriteRenderer>();
        const float cardPixels = 40f;
        float cw = PictureWidth + 2 * CardRim, ch = PictureHeight + 2 * CardRim;
        csr.sprite = Art.SpriteOf(Art.RoundedRect((int)(cw * cardPixels), (int)(ch * cardPixels), 22, Color.white, 5, Color.Hex(0xE3DAFF)), cw);
        csr.sortingOrder = CardOrder;

        var bg = new GameObject("Scenery", root.transform);
        var bsr = bg.AddComponent<SpriteRenderer>();
        bsr.sprite = Art.SpriteOf(DifferencesArt.Background(pair), PictureWidth);
        bsr.sortingOrder = BackgroundOrder;

        var changes = pair.Differences.Select((d, i) => (d, changed: changedOnLeft[i] == (side == 0))).ToDictionary(x => x.d.Thing, x => x);
        for (int i = 0; i < pair.Things.Length; i++)
        {
            var t = pair.Things[i];
            string picture = t.Picture;
            float hue = 0f;
            bool keepGreens = false;
            if (changes.TryGetValue(i, out var c) && c.changed)
            {
                picture = pair.ChangedPicture(c.d);
                if (c.d.Kind == Change.Recoloured) (hue, keepGreens) = (c.d.Hue, c.d.KeepGreens);
            }
            if (picture == null) continue;
            var go = new GameObject(picture, root.transform);
            go.transform.position = ToWorld(side, t.X, t.Y);
            float size = t.Size * PictureHeight;
            go.transform.localScale = new Vector3(size, size, 1);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = DifferencesArt.Look(picture, hue, keepGreens);
            sr.sortingOrder = ThingOrder + i;
        }
        return root;
    }

    /// <summary>The counter above the pictures: a magnifying glass, "x" and the number left, and a dot
    /// for each difference that turns into a green tick when it is found.</summary>
    static TextMesh Counter(int count, DifferencesController controller, List<Transform> parts)
    {
        const float dotStep = 0.62f, dotSize = 0.5f, height = 1.1f, pixelsPerUnit = 64f;
        float width = 3.1f + count * dotStep;
        var pill = new GameObject("Counter");
        pill.transform.position = CounterPlace;
        var psr = pill.AddComponent<SpriteRenderer>();
        psr.sprite = Art.SpriteOf(Art.RoundedRect((int)(width * pixelsPerUnit), (int)(height * pixelsPerUnit), height * pixelsPerUnit / 2f, Color.white, 4, Color.Hex(0xE3DAFF)), width);
        psr.sortingOrder = CounterOrder;
        float x0 = CounterPlace.X - width / 2f;

        var glass = new GameObject("Magnifier");
        glass.transform.position = new Vector3(x0 + 0.6f, CounterPlace.Y, 0);
        glass.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        var gsr = glass.AddComponent<SpriteRenderer>();
        gsr.sprite = Art.Picture("magnifying-glass-tilted-left");
        gsr.sortingOrder = CounterOrder + 1;

        var label = new GameObject("Remaining");
        label.transform.position = new Vector3(x0 + 1.6f, CounterPlace.Y - 0.04f, 0);
        var tm = label.AddComponent<TextMesh>();
        tm.text = "x" + count;
        tm.font = Art.BoldFont;
        tm.characterSize = 0.8f;
        tm.color = DifferencesArt.Ink;
        tm.sortingOrder = CounterOrder + 1;

        var dots = new SpriteRenderer[count];
        for (int i = 0; i < count; i++)
        {
            var d = new GameObject("Dot" + (i + 1));
            d.transform.position = new Vector3(x0 + 2.55f + i * dotStep + dotStep / 2f, CounterPlace.Y, 0);
            d.transform.localScale = new Vector3(dotSize, dotSize, 1);
            dots[i] = d.AddComponent<SpriteRenderer>();
            dots[i].sprite = DifferencesArt.OpenDot;
            dots[i].sortingOrder = CounterOrder + 1;
        }
        parts.Add(pill.transform);
        parts.Add(glass.transform);
        parts.Add(label.transform);
        parts.AddRange(dots.Select(d => d.transform));
        pill.AddComponent<global::Differences.CounterDots>(c =>
        {
            c.controller = controller;
            c.dots = dots;
            c.open = DifferencesArt.OpenDot;
            c.found = DifferencesArt.FoundDot;
            c.dotScale = new Vector3(dotSize, dotSize, 1);
        });
        return tm;
    }

    static void Backdrop(PicturePair pair)
    {
        var go = new GameObject("Backdrop");
        go.transform.position = new Vector3(0, 0, 10);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Art.SpriteOf(Art.VerticalGradient(256, Color.Lerp(pair.SkyTop, Color.white, 0.6f), Color.Lerp(pair.SkyBottom, Color.Hex(0xFFE3EE), 0.6f)), 1f);
        sr.sortingOrder = -100;
        go.AddComponent<global::Differences.FillView>();
    }
}
