using Choovo.Shell;

namespace Choovo.Games.Drawing;

/// <summary>The drawing's rules: it has no goal (it is never won, and there is no hint), only the pen the child holds:
/// a colour, the brush, the bucket or a stamp, or the eraser. A colour takes the brush back from a stamp and keeps
/// the bucket; the eraser paints the paper's white with the brush, the colour still chosen for later; a stamp keeps
/// the colour; the brush and the bucket take the colour last chosen.</summary>
public sealed class DrawingRules : IGameRules<DrawingRules.Pen, DrawingRules.Pick>
{
    public const int Brush = 0, Stamp = 1, Bucket = 2;
    public static readonly DrawingRules Instance = new();

    /// <summary>The canvas's mode (brush, stamp, bucket), the colour chosen, the palette colour painted with, the stamp,
    /// and whether the brush gives back the paper.</summary>
    public sealed record Pen(int Mode, int Colour, int Paint, int Stamp, bool Erasing);

    public enum Choice { Colour, Eraser, Stamp, Brush, Bucket }

    /// <summary>One choice on the tray, with its colour or stamp.</summary>
    public readonly record struct Pick(Choice Choice, int Index = 0);

    public IEnumerable<Pick> Moves(Pen p) => Enum.GetValues<Choice>().Select(c => new Pick(c, p.Colour));

    public Pen Play(Pen p, Pick m) => m.Choice switch
    {
        Choice.Colour => p with { Mode = p.Mode == Stamp ? Brush : p.Mode, Erasing = false, Colour = m.Index, Paint = m.Index },
        Choice.Eraser => p with { Mode = Brush, Paint = m.Index, Erasing = true },
        Choice.Stamp => p with { Mode = Stamp, Erasing = false, Stamp = m.Index },
        Choice.Brush => Play(p with { Mode = Brush }, new Pick(Choice.Colour, p.Colour)),
        Choice.Bucket => Play(p with { Mode = Bucket }, new Pick(Choice.Colour, p.Colour)),
        _ => p,
    };

    public Pick? Hint(Pen p) => null;

    public bool Won(Pen p) => false;
}
