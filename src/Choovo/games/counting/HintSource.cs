using Choovo.Shell;

namespace Counting
{
    /// <summary>The stuck hint's view of the counting game: rounds answered, and the right number's button.</summary>
    public sealed class HintSource : IHintSource
    {
        readonly Controller controller;
        public HintSource(Controller controller) => this.controller = controller;

        // Up by one when the right number is tapped and by one more when the next round begins.
        public int Progress => 2 * controller.difficulty + (controller.resetting || controller.resetting2 ? 1 : 0);

        public HintMove? NextMove()
        {
            var c = controller;
            if (Fish.lerping || c.resetting || c.resetting2 || c.spawnedOverlay) return null;
            var pick = Choovo.Games.Counting.CountingRules.Instance.Hint(c.Round);
            var right = pick is { } i && EngineObject.Exists(c.buttons[i]) ? c.buttons[i].GetComponent<CountingButton>() : null;
            var rect = right?.GetComponent<RectTransform>();
            if (rect == null || right.clicked || right.resetting) return null;
            // Low on the button, so that the hand leaves its number in sight.
            var r = rect.ScreenRect;
            return HintMove.Tap(HintMove.WorldOfScreen(new Vector2(r.center.X, r.y + 0.3f * r.height)));
        }
    }
}
