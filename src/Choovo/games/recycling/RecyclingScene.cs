using Choovo.Content;
using Choovo.Shell;
using RecyclingController = global::Recycling.Controller;
using Trash = global::Recycling.Trash;

namespace Choovo.Games.Recycling;


/// <summary>The "Recycling" scene: a park with rubbish lying on a patch of dry earth and four bins on
/// the path below, told apart by colour and the picture on their front. Placements and wiring only.</summary>
public static class RecyclingScene
{
    public static readonly GameInfo Game = new(Name, Build, Art.Palette[7], "wastebasket")
    {
        Drawn = RecyclingArt.Carriage,
        Hint = () => new global::Recycling.HintSource(EngineObject.FindObjectOfType<global::Recycling.Controller>()),
        ResetStatics = RecyclingContent.ResetStatics,
    };

    public const string Name = "Recycling";
    /// <summary>The scene's tilts are larger than the components' defaults: on a tablet a 1-2° tilt
    /// cannot be seen, and the wiggle is there to be seen.</summary>
    public const float IdleWiggle = 7f, NearWiggle = 9f;
    public const float WiggleChance = 10f;
    /// <summary>Where the lawn meets the path the bins stand on, and the sky the lawn.</summary>
    public const float PathTop = -1.35f, Horizon = 4.9f;

    static readonly string[] Flowers = { "tulip", "blossom", "sunflower", "hibiscus", "tulip", "blossom", "cherry-blossom", "sunflower", "hibiscus" };

    public static void Build()
    {
        var deal = RecyclingContent.Deal();
        RecyclingArt.Prepare(deal.Select(d => d.picture).Concat(RecyclingContent.Bins.Select(b => b.Emblem)).Concat(Flowers).Append("herb"));
        // The rest of the rubbish too, behind the scenes: the first visit then holds every picture the game
        // will ever hold, and later visits, dealing other pictures, add nothing.
        RecyclingArt.PrepareLater(RecyclingContent.Bins.SelectMany(b => b.Rubbish));

        Chrome.Bootstrap();
        CelebrationWorld.Place(CelebrationProps.Park);
        var cam = Chrome.MainCamera("Main Camera", new Vector3(0, 0, -10), Color.Hex(0xBFE6FF));
        var fit = Chrome.FitCamera(cam, RecyclingContent.DesignWidth, RecyclingContent.DesignHeight);
        fit.tallCentre = RecyclingContent.TallCentre;
        fit.tallSize = RecyclingContent.TallSize;
        var controller = cam.gameObject.AddComponent<RecyclingController>(c => c.overlay = Celebration.Overlay);

        var park = Park(fit);

        var lids = new Animator[RecyclingContent.Bins.Length];
        var bins = new GameObject[RecyclingContent.Bins.Length];
        for (int i = 0; i < bins.Length; i++)
            (bins[i], lids[i]) = Bin(RecyclingContent.Bins[i], RecyclingContent.BinPlace(i));
        var stack = park.gameObject.AddComponent<StackWhenTall>(s => s.fit = fit);
        for (int i = 0; i < bins.Length; i++) stack.Add(bins[i].transform, RecyclingContent.BinPlace(i), RecyclingContent.TallBinPlace(i));
        foreach (var (sr, tall) in park.decorations) stack.Add(sr.transform, sr.transform.position, tall);
        cam.gameObject.AddComponent<global::Recycling.FocusBins>(f => { f.controller = controller; f.bins = bins; });

        int n = 0;
        foreach (var (bin, picture, at) in deal)
        {
            var go = new GameObject("Trash " + picture) { tag = "Trash" };
            go.transform.position = at;
            go.transform.localScale = new Vector3(RecyclingContent.PieceSize, RecyclingContent.PieceSize, 1);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = Art.Picture(picture);
            // Two lying layers, so that neighbours that touch overlap the same way every time.
            sr.sortingOrder = 3 + n++ % 2;
            go.AddComponent<BoxCollider2D>(b => b.size = new Vector2(0.92f, 0.92f));
            int k = bin;
            var piece = go.AddComponent<Trash>(t =>
            {
                t.TrashType = bins[k];
                t.TrashDistance = RecyclingContent.Reach;
                t.animation = lids[k];
                t.sound = RecyclingSounds.For(k);
                t.wiggleChance = WiggleChance;
                t.wiggleDegrees = IdleWiggle;
                t.nearDegrees = NearWiggle;
            });
            park.pieces.Add((piece, at, RecyclingContent.TallSpot(at)));
        }

        var canvas = Chrome.Canvas("Canvas", 10);
        Chrome.BackButton(canvas.transform);
    }

