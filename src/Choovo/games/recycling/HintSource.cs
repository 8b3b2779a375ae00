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
            var pick = controller.trashObjects.Where(EngineObject.Exists).Select(o => o.GetComponent<Trash>())
                .FirstOrDefault(t => t != null && t.TrashType != null && !t.dragging && !t.lerping);
            if (pick == null) return null;
            return HintMove.Drag(pick.transform.position, pick.TrashType.transform.position, pick.GetComponent<SpriteRenderer>());
        }
    }
}
