/*
 * Builds the tic-tac-toe scene from code: backdrop, robot, board, nine cells, winning line, choice
 * panels and the two sides' tokens. The robot object is made first because the cells, choices,
 * tokens and winning line are all handed it as the place to find the controller. The controller
 * component itself goes onto the robot only once those it refers to exist. Small helpers (Panel,
 * Picture, Ink) make the sprites and line renderers that the larger builders combine. At the end
 * each movable part is registered with a wide and a tall position, so both arrangements share one
 * set of objects.
 */
using Choovo.Content;
using Choovo.Shell;
using static Choovo.Games.TicTacToe.TicTacToeContent;
using TttController = global::TicTacToe.Controller;
using Cell = global::TicTacToe.Button;
using DifficultyChoice = global::TicTacToe.DifficultyButton;
using TwoChildrenChoice = global::TicTacToe.TwoChildrenButton;
using ShowWithSprite = global::TicTacToe.ShowWithSprite;
using TurnIndicator = global::TicTacToe.TurnIndicator;
using Outcome = global::TicTacToe.Outcome;
using RobotVoice = global::TicTacToe.RobotVoice;
using PressSound = global::TicTacToe.PressSound;

namespace Choovo.Games.TicTacToe;

/// <summary>Tic-tac-toe: the choice of an easy or hard robot or a friend, then the grid, the robot (or
/// the second child's token), the cross's token and the winning line. Placements and wiring only.</summary>
public static class TicTacToeScene
{
    /// <summary>
    /// The picture and the hint are passed as functions, so neither is made when this field is
    /// initialised. The hint looks up the controller at each call, because every build of the scene
    /// makes a new one.
    /// </summary>
    public static readonly GameInfo Game = new("TicTacToe", Build, Art.Palette[10], "cross-mark")
    {
        Drawn = TicTacToeArt.CarriagePicture,
        Hint = () => new global::TicTacToe.HintSource(EngineObject.FindObjectOfType<global::TicTacToe.Controller>()),
    };

    public static void Build() => Build(twoChildren: false);

    /// <summary>The scene in its two-children form from the start (no choice shown).</summary>
    public static void BuildTwoChildren() => Build(twoChildren: true);

    /// <summary>
    /// Both forms build the same objects, choice panels included; the flag reaches only the
    /// controller's multiplayer field.
    /// </summary>
    static void Build(bool twoChildren)
    {
        Chrome.Bootstrap();
        var cam = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Background);
        var fit = cam.GetComponent<ScreenFit>();
        fit.tallCentre = TallCentre;
        fit.tallSize = TallSize;
        Backdrop();

        // The robot's animation poses it about its home in its parent, which a tall window moves.
        var robotHolder = new GameObject("RobotPlace");
        // The holder stays at the origin while this is set up, so the robot's local position
        // equals OpponentPlace, the same value its animation is given as home.
        var robot = new GameObject("Robot", robotHolder.transform);
        robot.transform.position = OpponentPlace;
        robot.transform.localScale = new Vector3(OpponentSize, OpponentSize, 1);
        var robotSprite = robot.AddComponent<SpriteRenderer>();
        robotSprite.sprite = Art.Picture(Opponent);
        robotSprite.sortingOrder = 20;
        robotSprite.enabled = false;
        robot.AddComponent<Animator>(a => a.runtimeAnimatorController = TicTacToeAnimations.Robot(OpponentPlace));
        robot.AddComponent<RobotVoice>(v => v.beep = TicTacToeSounds.Beep);
        robot.AddComponent<ShowWithSprite>();

        var gridLines = GridLines();
        var cells = new GameObject[9];
        // The index is the cell's number throughout: it sets the position, the pop delay and the
        // slot in the controller's grid, so the array must stay in this order.
        for (int i = 0; i < 9; i++) cells[i] = CellAt(i, robot);
        var lines = WinningLine(robot);

