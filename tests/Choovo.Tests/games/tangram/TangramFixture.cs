using Choovo.Games.Tangram;
using Controller = global::Tangram.Controller;
using Piece = global::Tangram.BasePiece;

namespace Choovo.Tests.Games.Tangram;

/// <summary>The real tangram scene in a fresh app, with the pointer moves a child makes: pick a piece
/// up from the tray, carry it to a world point, let go; and the whole figure laid through the pointer.</summary>
sealed class TangramFixture
{
    public readonly App App;
    public Controller C => App.Find<Controller>();
    public IReadOnlyList<Piece> Pieces => C.Pieces;
    public Piece this[string name] => Pieces.First(p => p.gameObject.name == name);

    public TangramFixture(int seed = 1234, int width = 1280, int height = 720)
    {
        App = new App("Tangram", beforeBoot: h => { h.Runtime.ScreenWidth = width; h.Runtime.ScreenHeight = height; }, seed: seed);
        App.Frame();
    }

    /// <summary>Runs through the opening: the pause and the flight to the tray.</summary>
    public TangramFixture Opened()
    {
        App.Run(Controller.PauseSeconds + 1.05f);
        Assert.False(C.starting);
        return this;
    }

    public static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>Bottom-left screen pixels of a world point, exactly (no rounding), for the scripted pointer.</summary>
    public static Vector2 Screen(Vector3 world) { var s = Camera.main.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); }

    public int Celebrations => App.Runtime.Objects.Count(o => o.name == "Celebration" && o.IsAlive);

    /// <summary>Presses on the piece where it stands and carries it to <paramref name="to"/> over a few frames.</summary>
    public void Carry(Piece piece, Vector3 to, int frames = 8, bool release = true)
    {
        var input = App.Host.Input;
        var from = Screen(piece.transform.position);
        input.Position = from;
        input.Held = true;
        App.Frame();
        var end = Screen(to);
        for (int i = 1; i <= frames; i++) { input.Position = Vector2.Lerp(from, end, (float)i / frames); App.Frame(); }
        if (release) { input.Held = false; App.Frame(); }
    }

    /// <summary>Frames until no piece glides any more; returns how many ran.</summary>
    public int Settle(int max = 90)
    {
        for (int n = 0; n < max; n++)
        {
            if (!Pieces.Any(p => p.IsGliding)) return n;
            App.Frame();
        }
        throw new Xunit.Sdk.XunitException("pieces still gliding");
    }

    /// <summary>Lays every piece still in the tray at its home, one drag each.</summary>
    public void SolveThroughThePointer()
    {
        Settle();
        foreach (var p in Pieces.Where(p => !p.snapped).ToList())
        {
            Carry(p, p.startPos + new Vector3(0.3f, -0.2f, 0));
            Settle();
        }
    }

    /// <summary>The piece's touch outline in the world as it stands now.</summary>
    public static Vector2[] WorldOutline(Piece p)
    {
        var poly = p.GetComponent<PolygonCollider2D>();
        var s = p.transform.localScale;
        var at = XY(p.transform.position);
        return poly.points.Select(v => at + new Vector2(v.X * s.X, v.Y * s.Y)).ToArray();
    }
}
