using Choovo.Content;
using Choovo.Games.Slide;
using Choovo.Shell;
using TurningController = global::Turning.Controller;
using Tile = global::Turning.BasePiece;

namespace Choovo.Games.Turning;

/// <summary>Notes a solved puzzle, so that the next visit is the larger grid.</summary>
public class RememberSolved : Component
{
    public TurningController controller;

    protected override void Update()
    {
        if (controller == null || !controller.won) return;
        TurningScene.Solved();
        enabled = false;
    }
}
