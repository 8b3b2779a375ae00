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
            if (cards.Any(c => c.flipping || c.reset)) return null;
            bool Turnable(Card c) => c.doCollide && !c.wasChecked && !c.flipped && !c.selected;
            var up = cards.FirstOrDefault(c => c.selected);
            var pick = up != null ? cards.FirstOrDefault(c => c != up && c.type == up.type && Turnable(c)) : cards.FirstOrDefault(Turnable);
            return pick != null ? HintMove.Tap(pick.transform.position) : null;
        }
    }
}