        var robotPanel = BuildRobotPanel();
        // The two choices bob about their places in a holder, which a tall window moves with their panel.
        var choices = new GameObject("Choices").transform;
        // The numbers 1 and 2 passed to the two choices are the difficulties their buttons carry.
        // Positions are world ones that lie inside the robot's panel: this choice spans x from
        // -6.95 to -2.75, the panel from -7.3 to 2.4.
        var easy = Choice("Easy", new Vector3(-4.85f, -0.9f, 0), 4.2f, 4.62f, EasyPanel, robot, 1, choices);
        Picture(easy.transform, Star, new Vector3(0, 0, 0), 2.6f, 43);
        var hard = Choice("Hard", new Vector3(-0.15f, -0.9f, 0), 4.2f, 4.62f, HardPanel, robot, 2, choices);
        Picture(hard.transform, HardStar, new Vector3(-0.95f, 0.85f, 0), 1.6f, 43);
        Picture(hard.transform, HardStar, new Vector3(0.95f, 0.85f, 0), 1.6f, 43);
        Picture(hard.transform, HardStar, new Vector3(0, -0.85f, 0), 1.6f, 43);
        var two = TwoChildren(robot);

        // Added after the cells, lines and panels because it takes references to them. They in
        // turn were given the robot object, not this component, which did not exist yet.
        var controller = robot.AddComponent<TttController>(c =>
        {
            c.grid = cells;
            // The third entry is the friends' panel, which carries a TwoChildrenChoice and no
            // DifficultyChoice, so code walking this array can't expect a difficulty on each
            // object.
            c.DifficultyButtons = new[] { easy, hard, two };
            c.multiplayer = twoChildren;
            c.lineSound = TicTacToeSounds.Line;
            c.overlay = Celebration.Overlay;
            c.lines = lines.GetComponent<Animator>();
            c.gridLines = gridLines;
            c.lineDing = robotPanel;
        });

        // The circle's token stands where the robot does, in the wide and in the tall arrangement,
        // and at the same sorting order. Both sprites start disabled, so they overlap only if both
        // are enabled.
        var cross = Token("CrossToken", CrossTokenPlace, CrossInk, 1, robot, circle: false);
        var circle = Token("CircleToken", OpponentPlace, CircleInk, 2, robot, circle: true);

