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
        var group = Resources.Load<AudioMixer>("Mixer/Master")?.FindMatchingGroups("SFX").FirstOrDefault();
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

/// <summary>Notes a solved puzzle, so that the next visit is the larger grid.</summary>
public class RememberSolved : Component
{
    public TurningController controller;

    protected override void Update()
    {
        if (controller == null || !controller.won) return;
        TurningScene.Solved();
        enabled = false;
    }
}

/// <summary>Places the board and the goal picture for the window's shape: side by side on a wide
/// window, the goal under the board on a tall or squarish one, whichever shows the board larger; the
/// camera then fits that arrangement and the backdrop fills the view.</summary>
public class TurningLayout : Component, IScreenLayout
{
    public readonly record struct Arrangement(float Width, float Height, Vector2 Board, Vector2 Preview);

    /// <summary>Side by side. The design rectangle leaves the top-left corner, where the back button
    /// sits, clear of the board on every wide shape.</summary>
    public static readonly Arrangement Wide = new(15f, 9.6f, new Vector2(-2.25f, -0.2f), new Vector2(4.3f, 0.6f));
    /// <summary>Stacked: the board above, the goal below it. The back button takes a sixth of the view's
    /// height at the top left; the board's top stays below that band.</summary>
    public static readonly Arrangement Tall = new(9.0f, 15f, new Vector2(0f, 1.1f), new Vector2(0f, -4.9f));

    public ScreenFit fit;
    public Transform board, preview, backdrop;
    public List<Transform> bubbles = new();
    /// <summary>Each bubble's place as fractions of the view's width and height, and its size as a fraction of the height.</summary>
    public List<Vector3> bubbleSpots = new();
    public Arrangement current;

    /// <summary>The arrangement for a view of this aspect ratio: stacked only when that shows the board
    /// clearly larger (side by side reads better as "the picture and its goal").</summary>
    public static Arrangement For(float aspect)
    {
        float wide = ScreenFit.SizeFor(Wide.Width, Wide.Height, aspect), tall = ScreenFit.SizeFor(Tall.Width, Tall.Height, aspect);
        return tall < 0.9f * wide ? Tall : Wide;
    }

    public void OnScreenLayout(Camera camera)
    {
        current = For(camera.aspect);
        if (fit != null) { fit.designWidth = current.Width; fit.designHeight = current.Height; }
        camera.orthographicSize = ScreenFit.SizeFor(current.Width, current.Height, camera.aspect);
        var c = camera.transform.position;
        if (board != null) board.position = new Vector3(c.X + current.Board.X, c.Y + current.Board.Y, 0);
        if (preview != null) preview.position = new Vector3(c.X + current.Preview.X, c.Y + current.Preview.Y, 0);
        if (backdrop != null)
        {
            var view = camera.WorldRect;
            backdrop.position = new Vector3(c.X, c.Y, 10);
            backdrop.localScale = new Vector3(view.width + 1f, view.height + 1f, 1);
        }
        var v = camera.WorldRect;
        for (int i = 0; i < bubbles.Count && i < bubbleSpots.Count; i++)
        {
            var spot = bubbleSpots[i];
            bubbles[i].position = new Vector3(v.x + spot.X * v.width, v.y + spot.Y * v.height, 9);
            bubbles[i].localScale = new Vector3(spot.Z * v.height, spot.Z * v.height, 1);
        }
    }
}
