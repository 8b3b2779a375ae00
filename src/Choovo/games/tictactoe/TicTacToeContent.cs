/*
 * Holds the measures, colours and picture names that the scene builder reads; the carriage picture
 * takes its colours from here too. Positions and sizes are in world units. Cells are numbered 0 to
 * 8, and CellPosition turns a number into a point, so tiles, marks and the ends of the winning
 * lines move together when GridCentre or CellSpacing changes.
 */
namespace Choovo.Games.TicTacToe;

/// <summary>The scene's layout, colours and pictures in one table.</summary>
public static class TicTacToeContent
{
    /// <summary>Centre of the grid and the distance between cell centres, in world units.</summary>
    public static readonly Vector3 GridCentre = new(0, -0.35f, 0);
    public const float CellSpacing = 2.2f;
    /// <summary>
    /// Smaller than CellSpacing by 0.25, which leaves a gap between tiles that the 0.2 wide grid
    /// lines fit into.
    /// </summary>
    public const float CellTile = 1.95f;
    public const float MarkWidth = 0.3f;
    public const float GridLineWidth = 0.2f;

    /// <summary>
    /// Used for the robot and for the second child's token, which shows only in the two-children
    /// form.
    /// </summary>
    public static readonly Vector3 OpponentPlace = new(6.3f, -0.6f, 0);
    public static readonly Vector3 CrossTokenPlace = new(-6.3f, -0.6f, 0);
    public const float OpponentSize = 3.0f;
    public const float TokenSize = 2.6f;

    public static readonly Color Background = Color.Hex(0xFFF1D6);
    public static readonly Color SkyTop = Color.Hex(0xBDE8FF);
    public static readonly Color SkyBottom = Color.Hex(0xFFF1C9);
    public static readonly Color Board = Color.Hex(0xFFFFFF);
    public static readonly Color BoardRim = Color.Hex(0xD9CCFF);
    public static readonly Color CellFill = Color.Hex(0xF1ECFF);
    public static readonly Color GridLine = Color.Hex(0x7B4FFF);
    public static readonly Color CrossInk = Color.Hex(0x2E86DE);
    public static readonly Color CircleInk = Color.Hex(0xFF7F11);

    public static readonly Color RobotPanel = Color.Hex(0xE9E1FF);
    public static readonly Color EasyPanel = Color.Hex(0x3EC300);
    public static readonly Color HardPanel = Color.Hex(0xFF5A5F);
    public static readonly Color TwoChildrenPanel = Color.Hex(0x00A6ED);

    public const string Opponent = "robot";
    public const string Star = "star";
    public const string HardStar = "glowing-star";
    public static readonly string[] Children = { "grinning-face-with-big-eyes", "smiling-face-with-smiling-eyes" };
    public const string Replay = "counterclockwise-arrows-button";

    /// <summary>World position of cell <paramref name="i"/> (row by row from the top left).</summary>
    public static Vector3 CellPosition(int i) => GridCentre + new Vector3((i % 3 - 1) * CellSpacing, (1 - i / 3) * CellSpacing, 0);
}
