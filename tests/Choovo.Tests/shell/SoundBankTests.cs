/*
 * Checks the waveforms that the sound generators return as sample arrays. One table pairs each
 * generator with its expected length, peak and whether it loops, and the theories take their cases
 * from that table by name. Most tests read the samples through a shared cache, so a test must not
 * write to the array it gets. Loops face extra checks on their seam, and the music must also last
 * a whole number of four-beat bars.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Choovo.Shell;

namespace Choovo.Tests.Shell
{
    public class SoundBankTests
    {
        const int Rate = SoundBank.SampleRate;

        /// <summary>
        /// Lengths are in seconds with both bounds allowed; Peak is the largest absolute sample,
        /// matched to within 0.01.
        /// </summary>
        record Expect(Func<float[]> Make, double MinSeconds, double MaxSeconds, float Peak, bool Loop = false);

        /// <summary>
        /// A new entry joins the general theories by itself, and the seam theory too if Loop is
        /// true. The music test looks up "MusicLoop" by key, so renaming that entry breaks it.
        /// </summary>
        static readonly Dictionary<string, Expect> Bank = new()
        {
            ["Whistle"] = new(SoundBank.Whistle, 1.2, 1.6, 0.8f),
            ["TrainLoop"] = new(SoundBank.TrainLoop, 1.8, 2.2, 0.8f, Loop: true),
            ["Pop"] = new(SoundBank.Pop, 0.08, 0.16, 0.8f),
            ["Click"] = new(SoundBank.Click, 0.03, 0.07, 0.8f),
            ["Tick"] = new(SoundBank.Tick, 0.05, 0.11, 0.8f),
            ["Chime"] = new(SoundBank.Chime, 0.8, 1.2, 0.8f),
            ["Whoosh"] = new(SoundBank.Whoosh, 0.45, 0.75, 0.8f),
            ["Sparkle"] = new(SoundBank.Sparkle, 0.6, 1.0, 0.8f),
            ["Boing"] = new(SoundBank.Boing, 0.3, 0.5, 0.8f),
            ["FireworkLaunch"] = new(SoundBank.FireworkLaunch, 0.55, 0.85, 0.8f),
            ["FireworkBang"] = new(SoundBank.FireworkBang, 0.7, 1.1, 0.8f),
            ["Wrong"] = new(SoundBank.Wrong, 0.3, 0.5, 0.8f),
            ["MusicLoop"] = new(MusicScore.Loop, 24, 40, 0.6f, Loop: true),
        };

        public static TheoryData<string> Sounds => new(Bank.Keys);

        public static TheoryData<string> Loops => new(Bank.Where(b => b.Value.Loop).Select(b => b.Key));

        // Each generator is called once per test run; the music alone is 1.6 M samples.
        static readonly Dictionary<string, float[]> Made = new();

        static float[] Make(string name)
        {
            // The lock is held while generating, so a second caller waits for the stored array
            // instead of making its own.
            lock (Made)
            {
                if (!Made.TryGetValue(name, out var s)) Made[name] = s = Bank[name].Make();
                return s;
            }
        }

        [Theory]
        [MemberData(nameof(Sounds))]
        public void Sound_is_a_clean_normalised_signal_of_the_expected_length(string name)
        {
            var expect = Bank[name];
            var s = Make(name);

            double seconds = s.Length / (double)Rate;
            Assert.InRange(seconds, expect.MinSeconds, expect.MaxSeconds);
            Assert.All(s, x => Assert.True(float.IsFinite(x), $"{name} has a non-finite sample"));

            float peak = s.Max(MathF.Abs);
            Assert.InRange(peak, expect.Peak - 0.01f, expect.Peak + 0.01f);
            // Bounds the table too: an entry with Peak 1.2 could pass the line above but fails
            // here.
            Assert.InRange(peak, 0.3f, 1f);

            double mean = s.Average(x => (double)x);
            Assert.True(Math.Abs(mean) < 0.002, $"{name} has a DC offset of {mean:0.0000}");

            // A single spike in near silence would satisfy the peak check, so the average level is
            // tested as well.
            double rms = Math.Sqrt(s.Average(x => (double)x * x));
            Assert.True(rms > 0.03, $"{name} is nearly silent (rms {rms:0.000})");

            if (!expect.Loop)
            {
                // a sound that starts or stops away from zero clicks when the mixer starts or drops it
                Assert.All(s.Take(3).Concat(s.TakeLast(3)), x => Assert.True(MathF.Abs(x) < 0.02f, $"{name} does not start and end in silence ({x:0.000})"));
            }
        }

        [Theory]
        [MemberData(nameof(Sounds))]
        public void Sound_is_the_same_on_every_call(string name)
        {
            // a generator drawing on shared or time-seeded randomness would differ the second time
            Assert.Equal(Make(name), Bank[name].Make());
        }

        [Theory]
        [MemberData(nameof(Loops))]
        public void Loop_joins_its_end_to_its_start_without_a_click_or_a_fade(string name)
        {
            var s = Make(name);

            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam < 0.05f, $"{name} jumps by {seam:0.000} at the seam");

            // and the level carries on: a loop that fades out at its end pulses every time round
            int window = Rate / 10;
            // Compares the first and last tenth of a second: levels of 0.3 and 0.05 give 6 and
            // fail.
            double head = Rms(s.AsSpan(0, window)), tail = Rms(s.AsSpan(s.Length - window));
            Assert.InRange(head / tail, 1 / 3.0, 3.0);
        }

        [Fact]
        public void Music_loop_holds_whole_bars_at_a_gentle_tempo()
        {
            // a loop that is not a whole number of bars long lands off the beat every time it comes round
            long length = Make("MusicLoop").Length;
            // Beats are seconds times bpm over 60, and must be whole and divisible by 4: 32 s at
            // 105 bpm is 56 beats, or 14 bars.
            bool WholeBars(int bpm) => length * bpm % (60L * Rate) == 0 && length * bpm / (60L * Rate) % 4 == 0;
            Assert.Contains(Enumerable.Range(100, 11), WholeBars);
        }

        /// <summary>
        /// An empty span would give NaN, so the window must hold samples.
        /// </summary>
        static double Rms(ReadOnlySpan<float> s)
        {
            double sum = 0;
            foreach (float x in s) sum += x * x;
            return Math.Sqrt(sum / s.Length);
        }
    }
}