    /// <summary>Sky, lawn and path, stretched to the view on every window shape; the patch of earth the
    /// rubbish lies on ("Panel", removed when the park is clean) with flowers waiting under it.</summary>
    static ParkLayout Park(ScreenFit fit)
    {
        var park = new GameObject("Park");
        var layout = park.AddComponent<ParkLayout>(l => l.fit = fit);
        layout.sky = Chrome.Sprite("Sky", RecyclingArt.Gradient(Color.Hex(0x8FD3FF), Color.Hex(0xDDF3FF)), Vector3.Zero, -100, park.transform);
        layout.lawn = Chrome.Sprite("Lawn", RecyclingArt.Gradient(Color.Hex(0x9BDB6E), Color.Hex(0x7CC958)), Vector3.Zero, -99, park.transform);
        layout.path = Chrome.Sprite("Path", RecyclingArt.Gradient(Color.Hex(0xE9DCC4), Color.Hex(0xD6C6A8)), Vector3.Zero, -98, park.transform);
        layout.edge = Chrome.Sprite("PathEdge", RecyclingArt.Gradient(Color.Hex(0x6DB24C), Color.Hex(0x5E9E40)), Vector3.Zero, -97, park.transform);

        var panel = new GameObject("Panel");
        panel.transform.position = new Vector3(0, 1.85f, 0);
        panel.transform.localScale = new Vector3(1f, 6.1f / (16.8f * 140f / 420f), 1);
        var psr = panel.AddComponent<SpriteRenderer>();
        psr.sprite = RecyclingArt.Patch;
        psr.sortingOrder = -90;
        layout.patch = psr;
        layout.widePatch = psr.sprite;
        layout.tallPatch = RecyclingArt.TallPatch;
        layout.widePatchAt = panel.transform.position;
        layout.widePatchScale = panel.transform.localScale;

        // Flowers under the patch: the clean park blooms when the last piece is in its bin.
        for (int i = 0; i < Flowers.Length; i++)
        {
            float x = -7.2f + i * 1.8f, y = 0.3f + (i % 3) * 1.7f;
            var flower = Chrome.Picture(Flowers[i], new Vector3(x, y, 0), 0.85f, -95);
            layout.decorations.Add((flower, new Vector3(-3.2f + (i % 3) * 3.2f + (i / 3 % 2) * 0.8f, 0.6f + (i / 3) * 3.4f, 0)));
        }
        layout.decorations.Add((Chrome.Picture("herb", new Vector3(-8.3f, -0.9f, 0), 0.8f, -92), new Vector3(-5.3f, -0.9f, 0)));
        layout.decorations.Add((Chrome.Picture("herb", new Vector3(8.35f, 3.9f, 0), 0.8f, -92), new Vector3(5.3f, 6.5f, 0)));
        return layout;
    }



    /// <summary>One bin: its origin is the centre of its reach (the upper body, under the lid), so that a
    /// piece held over the lid or the picture counts as near.</summary>
    static (GameObject bin, Animator lid) Bin(BinKind kind, Vector3 at)
    {
        var bin = new GameObject("Bin " + kind.Name);
        bin.transform.position = at;

        var body = new GameObject(kind.Name + "Body", bin.transform);
        body.transform.localPosition = new Vector3(0, 0.75f - RecyclingArt.BodyHeight / 2f - RecyclingArt.WheelDrop / 2f, 0);
        var bsr = body.AddComponent<SpriteRenderer>();
        bsr.sprite = RecyclingArt.Body(kind.Body);
        bsr.sortingOrder = 0;

        var mouth = new GameObject(kind.Name + "Mouth", bin.transform);
        mouth.transform.localPosition = new Vector3(0, 0.74f, 0);
        var msr = mouth.AddComponent<SpriteRenderer>();
        msr.sprite = RecyclingArt.Mouth;
        msr.sortingOrder = 1;

        var disc = new GameObject(kind.Name + "Emblem", bin.transform);
        disc.transform.localPosition = new Vector3(0, -0.55f, 0);
        var dsr = disc.AddComponent<SpriteRenderer>();
        dsr.sprite = RecyclingArt.EmblemDisc;
        dsr.sortingOrder = 1;
        var emblem = new GameObject(kind.Emblem, disc.transform);
        emblem.transform.localScale = new Vector3(1.1f, 1.1f, 1);
        var esr = emblem.AddComponent<SpriteRenderer>();
        esr.sprite = Art.Picture(kind.Emblem);
        esr.sortingOrder = 2;

        var lid = new GameObject(kind.Name + "Lid", bin.transform);
        lid.transform.localPosition = new Vector3(-RecyclingArt.LidWidth / 2f, 0.8f, 0);
        var lsr = lid.AddComponent<SpriteRenderer>();
        lsr.sprite = RecyclingArt.Lid(kind.Body);
        lsr.sortingOrder = 2;
        lid.AddComponent<Lid>();
        var animator = lid.AddComponent<Animator>(a => a.runtimeAnimatorController = Lid.Controller);
        // A bin tapped (not a piece dropped in it) wobbles, with a soft sound.
        var drawn = bsr.WorldBounds;
        bin.AddComponent<BoxCollider2D>(b => { b.size = new Vector2(drawn.width, drawn.height); b.offset = new Vector2(drawn.center.X - at.X, drawn.center.Y - at.Y); });
        bin.AddComponent<Playful>(p => p.degrees = 6f);
        return (bin, animator);
    }
}
