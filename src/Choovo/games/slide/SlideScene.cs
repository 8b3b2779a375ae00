using Choovo.Content;
using Choovo.Shell;
using SlideController = global::Slide.Controller;
using Tile = global::Slide.BasePiece;
using MissingTile = global::Slide.EmptyPiece;

namespace Choovo.Games.Slide;

/// <summary>The sliding puzzle: a picture in eight tiles and a gap on a board, with the finished picture
/// shown small beside it as the goal. Placements and wiring only.</summary>
public static class SlideScene
{
    public static readonly GameInfo Game = new("Slide", Build, Art.Palette[8], "framed-picture")
    {
        Hint = () => new global::Slide.HintSource(EngineObject.FindObjectOfType<SlideController>()),
        ResetStatics = () => { Tile.ResetStatics(); SlideContent.ResetStatics(); },
    };

    public static readonly Vector3 BoardCentre = new(-1.3f, -0.3f, 0);
    public const float Spacing = 2.35f;
    /// <summary>Wider than the spacing (a neighbour's centre is within reach) and well short of the diagonal.</summary>
    public const float ColliderSize = 2.4f;
    public static readonly Vector3 PreviewPlace = new(5.55f, 0.4f, 0);
    public const float PreviewSize = 3.1f;
    /// <summary>A window taller than wide stacks the goal under the board; the board stays where it is and the
    /// camera centres on the stack (the back button's band above the board as in the turning tiles).</summary>
    public static readonly Vector2 TallCentre = new(BoardCentre.X, BoardCentre.Y - 1.1f), TallSize = new(9.0f, 15f);
    public static readonly Vector3 TallPreviewPlace = new(BoardCentre.X, BoardCentre.Y - 5.9f, 0);

    /// <summary>
    /// Counts row by row from the top left, as TileSprite does: slot 0 is at (-3.65, 2.05), slot 5
    /// at (1.05, -0.3), slot 8 at (1.05, -2.65).
    /// </summary>
    public static Vector3 SlotPosition(int slot) => BoardCentre + new Vector3((slot % 3 - 1) * Spacing, (1 - slot / 3) * Spacing, 0);

    public static void Build()
    {
        Chrome.Bootstrap();
        var picture = SlideContent.Next();
        Choovo.Shell.CelebrationWorld.Place(Choovo.Shell.CelebrationProps.ForWorld(picture.Name));
        var tex = SlideArt.Texture(picture);
        var cam = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.Lerp(picture.SkyBottom, Color.white, 0.6f));
        var fit = cam.GetComponent<ScreenFit>();
        fit.tallCentre = TallCentre;
        fit.tallSize = TallSize;
        Backdrop(picture);

        var board = new GameObject("Board");
        board.transform.position = BoardCentre + new Vector3(0, 0, 1);
        var bsr = board.AddComponent<SpriteRenderer>();
        float boardSize = 3 * Spacing + 0.4f;
        bsr.sprite = Art.SpriteOf(Art.RoundedRect(400, 400, 40, Color.Hex(0x5B3FD9), 10, Color.Hex(0x8C6DFF)), boardSize);
        bsr.sortingOrder = -10;

        var controllerObject = new GameObject("Controller");
        var slots = new GameObject[9];
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("Tile" + i);
            go.transform.position = SlotPosition(i);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = SlideArt.TileSprite(tex, i, Spacing);
            sr.sortingOrder = 5;
            go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(ColliderSize, ColliderSize));
            var audio = go.AddComponent<AudioSource>();
            audio.clip = SlideSounds.Tile;
            audio.volume = 0.9f;
            audio.outputAudioMixerGroup = SFXPlayer.Group;
            int type = i;
            go.AddComponent<Tile>(t => { t.type = type; t.control = controllerObject; });
            slots[i] = go;
        }

        var missing = new GameObject("MissingTile");
        missing.transform.position = SlotPosition(8);
        var msr = missing.AddComponent<SpriteRenderer>();
        msr.sprite = SlideArt.TileSprite(tex, 8, Spacing);
        msr.color = new Color(1, 1, 1, 0);
        msr.sortingOrder = 6;
        missing.AddComponent<MissingTile>();
        slots[8] = missing;

        var controller = controllerObject.AddComponent<SlideController>(c =>
        {
            c.pieces = slots;
            c.emptyPiece = missing;
            c.difficulty = 50;
            c.overlay = Celebration.Overlay;
        });
        controllerObject.AddComponent<global::Slide.FocusTiles>(f => f.controller = controller);

        var preview = Preview(tex);
        controllerObject.AddComponent<StackWhenTall>(l => { l.fit = fit; l.Add(preview, PreviewPlace, TallPreviewPlace); });

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
    }

    static void Backdrop(SlideContent.Composition picture)
    {
        var sky = new GameObject("Backdrop");
        sky.transform.position = new Vector3(0, 0, 10);
        sky.transform.localScale = new Vector3(18.6f, 10.6f, 1);
        sky.AddComponent<FillView>(f => f.minimum = new Vector2(18.6f, 10.6f));
        var sr = sky.AddComponent<SpriteRenderer>();
        sr.sprite = Art.SpriteOf(Art.VerticalGradient(256, Color.Lerp(picture.SkyTop, Color.white, 0.55f), Color.Lerp(picture.SkyBottom, Color.white, 0.55f)), 1f);
        sr.sortingOrder = -100;
        var rng = new System.Random(9);
        for (int i = 0; i < 8; i++)
        {
            var b = new GameObject("Bubble");
            b.transform.position = new Vector3(-8.4f + i * 2.3f + (float)rng.NextDouble(), -4.2f + (float)rng.NextDouble() * 8.4f, 9);
            float s = 0.7f + (float)rng.NextDouble() * 1.5f;
            b.transform.localScale = new Vector3(s, s, 1);
            var bsr = b.AddComponent<SpriteRenderer>();
            bsr.sprite = Art.SpriteOf(Art.Disc(128, Color.white.WithAlpha(0.35f)), 1f);
            bsr.sortingOrder = -90;
        }
    }

    /// <summary>The finished picture on a white card: what the child is making.</summary>
    static Transform Preview(Texture2D tex)
    {
        // The card bobs about its place in its holder, which the layout moves.
        var place = new GameObject("Preview");
        place.transform.position = PreviewPlace;
        PreviewCard(tex, Color.Hex(0xE3DAFF), PreviewSize + 0.35f, PreviewSize, place.transform);
        return place.transform;
    }

    /// <summary>A picture on a white card with a coloured rim, bobbing gently: the goal shown small beside a
    /// board (the sliding puzzle's and the turning tiles').</summary>
    public static GameObject PreviewCard(Texture2D tex, Color rim, float cardSize, float pictureSize, Transform parent = null)
    {
        var card = new GameObject(parent == null ? "Preview" : "PreviewCard", parent);
        var csr = card.AddComponent<SpriteRenderer>();
        csr.sprite = Art.SpriteOf(Art.RoundedRect(240, 240, 26, Color.white, 6, rim), cardSize);
        csr.sortingOrder = 1;
        var pic = new GameObject("PreviewPicture", card.transform);
        var psr = pic.AddComponent<SpriteRenderer>();
        psr.sprite = Art.SpriteOf(tex, pictureSize);
        psr.sortingOrder = 2;
        card.AddComponent<Bob>(b => { b.amplitude = 0.08f; b.period = 3f; });
        // It looks like a card to pick: a tap wiggles it, with a soft sound.
        card.AddComponent<BoxCollider2D>(b => b.size = new Vector2(cardSize, cardSize));
        card.AddComponent<Choovo.Shell.Playful>();
        return card;
    }
}
