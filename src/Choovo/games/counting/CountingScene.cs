/*
 * Builds the counting game's world and wires it together; the play itself runs in the controller,
 * button and fish components created here. Build makes the sea first, then the canvas with its
 * buttons, then the controller, because the controller is handed the scenery and the finished
 * buttons. NumberButton creates a button's parts, and Shape later sizes and places them for a
 * given width. AnswerLayout picks column or row from the window's proportions and calls Shape for
 * each button, so Shape and NumberButton must agree on the child names "Face" and "Number".
 */
using Choovo.Content;
using Choovo.Shell;
using FishComponent = global::Counting.Fish;
using CountingController = global::Counting.Controller;
using CountingButton = global::Counting.CountingButton;

namespace Choovo.Games.Counting;

/// <summary>The counting game's scene: a sunlit sea with a sandy floor, the fish that swim in each
/// round, and a column of big number buttons on the right, each with its numeral and as many dots.
/// Placements and wiring only.</summary>
public static class CountingScene
{
    /// <summary>
    /// The hint looks the controller up when it is called, since Build creates that object anew and
    /// a stored reference would go stale. The fish's static state outlives a scene's objects, so
    /// its reset is handed over separately.
    /// </summary>
    public static readonly GameInfo Game = new("Counting", Build, Art.Palette[3], "tropical-fish")
    {
        Hint = () => new global::Counting.HintSource(EngineObject.FindObjectOfType<global::Counting.Controller>()),
        ResetStatics = global::Counting.Fish.ResetStatics,
    };

    /// <summary>An answer button's height, and its width: the numeral at the left, its dots at the right.</summary>
    public const float ButtonSize = 170f, ButtonWidth = 280f;
    /// <summary>
    /// Measured from centre to centre: with buttons 170 high, 200 leaves 30 free between
    /// neighbours.
    /// </summary>
    public const float ButtonGap = 200f;
    /// <summary>Centre of the button column, from the right edge of the screen (canvas units).</summary>
    public const float ButtonColumnX = -160f;

    public static void Build()
    {
        Chrome.Bootstrap();
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.Hex(0x2E8FD8));
        var sfx = SFXPlayer.Group;

        var scenery = BuildSea();
        CelebrationWorld.Place(CelebrationProps.Sea);

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
        var buttons = new List<GameObject>();
        // The index runs from the top button down. The same order goes to the layout and to the
        // controller, so position in the list and place on the screen must keep matching.
        for (int i = 0; i < CountingContent.ButtonCount; i++)
            buttons.Add(NumberButton(canvas.transform, i));
        canvas.gameObject.AddComponent<AnswerLayout>(a => a.buttons = buttons.ToArray());

        var controllerGo = new GameObject("Controller");
        var success = controllerGo.AddComponent<AudioSource>();
        success.clip = CountingSounds.Right;
        success.outputAudioMixerGroup = sfx;
        var controller = controllerGo.AddComponent<CountingController>(c =>
        {
            c.buttons = buttons.ToArray();
            c.fish = CountingContent.Kinds.Select(k => FishPrefab(k, sfx)).ToArray();
            c.overlay = Celebration.Overlay;
            c.difficulty = CountingContent.FirstDifficulty;
            c.highestDifficulty = CountingContent.HighestDifficulty;
            c.spread = CountingContent.CountSpread;
            c.scenery = scenery;
            c.floorY = SandTop;
            c.spacing = CountingContent.FishSpacing;
            c.wrongSound = CountingSounds.Wrong;
            c.swimAwaySound = CountingSounds.SwimAway;
        });

