/*
 * Publishes the store category and store links of a build, and holds small components that fit the
 * app to its platform at start-up. BuildSettings fills its statics in Awake, and DisableIf reads
 * trueCat in Start, so the settings object must have woken before that comparison runs. The
 * remaining components work independently of those statics: each reacts to its own lifecycle
 * callbacks to lower the quality level, hide system bars, hide objects or show the frame rate and
 * version.
 */
using Choovo.Platform;

namespace Choovo
{
    /// <summary>Which store build this is and where its store pages are; the first one created in a
    /// process copies its values into statics that outlive every scene.</summary>
    public class BuildSettings : Component
    {
        static bool initialized;
        public static int cat;
        public static int trueCat;
        public static string link;
        public static string iOSLink;
        public static string androidLink;
        public static bool freeVersion;

        /// <summary>Store web hosts, set by the installation's settings.</summary>
        public static string appStoreHost = "apps.apple.com";
        public static string playStoreHost = "play.google.com";

        public int category;
        public int trueCategory;
        public string[] storeLinksIOS = Array.Empty<string>();
        public string[] storeLinksAndroid = Array.Empty<string>();
        public bool isFree;

        /// <summary>
        /// Clearing initialized lets the next Awake publish again. The hosts return to their
        /// defaults too, so a custom host has to be set after this call and before that Awake,
        /// which builds the links once.
        /// </summary>
        internal static void ResetStatics()
        {
            initialized = false; cat = 0; trueCat = 0; link = null; iOSLink = null; androidLink = null; freeVersion = false;
            appStoreHost = "apps.apple.com"; playStoreHost = "play.google.com";
        }

        protected override void Awake()
        {
            if (initialized) return;
            initialized = true;
            Application.targetFrameRate = 60;
            freeVersion = isFree;
            cat = category;
            trueCat = trueCategory;
            // A category outside the arrays leaves the links empty instead of stopping start-up.
            string ios = category >= 0 && category < storeLinksIOS.Length ? storeLinksIOS[category] : "";
            string android = category >= 0 && category < storeLinksAndroid.Length ? storeLinksAndroid[category] : "";
            // The "id" prefix is added here, so an array entry holds only what follows it: "123"
            // ends the link in "id123". With no entry the link still contains its fixed part and
            // is not an empty string.
            iOSLink = $"https://{appStoreHost}/app/id{ios}";
            // Escaping keeps characters such as "&" in the entry from being read as the start of
            // another query parameter.
            androidLink = $"https://{playStoreHost}/store/apps/details?id={Uri.EscapeDataString(android)}";
            link = "market://details?id=" + android;
        }
    }

    /// <summary>Hides its object in builds of another category.</summary>
    public class DisableIf : Component
    {
        public bool enableIfCategory;
        public int category;

        protected override void Start()
        {
            // The test uses trueCat, not cat, and applies only when enableIfCategory is set;
            // otherwise the object keeps its state.
            if (enableIfCategory && category != BuildSettings.trueCat) gameObject.SetActive(false);
        }
    }

    /// <summary>Counts frames over the first 10 seconds and drops to the lowest quality under 32 fps.</summary>
    public class GraphicsBenchmark : Component
    {
        float realtime;
        int total;

        protected override void Update()
        {
            realtime += Time.deltaTime;
            if (realtime < 10f) { total++; return; }
            // 320 frames in 10 seconds is 32 fps: 300 counted frames select low quality, while
            // exactly 320 leave the settings alone. The frame that reaches the 10-second mark is
            // not counted.
            if (total < 320)
            {
                Debug.Log("Setting graphics to low");
                PlayerPrefs.SetInt("highgraphics", 0);
                QualitySettings.SetQualityLevel(0);
            }
            // Removes only this component, so the measurement happens once and the object stays.
            Destroy(this);
        }
    }

    /// <summary>Hides the Android system bars and offers screen pinning; a no-op without the plugin.</summary>
    public class ImmersiveModeEnabler : Component
    {
        public const string PluginClass = "com.morvane.uberplugin.ImmersiveMode";
        static bool created;
        object activity;
        IJavaHandle javaObj;
        IJavaHandle javaClass;
        bool paused;
        readonly object gate = new();

