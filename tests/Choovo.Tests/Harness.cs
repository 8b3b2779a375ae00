using Choovo;
using Choovo.Shell;

namespace Choovo.Tests;

/// <summary>A fresh headless app for one test: statics reset, engine instance new, the app booted into a scene.</summary>
public sealed class App
{
    public readonly HeadlessHost Host;
    public Runtime Runtime => Host.Runtime;
    public RecordingPlatform Platform => Host.Platform;
    public HeadlessAudio Audio => Host.Audio;

    /// <param name="scene">The first scene; null boots the app's resources and scenes but loads none,
    /// for tests that build their own objects.</param>
    /// <param name="storage">The persistent store, to carry it from one run of the app to the next.</param>
    /// <param name="games">A catalogue of games in the place of the train's.</param>
    public App(string scene = SceneCatalog.Menu, Action<HeadlessHost> beforeBoot = null, Settings settings = null, int seed = 1234, MemoryPrefsStorage storage = null,
        GameInfo[] games = null)
    {
        Host = new HeadlessHost(seed: seed, storage: storage);
        beforeBoot?.Invoke(Host);
        ChoovoApp.Boot(Host.Runtime, settings ?? new Settings(), scene, games);
    }

    public static App Bare() => new(scene: null);

    public string Scene => SceneManager.GetActiveScene().name;
    public void Frame(int n = 1) => Host.Frame(n);
    public void Run(float seconds) => Host.RunSeconds(seconds);
    public T Find<T>() where T : Component => Runtime.FindObjectOfType<T>();
    public List<T> FindAll<T>() where T : Component => Runtime.FindObjectsOfType<T>();
    public IEnumerable<string> Log => Platform.Messages;

    /// <summary>The centre of a named UI element in screen pixels from the top left (where a finger presses it).</summary>
    public Vector2 ScreenOfUi(string name)
    {
        var go = Runtime.Objects.First(o => o.name == name && o.IsAlive && o.activeInHierarchy);
        var c = go.GetComponent<RectTransform>().ScreenRect.center;
        return new Vector2(c.X, Runtime.ScreenHeight - c.Y);
    }

    /// <summary>Presses the named UI element with the pointer and keeps holding.</summary>
    public void PressUi(string name) { var p = ScreenOfUi(name); Host.Press(p.X, p.Y); }

    /// <summary>Requests a scene through the loader and runs until it has been uncovered.</summary>
    public void GoTo(string scene)
    {
        TransitionFade.FadeAndLoadScene(scene);
        Run(2.7f);
    }
}