        // A window taller than wide stacks the robot's choices over the friends' one, and shows the sides' tokens
        // (the robot on the circle's) under the board.
        var stack = cam.gameObject.AddComponent<StackWhenTall>(st => st.fit = fit);
        // Works out at (2.45, 1.45, 0). The choices' holder sits at the origin and moves by this
        // same shift, so the easy panel goes from (-4.85, -0.9) to (-2.4, 0.55) and keeps its
        // place on the robot's panel.
        var panelShift = new Vector3(TallRobotPanel.X - RobotPanelPlace.X, TallRobotPanel.Y - RobotPanelPlace.Y, 0);
        stack.Add(robotPanel.transform, RobotPanelPlace, RobotPanelPlace + panelShift);
        stack.Add(choices, Vector3.Zero, panelShift);
        stack.Add(two.transform, TwoChildrenPlace, TallTwoChildren);
        stack.Add(cross, CrossTokenPlace, TallCrossToken);
        stack.Add(circle, OpponentPlace, TallOpponent);
        // The holder takes a difference, not a place: the robot already stands at OpponentPlace
        // inside it, so adding TallOpponent - OpponentPlace lands it on TallOpponent.
        stack.Add(robotHolder.transform, Vector3.Zero, TallOpponent - OpponentPlace);

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
    }

    static void Backdrop()
    {
        var sky = new GameObject("Backdrop");
        sky.transform.position = new Vector3(0, 0, 10);
        sky.transform.localScale = new Vector3(18.6f, 10.6f, 1);
        sky.AddComponent<FillView>(f => f.minimum = new Vector2(18.6f, 10.6f));
        var sr = sky.AddComponent<SpriteRenderer>();
        sr.sprite = Art.SpriteOf(Art.VerticalGradient(256, SkyTop, SkyBottom), 1f);
        sr.sortingOrder = -100;
        // Soft bubbles of colour behind everything, so the page is not flat.
        var rng = new System.Random(5);
        // The fixed seed gives the same bubbles at each build. Each one draws three numbers in the
        // order x, y, size, so adding or moving a draw rearranges all that follow.
        for (int i = 0; i < 9; i++)
        {
            var b = new GameObject("Bubble");
            // Columns are 2.1 apart with less than 1 of jitter, so centres run from -8.5 to below
            // 9.3 without swapping order. Depth 9 puts the bubbles just in front of the sky at 10.
            b.transform.position = new Vector3(-8.5f + i * 2.1f + (float)rng.NextDouble(), -4.2f + (float)rng.NextDouble() * 8.4f, 9);
            float s = 0.8f + (float)rng.NextDouble() * 1.6f;
            b.transform.localScale = new Vector3(s, s, 1);
            var bsr = b.AddComponent<SpriteRenderer>();
            bsr.sprite = Art.SpriteOf(Art.Disc(128, Art.Palette[i % Art.Palette.Length].WithAlpha(0.16f)), 1f);
            bsr.sortingOrder = -90;
        }
    }

    static GameObject[] GridLines()
    {
        var list = new List<GameObject>();
        // The board goes first in the returned list, ahead of the four lines.
        var board = Panel("Board", GridCentre, 7.3f, 7.3f, Board, BoardRim, -10, shown: false);
        board.AddComponent<ShowWithSprite>();
        list.Add(board);
        // Each line stops a quarter of a unit short of the three cells' full extent at both ends.
        float length = 3 * CellSpacing - 0.5f;
        // The pixel height keeps the ratio of length to width, since only the width is given when
        // the sprite is made. All four lines share this texture.
        var tex = Art.RoundedRect(24, (int)(24 * length / GridLineWidth), 12, GridLine);
        // k = 0 and 1 are the vertical lines, 2 and 3 the horizontal ones; within each pair the
        // offset is half a cell before, then half a cell after the centre, which is where the
        // middle cell meets its neighbours.
        for (int k = 0; k < 4; k++)
        {
            bool vertical = k < 2;
            float offset = (k % 2 == 0 ? -0.5f : 0.5f) * CellSpacing;
            var go = new GameObject(vertical ? "GridLineV" : "GridLineH");
            go.transform.position = GridCentre + (vertical ? new Vector3(offset, 0, 0) : new Vector3(0, offset, 0));
            if (!vertical) go.transform.rotation = Mathf.Euler(0, 0, 90);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Art.SpriteOf(tex, GridLineWidth);
            sr.sortingOrder = 5;
            sr.enabled = false;
            go.AddComponent<ShowWithSprite>(s => s.popDelay = 0.06f * (k + 1));
            list.Add(go);
        }
        return list.ToArray();
    }

    static GameObject CellAt(int i, GameObject controller)
    {
        var go = new GameObject("Cell" + i);
        go.transform.position = CellPosition(i);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Art.SpriteOf(Art.RoundedRect(192, 192, 36, CellFill), CellTile);
        sr.enabled = false;
        // As wide as the spacing, so neighbouring cells leave no dead strip between them. It
        // starts disabled along with the sprite, so a cell takes no press until something enables
        // it.
        go.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(CellSpacing, CellSpacing); b.enabled = false; });
        // Every cell gets the strokes of both marks, as either side may take it. They have no
        // points yet and draw nothing until the animation gives them some.
        var s1 = Ink(go.transform, "Stroke1", CrossInk, MarkWidth, 10);
        var s2 = Ink(go.transform, "Stroke2", CrossInk, MarkWidth, 10);
        var ring = Ink(go.transform, "Ring", CircleInk, MarkWidth, 10);
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = TicTacToeAnimations.Mark(s1, s2, ring));
        go.AddComponent<Cell>(c => { c.Controller = controller; c.crossAudio = TicTacToeSounds.Cross; c.circleAudio = TicTacToeSounds.Circle; });
        go.AddComponent<ShowWithSprite>(s => s.popDelay = 0.2f + 0.04f * i);
        return go;
    }

    static GameObject WinningLine(GameObject controller)
    {
        var go = new GameObject("Lines");
        go.transform.position = GridCentre;
        var line = go.AddComponent<LineRenderer>(l =>
        {
            l.material = new Material("Line");
            l.widthMultiplier = 0.34f;
            l.sortingOrder = 31;
            l.positionCount = 0;
        });
        // Wider than the line and one order below it, so 0.13 of white shows on each side: (0.6 -
        // 0.34) / 2.
        var outline = Ink(go.transform, "LineOutline", Color.white, 0.6f, 30);
        var from = new Vector3[8];
        var to = new Vector3[8];
        // Entry i of from and to must describe the same line as entry i of LineCells and
        // LineTriggers, because the animation receives them as parallel arrays.
        for (int i = 0; i < 8; i++)
        {
            var cellsOfLine = TttController.LineCells[i];
            // End points are offsets from GridCentre, where this object stands. They run from the
            // line's first cell to its third, and 0.8 is added beyond each centre, making the
            // stroke 1.6 longer than the distance between them.
            var a = CellPosition(cellsOfLine[0]) - GridCentre;
            var b = CellPosition(cellsOfLine[2]) - GridCentre;
            var dir = Vector3.Normalize(b - a);
            from[i] = a - dir * 0.8f;
            to[i] = b + dir * 0.8f;
        }
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = TicTacToeAnimations.Lines(line, outline, from, to, TttController.LineTriggers));
        go.AddComponent<Outcome>(o => { o.Controller = controller; o.overlay = Celebration.Overlay; o.replayButton = ReplayButton(); o.replaySound = Sounds.Boing; });
        return go;
    }

    static GameObject ReplayButton()
    {
        var b = new GameObject("Rematch");
        b.transform.position = GridCentre + new Vector3(0, 0, -1);
        b.transform.localScale = new Vector3(2.8f, 2.8f, 1);
        var sr = b.AddComponent<SpriteRenderer>();
        sr.sprite = Art.SpriteOf(Art.Disc(256, Color.white, 14, Color.Hex(0xFF7F11)), 1f);
        sr.sortingOrder = 150;
        // The radius is in local units: with the scale of 2.8 it reaches 1.4, matching the disc,
        // which is 1 wide before scaling.
        b.AddComponent<CircleCollider2D>().radius = 0.5f;
        Picture(b.transform, Replay, Vector3.Zero, 0.62f, 151);
        b.AddComponent<UI.ButtonPop>();
        b.AddComponent<General.OverlayButton>(o => o.scene = "current");
        // Left inactive; the Outcome component receives the reference and with it the means to
        // bring the button up.
        b.SetActive(false);
        return b;
    }

    static readonly Vector3 RobotPanelPlace = new(-2.45f, -0.45f, 0), TwoChildrenPlace = new(5.6f, -0.45f, 0);
    /// <summary>The tall arrangement: the robot's panel (its picture on its top edge) over the friends' panel, and
    /// in a game the board where it is with the tokens under it; the back button's band at the top left.</summary>
    public static readonly Vector2 TallCentre = new(0, -2.1f), TallSize = new(10.3f, 18.6f);
    /// <summary>
    /// Checked against TallCentre and TallSize, which span y from -11.4 to 7.2: the robot's panel
    /// covers -2.85 to 4.85 and the friends' panel -11.05 to -3.35, leaving half a unit between
    /// them. Changing a panel's height means redoing these sums.
    /// </summary>
    static readonly Vector3 TallRobotPanel = new(0, 1.0f, 0), TallTwoChildren = new(0, -7.2f, 0);
    static readonly Vector3 TallCrossToken = new(-2.4f, -5.9f, 0), TallOpponent = new(2.4f, -5.9f, 0);

    static GameObject BuildRobotPanel()
    {
        var panel = Panel("RobotPanel", RobotPanelPlace, 9.7f, 7.7f, RobotPanel, Color.Hex(0xB9A6FF), 40, shown: true);
        // The panel's top edge is 3.85 above its centre, so the picture straddles it. Order 41
        // keeps it over the panel (40) and under the choices (42).
        Picture(panel.transform, Opponent, new Vector3(0, 3.75f, 0), 2.3f, 41);
        panel.AddComponent<ShowWithSprite>();
        return panel;
    }

    static GameObject Choice(string name, Vector3 at, float w, float h, Color fill, GameObject controller, int difficulty, Transform holder)
    {
        var go = Panel(name, at, w, h, fill, Color.white, 42, shown: true);
        // Keeps the world position on parenting, so the place passed in holds whatever the
        // holder's own position.
        go.transform.SetParent(holder, true);
        go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(w, h));
        go.AddComponent<DifficultyChoice>(d => { d.Controller = controller; d.difficulty = difficulty; });
        go.AddComponent<PressSound>(p => p.clip = Sounds.Pop);
        go.AddComponent<ShowWithSprite>();
        go.AddComponent<Bob>(b => { b.amplitude = 0.06f; b.period = 2.6f; });
        return go;
    }

    static GameObject TwoChildren(GameObject controller)
    {
        const float w = 4.4f, h = 7.7f;
        var go = Panel("TwoChildren", TwoChildrenPlace, w, h, TwoChildrenPanel, Color.white, 42, shown: true);
        go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(w, h));
        Picture(go.transform, Children[0], new Vector3(-0.98f, 1.5f, 0), 1.8f, 43);
        Picture(go.transform, Children[1], new Vector3(0.98f, 1.5f, 0), 1.8f, 43);
        // The marks use the same x offsets, ±0.98, as the two children's pictures, so each child
        // has a mark beneath.
        var marks = new GameObject("Marks", go.transform);
        marks.transform.localPosition = new Vector3(0, -1.2f, 0);
        var cross = new GameObject("Cross", marks.transform);
        cross.transform.localPosition = new Vector3(-0.98f, 0, 0);
        // The strokes are created without points, so this call is what gives them a shape. No
        // animator is attached here to do it later.
        TicTacToeAnimations.Cross(Ink(cross.transform, "Stroke1", Color.white, MarkWidth, 43), Ink(cross.transform, "Stroke2", Color.white, MarkWidth, 43), 1f);
        var ring = new GameObject("Ring", marks.transform);
        ring.transform.localPosition = new Vector3(0.98f, 0, 0);
        TicTacToeAnimations.Ring(Ink(ring.transform, "Ring", Color.white, MarkWidth, 43), 1f);
        go.AddComponent<TwoChildrenChoice>(t => t.Controller = controller);
        go.AddComponent<PressSound>(p => p.clip = Sounds.Pop);
        go.AddComponent<ShowWithSprite>();
        return go;
    }

    /// <summary>A side's token: a disc with its mark, shown once the game starts and grown while it is that side's turn.</summary>
    static Transform Token(string name, Vector3 at, Color ink, int side, GameObject controller, bool circle)
    {
        // Two levels: the outer object is returned for the tall arrangement to move, while the
        // disc inside carries the sprite that TurnIndicator works on.
        var holder = new GameObject(name);
        holder.transform.position = at;
        var token = new GameObject(name + "Disc", holder.transform);
        var sr = token.AddComponent<SpriteRenderer>();
        sr.sprite = Art.SpriteOf(Art.Disc(256, Color.white, 12, ink), TokenSize);
        sr.sortingOrder = 20;
        sr.enabled = false;
        var mark = new GameObject("Mark", token.transform);
        mark.transform.localScale = new Vector3(1.05f, 1.05f, 1);
        if (circle) TicTacToeAnimations.Ring(Ink(mark.transform, "Ring", ink, MarkWidth, 21), 1f);
        else TicTacToeAnimations.Cross(Ink(mark.transform, "Stroke1", ink, MarkWidth, 21), Ink(mark.transform, "Stroke2", ink, MarkWidth, 21), 1f);
        token.AddComponent<ShowWithSprite>();
        holder.AddComponent<TurnIndicator>(t => { t.Controller = controller; t.side = side; t.token = sr; });
        return holder.transform;
    }

    static LineRenderer Ink(Transform parent, string name, Color color, float width, int order)
    {
        var go = new GameObject(name, parent);
        var l = go.AddComponent<LineRenderer>();
        l.startColor = l.endColor = color;
        l.widthMultiplier = width;
        l.sortingOrder = order;
        // Starts with no points, so a new line is invisible until a caller or an animation sets
        // some.
        l.positionCount = 0;
        return l;
    }

    static GameObject Panel(string name, Vector3 at, float w, float h, Color fill, Color rim, int order, bool shown)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        // The width is always 320 pixels and the height follows the shape: 4.4 by 7.7 gives 560.
        // The corner (44) and rim (9) are in pixels, so they grow with the panel: the corner is
        // about 1.33 units on the 9.7-wide panel and 0.58 on a 4.2-wide one.
        int pw = 320, ph = (int)MathF.Round(320 * h / w);
        sr.sprite = Art.SpriteOf(Art.RoundedRect(pw, ph, 44, fill, 9, rim, shine: true), w);
        sr.sortingOrder = order;
        sr.enabled = shown;
        return go;
    }

    static void Picture(Transform parent, string picture, Vector3 local, float size, int order)
    {
        var go = new GameObject(picture, parent);
        // Place and size are relative to the parent, so a scaled parent multiplies them: the
        // replay picture's 0.62 becomes about 1.74 under the button's 2.8.
        go.transform.localPosition = local;
        go.transform.localScale = new Vector3(size, size, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Art.Picture(picture);
        sr.sortingOrder = order;
    }
}
