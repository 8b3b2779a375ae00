using Choovo.Platform;
using Choovo.Shell;

namespace Choovo.Tests.Shell;

/// <summary>Small building blocks for the shell tests: scenes made on the spot, clips, sprites, the loader.</summary>
static class Fx
{
    /// <summary>A silent clip of the given length (1000 samples a second keeps long clips cheap).</summary>
    public static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(seconds * 1000)], 1, 1000);

    public static Sprite Square() => Sprite.Create(new Texture2D(8, 8), 8f);

    /// <summary>Registers a scene with the start-up objects and a main camera at the origin, plus whatever <paramref name="build"/> adds.</summary>
    public static void Scene(App app, string name, Action build = null) =>
        app.Runtime.Scenes.Add(new SceneDefinition(name, () =>
        {
            Chrome.Bootstrap();
            Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.white);
            build?.Invoke();
        }));

    public static void Load(App app, string name) => app.Runtime.Scenes.LoadNow(app.Runtime, name);

    public static TransitionFade Loader(App app) => app.Find<TransitionFade>();
    public static float Cutoff(App app) => Loader(app).mat.GetFloat("_Cutoff");
    public static float MusicVolume(App app) => Loader(app).GetComponent<AudioSource>().volume;

    /// <summary>Frames the cover (and the uncover) take at the host's frame time; the frame time must not divide 1.3 s.</summary>
    public static int FadeFrames(App app) => (int)MathF.Ceiling(1.3f / app.Host.FrameTime);
}

/// <summary>Records what the app asks of the Android player; <see cref="onUiThread"/> tells where each call ran.</summary>
sealed class FakeBridge : IAndroidBridge
{
    public object CurrentActivity { get; set; } = "activity";
    public bool HasClass = true, HasInstance = true;
    public readonly List<(string kind, string method, bool onUiThread, object firstArg)> Calls = new();
    bool onUiThread;

    public IJavaHandle FindClass(string qualifiedName)
    {
        Calls.Add(("find", qualifiedName, onUiThread, null));
        return HasClass ? new Handle(this) : null;
    }

    public void RunOnUiThread(Action action)
    {
        onUiThread = true;
        try { action(); } finally { onUiThread = false; }
    }

    public IEnumerable<string> Methods => Calls.Where(c => c.kind != "find").Select(c => c.method);

    sealed class Handle : IJavaHandle
    {
        readonly FakeBridge b;
        public Handle(FakeBridge b) { this.b = b; }
        public object CallStatic(string method, params object[] args)
        {
            b.Calls.Add(("static", method, b.onUiThread, args.FirstOrDefault()));
            return method == "instance" && b.HasInstance ? new Handle(b) : null;
        }
        public object Call(string method, params object[] args)
        {
            b.Calls.Add(("call", method, b.onUiThread, args.FirstOrDefault()));
            return null;
        }
        public void Dispose() { }
    }
}