        internal static void ResetStatics() => created = false;

        protected override void Awake()
        {
            // Runs before the duplicate check, so even an instance about to be destroyed applies
            // the mode again.
            if (!Application.isEditor) HideNavigationBar();
            if (!created)
            {
                created = true;
                DontDestroyOnLoad(gameObject);
            }
            else Destroy(gameObject);
        }

        /// <summary>
        /// Any failed step returns early with javaObj still null, and the focus and pinning methods
        /// take that null to mean there is nothing to call.
        /// </summary>
        void HideNavigationBar()
        {
            lock (gate)
            {
                var bridge = AndroidBridge.Current;
                if (bridge == null) return;
                activity = bridge.CurrentActivity;
                if (activity == null) return;
                using var cls = bridge.FindClass(PluginClass);
                if (cls == null) return;
                javaObj = cls.CallStatic("instance") as IJavaHandle;
                if (javaObj == null) return;
                // The UI-thread callback captures these locals, so it doesn't depend on the fields
                // when it runs.
                var obj = javaObj; var act = activity;
                bridge.RunOnUiThread(() => obj.Call("EnableImmersiveMode", act));
            }
        }

        protected override void OnApplicationPause(bool pause) => paused = pause;

        protected override void OnApplicationFocus(bool focus)
        {
            // Focus regained while the app is still marked paused is ignored.
            if (!focus || javaObj == null || paused) return;
            var bridge = AndroidBridge.Current;
            if (bridge == null) return;
            var act = activity;
            bridge.RunOnUiThread(() =>
            {
                // The class is looked up inside the callback so its handle lives until the call is
                // done; a using outside could dispose it first.
                using var cls = bridge.FindClass(PluginClass);
                cls?.CallStatic("ImmersiveModeFromCache", act);
            });
        }

        public void PinThisApp() => CallPin("EnableAppPin");
        public void UnPinThisApp() => CallPin("DisableAppPin");

        /// <summary>
        /// Looks the class up for each call and disposes the handle afterwards, keeping only
        /// javaObj and activity between calls.
        /// </summary>
        void CallPin(string method)
        {
            if (javaObj == null) return;
            javaClass = AndroidBridge.Current?.FindClass(PluginClass);
            javaClass?.CallStatic(method, activity);
            javaClass?.Dispose();
            javaClass = null;
        }
    }

    /// <summary>Shows the frame rate in debug builds.</summary>
    public class FPSCounter : Component
    {
        public Font myFont;
        protected override bool HasGui => true;

        protected override void OnGUI(IGui gui)
        {
            if (!Debug.isDebugBuild) return;
            float dt = Time.deltaTime;
            // A zero frame time shows 0 instead of dividing by zero. The cast truncates: 0.017 s
            // gives 58.
            int fps = dt > 0 ? (int)(1f / dt) : 0;
            gui.Label(new Rect(0, 0, 250, 100), fps + " FPS", myFont, 24, Color.white);
        }
    }

    /// <summary>Marks objects that only the mobile builds show: hidden on the desktop.</summary>
    public class HideOnStandalone : Component
    {
        protected override void Awake()
        {
            if (!Application.isMobilePlatform) gameObject.SetActive(false);
        }
    }

    /// <summary>Marks objects that iOS builds leave out; the desktop keeps them.</summary>
    public class DisableIfIOS : Component
    {
        protected override void Awake()
        {
            if (Application.platform == RuntimePlatform.IPhonePlayer) gameObject.SetActive(false);
        }
    }
}

namespace Utility
{
    /// <summary>Shows the version, with "w7"/"w10" on the kiosk systems.</summary>
    public class DisplayVersionCode : Component
    {
        protected override void Start()
        {
            var text = GetComponent<Text>();
            if (text == null) return;
            var os = Application.operatingSystem ?? "";
            // Other systems, or an unknown one, get no suffix; version "1.2" on Windows 10 shows
            // as "1.2w10".
            string suffix = os.Contains("Windows 7") ? "w7" : os.Contains("Windows 10") ? "w10" : "";
            text.text = Application.version + suffix;
        }
    }
}
