using Choovo.Shell;

namespace Choovo.Games.Template;

/// <summary>The game: hears the taps on its things, asks the rules what each does, and once they say won, stops the
/// things and shows the celebration.</summary>
public class TemplateController : Component
{
    public GameObject[] targets = Array.Empty<GameObject>();
    public Prefab overlay;
    public TemplateRules.State state;
    public bool won;
    public bool displayedOverlay;

    protected override void Awake() => state = TemplateRules.State.Start(targets.Length);

    /// <summary>A tap on thing <paramref name="index"/>: true when the game took it.</summary>
    public bool Tap(int index)
    {
        if (won) return false;
        var next = TemplateRules.Instance.Play(state, index);
        if (ReferenceEquals(next, state)) return false;
        state = next;
        return true;
    }

    protected override void Update() => BoardWin.Step(ref won, ref displayedOverlay, overlay, targets, () => TemplateRules.Instance.Won(state));
}
