using Choovo.Shell;

namespace Recycling
{
    /// <summary>The stuck hint's view of the sorting game: pieces sorted, and a lying piece carried to its own bin.</summary>
    public sealed class HintSource : IHintSource
    {
        readonly Controller controller;
        public HintSource(Controller controller) => this.controller = controller;

        public int Progress => -controller.trashObjects.Count;

        public HintMove? NextMove()
        {
            if (controller.Won) return null;
            // The rules' moves in their order, the first whose piece lies ready (not held, not gliding back).
            var table = Choovo.Games.Recycling.RecyclingRules.Of(controller.Bins(out _));
            var pick = Choovo.Games.Recycling.RecyclingRules.Instance.Moves(table).Select(m => controller.trashObjects[m.Piece])
                .Where(EngineObject.Exists).Select(o => o.GetComponent<Trash>())
                .FirstOrDefault(t => t != null && t.TrashType != null && !t.dragging && !t.lerping);
            if (pick == null) return null;
            return HintMove.Drag(pick.transform.position, pick.TrashType.transform.position, pick.GetComponent<SpriteRenderer>());
        }
    }
}
