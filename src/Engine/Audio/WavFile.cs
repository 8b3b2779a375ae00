using System.Buffers.Binary;

namespace Engine;

/// <summary>16-bit PCM WAV files in memory.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>A WAV file of the samples, clamped to [-1, 1]; a NaN is written as silence.</summary>
    public static byte[] Encode16(ReadOnlySpan<float> samples, int channels, int frequency, bool pinned = false)
    {
        int n = samples.Length;
        int dataBytes = checked(n * 2);
        var b = pinned ? GC.AllocateUninitializedArray<byte>(HeaderBytes + dataBytes, pinned: true) : new byte[HeaderBytes + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s); BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]); "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]); BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < n; i++)
        {
            float x = samples[i];
            // NaN fails both comparisons, so it is written as silence rather than as garbage.
            if (!(x > -1f)) x = x < 0f ? -1f : 0f;
            else if (x > 1f) x = 1f;
            BinaryPrimitives.WriteInt16LittleEndian(s[(HeaderBytes + i * 2)..], (short)MathF.Round(x * 32767f));
        }
        return b;
    }

    /// <summary>Reads the header of a file made by <see cref="Encode16"/>: mono or stereo 16-bit PCM whose
    /// data fills the rest of the file exactly.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> wav, out int channels, out int frequency, out int count)
    {
        channels = frequency = count = 0;
        if (wav.Length < HeaderBytes || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..16].SequenceEqual("WAVEfmt "u8)
            || !wav[36..40].SequenceEqual("data"u8)) return false;
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav[40..]);
        channels = BinaryPrimitives.ReadInt16LittleEndian(wav[22..]);
        frequency = BinaryPrimitives.ReadInt32LittleEndian(wav[24..]);
        bool ok = BinaryPrimitives.ReadInt32LittleEndian(wav[4..]) == 36 + dataBytes
            && BinaryPrimitives.ReadInt32LittleEndian(wav[16..]) == 16 && BinaryPrimitives.ReadInt16LittleEndian(wav[20..]) == 1
            && channels is 1 or 2 && frequency is > 0 and <= 192000 && BinaryPrimitives.ReadInt16LittleEndian(wav[34..]) == 16
            && BinaryPrimitives.ReadInt16LittleEndian(wav[32..]) == channels * 2
            && BinaryPrimitives.ReadInt32LittleEndian(wav[28..]) == frequency * channels * 2
            && dataBytes >= 0 && dataBytes % (2 * channels) == 0 && dataBytes == wav.Length - HeaderBytes;
        count = ok ? dataBytes / 2 : 0;
        return ok;
    }

    /// <summary>The first <paramref name="count"/> samples of a file made by <see cref="Encode16"/>, as floats.</summary>
    public static float[] Decode16(byte[] wav, int count)
    {
        var f = new float[count];
        for (int i = 0; i < count; i++) f[i] = BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(HeaderBytes + i * 2)) / 32767f;
        return f;
    }
}
