using System.Globalization;
using System.Text;
using System.Text.Json;
using Choovo.Kiosk;

namespace Control_Panel
{
    /// <summary>The kiosk's music and effect levels in slider units (0 to 20 on the panel; 10 by default).</summary>
    public sealed class VolumeSettings
    {
        /// <summary>The panel's sliders run from 0 to 20 (0% to 100%, a gain of 0 to 0.4).</summary>
        public const float MinLevel = 0f, MaxLevel = 20f;

        public float musicVolume = 10f;
        public float sfxVolume = 10f;

        /// <summary>After <see cref="Parse"/>: the members the file held outside the sliders' range, as
        /// "name value" (null when none); those were brought back to the nearest end of it.</summary>
        public string OutOfRange;

        /// <summary>One line, no spaces, members in this order; whole numbers with one decimal place
        /// ({"musicVolume":10.0,"sfxVolume":10.0}), other numbers so that they read back exactly.</summary>
        public string ToJson() => "{\"musicVolume\":" + Number(musicVolume) + ",\"sfxVolume\":" + Number(sfxVolume) + "}";

        static string Number(float v)
        {
            if (!float.IsFinite(v)) v = 0f; // JSON has no NaN or infinity
            var s = v.ToString("R", CultureInfo.InvariantCulture);
            return s.Contains('.') || s.Contains('E') ? s : s + ".0";
        }

        /// <summary>Any JSON object: members matched by name, others ignored, a missing or non-number
        /// member reads 0, a level beyond the sliders' range reads as its nearest end (1000 would play
        /// 28 dB above the panel's top). Throws <see cref="FormatException"/> for anything that is not a
        /// JSON object.</summary>
        public static VolumeSettings Parse(string json)
        {
            try
            {
                using var doc = JsonDocument.Parse(json);
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the volume file does not hold a JSON object");
                var v = new VolumeSettings();
                v.musicVolume = v.Member(doc.RootElement, "musicVolume");
                v.sfxVolume = v.Member(doc.RootElement, "sfxVolume");
                return v;
            }
            catch (JsonException e) { throw new FormatException("the volume file is not JSON: " + e.Message, e); }
        }

        float Member(JsonElement o, string name)
        {
            if (!o.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number) return 0f;
            // Beyond a float's range is "very loud" too, but a number that is not one plays nothing.
            float f = v.TryGetDouble(out var d) && !double.IsNaN(d) ? (float)Math.Clamp(d, -1e9, 1e9) : 0f;
            if (f >= MinLevel && f <= MaxLevel) return f;
            var text = v.GetRawText();
            OutOfRange = (OutOfRange == null ? "" : OutOfRange + ", ") + name + " " + (text.Length > 24 ? text[..24] + "..." : text);
            return Math.Clamp(f, MinLevel, MaxLevel);
        }
    }

    /// <summary>Reads and writes the volume file. A write goes whole into a new temporary file beside it
    /// and is renamed over the old one, so a power cut mid-write leaves the old or the new file, never half of one.</summary>
    public static class VolumeFile
    {
        static readonly UTF8Encoding Utf8NoBom = new(false);

