/*
 * Reads the command line into an Options object, and lays the values that have a counterpart in
 * the settings over the loaded ones. Parse goes through the arguments once, left to right, and its
 * local helpers share the loop's index, so that fetching a value also steps past it. An option
 * given twice keeps its last value. Each refusal is a FormatException whose message Main prints as
 * it stands before returning 2.
 */
using System.Globalization;

namespace Choovo;

public static partial class Program
{
    /// <summary>What the command line asks for; <see cref="Parse"/> refuses, in words, what it cannot take.</summary>
    public sealed class Options
    {
        public string Scene = SceneCatalog.Menu;
        public bool FullScreen, Headless, Help, StartupTime, Stats, Kiosk, DrawAlways;
        /// <summary>
        /// Null means not given, which differs from 0: --seed 0 is a real seed and --frames 0 a run
        /// of no frames, while null lets the run choose its own.
        /// </summary>
        public int? Seed, Frames;
        public int Width = 1280, Height = 720;
        public string Autoplay, DataDir, Language, Feeds, SwitchKey, PaintPictures;
        public float? ScanSeconds;

        /// <summary>The command line wins over settings.json.</summary>
        public void ApplyTo(Settings s)
        {
            // Only options that were given overwrite, so this must run after the settings are
            // loaded. Kiosk is not among them; the headless run merges it separately.
            if (Language != null) s.Language = Language;
            if (Feeds != null) s.PromoServer = Feeds;
            if (SwitchKey != null) s.SwitchKey = SwitchKey;
            if (ScanSeconds != null) s.ScanSeconds = ScanSeconds.Value;
        }

        public static Options Parse(string[] args)
        {
            var o = new Options();
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Moves the shared index: for "--seed 7" at index 0 it returns args[1] and leaves
                // i at 1, and the loop goes on at 2. The next argument is taken whatever it looks
                // like, even when it starts with dashes.
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value");
                // For names and paths, where a blank value, such as an unset shell variable in
                // quotes, is refused here rather than taken as a name.
                string NonEmpty()
                {
                    var v = Next();
                    return string.IsNullOrWhiteSpace(v) ? throw new FormatException($"{a} needs a value, not an empty one") : v;
                }
                // Takes a sign, but no thousands separators, and refuses what an int cannot hold,
                // such as 3000000000.
                int Int()
                {
                    var v = Next();
                    return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new FormatException($"{a} needs a whole number, not '{v}'");
                }
                switch (a)
                {
                    case "--scene": o.Scene = NonEmpty(); break;
                    case "--fullscreen": o.FullScreen = true; break;
                    case "--size": (o.Width, o.Height) = Size(Next()); break;
                    case "--seed": o.Seed = Int(); break;
                    case "--frames":
                        o.Frames = Int();
                        // Int lets negative numbers through, as --seed may have one, so the lower
                        // limit is checked here.
                        if (o.Frames < 0) throw new FormatException("--frames needs a number of 0 or more");
                        break;
                    case "--autoplay": o.Autoplay = NonEmpty(); break;
                    case "--headless": o.Headless = true; break;
                    case "--data": o.DataDir = NonEmpty(); break;
                    case "--lang":
                    {
                        var v = Next();
                        // Stores the name that FromUser returns, not the text typed; null from it
                        // means the language is not known.
                        o.Language = LanguageNames.FromUser(v) ?? throw new FormatException($"--lang: '{v}' is not a language name (German, Polish, ...) or code (de, pl, ...)");
                        break;
                    }
                    case "--feeds":
                        o.Feeds = Promo.Web.IsWebAddress(Next(), out var feeds) ? feeds : throw new FormatException("--feeds needs an http:// or https:// address");
                        break;
                    case "--startup-time": o.StartupTime = true; break;
                    case "--stats": o.Stats = true; break;
                    case "--draw-always": o.DrawAlways = true; break;
                    case "--kiosk": o.Kiosk = true; break;
                    case "--paint-pictures": o.PaintPictures = NonEmpty(); break;
                    case "--switch":
                    {
                        var v = NonEmpty();
                        // Either reading is enough, a button or a key name. This only checks: the
                        // text is stored as typed.
                        if (Shell.FocusSettings.ParseButton(v) == null && !IsKeyName(v)) throw new FormatException($"--switch: '{AutoplayScript.Printable(v, 40)}' is not a key (space, enter, f1, ...) or a gamepad button (pad-a, ...)");
                        o.SwitchKey = v;
                        break;
                    }
                    case "--scan-seconds":
                    {
                        var v = Next();
                        // Both limits are allowed. The decimal sign is a point in every locale, so
                        // "1,5" is refused, and so is NaN, which fails both comparisons.
                        o.ScanSeconds = float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) && secs >= Shell.FocusSettings.MinScanSeconds && secs <= Shell.FocusSettings.MaxScanSeconds
                            ? secs : throw new FormatException($"--scan-seconds needs seconds from {Shell.FocusSettings.MinScanSeconds} to {Shell.FocusSettings.MaxScanSeconds}, not '{AutoplayScript.Printable(v, 40)}'");
                        break;
                    }
                    // The launcher's switch, read by the panel from the whole command line; its value is skipped here.
                    case "-uwfstatus": if (i + 1 < args.Length) i++; break;
                    case "--help" or "-h": o.Help = true; break;
                    // Options match exactly, including case, and there are no bare arguments:
                    // "--Scene" or a lone file name ends here.
                    default: throw new FormatException($"Unknown option '{a}'.");
                }
            }
            return o;
        }

        /// <summary>
        /// Asks by trying: ParseKey throws for a name it does not know, so --switch accepts the
        /// same key names as an autoplay script.
        /// </summary>
        static bool IsKeyName(string v)
        {
            try { AutoplayScript.ParseKey(v, 0); return true; }
            catch (FormatException) { return false; }
        }

        /// <summary>
        /// "1024x768" splits into two parts, giving (1024, 768), while "1x2x3" gives three and is
        /// refused. NumberStyles.None allows digits only, so "800 x 600" and "-800x600" fail too.
        /// Both limits are inclusive.
        /// </summary>
        static (int, int) Size(string v)
        {
            var parts = v.Split('x', 'X');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
                && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
                return (w, h);
            throw new FormatException($"--size needs a width and height of 64 to 16384 pixels, like 1024x768, not '{v}'");
        }
    }
}
