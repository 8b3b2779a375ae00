namespace Choovo.Tests.Smoke;

/// <summary>What window tests of memory share: reaching a carriage as a child does, and reading a figure
/// of an autoplay <c>memory LABEL</c> line.</summary>
public static class MemoryLines
{
    /// <summary>Autoplay lines that drag the train on by <paramref name="carriages"/> carriages, one drag each,
    /// so that the carriage that many behind the first stands in the middle, under a tap at 640 380.</summary>
    public static string DragOn(int carriages) =>
        string.Concat(Enumerable.Repeat("down 820 400\nmove 460 400 0.5\nup\nwait 1.2\n", carriages));

    /// <summary>The whole number after <paramref name="name"/> on the <c>memory <paramref name="label"/></c> line.</summary>
    public static int Figure(string output, string label, string name)
    {
        var words = output.Split('\n').Single(l => l.StartsWith("memory " + label + " ")).Trim().Split(' ');
        return int.Parse(words[Array.IndexOf(words, name) + 1]);
    }
}
