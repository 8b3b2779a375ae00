using Controller = global::Turning.Controller;
using Tile = global::Turning.BasePiece;

namespace Choovo.Tests.Games.Turning;

/// <summary>The real turning-tiles scene in a fresh app, with a way to set tiles' orientations, press
/// them through the pointer, and solve whatever board it shows.</summary>
sealed class TurningFixture
{
    public readonly App App;
    public Controller C => App.Find<Controller>();
    public List<Tile> Tiles => C.basePieces;

    public TurningFixture(int seed = 1234, int width = 1280, int height = 720)
    {
        App = new App("Turning", beforeBoot: h => { h.Runtime.ScreenWidth = width; h.Runtime.ScreenHeight = height; }, seed: seed);
        App.Frame();
    }

    /// <summary>Stands every tile at once in the orientation of <paramref name="index"/> (one per tile, row by row).</summary>
    public void Lay(params int[] index)
    {
        for (int i = 0; i < index.Length; i++)
        {
            var t = Tiles[i];
            t.clickCount = index[i];
            t.transform.rotation = t.rotation = Tile.RotationTargets[index[i]];
        }
    }

    public static int IndexOf(Quaternion q) => Array.FindIndex(Tile.RotationTargets, r => MathF.Abs(Quaternion.Dot(r, q)) > 0.9999f);

    /// <summary>The drawn rotation about the view axis, in degrees, counter-clockwise positive, in (-180, 180].</summary>
    public static float Angle(Quaternion q)
    {
        float a = 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
        while (a > 180f) a -= 360f;
        while (a <= -180f) a += 360f;
        return a;
    }

    public void Press(Tile t) => App.Host.TapWorld(t.transform.position);

    public int Clicks => App.Audio.Played.Count(v => v.Clip == Choovo.Games.Turning.TurningSounds.Tile);
    public int Celebrations => App.Runtime.Objects.Count(o => o.name == "Celebration" && o.IsAlive);

    /// <summary>Frames until no tile turns any more; returns how many ran.</summary>
    public int Settle(int max = 60)
    {
        for (int n = 0; n < max; n++)
        {
            if (!Tiles.Any(t => t.isRotating)) return n;
            App.Frame();
        }
        throw new Xunit.Sdk.XunitException("tiles still turning");
    }

    /// <summary>Presses every tile until it stands upright, through the pointer.</summary>
    public void Solve()
    {
        foreach (var t in Tiles)
            for (int n = (4 - t.clickCount) % 4; n > 0; n--) Press(t);
        Settle();
    }
}
