using Choovo.Content;

namespace Choovo.Games.Template;

/// <summary>Every number and table of the game: where things stand, how large they are, their colours, and the
/// statics that outlive a scene.</summary>
public static class TemplateContent
{
    /// <summary>The carriage's colour and the picture of the set it shows.</summary>
    public static readonly Color Body = Art.Palette[0];
    public const string Picture = "glowing-star";

    public static readonly Color Sky = Color.Hex(0xDDF3FF);
    public static readonly Color Ground = Color.Hex(0xFFF4D6);
    /// <summary>The view's 16:9 design rectangle, in world units.</summary>
    public static readonly Vector2 DesignSize = new(17.8f, 10f);

    /// <summary>Where the things to tap stand; one thing makes a one-tap game.</summary>
    public static readonly Vector3[] Places = { new(0, -0.3f, 0) };
    public const float TargetSize = 3.2f;

    /// <summary>Visits of this run; a statics a game keeps between its scenes, reset with the others.</summary>
    public static int Visits;

    public static void ResetStatics() => Visits = 0;
}
