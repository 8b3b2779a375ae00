using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Choovo.Shell
{
    /// <summary>
    /// The synthesiser's building blocks: wavetables, oscillators that sweep or strike, filters, an echo and
    /// a small room, and the finishing that takes out any offset and scales to a peak. Everything is
    /// deterministic (noise comes from seeded generators) and keeps no state between calls, so sounds can
    /// be made in any order and on any thread.
    /// </summary>
    public static class Synth
    {
        public const int SampleRate = 44100;

        // 2^14 entries: without interpolation the lookup error stays near -74 dB, far below what a
        // tablet speaker reveals, and a table still sits in cache.
        public const int TableBits = 14;
        public const int TableSize = 1 << TableBits;
        public const int TableMask = TableSize - 1;
        public const int TableShift = 32 - TableBits;
        public const double PhasePerHz = 4294967296.0 / SampleRate;

        public static readonly float[] Sine = BuildSine();
        public static readonly float[] Pipe = Harmonics(1f, 0.12f, 0.05f);
        public static readonly float[] Mallet = Harmonics(1f, 0.12f, 0.03f);
        public static readonly float[] Round = Harmonics(1f, 0.35f, 0.12f, 0.05f);
        public static readonly float[] Keys = Harmonics(1f, 0.3f, 0.12f, 0.05f, 0.02f);
        public static readonly float[] Spring = Harmonics(1f, 0.5f, 0.25f, 0.12f, 0.06f);
        public static readonly float[] Hum = Harmonics(1f, 0.22f, 0.07f);
        public static readonly float[] Flute = Harmonics(1f, 0.08f);

        /// <summary>Seconds as a whole number of samples.</summary>
        public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

        /// <summary>The frequency of a MIDI note number (69 is the A at 440 Hz).</summary>
        public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

        /// <summary>The frequency ratio of an interval in cents.</summary>
        public static double Cents(double cents) => Math.Exp(cents * (Math.Log(2) / 1200));

        /// <summary>The factor per sample of a level that falls to 1/e in <paramref name="seconds"/>.</summary>
        public static float Decay(double seconds) => (float)Math.Exp(-1.0 / (seconds * SampleRate));

        /// <summary>The coefficient of a one-pole low-pass at <paramref name="hz"/>.</summary>
        public static float OnePole(double hz) => (float)(1 - Math.Exp(-2 * Math.PI * hz / SampleRate));

        /// <summary>Smoothstep over [0, 1].</summary>
        public static double Smooth(double x) => x * x * (3 - 2 * x);

        /// <summary>A sin² bump over [0, 1], zero outside.</summary>
        public static double Bell(double x) => x <= 0 || x >= 1 ? 0 : Math.Pow(Math.Sin(Math.PI * x), 2);

        /// <summary>A linear rise from 0 to 1 over the first <paramref name="length"/> samples.</summary>
        public static float Ramp(int j, int length) => j >= length ? 1f : j <= 0 ? 0f : (float)j / length;

        static float[] BuildSine()
        {
            var t = new float[TableSize];
            for (int i = 0; i < TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
            return t;
        }

        /// <summary>A wavetable of one cycle with these harmonic amplitudes (the fundamental first), peaking at 1.</summary>
        public static float[] Harmonics(params float[] amplitudes)
        {
            var t = new float[TableSize];
            // a local, not the static field: while the type is still initialising, every static read
            // in this loop would go through the class-init check (measured at ~35 ms of start-up)
            var sine = Sine;
            float peak = 0;
            for (int i = 0; i < TableSize; i++)
            {
                float x = 0;
                for (int k = 0; k < amplitudes.Length; k++) x += amplitudes[k] * sine[(i * (k + 1)) & TableMask];
                t[i] = x;
                peak = Math.Max(peak, Math.Abs(x));
            }
            for (int i = 0; i < TableSize; i++) t[i] /= peak;
            return t;
        }

        /// <summary>
        /// Samples a slowly moving shape (pitch, level, filter) every 16 samples and ramps linearly
        /// between, which sounds the same as evaluating it per sample at a fraction of the cost.
        /// </summary>
        public static float[] Curve(int length, Func<double, double> shape)
        {
            const int step = 16;
            var c = new float[Math.Max(0, length)];
            double a = shape(0);
            for (int b = 0; b < c.Length; b += step)
            {
                double z = shape((double)(b + step) / SampleRate);
                double slope = (z - a) / step;
                int end = Math.Min(c.Length, b + step);
                for (int j = b; j < end; j++) c[j] = (float)(a + slope * (j - b));
                a = z;
            }
            return c;
        }

        /// <summary>An oscillator whose frequency follows <paramref name="hz"/> × <paramref name="scale"/>, shaped by <paramref name="env"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void AddSweep(float[] s, float[] table, float[] hz, double scale, float[] env, float gain, int start = 0)
        {
            double k = scale * PhasePerHz;
            int count = Math.Min(Math.Min(hz.Length, env.Length), s.Length - start);
            if (count <= 0) return;
            var d = s.AsSpan(start, count);
            uint phase = 0;
            for (int i = 0; i < d.Length; i++)
            {
                phase += (uint)(int)(hz[i] * k);
                d[i] += gain * env[i] * table[phase >> TableShift];
            }
        }

        /// <summary>A struck tone: linear attack, exponential decay, and a short linear release so a cut-off never clicks.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public static void AddTone(float[] buf, int start, int length, float[] table, double hz, float amp,
            double attackSeconds, double decaySeconds, double releaseSeconds = 0.01)
        {
            // past 100 dB down the rest of a note is inaudible, so it is not computed
            int audible = (int)Math.Min(length, 11.5 * decaySeconds * SampleRate);
            int count = Math.Min(audible, buf.Length - start);
            if (count <= 0) return;
            int attack = Math.Min(count, Math.Max(1, Samples(attackSeconds)));
            int release = Math.Max(1, Math.Min(length / 2, Samples(releaseSeconds)));
            int steady = Math.Min(count, Math.Max(attack, length - release));
            float decay = Decay(decaySeconds), invAttack = 1f / attack, invRelease = 1f / release;
            uint phase = 0, inc = (uint)(hz * PhasePerHz);
            float env = amp;
            var d = buf.AsSpan(start, count);
            int j = 0;
            for (; j < attack; j++) { d[j] += env * (j * invAttack) * table[phase >> TableShift]; phase += inc; env *= decay; }
            for (; j < steady; j++) { d[j] += env * table[phase >> TableShift]; phase += inc; env *= decay; }
            for (; j < count; j++) { d[j] += env * ((length - j) * invRelease) * table[phase >> TableShift]; phase += inc; env *= decay; }
        }

        /// <summary>A small bell struck at <paramref name="start"/>: a slightly detuned pair and three inharmonic
        /// partials, the higher ones dying sooner, ringing for about <paramref name="ring"/> seconds.</summary>
        public static void Bell(float[] s, int start, int length, double hz, float gain, double ring)
        {
            AddTone(s, start, length, Sine, hz, gain, 0.0008, ring);
            AddTone(s, start, length, Sine, hz * 1.0025, 0.35f * gain, 0.001, ring * 1.3);
            AddTone(s, start, length, Sine, hz * 2, 0.3f * gain, 0.0008, ring * 0.5);
            AddTone(s, start, length, Sine, hz * 3.01, 0.12f * gain, 0.0005, ring * 0.25);
            AddTone(s, start, length, Sine, hz * 5.4, 0.06f * gain, 0.0004, ring * 0.08);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static void Mix(Span<float> d, ReadOnlySpan<float> x, float gain)
        {
            int i = 0;
            if (Vector.IsHardwareAccelerated)
            {
                var vd = MemoryMarshal.Cast<float, Vector<float>>(d);
                var vx = MemoryMarshal.Cast<float, Vector<float>>(x);
                var g = new Vector<float>(gain);
                for (int v = 0; v < vd.Length; v++) vd[v] += vx[v] * g;
                i = vd.Length * Vector<float>.Count;
            }
            for (; i < d.Length; i++) d[i] += gain * x[i];
        }

        /// <summary>Adds <paramref name="src"/> at <paramref name="at"/>, carrying whatever runs past the end of the loop round to its start.</summary>
        public static void MixLooped(float[] loop, int at, float[] src, float gain)
        {
            int first = Math.Min(src.Length, loop.Length - at);
            Mix(loop.AsSpan(at, first), src.AsSpan(0, first), gain);
            if (first < src.Length) Mix(loop.AsSpan(0, src.Length - first), src.AsSpan(first), gain);
        }

        /// <summary>A damped echo that feeds back into itself, mixed into the sound.</summary>
        public static void Echo(float[] s, double delaySeconds, float feedback, float mix, double dampHz)
        {
            int d = Samples(delaySeconds);
            var wet = new float[s.Length];
            float a = OnePole(dampHz), lp = 0;
            for (int i = d; i < s.Length; i++)
            {
                lp += a * (s[i - d] + feedback * wet[i - d] - lp);
                wet[i] = lp;
            }
            for (int i = 0; i < s.Length; i++) s[i] += mix * wet[i];
        }

        /// <summary>A one-pole low-pass over the whole sound.</summary>
        public static void LowPass(float[] s, double hz)
        {
            float a = OnePole(hz), y = 0;
            for (int i = 0; i < s.Length; i++) s[i] = y += a * (s[i] - y);
        }

        /// <summary>A low-pass for a loop: primed on its last samples, so that its state at the start is the one
        /// the end leaves behind.</summary>
        public static void LowPassLooped(float[] s, double hz)
        {
            float a = OnePole(hz), y = 0;
            for (int i = Math.Max(0, s.Length - 2048); i < s.Length; i++) y += a * (s[i] - y);
            for (int i = 0; i < s.Length; i++) s[i] = y += a * (s[i] - y);
        }

        /// <summary>A finished effect: no offset, short fades so that it never clicks as it starts or stops, and
        /// its largest excursion at <paramref name="peak"/>.</summary>
        public static float[] Finish(float[] s, float peak, double fadeInSeconds = 0.002, double fadeOutSeconds = 0.01)
        {
            float mean = Mean(s);
            int fadeIn = Math.Max(1, Samples(fadeInSeconds)), fadeOut = Math.Max(1, Samples(fadeOutSeconds));
            for (int i = 0; i < s.Length; i++) s[i] -= mean;
            for (int i = 0; i < fadeIn && i < s.Length; i++) s[i] *= (float)Smooth((double)i / fadeIn);
            for (int i = 0; i < fadeOut && i < s.Length; i++) s[s.Length - 1 - i] *= (float)Smooth((double)i / fadeOut);
            ScaleToPeak(s, peak, 0);
            return s;
        }

        /// <summary>A finished loop: no offset and its peak at <paramref name="peak"/>, but no fades, since its end
        /// must flow straight into its start.</summary>
        public static float[] FinishLoop(float[] s, float peak)
        {
            ScaleToPeak(s, peak, Mean(s));
            return s;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static float Mean(float[] s)
        {
            var sum = Vector<float>.Zero;
            var vs = MemoryMarshal.Cast<float, Vector<float>>(s.AsSpan());
            double total = 0;
            // float lanes summed in short runs, then carried in double, so a 36 s loop loses no precision
            for (int v = 0; v < vs.Length; v++)
            {
                sum += vs[v];
                if ((v & 1023) == 1023) { total += Vector.Sum(sum); sum = Vector<float>.Zero; }
            }
            total += Vector.Sum(sum);
            for (int i = vs.Length * Vector<float>.Count; i < s.Length; i++) total += s[i];
            return s.Length == 0 ? 0 : (float)(total / s.Length);
        }

        /// <summary>Removes <paramref name="offset"/> and scales so the largest excursion is <paramref name="peak"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static void ScaleToPeak(float[] s, float peak, float offset)
        {
            var vs = MemoryMarshal.Cast<float, Vector<float>>(s.AsSpan());
            int tail = vs.Length * Vector<float>.Count;
            var off = new Vector<float>(offset);
            var max = Vector<float>.Zero;
            for (int v = 0; v < vs.Length; v++) max = Vector.Max(max, Vector.Abs(vs[v] - off));
            float m = 0;
            for (int k = 0; k < Vector<float>.Count; k++) m = MathF.Max(m, max[k]);
            for (int i = tail; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i] - offset));
            float g = m > 0 ? peak / m : 1f;
            var vg = new Vector<float>(g);
            for (int v = 0; v < vs.Length; v++) vs[v] = (vs[v] - off) * vg;
            for (int i = tail; i < s.Length; i++) s[i] = (s[i] - offset) * g;
        }

        /// <summary>xorshift32: a few instructions per sample, and each sound gets its own seed.</summary>
        public struct Noise
        {
            uint state;

            public Noise(uint seed) { state = seed | 1u; }

            public float Next()
            {
                uint x = state;
                x ^= x << 13;
                x ^= x >> 17;
                x ^= x << 5;
                state = x;
                return (int)x * (1f / 2147483648f);
            }
        }

        /// <summary>Trapezoidal state-variable filter: stays stable while its cutoff is swept.</summary>
        public struct Svf
        {
            float ic1, ic2, a1, a2, a3, k;
            public float Low, BandOut, High;

            public Svf(double hz, double q) : this() { Set(hz, q); }

            public void Set(double hz, double q)
            {
                double g = Math.Tan(Math.PI * Math.Min(hz, 0.45 * SampleRate) / SampleRate);
                double kk = 1 / q;
                double a = 1 / (1 + g * (g + kk));
                k = (float)kk;
                a1 = (float)a;
                a2 = (float)(g * a);
                a3 = (float)(g * g * a);
            }

            public void Tick(float x)
            {
                float v3 = x - ic2;
                float v1 = a1 * ic1 + a2 * v3;
                float v2 = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2 * v1 - ic1;
                ic2 = 2 * v2 - ic2;
                Low = v2;
                BandOut = v1;
                High = x - k * v1 - v2;
            }

            public float Band(float x)
            {
                Tick(x);
                return BandOut;
            }
        }

        /// <summary>
        /// A small Schroeder room (four damped combs into two all-passes) run at a quarter of the
        /// sample rate: its damped output has nothing above 5 kHz worth keeping, and it costs a
        /// quarter as much. It first runs over the loop's last seconds, so the tail of the end is
        /// already ringing when the start plays.
        /// </summary>
        public static class Reverb
        {
            const int Down = 4;

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public static void ApplyLooped(float[] s, float mix)
            {
                int m = s.Length / Down;
                if (m == 0) return;
                var c0 = new float[389]; var c1 = new float[404]; var c2 = new float[373]; var c3 = new float[355];
                var p0 = new float[139]; var p1 = new float[110];
                int i0 = 0, i1 = 0, i2 = 0, i3 = 0, j0 = 0, j1 = 0;
                float d0 = 0, d1 = 0, d2 = 0, d3 = 0, first = 0, previous = 0;
                const float feedback = 0.8f, damp = 0.5f, inputGain = 0.03f;
                int warm = Math.Min(m, Samples(1.5) / Down);
                for (int step = -warm; step < m; step++)
                {
                    int i = step < 0 ? m + step : step;
                    int k = i * Down;
                    float x = (s[k] + s[k + 1] + s[k + 2] + s[k + 3]) * inputGain;
                    float o = c0[i0]; d0 += damp * (o - d0); c0[i0] = x + feedback * d0; if (++i0 == c0.Length) i0 = 0; float y = o;
                    o = c1[i1]; d1 += damp * (o - d1); c1[i1] = x + feedback * d1; if (++i1 == c1.Length) i1 = 0; y += o;
                    o = c2[i2]; d2 += damp * (o - d2); c2[i2] = x + feedback * d2; if (++i2 == c2.Length) i2 = 0; y += o;
                    o = c3[i3]; d3 += damp * (o - d3); c3[i3] = x + feedback * d3; if (++i3 == c3.Length) i3 = 0; y += o;
                    o = p0[j0]; p0[j0] = y + 0.5f * o; if (++j0 == p0.Length) j0 = 0; y = o - 0.5f * y;
                    o = p1[j1]; p1[j1] = y + 0.5f * o; if (++j1 == p1.Length) j1 = 0; y = o - 0.5f * y;
                    y *= mix;
                    // Written one block late, into samples already read as input, so the wet signal can
                    // be ramped from this block's value to the next without a second buffer.
                    if (step == 0) first = y;
                    else if (step > 0) Upsample(s, (i - 1) * Down, previous, y);
                    previous = y;
                }
                // the last block ramps towards the first, which is what plays after it
                Upsample(s, (m - 1) * Down, previous, first);
            }

            // no loop inside, so the JIT inlines it into the hot loop above
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            static void Upsample(float[] s, int at, float from, float to)
            {
                float step = (to - from) * (1f / Down);
                s[at] += from;
                s[at + 1] += from + step;
                s[at + 2] += from + 2 * step;
                s[at + 3] += from + 3 * step;
            }
        }
    }
}
