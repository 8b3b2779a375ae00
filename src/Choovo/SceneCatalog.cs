using Choovo.Content;
using Choovo.Menu;
using Choovo.Shell;

namespace Choovo;

/// <summary>The build's scenes, in build order, and the games the train carries.</summary>
public static class SceneCatalog
{
    public const string Menu = "TrainMenu";

    /// <summary>The carriages, front to back. Adding a game: copy games/_template/ to a folder of its own and add
    /// its record here, one line.</summary>
    public static readonly GameInfo[] Train =
    {
        Choovo.Games.Assembly.AssemblyScene.Game,
        Choovo.Games.Assembly.JigsawScene.Game,
        Choovo.Games.Memory.MemoryScene.Game,
        Choovo.Games.Counting.CountingScene.Game,
        Choovo.Games.Connect.ConnectScene.Game,
        Choovo.Games.Drawing.DrawingScene.Game,
        Choovo.Games.Differences.DifferencesScene.Game,
        Choovo.Games.Recycling.RecyclingScene.Game,
        Choovo.Games.Slide.SlideScene.Game,
        Choovo.Games.Tangram.TangramScene.Game,
        Choovo.Games.TicTacToe.TicTacToeScene.Game,
        Choovo.Games.Turning.TurningScene.Game,
    };

    static GameInfo[] current;

    /// <summary>The games of this run, front to back: the train's, or the catalogue a test put in their place.</summary>
    public static GameInfo[] Games => current ?? Train;

    /// <summary>Puts a catalogue of games in the place of the train's (null: the train's again), for the app
    /// about to be booted.</summary>
    public static void Use(GameInfo[] games) => current = games;

    /// <summary>Adds the scenes of the games in build order: the menu, every game's own scene, then the games'
    /// other scenes and the scenes of no game.</summary>
    public static void Register(SceneRegistry registry)
    {
        var games = Games;
        registry.Add(new SceneDefinition(Menu, TrainMenuScene.Build));
        foreach (var game in games) registry.Add(new SceneDefinition(game.Scene, game.SceneBuilder()));
        foreach (var (name, build) in games.SelectMany(g => g.MoreScenes)) registry.Add(new SceneDefinition(name, build));
        foreach (var (name, build) in otherScenes) registry.Add(new SceneDefinition(name, build));
        registry.Add(new SceneDefinition(CelebrationPreview, PreviewScene.Build));
    }

    /// <summary>Scenes of no game, after the games' own in build order.</summary>
    static readonly (string name, Action build)[] otherScenes =
    {
        (Control_Panel.ControlPanelScene.Name, Control_Panel.ControlPanelScene.Build),
        (Promo.MoreGamesScene.Name, Promo.MoreGamesScene.Build),
    };

    /// <summary>The game a scene belongs to (its own scene or one of its others); null for the menu and
    /// the scenes of no game.</summary>
    public static GameInfo GameOf(string scene) => scene == null ? null : Games.FirstOrDefault(g => g.Owns(scene));

    /// <summary>Resets the statics of every game, the train's and a test catalogue's.</summary>
    public static void ResetGames()
    {
        foreach (var game in Train.Union(current ?? Array.Empty<GameInfo>())) game.ResetStatics?.Invoke();
    }

    /// <summary>Not on the train: the celebration over a plain backdrop, to look at and tune it.</summary>
    public const string CelebrationPreview = "CelebrationPreview";

    public static IEnumerable<string> Names => new[] { Menu }.Concat(Games.Select(g => g.Scene)).Concat(Games.SelectMany(g => g.MoreScenes).Select(s => s.Name))
        .Concat(otherScenes.Select(e => e.name)).Append(CelebrationPreview);
}

/// <summary>A game not built yet: its picture, large, on a friendly background, and the back button.</summary>
public static class PlaceholderScene
{
    public static void Build(GameInfo game)
    {
        Chrome.Bootstrap();
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.Lerp(game.Body, Color.white, 0.55f));
        var backdrop = new GameObject("Backdrop");
        backdrop.transform.localScale = new Vector3(5.4f, 5.4f, 1);
        backdrop.AddComponent<SpriteRenderer>().sprite = Art.SpriteOf(Art.Disc(256, Color.Lerp(game.Body, Color.white, 0.25f), 14, Color.white), 1f);
        var pic = new GameObject("GamePicture");
        pic.transform.localScale = new Vector3(3.6f, 3.6f, 1);
        var sr = pic.AddComponent<SpriteRenderer>();
        sr.sprite = Art.Picture(game.Picture);
        sr.sortingOrder = 1;
        pic.AddComponent<Bob>();
        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
    }
}

/// <summary>A gentle up-and-down float, so that a still picture looks alive.</summary>
public class Bob : Component
{
    public float amplitude = 0.12f;
    public float period = 2.4f;
    Vector3 origin;
    float phase;
    public Bob() { ambient = true; }
    protected override void Start() { origin = transform.localPosition; phase = Random.value * 6.28f; }
    protected override void Update()
    {
        float y = MathF.Sin(Time.ambientTime * MathF.Tau / period + phase) * amplitude;
        transform.localPosition = origin + new Vector3(0, y, 0);
    }
}

/// <summary>The celebration on its own, shown at once.</summary>
public static class PreviewScene
{
    public static void Build()
    {
        Chrome.Bootstrap();
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.Hex(0xFFF4D6));
        // Made once the camera is fitted to the window, as after a game's win (from the builder it was laid out
        // for a 16:9 view, its buttons small on a portrait window).
        new GameObject("Preview").AddComponent<OverlayOnStart>();
    }

    public class OverlayOnStart : Component
    {
        protected override void Start() => Instantiate(Celebration.Overlay);
    }
}
