using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Games.Memory;

/// <summary>The memory game's content: the card pictures in deal order, the card, bee and spark
/// templates, and the framing that fits the largest grid beside the hive.</summary>
public static class MemoryContent
{
    /// <summary>Picture number n is the n-th name: the first levels use the first, most distinct ones.</summary>
    public static readonly string[] Pictures =
    {
        "cat-face", "dog-face", "frog", "pig-face", "panda", "strawberry", "banana",
        "baby-chick", "watermelon", "lady-beetle", "grapes", "elephant", "turtle", "penguin",
    };

    public const float CardSize = 1.8f;
    /// <summary>The cards' hit square is 2 × this on a side, the size of the card.</summary>
    public const float HitRadius = 0.9f;
    /// <summary>World units kept beside the widest grid on each side: the hive, the flowers, the back button.</summary>
    public const float SideRoom = 1.85f;
    public const float TopBottomRoom = 1f;

    public const int CardOrder = 10;
    public const int BeeOrder = 60;

    /// <summary>The camera's half height that shows the widest grid of the table in use with room around it.</summary>
    public static float CameraSize(float aspect, float cardDiameter = 2f)
    {
        var (halfW, halfH) = TableExtent(aspect, cardDiameter);
        return MathF.Max(5f, MathF.Max(aspect <= 0 ? halfH : halfW / aspect, halfH));
    }

    /// <summary>Half the width and height of the room the largest table of a screen of this shape needs,
    /// with the room at its sides and above and below it (world units).</summary>
    public static (float halfW, float halfH) TableExtent(float aspect, float cardDiameter = 2f)
    {
        int n = global::Memory.Controller.LevelCount(aspect);
        int columns = 0, rows = 0;
        for (int i = 0; i < n; i++)
        {
            var (_, c, r) = global::Memory.Controller.TableRow(i);
            columns = Math.Max(columns, c); rows = Math.Max(rows, r);
        }
        return (columns * cardDiameter / 2f + SideRoom, rows * cardDiameter / 2f + TopBottomRoom);
    }

    /// <summary>Draws the pictures the cards need now, so that no deal waits for them.</summary>
    public static void Prewarm()
    {
        foreach (var t in new[] { CardArt.Back, CardArt.Face, CardArt.Rim, CardArt.Glow, CardArt.Shadow }) _ = t.width;
    }

    public static Prefab[] CardTemplates() => Pictures.Select((p, i) => CardTemplate(p, i)).ToArray();

    /// <summary>A card: its turn sound and hit radius on the root (which turns), a body that lifts and
    /// shakes, the honeycomb back, and the picture on a face tinted per picture.</summary>
    public static Prefab CardTemplate(string picture, int type) => new("Card " + picture, () =>
    {
        var root = new GameObject("Card " + picture);
        // Face up from the first drawn frame: the reveal starts that way.
        root.transform.rotation = global::Memory.Card.FaceUp;
        root.AddComponent<CircleCollider2D>().radius = HitRadius;
        var turn = root.AddComponent<AudioSource>();
        turn.clip = MemorySounds.Turn;
        turn.volume = 0.8f;
        turn.outputAudioMixerGroup = SFXPlayer.Group;

        var body = new GameObject("Body", root.transform);
        Chrome.Sprite("Shadow", CardArt.ShadowSprite, new Vector3(0, -0.07f, 0.01f), CardOrder - 2, body.transform);
        var glow = Chrome.Sprite("Glow", CardArt.GlowSprite, Vector3.Zero, CardOrder - 1, body.transform);
        glow.enabled = false;
        var back = Chrome.Sprite("Back", CardArt.BackSprite, Vector3.Zero, CardOrder, body.transform);
        back.enabled = false;
        var faceHolder = new GameObject("FaceSide", body.transform);
        // Seen from behind after the half turn, so drawn mirrored to read the right way round.
        faceHolder.transform.localScale = new Vector3(-1, 1, 1);
        var face = Chrome.Sprite("Face", CardArt.FaceSprite, Vector3.Zero, CardOrder, faceHolder.transform);
        var rim = Chrome.Sprite("Rim", CardArt.RimSprite, Vector3.Zero, CardOrder + 1, faceHolder.transform);
        rim.color = CardArt.RimColor(type);
        var pic = Chrome.Sprite("Picture", Art.Picture(picture), Vector3.Zero, CardOrder + 1, faceHolder.transform);
        pic.transform.localScale = new Vector3(1.3f, 1.3f, 1);

        root.AddComponent<global::Memory.Card>(c => { c.type = type; c.rotationSpeed = 3f; });
        root.AddComponent<global::Memory.CardSides>(s =>
        {
            s.body = body.transform;
            s.back = new Renderer[] { back };
            s.front = new[] { face, rim, pic };
            s.glow = glow;
            s.sparks = Sparks;
        });
        return root;
    });


    /// <summary>A little burst of coloured sparks where a pair was found.</summary>
    public static Prefab Sparks => new("MatchSparks", () =>
    {
        var go = new GameObject("MatchSparks");
        go.AddComponent<ParticleSystem>(p =>
        {
            p.loop = false; p.duration = 0.1f; p.startLifetime = 0.7f; p.lifetimeJitter = 0.2f;
            p.startSpeed = 2.6f; p.speedJitter = 1.2f; p.coneAngle = 180f; p.gravity = 1.5f;
            p.startSize = 0.22f; p.endSizeFactor = 0.3f; p.fadeOut = 0.5f; p.additive = true;
            p.startColors = Art.Palette; p.sortingOrder = 50; p.sprite = SparkArt.Sprite;
            p.bursts.Add(new ParticleSystem.Burst(0f, 16));
        });
        go.AddComponent<ParticleSystemAutoDestroy>();
        return go;
    });

    /// <summary>A honeybee, drawn facing the way it flies, with a quick hovering bob.</summary>
    public static Prefab BeeTemplate => new("Bee", () =>
    {
        var go = new GameObject("Bee");
        // Nothing before its first step: it grows out of the hive.
        go.transform.localScale = Vector3.Zero;
        var look = new GameObject("BeeLook", go.transform);
        look.transform.localScale = new Vector3(0.85f, 0.85f, 1);
        var sr = look.AddComponent<SpriteRenderer>();
        sr.sprite = Art.Picture("honeybee");
        sr.flipX = true; // the picture looks left; the bee's own scale turns it
        sr.sortingOrder = BeeOrder;
        look.AddComponent<Bob>(b => { b.amplitude = 0.06f; b.period = 0.28f; });
        go.AddComponent<global::Bee.Bee>();
        return go;
    });
}