        // The button judges itself first: the controller looks at the buttons whose tap is waiting.
        foreach (var b in buttons)
        {
            var ui = b.GetComponent<Button>();
            // Both listeners run on a tap, even one the button refuses because fish are swimming
            // in or its rim is fading. The button's wasClicked flag is what tells an accepted tap
            // apart.
            ui.onClick.AddListener(b.GetComponent<CountingButton>().Clicked);
            ui.onClick.AddListener(controller.Clicked);
        }
    }

    /// <summary>The sand's top edge, world y, where its waves are highest.</summary>
    public const float SandTop = -3.35f;

    /// <summary>The water, sunbeams, bubbles and sandy floor; returns the scenery on the floor.</summary>
    static GameObject[] BuildSea()
    {
        // Sorting orders rise from the water at -100 through beams, bubbles and sand to the
        // decorations at -55, all below the fish at 10. A new layer needs an order that fits this
        // sequence.
        var water = new GameObject("Water");
        water.transform.position = new Vector3(0, 0, 50);
        water.transform.localScale = new Vector3(19f, 10.4f, 1);
        var wsr = water.AddComponent<SpriteRenderer>();
        wsr.sprite = Art.SpriteOf(Art.VerticalGradient(256, Color.Hex(0x8EE6FF), Color.Hex(0x1768C2)), 1f);
        wsr.sortingOrder = -100;
        water.AddComponent<FillView>(f => f.minimum = new Vector2(19f, 10.4f));

        var beams = new GameObject("Sunbeams");
        // The centre lies above the water's upper edge (10.4 / 2 = 5.2), so the rays come down
        // from over the surface. The texture is fully transparent outside its circle, so no square
        // corners show as it turns.
        beams.transform.position = new Vector3(-2.5f, 6.6f, 45);
        beams.transform.localScale = new Vector3(26f, 26f, 1);
        var bsr = beams.AddComponent<SpriteRenderer>();
        bsr.sprite = Art.SpriteOf(CountingArt.Sunbeams, 1f);
        bsr.color = new Color(1, 1, 1, 0.5f);
        bsr.sortingOrder = -90;
        beams.AddComponent<global::Counting.RotateSunbeams>(r => r.speed = 5f);

        var bubbles = new GameObject("Bubbles");
        // Starts just under the water's lower edge at -5.2 and is drawn behind the sand, so
        // bubbles are not seen popping into being.
        bubbles.transform.position = new Vector3(-1f, -5.3f, 40);
        bubbles.AddComponent<ParticleSystem>(p =>
        {
            p.loop = true; p.duration = 10f; p.emissionRate = 2.2f; p.startLifetime = 11f; p.lifetimeJitter = 3f;
            p.startSpeed = 0.8f; p.speedJitter = 0.5f; p.coneAngle = 4f; p.shapeSize = new Vector2(15f, 0);
            p.startSize = 0.26f; p.endSizeFactor = 1.5f; p.fadeOut = 0.15f; p.sprite = Art.Bubble; p.sortingOrder = -70;
            p.ambient = true;
        });

        var sand = new GameObject("Sand");
        sand.transform.position = new Vector3(0, -4.45f, 30);
        var ssr = sand.AddComponent<SpriteRenderer>();
        // At 19 units wide, the 1024 by 160 texture is 19 × 160 / 1024 ≈ 2.97 high. The placing of
        // the deeper sand and SandTop both depend on that height and on the centre at -4.45.
        ssr.sprite = Art.SpriteOf(CountingArt.Sand, 19f);
        ssr.sortingOrder = -60;
        sand.AddComponent<StretchToView>(st => st.baseWidth = 19f);
        // Deeper sand under the floor, for windows taller than 16:9.
        var below = new GameObject("SandBelow");
        // The sand's lower edge is its centre less half its height, -4.45 - 1.48 = -5.93; this
        // block is 10 high, so its centre sits 5 lower. The extra 0.02 overlaps the two so that no
        // seam shows.
        below.transform.position = new Vector3(0, -4.45f - 1.48f - 5f + 0.02f, 30);
        below.transform.localScale = new Vector3(19f, 10f, 1);
        var lsr = below.AddComponent<SpriteRenderer>();
        // Both gradient ends are the colour the sand texture fades to at its bottom, so the join
        // is invisible; change them together.
        lsr.sprite = Art.SpriteOf(Art.VerticalGradient(4, Color.Hex(0xE2B15E), Color.Hex(0xE2B15E)), 1f);
        lsr.sortingOrder = -61;
        below.AddComponent<StretchToView>();

        return new[]
        {
            Decoration("coral", new Vector3(-7.7f, -3.55f, 25), 2.0f, -55),
            Decoration("herb", new Vector3(-6.3f, -4.0f, 25), 1.2f, -56),
            Decoration("spiral-shell", new Vector3(-2.2f, -4.45f, 25), 0.75f, -55),
            Decoration("herb", new Vector3(2.6f, -4.05f, 25), 1.0f, -56),
            Decoration("coral", new Vector3(4.4f, -3.85f, 25), 1.5f, -55),
        };
    }

    static GameObject Decoration(string picture, Vector3 at, float size, int order) => Chrome.Picture(picture, at, size, order).gameObject;

    /// <summary>A big rounded button: a rim coloured by the answer, a white face and a number.</summary>
    static GameObject NumberButton(Transform canvas, int index)
    {
        var go = new GameObject("NumberButton" + (index + 1));
        // Centres the column on the anchor: with three buttons the heights are 200, 0 and -200.
        float y = ButtonGap * ((CountingContent.ButtonCount - 1) / 2f - index);
        Chrome.Rect(go, canvas, new Vector2(1, 0.5f), new Vector2(ButtonColumnX, y), new Vector2(ButtonWidth, ButtonSize));
        var rim = go.AddComponent<Image>();
        rim.sprite = CountingArt.Rim(ButtonWidth, ButtonSize);
        rim.preserveAspect = false;
        rim.color = CountingContent.IdleRim;

        var face = new GameObject("Face");
        // Being 28 smaller each way, the face leaves a rim of 14 visible all round.
        Chrome.Rect(face, go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonWidth - 28, ButtonSize - 28));
        var faceImg = face.AddComponent<Image>();
        faceImg.sprite = CountingArt.Face(ButtonWidth - 28, ButtonSize - 28);
        faceImg.preserveAspect = false;
        // The face and the dots let taps through to the rim, which is the button's target graphic.
        faceImg.raycastTarget = false;

        var label = new GameObject("Number");
        Chrome.Rect(label, go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ButtonWidth / 2f, ButtonSize));
        var text = label.AddComponent<Text>();
        text.font = Art.BoldFont;
        text.fontSize = 104;
        text.color = CountingContent.NumberColor;
        text.alignment = TextAnchor.MiddleCenter;

        var dotSprite = Art.SpriteOf(Art.Disc(64, CountingContent.DotColor), 1f);
        var dots = new List<Image>();
        // Makes as many dots as DotPattern can ever place, so a change of number only shows, hides
        // and moves existing images. Their size and position here are provisional until ShowDots
        // sets them.
        for (int k = 0; k < global::Counting.DotPattern.Most; k++)
        {
            var dot = new GameObject("Dot " + k);
            Chrome.Rect(dot, go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20));
            var img = dot.AddComponent<Image>();
            img.sprite = dotSprite;
            img.raycastTarget = false;
            dot.SetActive(false);
            dots.Add(img);
        }

        var button = go.AddComponent<Button>();
        button.targetGraphic = rim;
        // Staggers the buttons by index: delays of 0, 0.15 and 0.3.
        go.AddComponent<UI.ButtonPop>(p => p.delay = 0.15f * index);
        go.AddComponent<CountingButton>(b =>
        {
            b.edge = rim;
            b.text = text;
            b.correctGrad = CountingContent.CorrectGradient();
            b.incorrectGrad = CountingContent.IncorrectGradient();
            b.dots = dots.ToArray();
        });
        return go;
    }

    /// <summary>An answer button of this width: its rim and face, the numeral in its left half and the dots in its right.</summary>
    public static void Shape(GameObject button, float width)
    {
        button.GetComponent<RectTransform>().sizeDelta = new Vector2(width, ButtonSize);
        var rim = button.GetComponent<Image>();
        // Redrawn for the new width instead of stretched, because with preserveAspect off a
        // stretched sprite would distort its rounded corners.
        if (rim != null) rim.sprite = CountingArt.Rim(width, ButtonSize);
        var face = button.transform.Find("Face");
        if (face != null)
        {
            face.GetComponent<RectTransform>().sizeDelta = new Vector2(width - 28, ButtonSize - 28);
            face.GetComponent<Image>().sprite = CountingArt.Face(width - 28, ButtonSize - 28);
        }
        // Roughly the distance from the button's middle to the centre of either half. Width 280
        // gives 66, so the numeral sits at -62 and the dots at 64; width 222 gives 51.5, so -47.5
        // and 49.5.
        float half = width / 4f - 4f;
        var label = button.transform.Find("Number")?.GetComponent<RectTransform>();
        if (label != null) { label.anchoredPosition = new Vector2(-half + 4f, 4); label.sizeDelta = new Vector2(width / 2f, ButtonSize); }
        var b = button.GetComponent<CountingButton>();
        if (b == null) return;
        // The dot square is capped at 108 on the wide button and shrinks on the narrow one: 222 /
        // 2 - 20 = 91.
        float side = MathF.Min(108f, width / 2f - 20f);
        // ShowDots treats the rectangle's x and y as the centre of the square, not as a corner.
        b.dotArea = new Rect(half - 2f, 0, side, side);
        // Needed after the area changes, since the button's Update lays the dots out again only
        // when its number changes.
        b.PlaceDots();
    }

    static Prefab FishPrefab(FishKind kind, AudioMixerGroup sfx) => new(kind.Picture, () =>
    {
        var go = new GameObject(kind.Picture);
        go.transform.localScale = new Vector3(kind.Size, kind.Size, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Art.Picture(kind.Picture);
        // Mirroring affects only the drawing, while flipped below sets the swimming direction.
        // They are independent: the dolphin is mirrored but not flipped, the crab flipped but not
        // mirrored, the octopus neither.
        sr.flipX = kind.MirrorPicture;
        sr.sortingOrder = 10;
        // The radius is in local units, so it grows with the scale set above: a size of 1.5 gives
        // 0.69 in the world.
        go.AddComponent<CircleCollider2D>().radius = 0.46f;
        go.AddComponent<AudioSource>().outputAudioMixerGroup = sfx;
        go.AddComponent<NotScanned>(n => n.reason = "a fish wiggles at a touch; the scan keeps to the numbers");
        go.AddComponent<FishComponent>(f =>
        {
            f.flipped = kind.Flipped;
            f.clickSounds = new[] { CountingSounds.FishPop, CountingSounds.FishBoing };
        });
        return go;
    });
}

