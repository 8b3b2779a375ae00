using Choovo.Content;
using Choovo.Games.Slide;
using Choovo.Shell;
using TurningController = global::Turning.Controller;
using Tile = global::Turning.BasePiece;

namespace Choovo.Games.Turning;


/// <summary>The turning puzzle: a picture in 3 × 3 tiles on a board, each tile turned at random, with the
/// finished picture shown small beside it as the goal. A child who has just won plays the next picture in
/// 4 × 4 smaller tiles on the same board; leaving a puzzle unsolved brings the 3 × 3 back. Placements and
/// wiring only.</summary>
public static class TurningScene
{
    public static readonly GameInfo Game = new("Turning", Build, Art.Palette[11], "input-symbols")
    {
        Drawn = TurningArt.Carriage,
        Hint = () => new global::Turning.HintSource(EngineObject.FindObjectOfType<TurningController>()),
        ResetStatics = () => { TurningArt.ResetStatics(); TurningScene.ResetStatics(); },
    };

    public const int Grid = 3, LargeGrid = 4;
    /// <summary>The 3 × 3 tiles' spacing; smaller grids' tiles share the same board.</summary>
    public const float Spacing = 2.35f;
    /// <summary>Exactly the spacing: neighbouring tiles touch and never share a press.</summary>
    public const float ColliderSize = Spacing;
    public const float BoardSize = Grid * Spacing + 0.4f;

    /// <summary>Whether the last puzzle of this run was solved: the next one is then the larger grid.</summary>
    static bool solvedLast;
    internal static void ResetStatics() => solvedLast = false;
    internal static void Solved() => solvedLast = true;

    /// <summary>The grid the next visit lays out, without using it up.</summary>
    public static int NextGrid => solvedLast ? LargeGrid : Grid;

    public static float SpacingFor(int grid) => Grid * Spacing / grid;
    public const float PreviewSize = 3.6f;
    public const float CardSize = PreviewSize + 0.35f;

    /// <summary>A tile's place on the board, row by row from the top left, relative to the board's centre.</summary>
    public static Vector3 SlotOffset(int slot) => SlotOffset(slot, Grid);

    public static Vector3 SlotOffset(int slot, int grid)
    {
        float mid = (grid - 1) / 2f, step = SpacingFor(grid);
        return new((slot % grid - mid) * step, (mid - slot / grid) * step, 0);
    }

    /// <summary>Tile <paramref name="slot"/> of the picture painted in grid × grid tiles, <paramref name="worldSize"/> units across.</summary>
    static Sprite TileSprite(Texture2D tex, int slot, int grid, float worldSize)
    {
        float px = tex.width / (float)grid;
        return new(tex, new Rect(slot % grid * px, slot / grid * px, px, px), new Vector2(0.5f, 0.5f), px / worldSize);
    }

    public static void Build()
    {
        Chrome.Bootstrap();
        int grid = NextGrid;
        solvedLast = false;
        // A child who solves this one plays the next on the larger grid: that is the one painted ahead.
        var picture = TurningArt.Next(grid, LargeGrid);
        CelebrationWorld.Place(CelebrationProps.ForWorld(picture.Name));
        var tex = TurningArt.Texture(picture, grid);
        var cam = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.Lerp(picture.SkyBottom, Color.white, 0.6f));
        var fit = Chrome.FitCamera(cam, TurningLayout.Wide.Width, TurningLayout.Wide.Height);

        var controllerObject = new GameObject("Controller");
        var layout = controllerObject.AddComponent<TurningLayout>(l => l.fit = fit);
        layout.backdrop = Backdrop(picture, layout);

        var board = new GameObject("Board");
        var panel = new GameObject("BoardPanel", board.transform);
        panel.transform.localPosition = new Vector3(0, 0, 1);
        var bsr = panel.AddComponent<SpriteRenderer>();
        bsr.sprite = Art.SpriteOf(Art.RoundedRect(400, 400, 40, Color.Hex(0x1F9C94), 10, Color.Hex(0x72D9CF)), BoardSize);
        bsr.sortingOrder = -10;

        float spacing = SpacingFor(grid);
        var tiles = new GameObject[grid * grid];
        var group = SFXPlayer.Group;
        for (int i = 0; i < tiles.Length; i++)
        {
            var go = new GameObject("Tile" + i, board.transform);
            go.transform.localPosition = SlotOffset(i, grid);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = TileSprite(tex, i, grid, spacing);
            sr.sortingOrder = 5;
            go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(spacing, spacing));
            var audio = go.AddComponent<AudioSource>();
            audio.clip = TurningSounds.Tile;
            audio.volume = 0.9f;
            audio.outputAudioMixerGroup = group;
            go.AddComponent<Tile>(t => t.control = controllerObject);
            tiles[i] = go;
        }

        var controller = controllerObject.AddComponent<TurningController>(c =>
        {
            c.pieces = tiles;
            c.difficulty = 50;
            c.overlay = Celebration.Overlay;
        });
        controllerObject.AddComponent<RememberSolved>(r => r.controller = controller);

        layout.board = board.transform;
        layout.preview = Preview(tex).transform;

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
    }

    static Transform Backdrop(SlideContent.Composition picture, TurningLayout layout)
    {
        var sky = new GameObject("Backdrop");
        sky.transform.position = new Vector3(0, 0, 10);
        var sr = sky.AddComponent<SpriteRenderer>();
        sr.sprite = Art.SpriteOf(Art.VerticalGradient(256, Color.Lerp(picture.SkyTop, Color.white, 0.55f), Color.Lerp(picture.SkyBottom, Color.white, 0.55f)), 1f);
        sr.sortingOrder = -100;
        var rng = new System.Random(14);
        var disc = Art.SpriteOf(Art.Disc(128, Color.white.WithAlpha(0.35f)), 1f);
        for (int i = 0; i < 9; i++)
        {
            var b = new GameObject("Bubble");
            var bsr = b.AddComponent<SpriteRenderer>();
            bsr.sprite = disc;
            bsr.sortingOrder = -90;
            // Where in the view (fractions of its width and height) and how large (a fraction of its height).
            layout.bubbles.Add(b.transform);
            layout.bubbleSpots.Add(new Vector3(0.04f + i * 0.115f + 0.04f * (float)rng.NextDouble(), 0.08f + 0.84f * (float)rng.NextDouble(), 0.07f + 0.15f * (float)rng.NextDouble()));
        }
        return sky.transform;
    }

    /// <summary>The finished picture on a white card: what the child is making.</summary>
    static GameObject Preview(Texture2D tex)
    {
        var place = new GameObject("Preview");
        Choovo.Games.Slide.SlideScene.PreviewCard(tex, Color.Hex(0xBDEFEA), CardSize, PreviewSize, place.transform);
        return place;
    }
}
