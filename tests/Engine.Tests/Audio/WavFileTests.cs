/*
 * Checks how WavFile turns float samples into a 16-bit PCM WAV and back. Encode16 makes the bytes
 * in every test; they are then read either field by field at fixed offsets, through the Tag, I32
 * and I16 helpers, or by TryReadHeader, whose sample count is what Decode16 takes. The tests share
 * no state.
 */
using System.Buffers.Binary;
using System.Text;
using Engine;

namespace Engine.Tests.Audio;

/// <summary>The WAV files the sound device plays from in place and the picture cache keeps the music in.</summary>
public class WavFileTests
{
    [Fact]
    public void A_wav_has_a_pcm_mono_header_and_rounded_clamped_samples()
    {
        // Past full scale the value must clamp, NaN must become 0, and 1e-6 must round to 0, since
        // 1e-6 × 32767 is only about 0.03.
        float[] samples = { 0f, 0.5f, -0.5f, 1f, -1f, 2f, -2f, float.NaN, 1e-6f };
        var wav = WavFile.Encode16(samples, 1, 22050);

        Assert.Equal(44 + 2 * samples.Length, wav.Length);
        Assert.Equal("RIFF", Tag(wav, 0));
        Assert.Equal(wav.Length - 8, I32(wav, 4));
        Assert.Equal("WAVE", Tag(wav, 8));
        Assert.Equal("fmt ", Tag(wav, 12));
        Assert.Equal(16, I32(wav, 16));
        Assert.Equal(1, I16(wav, 20));     // PCM
        Assert.Equal(1, I16(wav, 22));     // mono
        Assert.Equal(22050, I32(wav, 24));
        Assert.Equal(44100, I32(wav, 28)); // bytes per second
        Assert.Equal(2, I16(wav, 32));     // block align
        Assert.Equal(16, I16(wav, 34));
        Assert.Equal("data", Tag(wav, 36));
        Assert.Equal(2 * samples.Length, I32(wav, 40));

        var pcm = Enumerable.Range(0, samples.Length).Select(i => I16(wav, 44 + 2 * i)).ToArray();
        Assert.Equal(0, pcm[0]);
        // Half of full scale is 16383.5, so the neighbour on either side is accepted.
        Assert.InRange(pcm[1], 16383, 16384);
        Assert.InRange(pcm[2], -16384, -16383);
        Assert.Equal(new[] { 32767, -32767, 32767, -32767, 0, 0 }, pcm[3..]);
    }

    [Fact]
    public void A_wav_of_no_samples_is_a_bare_header()
    {
        var wav = WavFile.Encode16(Array.Empty<float>(), 1, 44100);
        Assert.Equal(44, wav.Length);
        Assert.Equal(36, I32(wav, 4));
        Assert.Equal(0, I32(wav, 40));
    }

    [Fact]
    public void A_wav_reads_back_as_the_samples_it_was_made_of_and_a_cut_one_does_not_read()
    {
        // An amplitude of 0.8 stays clear of clamping, which would lose the value for good.
        var samples = Enumerable.Range(0, 4410).Select(i => 0.8f * MathF.Sin(i * 0.07f)).ToArray();
        var wav = WavFile.Encode16(samples, 1, 44100);

        Assert.True(WavFile.TryReadHeader(wav, out int channels, out int frequency, out int count));
        Assert.Equal((1, 44100, samples.Length), (channels, frequency, count));
        var back = WavFile.Decode16(wav, count);
        // Rounding may move a sample by no more than one 16-bit step.
        Assert.All(samples.Zip(back), p => Assert.InRange(p.Second - p.First, -1f / 32767, 1f / 32767));

        // A file cut short (a cache file half written) no longer matches the length its header promises.
        Assert.False(WavFile.TryReadHeader(wav.AsSpan(0, wav.Length - 2), out _, out _, out _));
    }

    static string Tag(byte[] b, int at) => Encoding.ASCII.GetString(b, at, 4);

    static int I32(byte[] b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));

    /// <summary>
    /// The short widens to int with its sign, so negative samples compare directly.
    /// </summary>
    static int I16(byte[] b, int at) => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(at));
}
