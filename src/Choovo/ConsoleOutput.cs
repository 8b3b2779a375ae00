using System.Text;

namespace Choovo;

/// <summary>Standard output and error that can never end the app: started with either stream closed
/// (">&-"), or with the reader of a pipe gone, a print is simply lost. The streams are opened at the first
/// print, so a start that prints nothing pays nothing for them.</summary>
public sealed class ConsoleOutput : TextWriter
{
    readonly Func<Stream> open;
    TextWriter inner;
    bool gone;

    ConsoleOutput(Func<Stream> open) { this.open = open; }

    public override Encoding Encoding { get; } = new UTF8Encoding(false);

    /// <summary>Puts both streams behind writers that drop what cannot be written.</summary>
    public static void Install()
    {
        Console.SetOut(new ConsoleOutput(Console.OpenStandardOutput));
        Console.SetError(new ConsoleOutput(Console.OpenStandardError));
    }

    void Do(Action<TextWriter> write)
    {
        if (gone) return;
        try
        {
            inner ??= new StreamWriter(open(), Encoding, 1024) { AutoFlush = true };
            write(inner);
        }
        catch (Exception)
        {
            // Closed, broken, or a console whose setup failed (under a thread limit it cannot start its
            // signal thread): printing stops, the app goes on.
            gone = true;
        }
    }

    public override void Write(char value) => Do(w => w.Write(value));
    public override void Write(string value) => Do(w => w.Write(value));
    public override void Write(char[] buffer, int index, int count) => Do(w => w.Write(buffer, index, count));
    public override void WriteLine(string value) => Do(w => w.WriteLine(value));
    public override void Flush() => Do(w => w.Flush());
}
