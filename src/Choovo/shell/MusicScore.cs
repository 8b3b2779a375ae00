using System;
using static Choovo.Shell.Synth;

namespace Choovo.Shell
{
    /// <summary>
    /// The app's one tune: a 36-second music-box melody over an oom-pah bass and strummed chords, with a
    /// soft shaker and a small room, made as a seamless loop.
    /// </summary>
    public static class MusicScore
    {
        const float MusicPeak = 0.6f;

        // 105 bpm makes a beat exactly 25200 samples, so bars and the loop are whole samples long.
        const int Beat = 25200;
        const int Eighth = Beat / 2;
        const int Bar = 4 * Beat;
        const int Bars = 16;

        // (MIDI note, eighths), two bars per line; the last bar walks down G7 to land on the first bar's C.
        static readonly int[] Tune =
        {
            76, 2, 79, 2, 84, 2, 79, 2,   81, 3, 79, 1, 76, 2, 72, 2,
            77, 2, 81, 2, 79, 2, 77, 2,   76, 2, 74, 2, 71, 2, 74, 2,
            76, 2, 79, 2, 84, 2, 86, 2,   88, 3, 86, 1, 84, 2, 81, 2,
            81, 2, 84, 2, 79, 2, 77, 2,   76, 2, 74, 2, 72, 4,
            77, 1, 77, 1, 81, 2, 84, 4,   79, 1, 79, 1, 76, 2, 72, 4,
            74, 2, 77, 2, 81, 2, 77, 2,   79, 3, 77, 1, 76, 2, 74, 2,
            76, 2, 79, 2, 84, 2, 79, 2,   81, 3, 79, 1, 76, 2, 72, 2,
            77, 2, 81, 2, 84, 2, 81, 2,   79, 2, 77, 2, 74, 2, 71, 2,
        };

        // one chord per half bar: bass root, bass fifth, then the voicing for the off-beat plucks
        static readonly int[][] ChordShapes =
        {
            new[] { 48, 43, 60, 64, 67 }, // C
            new[] { 45, 52, 57, 60, 64 }, // Am
            new[] { 41, 48, 57, 60, 65 }, // F
            new[] { 43, 50, 55, 59, 62 }, // G
            new[] { 50, 45, 57, 62, 65 }, // Dm
            new[] { 43, 50, 53, 59, 62 }, // G7
        };

        static readonly byte[] Progression =
        {
            0, 0, 1, 1, 2, 2, 3, 3,
            0, 0, 1, 1, 2, 2, 3, 0,
            2, 2, 0, 0, 4, 4, 3, 3,
            0, 0, 1, 1, 2, 2, 3, 5,
        };

        public static float[] Loop()
        {
            int n = Bars * Bar;
            var s = new float[n];
            var noise = new Noise(0x3E10D1u);

            var melody = new Score();
            int at = 0;
            for (int k = 0; k < Tune.Length; k += 2)
            {
                // downbeats a little stronger, like a player would
                float velocity = (at % Bar == 0 ? 1f : at % Beat == 0 ? 0.88f : 0.78f) + 0.04f * noise.Next();
                melody.Add(Tune[k], at, velocity);
                at += Tune[k + 1] * Eighth;
            }
            var bass = new Score();
            var plucks = new Score();
            for (int half = 0; half < Progression.Length; half++)
            {
                int shape = Progression[half];
                int start = half * 2 * Beat;
                bool sameAsBefore = half % 2 == 1 && shape == Progression[half - 1];
                bass.Add(ChordShapes[shape][sameAsBefore ? 1 : 0], start, 1f);
                // "oom-pah": the chord answers the bass on beats two and four
                plucks.Add(shape, start + Beat, 1f);
            }

            melody.Play(s, new float[Samples(1.4)], (note, buf) =>
            {
                // a music-box tine rings on whatever the written length, as the real one does
                double hz = Midi(note);
                AddTone(buf, 0, buf.Length, Mallet, hz, 0.5f, 0.002, 0.5, 0.15);
                AddTone(buf, 0, buf.Length, Sine, hz * 1.0035, 0.14f, 0.003, 0.8, 0.15);
                AddTone(buf, 0, Samples(0.12), Sine, hz * 4, 0.09f, 0.0005, 0.022);
            });
            bass.Play(s, new float[2 * Beat], (note, buf) =>
                AddTone(buf, 0, buf.Length, Round, Midi(note), 0.42f, 0.008, 0.45, 0.06));
            int strum = Samples(0.007);
            plucks.Play(s, new float[Beat + 3 * strum], (shape, buf) =>
            {
                // lightly strummed, lowest note first
                int[] chord = ChordShapes[shape];
                for (int v = 2; v < chord.Length; v++)
                    AddTone(buf, (v - 2) * strum, Beat, Keys, Midi(chord[v]), 0.12f, 0.004, 0.22, 0.05);
            });

            // a soft shaker on the off-beats keeps it moving without a drum kit; a few takes so it never machine-guns
            var shaker = new Svf(7000, 0.8);
            var shakes = new float[4][];
            float shakeDecay = Decay(0.018);
            for (int v = 0; v < shakes.Length; v++)
            {
                var grain = shakes[v] = new float[Samples(0.07)];
                float env = 1f;
                for (int j = 0; j < grain.Length; j++)
                {
                    shaker.Tick(noise.Next());
                    grain[j] = env * Ramp(j, 120) * shaker.BandOut;
                    env *= shakeDecay;
                }
            }
            for (int e = 0; e < Bars * 8; e++)
                MixLooped(s, e * Eighth, shakes[e & 3], (e & 1) == 1 ? 0.05f : 0.025f);

            Reverb.ApplyLooped(s, 0.2f);
            return FinishLoop(s, MusicPeak);
        }

        /// <summary>
        /// One voice's notes. Every note of a voice is the same struck sound, so each distinct pitch
        /// (or chord) is rendered once and mixed in wherever it plays: a 36 s tune then costs a few
        /// milliseconds. Notes still ringing at the end wrap round onto the start, so the loop joins
        /// as if the tune had just been played through.
        /// </summary>
        sealed class Score
        {
            int count;
            int[] keys = new int[128], starts = new int[128];
            float[] gains = new float[128];

            public void Add(int key, int start, float gain)
            {
                if (count == keys.Length)
                {
                    Array.Resize(ref keys, 2 * count);
                    Array.Resize(ref starts, 2 * count);
                    Array.Resize(ref gains, 2 * count);
                }
                keys[count] = key;
                starts[count] = start;
                gains[count] = gain;
                count++;
            }

            public void Play(float[] loop, float[] scratch, Action<int, float[]> render)
            {
                for (int i = 0; i < count; i++)
                {
                    if (Array.IndexOf(keys, keys[i], 0, i) >= 0) continue; // already played with its first use
                    Array.Clear(scratch);
                    render(keys[i], scratch);
                    for (int j = i; j < count; j++)
                        if (keys[j] == keys[i]) MixLooped(loop, starts[j], scratch, gains[j]);
                }
            }
        }
    }
}
