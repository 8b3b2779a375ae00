using System;
using static Choovo.Shell.Synth;

namespace Choovo.Shell
{
    /// <summary>
    /// Every effect the shell and the menu play, synthesised at start-up so the app ships no audio files.
    /// Each recipe owns its own seeded noise, so a sound is identical on every run and recipes can be
    /// called in any order or from any thread.
    /// </summary>
    public static class SoundBank
    {
        public const int SampleRate = Synth.SampleRate;

        const float EffectPeak = 0.8f;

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
    }
}
