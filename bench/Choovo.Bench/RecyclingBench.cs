using BenchmarkDotNet.Attributes;
using Choovo;
using Choovo.Games.Recycling;
using Engine;
using Engine.Headless;

namespace Choovo.Bench;

/// <summary>The sorting game's per-frame cost headless (no drawing), against the 0.5 ms update budget:
/// twelve pieces lying and wiggling, a piece dragged to and fro past its bin (the lid opening and
/// closing), the celebration over the clean park; and building the scene with its pictures cached.</summary>
[MemoryDiagnoser]
public class RecyclingFrameBench
{
    HeadlessHost idle, dragging, won, builder;
    System.Numerics.Vector2 from, to;
    int frame;

    static HeadlessHost Boot()
    {
        var h = new HeadlessHost(seed: 3);
        ChoovoApp.Boot(h.Runtime, new Settings(), RecyclingScene.Name);
        h.Frame(2);
        return h;
    }

    static System.Numerics.Vector2 Screen(System.Numerics.Vector3 world)
    {
        var s = Camera.main.WorldToScreenPoint(world);
        return new(s.X, s.Y);
    }

    [GlobalSetup]
    public void Setup()
    {
        idle = Boot();
        idle.Frame(60);

        dragging = Boot();
        var piece = dragging.Runtime.FindObjectsOfType<Recycling.Trash>()[0];
        from = Screen(piece.transform.position);
        to = Screen(piece.TrashType.transform.position);
        dragging.Input.Position = from;
        dragging.Input.Held = true;
        dragging.Frame(2);

        won = Boot();
        var c = won.Runtime.FindObjectOfType<Recycling.Controller>();
        foreach (var t in won.Runtime.FindObjectsOfType<Recycling.Trash>()) c.DeleteTrash(t.gameObject);
        c.UpdateTrashList();
        won.Frame(30);

        builder = Boot();
    }

    [Benchmark]
    public void PiecesLying()
    {
        idle.Runtime.MakeCurrent();
        idle.Runtime.Step(1f / 60f);
    }

    /// <summary>The finger holds a piece and swings it between where it lay and its bin, never letting go.</summary>
    [Benchmark]
    public void DraggingAPiece()
    {
        dragging.Runtime.MakeCurrent();
        frame++;
        dragging.Input.Position = System.Numerics.Vector2.Lerp(from, to, 0.5f + 0.5f * MathF.Sin(frame * 0.05f));
        dragging.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void CelebrationOverThePark()
    {
        won.Runtime.MakeCurrent();
        won.Runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void BuildScene()
    {
        builder.Runtime.MakeCurrent();
        builder.Runtime.Scenes.LoadNow(builder.Runtime, RecyclingScene.Name);
    }
}
