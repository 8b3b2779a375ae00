using Assembly;
using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Games.Assembly;

/// <summary>The "Jigsaw" scene: a friendly picture (a farm and the seaside take turns) shown whole, then
/// cut into pieces that wait shuffled in a tray; the celebration shows in place once it is whole again.
/// Placements and wiring only.</summary>
public static class JigsawScene
{
    public static readonly GameInfo Game = new(Name, Build, Art.Palette[1], "puzzle-piece")
    {
        Hint = () => new HintSource(EngineObject.FindObjectOfType<Inventory>()),
        ResetStatics = JigsawScene.ResetStatics,
    };

    public const string Name = "Jigsaw";
    public const float TrayScale = 0.62f;
    public static readonly Vector3 TrayCentre = new(4.75f, -0.1f, 0);
    /// <summary>On a window taller than wide the tray stands under the board (the hand that takes a piece rests
    /// at the bottom and carries it up), the back button's band above the board.</summary>
    public static readonly Vector3 TallTray = new(AssemblyContent.BoardCentre.X, AssemblyContent.BoardCentre.Y - 8.9f, 0);
    public static readonly Vector2 TallCentre = new(AssemblyContent.BoardCentre.X, AssemblyContent.BoardCentre.Y - 4.0f);
    public static readonly Vector2 TallSize = new(8.6f, 19.9f);
    static readonly InTurn<AssemblyContent.JigsawPicture> turns = new(AssemblyContent.JigsawPictures, randomFirst: false);

    /// <summary>The picture of the latest visit; null before the first.</summary>
    public static AssemblyContent.JigsawPicture Current => turns.Current;

    public static void ResetStatics() => turns.Reset();

    public static void Build()
    {
        var pic = turns.Next();
        int rows = AssemblyContent.JigsawRows, cols = AssemblyContent.JigsawColumns;
        AssemblyArt.Prepare(AssemblyArt.JigsawJobs(pic));
        AssemblyArt.PrewarmAll();

        Chrome.Bootstrap();
        CelebrationWorld.Place(CelebrationProps.ForWorld(pic.Name));
        var cam = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.Hex(0xFFE3B8));
        var sky = Chrome.Sprite("Backdrop", Art.SpriteOf(Art.VerticalGradient(256, Color.Hex(0xFFF1D9), Color.Hex(0xFFD59E)), 1f), Vector3.Zero, -100);
        sky.transform.localScale = new Vector3(AssemblyArt.ViewWidth + 0.4f, AssemblyArt.ViewHeight + 0.4f, 1);
        sky.gameObject.AddComponent<FillView>(f => f.minimum = new Vector2(AssemblyArt.ViewWidth + 0.4f, AssemblyArt.ViewHeight + 0.4f));
        var board = AssemblyContent.BoardCentre;
        Chrome.Sprite("Board", AssemblyArt.Board(pic), new Vector3(board, 0), -50);
        var tray = new List<Transform> { Chrome.Sprite("Tray", AssemblyArt.Tray(8.0f, 9.5f, Color.Hex(0xFFF8EC)), TrayCentre, -40).transform };

        var inventory = Workshop.Inventory(GameType.Jigsaw, AssemblySounds.Piece);
        inventory.overlay = Celebration.Overlay;

        // The tray's grid, dealt out in a new order on every visit.
        var slots = new List<Vector2>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                slots.Add(new Vector2(TrayCentre.X + (c - (cols - 1) / 2f) * 2.5f, TrayCentre.Y + ((rows - 1) / 2f - r) * 2.95f));
        for (int i = slots.Count - 1; i > 0; i--)
        {
            int j = Random.Range(0, i + 1);
            (slots[i], slots[j]) = (slots[j], slots[i]);
        }

        var pieces = new List<GameObject>();
        float cell = AssemblyContent.JigsawCell;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var at = board + AssemblyArt.PieceCentre(r, c);
                var part = Workshop.Part($"Piece {r}-{c}", AssemblyArt.Piece(pic, r, c), new Vector3(at, 0), 5, slots[r * cols + c], TrayScale,
                    Color.Hex(0xF3DFC0), new Vector2(cell, cell), tray);
                pieces.Add(part.gameObject);
            }
        inventory.pieces = pieces.ToArray();
        inventory.mechanic = Motions.Mechanic("owl", new Vector3(-8.15f, -4.1f, 0), 1.2f);
        Workshop.StackTray(cam.GetComponent<ScreenFit>(), TallCentre, TallSize, TallTray - TrayCentre, tray, inventory.mechanic.transform.parent, new Vector3(TallCentre.X + 3.3f, TallCentre.Y + TallSize.Y / 2f - 1.0f, 0));

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
    }
}
