using Choovo.Content;
using Choovo.Shell;

namespace Choovo;

/// <summary>Everything the app knows of one game, in one record: its scene and the builder that makes it, the
/// carriage that opens it, the stuck hint's view of it, the statics that outlive its scenes, and the scenes of its
/// own besides the main one. Each game's folder holds its record (<c>&lt;Game&gt;Scene.Game</c>), and the
/// catalogue lists it in one line; nothing else names the game.</summary>
/// <param name="Scene">The scene's name, as carriages, buttons and the command line ask for it.</param>
/// <param name="Build">Places the scene's objects; null shows a placeholder until the game is built.</param>
/// <param name="Body">The carriage's colour.</param>
/// <param name="Picture">The picture of the set in the carriage's window (and on the placeholder).</param>
public sealed record GameInfo(string Scene, Action Build, Color Body, string Picture)
{
    /// <summary>A picture drawn in code for the carriage, used instead of <see cref="Picture"/> (the picture set
    /// has no good picture of some games).</summary>
    public Func<Sprite> Drawn { get; init; }

    /// <summary>Fills the carriage's window with something that moves, instead of a picture.</summary>
    public Action<Transform> Live { get; init; }

    /// <summary>The stuck hint's view of the scene just built (its builder's objects exist, none has started);
    /// null for a game with no stuck hint. The catalogue places the hint, so a game neither forgets it nor
    /// places two.</summary>
    public Func<IHintSource> Hint { get; init; }

    /// <summary>Resets the game's statics that outlive a scene, so that each test, headless run and kiosk
    /// restart starts like a fresh process.</summary>
    public Action ResetStatics { get; init; }

    /// <summary>Scenes of the game besides its own (a win scene), not on the train.</summary>
    public IReadOnlyList<(string Name, Action Build)> MoreScenes { get; init; } = Array.Empty<(string, Action)>();

    /// <summary>The carriage's picture, square, about one world unit.</summary>
    public Sprite CarriageSprite() => Drawn?.Invoke() ?? Art.Picture(Picture);

    /// <summary>What the scene loader runs for the game's own scene: its builder, then its stuck hint.</summary>
    public Action SceneBuilder() => Build == null ? () => PlaceholderScene.Build(this)
        : Hint == null ? Build
        : () => { Build(); StuckHint.Add(Hint()); };

    /// <summary>Whether <paramref name="scene"/> is this game's own scene or one of its others.</summary>
    public bool Owns(string scene) => scene == Scene || MoreScenes.Any(s => s.Name == scene);
}
