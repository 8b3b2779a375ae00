using Choovo.Shell;

namespace Memory
{
    /// <summary>The focus's view of the pairs game: the cards, which find their taps themselves (no collider
    /// takes them), each pressed at its middle; the found pairs, and the card lying face up, are left out.</summary>
    public class FocusCards : Component, IFocusSource
    {
        public Controller controller;

        public void Gather(FocusTargets targets)
        {
            if (controller == null) return;
            foreach (var go in controller.curCards)
            {
                var card = EngineObject.Exists(go) ? go.GetComponent<Card>() : null;
                if (card == null) continue;
                if (card.wasChecked) { targets.Skip(go, "found: its pair lies face up for good"); continue; }
                if (!card.doCollide) { targets.Skip(go, "the cards show their faces first"); continue; }
                if (card.selected) { targets.Skip(go, "lying face up"); continue; }
                float r = card.collider != null ? card.collider.radius : controller.cardDiameter / 2f;
                var p = go.transform.position;
                targets.AddWorld(go, new Rect(p.X - r, p.Y - r, 2 * r, 2 * r));
            }
        }
    }
}
