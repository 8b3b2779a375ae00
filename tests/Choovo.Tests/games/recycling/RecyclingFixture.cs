using Choovo.Games.Recycling;
using Controller = global::Recycling.Controller;
using Trash = global::Recycling.Trash;

namespace Choovo.Tests.Games.Recycling;

/// <summary>The real sorting scene in a fresh app, with ways to drag pieces through the pointer to a
/// world point and to sort every piece the way a child would.</summary>
sealed class RecyclingFixture
{
    public readonly App App;
    public Controller C => App.Find<Controller>();
    public List<Trash> Pieces => App.FindAll<Trash>().Where(t => t.IsAlive).ToList();

    public RecyclingFixture(int seed = 1234, int width = 1280, int height = 720)
    {
        App = new App(RecyclingScene.Name, beforeBoot: h => { h.Runtime.ScreenWidth = width; h.Runtime.ScreenHeight = height; }, seed: seed);
        App.Frame();
    }

    public GameObject Bin(int i) => App.Runtime.Objects.First(o => o.IsAlive && o.name == "Bin " + RecyclingContent.Bins[i].Name);
    public int BinOf(Trash t) => Enumerable.Range(0, RecyclingContent.Bins.Length).First(i => Bin(i) == t.TrashType);
    public Trash PieceOf(int bin) => Pieces.First(t => t.TrashType == Bin(bin));
    public Animator Lid(int bin) => Bin(bin).GetComponentInChildren<Animator>();
    public bool LidOpen(int bin) => Lid(bin).GetBool("Open") && !Lid(bin).GetBool("Close");

    /// <summary>The piece's tilt about the viewing axis, in degrees, signed.</summary>
    public static float Tilt(Trash t)
    {
        float z = Mathf.ToEuler(t.transform.rotation).Z;
        return z > 180f ? z - 360f : z;
    }

    public int Overlays => App.Runtime.Objects.Count(o => o.IsAlive && o.name == "Celebration");
    public int SortSounds => App.Audio.Played.Count(p => RecyclingSounds.All.Contains(p.Clip));

    /// <summary>Presses on the piece, moves the pointer to <paramref name="world"/> over some frames and,
    /// unless told otherwise, releases there.</summary>
    public void Drag(Trash piece, Vector3 world, int frames = 12, bool release = true)
    {
        App.Host.PressWorld(piece.transform.position);
        var s = App.Host.ScreenOf(world);
        App.Host.MoveTo(s.X, s.Y, frames);
        if (release) App.Host.Release();
    }

    /// <summary>Drags every piece onto its own bin, one after the other; returns how many went in.</summary>
    public int SortAll()
    {
        int sorted = 0;
        for (int guard = 0; guard < 40 && Pieces.Count > 0; guard++)
        {
            var piece = Pieces[0];
            Drag(piece, piece.TrashType.transform.position);
            App.Frame();
            if (!piece.IsAlive) sorted++;
        }
        return sorted;
    }
}
