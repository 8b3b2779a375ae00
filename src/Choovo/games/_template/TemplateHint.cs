using Choovo.Shell;

namespace Choovo.Games.Template;

/// <summary>The stuck hint's view of the game: things tapped, and the thing the rules would tap next.</summary>
public sealed class TemplateHint : IHintSource
{
    readonly TemplateController controller;
    public TemplateHint(TemplateController controller) => this.controller = controller;

    public int Progress => controller.state?.Count ?? 0;

    public HintMove? NextMove()
    {
        if (controller.won || controller.state == null) return null;
        var next = TemplateRules.Instance.Hint(controller.state);
        return next is { } i ? HintMove.Tap(controller.targets[i].transform.position) : null;
    }
}