/// <summary>Where the answer buttons stand: a column along the right edge of a landscape window, a row over the sand
/// along the bottom of a portrait one (where a column would squeeze the fish into a strip at the left).</summary>
public class AnswerLayout : Component, IScreenLayout
{
    public GameObject[] buttons = Array.Empty<GameObject>();
    public const float RowWidth = 222f, RowY = 250f;

    public void OnScreenLayout(Camera camera)
    {
        // A square window counts as landscape.
        bool portrait = Screen.width < Screen.height;
        int n = buttons.Length;
        for (int i = 0; i < n; i++)
        {
            var go = buttons[i];
            // A missing button is skipped but keeps its place, so the others do not close the gap.
            if (go == null) continue;
            var rt = go.GetComponent<RectTransform>();
            if (portrait)
            {
                rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
                // Centres the row: three buttons stand at -234, 0 and 234, with 12 between them
                // and RowY measured up from the bottom edge.
                rt.anchoredPosition = new Vector2((i - (n - 1) / 2f) * (RowWidth + 12f), RowY);
            }
            else
            {
                // Anchors are set again in both branches, because the window may turn either way
                // and the position is read relative to them.
                rt.anchorMin = rt.anchorMax = new Vector2(1, 0.5f);
                rt.anchoredPosition = new Vector2(CountingScene.ButtonColumnX, CountingScene.ButtonGap * ((n - 1) / 2f - i));
            }
            // Runs in landscape too, so that a button narrowed for the row gets its full width
            // back.
            CountingScene.Shape(go, portrait ? RowWidth : CountingScene.ButtonWidth);
        }
    }
}
