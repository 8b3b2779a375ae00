using System.Diagnostics;
using Choovo.Shell;
using Engine;

// Usage: dotnet run --project tools/soundcheck -- <output-folder> [warm-runs]
// Writes every sound as a WAV and reports duration, peak, RMS, loop seam and synthesis time.
// The first round is timed cold (JIT and table set-up included), as the app pays it at start-up.

var folder = args.Length > 0 ? args[0] : "soundcheck-out";
int warmRuns = args.Length > 1 ? int.Parse(args[1]) : 10;
Directory.CreateDirectory(folder);

(string Name, Func<float[]> Make, bool Loop)[] sounds =
{
    ("whistle", SoundBank.Whistle, false),
    ("train-loop", SoundBank.TrainLoop, true),
    ("pop", SoundBank.Pop, false),
    ("click", SoundBank.Click, false),
    ("tick", SoundBank.Tick, false),
    ("chime", SoundBank.Chime, false),
    ("whoosh", SoundBank.Whoosh, false),
    ("sparkle", SoundBank.Sparkle, false),
    ("boing", SoundBank.Boing, false),
    ("firework-launch", SoundBank.FireworkLaunch, false),
    ("firework-bang", SoundBank.FireworkBang, false),
    ("wrong", SoundBank.Wrong, false),
    ("music-loop", MusicScore.Loop, true),
};

var results = new float[sounds.Length][];
var coldMs = new double[sounds.Length];
var total = Stopwatch.StartNew();
// the wavetables are built by the type initialiser; timed apart so it is not charged to the first sound
System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Synth).TypeHandle);
double tablesMs = total.Elapsed.TotalMilliseconds;
for (int i = 0; i < sounds.Length; i++)
{
    var sw = Stopwatch.StartNew();
    results[i] = sounds[i].Make();
    coldMs[i] = sw.Elapsed.TotalMilliseconds;
}
double coldTotal = total.Elapsed.TotalMilliseconds;

var warmMs = new double[sounds.Length];
var warmTotals = new List<double>();
for (int run = 0; run < warmRuns; run++)
{
    var round = Stopwatch.StartNew();
    for (int i = 0; i < sounds.Length; i++)
    {
        var sw = Stopwatch.StartNew();
        sounds[i].Make();
        double ms = sw.Elapsed.TotalMilliseconds;
        warmMs[i] = run == 0 ? ms : Math.Min(warmMs[i], ms);
    }
    warmTotals.Add(round.Elapsed.TotalMilliseconds);
}
warmTotals.Sort();

Console.WriteLine($"{"sound",-16} {"seconds",8} {"peak",6} {"rms",6} {"mean",8} {"seam",7} {"cold ms",8} {"warm ms",8}");
for (int i = 0; i < sounds.Length; i++)
{
    var s = results[i];
    double peak = 0, sum = 0, squares = 0;
    foreach (float x in s)
    {
        peak = Math.Max(peak, Math.Abs(x));
        sum += x;
        squares += x * x;
    }
    string seam = sounds[i].Loop ? Math.Abs(s[^1] - s[0]).ToString("0.0000") : "-";
    Console.WriteLine($"{sounds[i].Name,-16} {s.Length / (double)SoundBank.SampleRate,8:0.000} {peak,6:0.000} {Math.Sqrt(squares / s.Length),6:0.000} {sum / s.Length,8:0.00000} {seam,7} {coldMs[i],8:0.00} {warmMs[i],8:0.00}");
    File.WriteAllBytes(Path.Combine(folder, sounds[i].Name + ".wav"), WavFile.Encode16(s, 1, SoundBank.SampleRate));
}
Console.WriteLine($"wavetables {tablesMs:0.0} ms (part of the cold total)");
Console.WriteLine($"total cold {coldTotal:0.0} ms; warm median {warmTotals[warmTotals.Count / 2]:0.0} ms, best {warmTotals[0]:0.0} ms ({warmRuns} rounds, one thread)");
