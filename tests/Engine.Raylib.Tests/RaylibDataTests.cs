using Engine.RaylibBackend;
using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Engine.Raylib.Tests;

/// <summary>Raylib calls that need no window (decoders and font metrics), run one at a time.</summary>
[Collection("raylib")]
public class RaylibDataTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // kept as its own 16-bit file: that very file goes to the library, and its floats come back
    public unsafe void Wav_bytes_decode_in_raylib_to_the_same_frames(bool compact)
    {
        var samples = new float[2 * 300];
        for (int i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 1f : -0.5f);
        samples[10] = 3f; // out of range: must clamp, not wrap
        var clip = compact ? AudioClip.Compact("t", (float[])samples.Clone(), 2, 22050) : new AudioClip("t", samples, 2, 22050);
        var bytes = RaylibAudio.ToWav(clip, pinned: true);
        if (compact)
        {
            Assert.Same(clip.Wav16, bytes);
            Assert.Equal(300, clip.samplesPerChannel);
            for (int i = 0; i < samples.Length; i++) Assert.Equal(Math.Clamp(samples[i], -1f, 1f), clip.samples[i], 1f / 32767f);
        }
        var wav = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", bytes);
        try
        {
            Assert.Equal(300u, wav.SampleCount); // frames, in Raylib's naming
            Assert.Equal(2u, wav.Channels);
            Assert.Equal(22050u, wav.SampleRate);
            Assert.Equal(16u, wav.SampleSize);
            var data = (short*)wav.Data;
            Assert.Equal(32767, data[10]);
            for (int i = 0; i < samples.Length; i++)
                if (i != 10) Assert.Equal(samples[i], data[i] / 32767f, 1f / 32767f);
        }
        finally { Raylib_cs.Raylib.UnloadWave(wav); }
    }

    static RlFont Andika() => Raylib_cs.Raylib.LoadFontEx(FontFile, 32, null, 0);
    static readonly string FontFile = RepoFile("src/Choovo/assets/fonts/Andika-Regular.ttf");

    /// <summary>A file of this checkout, found from the test's own folder or, when the build went to a folder of
    /// its own (CHOOVO_BUILD_ROOT), from this source file's (a clone may live anywhere).</summary>
    static string RepoFile(string relative, [System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(source) ?? "" })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, relative))) return Path.Combine(d.FullName, relative);
        throw new FileNotFoundException(relative);
    }

    static string[] Lines(TextDrawer.Layout l) => l.Lines.Select(cps => string.Concat(cps.Select(c => (char)c))).ToArray();

    [Fact]
    public void Layout_wraps_at_spaces_and_keeps_long_words_and_newlines()
    {
        var font = Andika();
        try
        {
            var l = new TextDrawer.Layout();
            TextDrawer.Fill(l, "one two", font, 0f);
            Assert.Equal(new[] { "one two" }, Lines(l));

            TextDrawer.Fill(l, "one", font, 0f);
            float oneWidth = l.Widths[0];
            TextDrawer.Fill(l, "one two three four", font, oneWidth * 2.6f);
            Assert.Equal(new[] { "one two", "three", "four" }, Lines(l));
            Assert.All(l.Widths, w => Assert.True(w <= oneWidth * 2.6f));

            TextDrawer.Fill(l, "incomprehensibilities ok", font, oneWidth);
            Assert.Equal(new[] { "incomprehensibilities", "ok" }, Lines(l));

            TextDrawer.Fill(l, "a\n\nb", font, oneWidth * 10f);
            Assert.Equal(new[] { "a", "", "b" }, Lines(l));
        }
        finally { Raylib_cs.Raylib.UnloadFont(font); }
    }
}
