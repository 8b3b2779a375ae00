using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Choovo.Shell
{
    /// <summary>
    /// Every sound the games play, synthesised at start-up so the app ships no audio files.
    /// Each generator owns its own seeded noise, so a sound is identical on every run and
    /// generators can be called in any order or from any thread.
    /// </summary>
    public static class SoundBank
    {
        public const int SampleRate = 44100;

        const float EffectPeak = 0.8f;
        const float MusicPeak = 0.6f;

        // 2^14 entries: without interpolation the lookup error stays near -74 dB, far below what a
        // tablet speaker reveals, and a table still sits in cache.
        const int TableBits = 14;
        const int TableSize = 1 << TableBits;
        const int TableMask = TableSize - 1;
        const int TableShift = 32 - TableBits;
        const double PhasePerHz = 4294967296.0 / SampleRate;

        static readonly float[] Sine = BuildSine();
        static readonly float[] Pipe = Harmonics(1f, 0.12f, 0.05f);
        static readonly float[] Mallet = Harmonics(1f, 0.12f, 0.03f);
        static readonly float[] Round = Harmonics(1f, 0.35f, 0.12f, 0.05f);
        static readonly float[] Keys = Harmonics(1f, 0.3f, 0.12f, 0.05f, 0.02f);
        static readonly float[] Spring = Harmonics(1f, 0.5f, 0.25f, 0.12f, 0.06f);
        static readonly float[] Hum = Harmonics(1f, 0.22f, 0.07f);
        static readonly float[] Flute = Harmonics(1f, 0.08f);

        // ------------------------------------------------------------------ effects

        public static float[] Whistle()
        {
            int n = Samples(1.4);
            var s = new float[n];
            var noise = new Noise(0xC400C400u);
            (double Start, double Length)[] toots = { (0.05, 0.34), (0.66, 0.56) };
            const double release = 0.15;

            var env = Curve(n, t =>
            {
                foreach (var (start, length) in toots)
                {
                    double u = t - start;
                    if (u < 0 || u > length + release) continue;
                    double e = u < 0.07 ? Smooth(u / 0.07) : 1.0;
                    return u > length ? e * 0.5 * (1 + Math.Cos(Math.PI * (u - length) / release)) : e;
                }
                return 0;
            });
            // the "ch" of "choo": steam escapes just before the chambers start to sing
            var ch = Curve(n, t =>
            {
                foreach (var (start, _) in toots)
                    if (t > start - 0.06 && t < start + 0.05) return Bell((t - start + 0.06) / 0.11);
                return 0;
            });
            // pressure builds, so each toot starts flat and settles; it sags as the valve closes
            var pitch = Curve(n, t =>
            {
                double cents = 7 * Math.Sin(2 * Math.PI * 5.3 * t);
                foreach (var (start, length) in toots)
                {
                    double u = t - start;
                    if (u < 0 || u > length + release) continue;
                    cents += -70 * Math.Exp(-u / 0.05) - (u > length ? 45 * (u - length) / release : 0);
                }
                return Cents(cents);
            });

            // uneven steam makes the tone breathe rather than drone
            var breath = new Svf(1300, 0.7);
            var steam = new Svf(4200, 1.1);
            var amp = new float[n];
            float flutter = 0, flutterA = OnePole(35);
            for (int i = 0; i < n; i++)
            {
                flutter += flutterA * (noise.Next() - flutter);
                amp[i] = env[i] * (1f + 3f * flutter);
                s[i] = 0.3f * env[i] * breath.Band(noise.Next()) + 0.28f * ch[i] * steam.Band(noise.Next());
            }

            // A minor-seventh shell, like the chords real multi-chime whistles are tuned to: warm, never
            // alarming. Each chamber is doubled slightly sharp so the chord shimmers.
            double[] chord = { 440.0, 523.25, 783.99 };
            float[] level = { 0.25f, 0.2f, 0.13f };
            for (int p = 0; p < chord.Length; p++)
            {
                AddSweep(s, Pipe, pitch, chord[p], amp, level[p]);
                AddSweep(s, Pipe, pitch, chord[p] * 1.0031, amp, 0.45f * level[p]);
            }
            LowPass(s, 6000);
            return Finish(s, EffectPeak);
        }

        public static float[] TrainLoop()
        {
            int n = Samples(2.0);
            var s = new float[n];
            var noise = new Noise(0x7A1A7A1Au);
            int eighth = n / 8;
            // a chuff on every beat with lighter "-a" chuffs between: CHUFF-a chuff-a Chuff-a chuff-a
            float[] accent = { 1f, 0.3f, 0.55f, 0.25f, 0.8f, 0.3f, 0.55f, 0.25f };
            int attack = Samples(0.006), fade = Samples(0.02);
            for (int b = 0; b < accent.Length; b++)
            {
                bool ghost = (b & 1) == 1;
                int length = Samples(ghost ? 0.16 : 0.3);
                float decay = Decay(ghost ? 0.035 : 0.07);
                var filter = new Svf(2500, 0.9);
                float e = accent[b];
                int start = b * eighth + (ghost ? Samples(0.015) : 0);
                for (int j = 0; j < length; j++)
                {
                    // the steam darkens as the puff spreads out
                    if ((j & 31) == 0) filter.Set(320 + 2300 * Math.Exp(-j / (0.06 * SampleRate)), 0.9);
                    filter.Tick(noise.Next());
                    float a = e * Ramp(j, attack) * Ramp(length - j, fade);
                    s[(start + j) % n] += a * (0.75f * filter.Low + 0.45f * filter.BandOut);
                    e *= decay;
                }
            }

            // The rumble filters the same periodic noise twice round the loop, so the filter state at
            // the end is the state it had at the start and the seam cannot click.
            var rumble = new float[n];
            for (int i = 0; i < n; i++) rumble[i] = noise.Next();
            float lpA = OnePole(140), lp1 = 0, lp2 = 0;
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < n; i++)
                {
                    lp1 += lpA * (rumble[i] - lp1);
                    lp2 += lpA * (lp1 - lp2);
                    if (pass == 1) rumble[i] = lp2;
                }
            }
            // 55 Hz fits 110 whole cycles and the 2 Hz swell 4 in the loop, so both wrap exactly
            var sine = Sine;
            uint p55 = 0, p110 = 0, pSwell = TableSize / 4u << TableShift;
            uint i55 = (uint)(55 * PhasePerHz), i110 = (uint)(110 * PhasePerHz), iSwell = (uint)(2 * PhasePerHz);
            for (int i = 0; i < n; i++)
            {
                float swell = 0.65f + 0.35f * sine[pSwell >> TableShift];
                s[i] += 3.5f * rumble[i] + swell * (0.12f * sine[p55 >> TableShift] + 0.05f * sine[p110 >> TableShift]);
                p55 += i55; p110 += i110; pSwell += iSwell;
            }

            // the rails' "clickety-clack" between beats two and three
            foreach (double at in new[] { 0.74, 0.85 })
            {
                int start = Samples(at);
                AddTone(s, start, Samples(0.04), Sine, 900, 0.09f, 0.0008, 0.008);
                AddTone(s, start, Samples(0.02), Sine, 2150, 0.04f, 0.0005, 0.003);
            }
            LowPassLooped(s, 7000);
            return FinishLoop(s, EffectPeak);
        }

        public static float[] Pop()
        {
            int n = Samples(0.12);
            var s = new float[n];
            // a bubble's pitch rises as it bursts
            var hz = Curve(n, t => 420 + 1300 * (1 - Math.Exp(-t / 0.025)));
            var env = Curve(n, t => Math.Min(1, t / 0.0008) * Math.Exp(-t / 0.028));
            AddSweep(s, Sine, hz, 1, env, 1f);
            var noise = new Noise(0xB0BB1Eu);
            var crack = new Svf(3200, 0.8);
            float snap = 0.7f, snapDecay = Decay(0.005);
            for (int i = 0; i < Samples(0.04); i++)
            {
                crack.Tick(noise.Next());
                s[i] += snap * Ramp(i, 30) * crack.High;
                snap *= snapDecay;
            }
            LowPass(s, 9000);
            return Finish(s, EffectPeak, 0.0005, 0.02);
        }

        public static float[] Click()
        {
            var s = new float[Samples(0.05)];
            int n = s.Length;
            // a small wooden bar: the overtone near 4x dies much faster than the fundamental
            AddTone(s, 0, n, Sine, 620, 1f, 0.0007, 0.012);
            AddTone(s, 0, n, Sine, 620 * 3.93, 0.3f, 0.0004, 0.003);
            AddTone(s, 0, n, Sine, 620 * 9.2, 0.05f, 0.0003, 0.0012);
            var noise = new Noise(0xC11Cu);
            float lp = 0, a = OnePole(2500), env = 0.25f, decay = Decay(0.0015);
            for (int i = 0; i < Samples(0.01); i++)
            {
                lp += a * (noise.Next() - lp);
                s[i] += env * lp * Ramp(i, 20);
                env *= decay;
            }
            return Finish(s, EffectPeak, 0.0005, 0.01);
        }

        public static float[] Tick()
        {
            var s = new float[Samples(0.08)];
            int n = s.Length;
            // glassy rather than clicky: a high partial over a quieter octave below
            AddTone(s, 0, n, Sine, 1760, 1f, 0.0005, 0.016);
            AddTone(s, 0, n, Sine, 1760 * 2.76, 0.28f, 0.0004, 0.006);
            AddTone(s, 0, n, Sine, 1760 * 0.5, 0.2f, 0.001, 0.02);
            return Finish(s, EffectPeak, 0.0005, 0.015);
        }

        public static float[] Chime()
        {
            var s = new float[Samples(1.0)];
            // C major arpeggio climbing to the octave, the last note rung with the root as a small chord
            double[] notes = { 1046.50, 1318.51, 1567.98, 2093.00 };
            for (int k = 0; k < notes.Length; k++)
            {
                bool last = k == notes.Length - 1;
                int start = Samples(0.085 * k);
                Bell(s, start, s.Length - start, notes[k], last ? 1f : 0.8f, last ? 0.32 : 0.22);
            }
            Bell(s, Samples(0.255), s.Length - Samples(0.255), 1046.50, 0.35f, 0.3);
            Echo(s, 0.11, 0.35f, 0.35f, 3500);
            LowPass(s, 9000);
            return Finish(s, EffectPeak, 0.001, 0.25);
        }

        public static float[] Whoosh()
        {
            int n = Samples(0.6);
            var s = new float[n];
            // air moves past fastest just before the middle, so pitch and level peak there
            var shape = Curve(n, t => Math.Pow(Math.Sin(Math.PI * Math.Pow(Math.Min(1, t / 0.6), 0.8)), 2));
            var noise = new Noise(0x5005u);
            var band = new Svf(400, 1.3);
            for (int i = 0; i < n; i++)
            {
                if ((i & 31) == 0) band.Set(260 + 1500 * shape[i], 1.3);
                band.Tick(noise.Next());
                s[i] = shape[i] * (0.8f * band.BandOut + 0.35f * band.Low);
            }
            LowPass(s, 5000);
            return Finish(s, EffectPeak, 0.005, 0.03);
        }

        public static float[] Sparkle()
        {
            var s = new float[Samples(0.8)];
            var noise = new Noise(0x5BA4C1Eu);
            // C major pentatonic: any run of it sounds bright and can never clash
            int[] steps = { 0, 2, 4, 7, 9 };
            const int pings = 14;
            for (int k = 0; k < pings; k++)
            {
                double hz = Midi(76 + 12 * (k / 5) + steps[k % 5]);
                int start = Math.Max(0, Samples(0.04 * k + 0.004 * noise.Next()));
                bool last = k == pings - 1;
                float gain = 0.55f + 0.15f * noise.Next() + (last ? 0.3f : 0f);
                double ring = last ? 0.18 : 0.09;
                int length = s.Length - start;
                AddTone(s, start, length, Sine, hz, gain, 0.0008, ring);
                AddTone(s, start, length, Sine, hz * 2.76, 0.25f * gain, 0.0005, ring * 0.35);
                AddTone(s, start, length, Sine, hz * 1.004, 0.3f * gain, 0.0008, ring);
            }
            Echo(s, 0.09, 0.4f, 0.45f, 5000);
            LowPass(s, 10000);
            return Finish(s, EffectPeak, 0.001, 0.2);
        }

        public static float[] Boing()
        {
            int n = Samples(0.4);
            var s = new float[n];
            // the spring overshoots and wobbles round a rising pitch, the wobble dying away
            Func<double, double> wobble = t => 0.3 * Math.Exp(-t / 0.2) * Math.Sin(2 * Math.PI * 13 * t);
            var hz = Curve(n, t => (160 + 110 * (1 - Math.Exp(-t / 0.08))) * (1 + wobble(t)));
            // the "oi" of "boing": a bright vowel that closes as the spring settles
            var vowel = Curve(n, t => 600 + 1400 * Math.Exp(-t / 0.09) * Smooth(Math.Min(1, t / 0.02)) + 300 * wobble(t));
            var sine = Sine;
            var spring = Spring;
            var formant = new Svf(700, 2.2);
            uint phase = 0;
            float env = 1f, decay = Decay(0.2);
            int attack = Samples(0.003);
            for (int i = 0; i < n; i++)
            {
                phase += (uint)(hz[i] * PhasePerHz);
                if ((i & 15) == 0) formant.Set(vowel[i], 2.2);
                formant.Tick(spring[phase >> TableShift]);
                s[i] = env * Ramp(i, attack) * (formant.Low + 0.3f * sine[phase >> TableShift]);
                env *= decay;
            }
            return Finish(s, EffectPeak, 0.001, 0.06);
        }

        public static float[] FireworkLaunch()
        {
            int n = Samples(0.7);
            var s = new float[n];
            var hz = Curve(n, t => 650 * Math.Pow(3.2, t / 0.7) * (1 + 0.004 * Math.Sin(2 * Math.PI * 16 * t)));
            // swells as it climbs, then thins out as the rocket gets far away
            var env = Curve(n, t =>
            {
                double u = t / 0.7;
                return Smooth(Math.Min(1, u / 0.25)) * (u > 0.75 ? 0.5 * (1 + Math.Cos(Math.PI * Math.Min(1, (u - 0.75) / 0.25))) : 1);
            });
            AddSweep(s, Flute, hz, 1, env, 1f);
            var noise = new Noise(0xF12Eu);
            var hiss = new Svf(2000, 1.5);
            for (int i = 0; i < n; i++)
            {
                if ((i & 31) == 0) hiss.Set(hz[i] * 1.9, 1.5);
                s[i] += 0.5f * env[i] * hiss.Band(noise.Next());
            }
            LowPass(s, 8000);
            return Finish(s, EffectPeak, 0.005, 0.02);
        }

        public static float[] FireworkBang()
        {
            int n = Samples(0.9);
            var s = new float[n];
            int burstLength = Samples(0.6);
            // a low, rounded thump instead of a crack: the part that would startle is left out
            var hz = Curve(burstLength, t => 45 + 75 * Math.Exp(-t / 0.06));
            var thump = Curve(burstLength, t => Math.Min(1, t / 0.006) * Math.Exp(-t / 0.13) * Math.Clamp((0.6 - t) / 0.1, 0, 1));
            AddSweep(s, Sine, hz, 1, thump, 1f);
            var noise = new Noise(0xB4A6u);
            var body = new Svf(3000, 0.7);
            float burst = 0.9f, burstDecay = Decay(0.16);
            int attack = Samples(0.006), fade = Samples(0.1);
            for (int i = 0; i < burstLength; i++)
            {
                if ((i & 31) == 0) body.Set(280 + 2600 * Math.Exp(-i / (0.08 * SampleRate)), 0.7);
                body.Tick(noise.Next());
                s[i] += burst * Ramp(i, attack) * Ramp(burstLength - i, fade) * body.Low;
                burst *= burstDecay;
            }

            // crackle: sparse tiny pings that thin out, like embers fizzing far away
            double at = 0.1;
            while (true)
            {
                double density = 110 * Math.Exp(-(at - 0.1) / 0.3) + 14;
                at += -Math.Log(1e-6 + 0.5 * (1 - noise.Next())) / density;
                if (at > 0.84) break;
                int start = Samples(at);
                float gain = (float)((0.08 + 0.12 * (0.5 + 0.5 * noise.Next())) * Math.Exp(-(at - 0.1) / 0.45));
                double pitch = 2600 + 1600 * noise.Next();
                AddTone(s, start, Math.Min(Samples(0.012), n - start), Sine, pitch, gain, 0.0003, 0.0018);
            }
            LowPass(s, 7000);
            return Finish(s, EffectPeak, 0.002, 0.05);
        }

        public static float[] Wrong()
        {
            var s = new float[Samples(0.4)];
            // "uh-oh": a falling minor third, hummed rather than buzzed
            HumNote(s, 0.0, 0.17, 392.00, 1f, 0);
            HumNote(s, 0.175, 0.225, 329.63, 0.9f, -35);
            LowPass(s, 3000);
            return Finish(s, EffectPeak, 0.002, 0.02);
        }

        static void HumNote(float[] s, double startSeconds, double lengthSeconds, double hz, float gain, double bendCents)
        {
            int length = Math.Min(Samples(lengthSeconds), s.Length - Samples(startSeconds));
            double seconds = lengthSeconds;
            var pitch = Curve(length, t =>
            {
                double u = t / seconds;
                return Cents(bendCents * u * u + 6 * Math.Sin(2 * Math.PI * 5 * t) * Math.Min(1, t / 0.08));
            });
            var env = Curve(length, t =>
            {
                double u = Math.Min(1, t / seconds);
                double fall = u > 0.55 ? Math.Pow(0.5 * (1 + Math.Cos(Math.PI * (u - 0.55) / 0.45)), 1.5) : 1;
                return Smooth(Math.Min(1, t / 0.02)) * fall;
            });
            AddSweep(s, Hum, pitch, hz, env, gain, Samples(startSeconds));
        }

        // ------------------------------------------------------------------ music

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

        public static float[] MusicLoop()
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

        // ------------------------------------------------------------------ WAV

        public static byte[] ToWav(float[] samples, int sampleRate = SampleRate)
        {
            ArgumentNullException.ThrowIfNull(samples);
            if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
            return WavFile.Encode16(samples, 1, sampleRate);
        }

        // ------------------------------------------------------------------ building blocks

        static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

        static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

        static double Cents(double cents) => Math.Exp(cents * (Math.Log(2) / 1200));

        static float Decay(double seconds) => (float)Math.Exp(-1.0 / (seconds * SampleRate));

        static float OnePole(double hz) => (float)(1 - Math.Exp(-2 * Math.PI * hz / SampleRate));

        static double Smooth(double x) => x * x * (3 - 2 * x);

        static double Bell(double x) => x <= 0 || x >= 1 ? 0 : Math.Pow(Math.Sin(Math.PI * x), 2);

        static float Ramp(int j, int length) => j >= length ? 1f : j <= 0 ? 0f : (float)j / length;

        static float[] BuildSine()
        {
            var t = new float[TableSize];
            for (int i = 0; i < TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
            return t;
        }

        static float[] Harmonics(params float[] amplitudes)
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
        static float[] Curve(int length, Func<double, double> shape)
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
        static void AddSweep(float[] s, float[] table, float[] hz, double scale, float[] env, float gain, int start = 0)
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
        static void AddTone(float[] buf, int start, int length, float[] table, double hz, float amp,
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

        static void Bell(float[] s, int start, int length, double hz, float gain, double ring)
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

        // adds src at 'at', carrying whatever runs past the end of the loop round to its start
        static void MixLooped(float[] loop, int at, float[] src, float gain)
        {
            int first = Math.Min(src.Length, loop.Length - at);
            Mix(loop.AsSpan(at, first), src.AsSpan(0, first), gain);
            if (first < src.Length) Mix(loop.AsSpan(0, src.Length - first), src.AsSpan(first), gain);
        }

        static void Echo(float[] s, double delaySeconds, float feedback, float mix, double dampHz)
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

        static void LowPass(float[] s, double hz)
        {
            float a = OnePole(hz), y = 0;
            for (int i = 0; i < s.Length; i++) s[i] = y += a * (s[i] - y);
        }

        // primed on the loop's last samples, so its state at the start is the one the end leaves behind
        static void LowPassLooped(float[] s, double hz)
        {
            float a = OnePole(hz), y = 0;
            for (int i = Math.Max(0, s.Length - 2048); i < s.Length; i++) y += a * (s[i] - y);
            for (int i = 0; i < s.Length; i++) s[i] = y += a * (s[i] - y);
        }

        static float[] Finish(float[] s, float peak, double fadeInSeconds = 0.002, double fadeOutSeconds = 0.01)
        {
            float mean = Mean(s);
            int fadeIn = Math.Max(1, Samples(fadeInSeconds)), fadeOut = Math.Max(1, Samples(fadeOutSeconds));
            for (int i = 0; i < s.Length; i++) s[i] -= mean;
            for (int i = 0; i < fadeIn && i < s.Length; i++) s[i] *= (float)Smooth((double)i / fadeIn);
            for (int i = 0; i < fadeOut && i < s.Length; i++) s[s.Length - 1 - i] *= (float)Smooth((double)i / fadeOut);
            ScaleToPeak(s, peak, 0);
            return s;
        }

        // a loop gets no fades: its end must flow straight into its start
        static float[] FinishLoop(float[] s, float peak)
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

        /// <summary>xorshift32: a few instructions per sample, and each sound gets its own seed.</summary>
        struct Noise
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
        struct Svf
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
        static class Reverb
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
