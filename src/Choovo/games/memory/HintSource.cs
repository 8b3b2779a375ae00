using Choovo.Shell;

namespace Memory
{
    /// <summary>The stuck hint's view of the pairs game: pairs found, and a card to turn: the twin of the
    /// card lying face up, or else any card still face down.</summary>
    public sealed class HintSource : IHintSource
    {
        readonly Controller controller;
        public HintSource(Controller controller) => this.controller = controller;

        public int Progress => controller.matches;

        public HintMove? NextMove()
        {
            var cards = controller.curCards.Where(EngineObject.Exists).Select(go => go.GetComponent<Card>()).Where(c => c != null).ToList();
            if (cards.Count == 0 || controller.matches >= cards.Count / 2 || Card.resetting) return null;
            // Nothing while cards turn, or before the reveal is over.
            if (cards.Any(c => c.flipping || c.reset || !c.doCollide)) return null;
            var pick = Choovo.Games.Memory.MemoryRules.Instance.Hint(controller.Deck(cards.FirstOrDefault(c => c.selected)));
            return pick is { } i ? HintMove.Tap(controller.curCards[i].transform.position) : null;
        }
    }
}
