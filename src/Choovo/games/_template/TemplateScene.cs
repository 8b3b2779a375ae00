using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Games.Template;

/// <summary>The template of a game: copy this folder to games/&lt;game&gt;/, rename "Template" to the game's name in
/// the files and their names, and add the game's record to the catalogue (SceneCatalog.Train), one line. The copy
/// builds and plays at once: a star to tap, a celebration after it. Then make it the game: the rules first (what a
/// move does, when it is won), then the numbers, the art and the sounds, and the scene places what they name.
/// Placements and wiring only.</summary>
public static class TemplateScene
{
    public const string Name = "Template";

    /// <summary>The game's one line in the catalogue: everything the app needs to know of it.</summary>
    public static readonly GameInfo Game = new(Name, Build, TemplateContent.Body, TemplateContent.Picture)
    {
        Drawn = TemplateArt.Carriage,
        Hint = () => new TemplateHint(EngineObject.FindObjectOfType<TemplateController>()),
        ResetStatics = TemplateContent.ResetStatics,
    };

    public static void Build()
    {
        Chrome.Bootstrap();
        TemplateContent.Visits++;
        CelebrationWorld.Place(CelebrationProps.Meadow);
        Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), TemplateContent.Sky);

        var backdrop = new GameObject("Backdrop");
        backdrop.transform.position = new Vector3(0, 0, 10);
        backdrop.AddComponent<SpriteRenderer>(r => { r.sprite = TemplateArt.Backdrop; r.sortingOrder = -100; });
        backdrop.AddComponent<FillView>(f => f.minimum = TemplateContent.DesignSize);

        var controllerObject = new GameObject("Controller");
        var targets = new GameObject[TemplateContent.Places.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            var glow = new GameObject("Glow");
            glow.transform.position = TemplateContent.Places[i];
            glow.transform.localScale = Vector3.One * TemplateContent.TargetSize * 1.5f;
            glow.AddComponent<SpriteRenderer>(r => { r.sprite = TemplateArt.Glow; r.sortingOrder = 1; });
            var target = Chrome.Picture(TemplateContent.Picture, TemplateContent.Places[i], TemplateContent.TargetSize, 2);
            target.gameObject.name = "Target" + i;
            target.gameObject.AddComponent<CircleCollider2D>(c => c.radius = 0.5f);
            int index = i;
            target.gameObject.AddComponent<TemplateTarget>(t => { t.index = index; t.control = controllerObject; t.sound = TemplateSounds.Tap; });
            targets[i] = target.gameObject;
        }
        controllerObject.AddComponent<TemplateController>(c =>
        {
            c.targets = targets;
            c.overlay = Celebration.Overlay;
        });

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
    }
}