        public static void Write(string path, VolumeSettings v)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(dir);
            var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
            try
            {
                var bytes = Utf8NoBom.GetBytes(v.ToJson());
                // Created exclusively: a name someone else made (or linked) is never written through.
                using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 65536, FileOptions.WriteThrough))
                {
                    fs.Write(bytes);
                    fs.Flush(true);
                }
                File.Move(tmp, path, overwrite: true);
            }
            catch
            {
                try { File.Delete(tmp); } catch { /* nothing more to do */ }
                throw;
            }
        }

        /// <summary>The file's settings; a file that is not a JSON object is moved aside (kept for a
        /// look later), and null is returned so that the caller starts from the defaults.</summary>
        public static VolumeSettings ReadOrSetAside(string path)
        {
            try { return VolumeSettings.Parse(File.ReadAllText(path, Encoding.UTF8)); }
            catch (FormatException e)
            {
                var aside = path + ".bad-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                try { File.Move(path, aside, overwrite: true); }
                catch (Exception m) when (m is IOException or UnauthorizedAccessException) { aside = "(could not be moved aside: " + m.Message + ")"; }
                Debug.LogWarning($"The volume file {path} was unreadable ({e.Message}); kept as {aside}, starting from the default volumes.");
                return null;
            }
        }
    }

    /// <summary>One level of the panel (music or effects) on its slider, and the shared volume settings:
    /// read once per process from the volume file (made with the defaults when missing), pushed to the
    /// mixer's "MusicVolume" and "SFXVolume", saved by the panel's back button. Its first start also
    /// runs the write-filter steps: the exclusion check, or on Windows 7 the commit.</summary>
    public class ChangeVolume : Component
    {
        public static VolumeSettings volumeSettings;
        public Text percentageText;
        public readonly string[] volumeNames = { "MasterVolume", "MusicVolume", "SFXVolume" };
        public AudioMixer masterAudioMixer;
        public string volumeID = "";
        public Slider volumeSlider;
        public const string volumePath = @"C:\Users\Public\volume.json";
        public const string uwfManagerNotRecognized = "not";
        public const string uwfManagerAccessDenied = "denied";
        public const string uwfManagerSession = "session";
        public readonly List<string> outputList = new();
        public string outputString = "";

        /// <summary>The exclusion check runs at most once per process, whichever instance starts first.</summary>
        static bool checkedThisProcess;
        internal static bool CheckedThisProcess { get => checkedThisProcess; set => checkedThisProcess = value; }
        internal static void ResetStatics() { volumeSettings = null; checkedThisProcess = false; }

        bool EditsMusic => volumeID == volumeNames[1];

        protected override void Start()
        {
            // The write-filter steps of the first start are the installation's own, before any touch.
            if (volumeSettings == null) Choovo.Shell.WayOut.KioskStartCheck(FirstStart);
            masterAudioMixer = Resources.Load<AudioMixer>("Mixer/Master");
            volumeSlider = GetComponent<Slider>();
            if (volumeSlider != null)
            {
                volumeSlider.SetValueWithoutNotify(EditsMusic ? volumeSettings.musicVolume : volumeSettings.sfxVolume);
                if (percentageText != null) percentageText.text = ((int)Math.Round(volumeSlider.value * 5.0, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";
            }
            ApplyVolume();
        }

        void FirstStart()
        {
            var path = KioskSetup.VolumeFilePath;
            if (File.Exists(path))
            {
                volumeSettings = VolumeFile.ReadOrSetAside(path);
                if (volumeSettings == null) { volumeSettings = new VolumeSettings(); SaveVolume(); }
                else if (volumeSettings.OutOfRange != null)
                {
                    // Written back as used, so that the file and the panel say the same.
                    Debug.LogWarning($"The volume file held levels outside 0 to 20 ({volumeSettings.OutOfRange}); they are used as the nearest end of the range.");
                    SaveVolume();
                }
                if (KioskSetup.IsWindows10 || !KioskSetup.IsWindows) RunCheckOnce();
            }
            else
            {
                volumeSettings = new VolumeSettings();
                SaveVolume();
                if (!File.Exists(path)) return;
                if (KioskSetup.IsWindows7) CommitAtFirstStart();
                else RunCheckOnce();
            }
        }

        void RunCheckOnce()
        {
            if (checkedThisProcess) return;
            checkedThisProcess = true;
            CheckUWFException();
        }

        public void ApplyVolume()
        {
            masterAudioMixer ??= Resources.Load<AudioMixer>("Mixer/Master");
            if (masterAudioMixer == null || volumeSettings == null) return;
            masterAudioMixer.SetFloat(volumeNames[1], Utility.SoundHelper.VolumeToDecibel(volumeSettings.musicVolume / 50f));
            masterAudioMixer.SetFloat(volumeNames[2], Utility.SoundHelper.VolumeToDecibel(volumeSettings.sfxVolume / 50f));
        }

        public void ChangeVolumeByID()
        {
            if (volumeSlider == null || volumeSettings == null) return;
            float v = volumeSlider.value;
            if (percentageText != null) percentageText.text = Percent(v * 5.0);
            if (EditsMusic) volumeSettings.musicVolume = v;
            else volumeSettings.sfxVolume = v;
            ApplyVolume();
        }

        /// <summary>The next whole percent up. A float slider value such as 0.07 is 0.0700000003 as a
        /// number, which must still read 7%, not 8%.</summary>
        internal static string Percent(double value) => ((int)Math.Ceiling(value - 1e-4)).ToString(CultureInfo.InvariantCulture) + "%";

        public void MutateVolume(float volumeMutation)
        {
            if (volumeSlider == null) return;
            float v = Mathf.Clamp(volumeSlider.value + volumeMutation, volumeSlider.minValue, volumeSlider.maxValue);
            volumeSlider.SetValueWithoutNotify(v);
            ChangeVolumeByID();
        }

        public void MuteVolume()
        {
            masterAudioMixer ??= Resources.Load<AudioMixer>("Mixer/Master");
            masterAudioMixer?.SetFloat(EditsMusic ? volumeNames[1] : volumeNames[2], Utility.SoundHelper.VolumeToDecibel(0f));
            if (percentageText != null) percentageText.text = "0%";
            if (volumeSettings != null)
            {
                if (EditsMusic) volumeSettings.musicVolume = 0f;
                else volumeSettings.sfxVolume = 0f;
            }
            volumeSlider?.SetValueWithoutNotify(0f);
        }

        /// <summary>Whether the levels in memory differ from the file. No file: false. A file that cannot
        /// be read counts as different, so that saving makes it whole again.</summary>
        public bool HasVolumeChanged()
        {
            var path = KioskSetup.VolumeFilePath;
            if (!File.Exists(path) || volumeSettings == null) return false;
            try
            {
                var onDisk = VolumeSettings.Parse(File.ReadAllText(path, Encoding.UTF8));
                return onDisk.sfxVolume != volumeSettings.sfxVolume || onDisk.musicVolume != volumeSettings.musicVolume;
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { return true; }
        }

        public void SaveVolume()
        {
            if (volumeSettings == null) return;
            try { VolumeFile.Write(KioskSetup.VolumeFilePath, volumeSettings); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogError($"The volumes could not be saved: {e.Message}"); }
        }

        // ---- the write filter ---------------------------------------------------------------------

        /// <summary>Asks the filter which files it leaves alone; adds the volume file (and reboots) when the
        /// answer shows a working tool that does not list it yet. Waits at most the table's timeout.</summary>
        public void CheckUWFException()
        {
            var request = WriteFilterCommands.GetExclusions();
            if (request == null) return;
            request.OnOutput = DataReceived;
            request.OnError = ErrorReceived;
            if (!KioskSetup.TryRun(request, "Unable to launch app: ")) return;
            string[] lines;
            lock (outputList) lines = outputList.ToArray();
            var sb = new StringBuilder(outputString);
            foreach (var l in lines) sb.Append(l).Append('\n');
            outputString = sb.ToString().Replace("\0", "");
            var lower = outputString.ToLowerInvariant();
            if (lower.Contains(WriteFilterCommands.ExcludedPath.ToLowerInvariant())) return;
            if (lower.Contains(uwfManagerNotRecognized)) return;
            if (lower.Contains(uwfManagerAccessDenied)) return;
            if (lower.Contains(uwfManagerSession)) AddUWFException();
        }

        public void AddUWFException()
        {
            var request = WriteFilterCommands.AddExclusion();
            if (request == null) return;
            request.OnExit = () => RebootOnExit(this, EventArgs.Empty);
            request.OnExitName = nameof(RebootOnExit);
            KioskSetup.TryRun(request);
        }

        public void RebootOnExit(object sender, EventArgs e)
        {
            var r = WriteFilterCommands.RebootAfterExit();
            if (r != null) KioskSetup.TryRun(r);
        }

        void CommitAtFirstStart()
        {
            var r = WriteFilterCommands.Windows7Commit(wait: true);
            r.OnExit = () => RebootOnExit(this, EventArgs.Empty);
            r.OnExitName = nameof(RebootOnExit);
            KioskSetup.TryRun(r);
        }

        /// <summary>Runs the Windows 7 commit without waiting; the machine reboots when it ends.</summary>
        public bool CommitAndReboot()
        {
            var r = WriteFilterCommands.Windows7Commit(wait: false);
            r.OnExit = () => RebootOnExit(this, EventArgs.Empty);
            r.OnExitName = nameof(RebootOnExit);
            return KioskSetup.TryRun(r);
        }

        // Reader threads call these, one per stream; the list is shared, so every append takes its lock.
        public void DataReceived(string line) => Append(line);
        public void ErrorReceived(string line) => Append(line);

        void Append(string line)
        {
            if (string.IsNullOrEmpty(line) || line == "\0") return;
            lock (outputList) outputList.Add(line);
        }
    }

    /// <summary>Sets the overall output level from its slider and keeps it under "volume".</summary>
    public class SetVolume : Component
    {
        public Text percentageText;
        protected virtual string Key => "volume";

        protected override void Start()
        {
            AudioListener.volume = PlayerPrefs.GetFloat(Key, 1f);
            GetComponent<Slider>()?.SetValueWithoutNotify(AudioListener.volume);
            if (percentageText != null) percentageText.text = ChangeVolume.Percent(AudioListener.volume * 100.0);
        }

        public void ValueChanged(float value)
        {
            AudioListener.volume = value;
            PlayerPrefs.SetFloat(Key, value);
            if (percentageText != null) percentageText.text = ChangeVolume.Percent(value * 100.0);
        }
    }

    /// <summary>The same for the key "musicVolume" (it also drives the overall level).</summary>
    public class SetMusicVolume : SetVolume
    {
        protected override string Key => "musicVolume";
    }
}
