using Choovo.Content;
using Choovo.Menu;
using Choovo.Shell;

namespace Choovo;

/// <summary>One game of the collection: its scene, the picture on its carriage, its carriage colour, and
/// optionally a picture drawn in code for the carriage (used instead of the named one: the picture set
/// has no good picture of some games).</summary>
public sealed record GameInfo(string Scene, string Picture, Color Body, Func<Sprite> Drawn = null)
{
    /// <summary>The carriage's picture, square, about one world unit.</summary>
    public Sprite CarriageSprite() => Drawn?.Invoke() ?? Art.Picture(Picture);
}

/// <summary>The build's scenes, in build order, and the games the train carries.</summary>
public static class SceneCatalog
{
    public const string Menu = "TrainMenu";

    /// <summary>The carriages, front to back. Adding a game: one folder under games/ and one line here.</summary>
    public static readonly GameInfo[] Games =
    {
        new("Assembly", "automobile", Art.Palette[0]),
        new("Jigsaw", "puzzle-piece", Art.Palette[1]),
        new("Memory", "cat-face", Art.Palette[2]),
        new("Counting", "tropical-fish", Art.Palette[3]),
        new("Connect", "star", Art.Palette[4]),
        new("Drawing", "artist-palette", Art.Palette[5]),
        new("Differences", "magnifying-glass-tilted-left", Art.Palette[6], Choovo.Games.Differences.DifferencesArt.Carriage),
        new("Recycling", "wastebasket", Art.Palette[7], Choovo.Games.Recycling.RecyclingArt.Carriage),
        new("Slide", "framed-picture", Art.Palette[8]),
        new("Tangram", "triangular-ruler", Art.Palette[9], Choovo.Games.Tangram.TangramArt.Carriage),
        new("TicTacToe", "cross-mark", Art.Palette[10], Choovo.Games.TicTacToe.TicTacToeArt.CarriagePicture),
        new("Turning", "input-symbols", Art.Palette[11], Choovo.Games.Turning.TurningPictures.Carriage),
    };

    /// <summary>Scenes that have their own builder; the rest show a placeholder until built.</summary>
    static readonly Dictionary<string, Action> builders = new()
    {
        // Each game adds its own line here: ["Scene"] = Games.Folder.FolderScene.Build,
        ["Assembly"] = Choovo.Games.Assembly.AssemblyScene.Build,
        ["Jigsaw"] = Choovo.Games.Assembly.JigsawScene.Build,
        ["Memory"] = Choovo.Games.Memory.MemoryScene.Build,
        ["Drawing"] = Choovo.Games.Drawing.DrawingScene.Build,
        ["TicTacToe"] = Choovo.Games.TicTacToe.TicTacToeScene.Build,
        ["Slide"] = Choovo.Games.Slide.SlideScene.Build,
        ["Counting"] = global::Choovo.Games.Counting.CountingScene.Build,
        ["Connect"] = global::Choovo.Games.Connect.ConnectScene.Build,
        ["Differences"] = Choovo.Games.Differences.DifferencesScene.Build,
        ["Turning"] = Choovo.Games.Turning.TurningScene.Build,
        ["Tangram"] = Choovo.Games.Tangram.TangramScene.Build,
        ["Recycling"] = Choovo.Games.Recycling.RecyclingScene.Build,
    };

    public static void Register(SceneRegistry registry)
    {
        registry.Add(new SceneDefinition(Menu, TrainMenuScene.Build));
        foreach (var g in Games)
        {
            var game = g;
            registry.Add(new SceneDefinition(game.Scene, builders.TryGetValue(game.Scene, out var b) ? b : () => PlaceholderScene.Build(game)));
        }
        foreach (var (name, _, build) in extraScenes) registry.Add(new SceneDefinition(name, build));
        registry.Add(new SceneDefinition(CelebrationPreview, PreviewScene.Build));
    }

    /// <summary>Scenes a game needs besides its own (not on the train), after the games in build order, each
    /// with the game it belongs to.</summary>
    static readonly List<(string name, string game, Action build)> extraScenes = new()
    {
        ("AssemblyWin", "Assembly", Choovo.Games.Assembly.AssemblyWinScene.Build),
        (Control_Panel.ControlPanelScene.Name, null, Control_Panel.ControlPanelScene.Build),
        (Promo.MoreGamesScene.Name, null, Promo.MoreGamesScene.Build),
    };

    /// <summary>The game a scene belongs to (its own scene or one of its extra scenes); null for the menu and
    /// the scenes of no game.</summary>
    public static GameInfo GameOf(string scene)
    {
        if (scene == null) return null;
        foreach (var (name, game, _) in extraScenes)
            if (name == scene) { scene = game; break; }
        return Games.FirstOrDefault(g => g.Scene == scene);
    }

    /// <summary>Not on the train: the celebration over a plain backdrop, to look at and tune it.</summary>
    public const string CelebrationPreview = "CelebrationPreview";

    public static IEnumerable<string> Names => new[] { Menu }.Concat(Games.Select(g => g.Scene)).Concat(extraScenes.Select(e => e.name)).Append(CelebrationPreview);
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
    protected override void Start() { origin = transform.localPosition; phase = Random.value * 6.28f; }
    protected override void Update()
    {
        float y = MathF.Sin(Time.time * MathF.Tau / period + phase) * amplitude;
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
