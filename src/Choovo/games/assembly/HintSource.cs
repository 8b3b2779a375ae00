using Choovo.Shell;

namespace Assembly
{
    /// <summary>The stuck hint's view of an assembly or a jigsaw: the parts placed, and a part of the open
    /// layer that waits in the tray, carried to a place that is still free.</summary>
    public sealed class HintSource : IHintSource
    {
        readonly Inventory inventory;
        public HintSource(Inventory inventory) => this.inventory = inventory;

        IEnumerable<BaseObject> Parts => inventory.pieces
            .Where(EngineObject.Exists).Select(go => go.GetComponent<BaseObject>()).Where(p => p != null);

        public int Progress => Parts.Count(p => p.snapped);

        public HintMove? NextMove()
        {
            if (inventory.won) return null;
            var placed = Parts.Where(p => p.snapped).Select(p => p.transform.position).ToList();
            foreach (var part in Parts)
            {
                if (!part.Waiting || !part.LayerOpen || part.lerping || part.dragging) continue;
                // A twin's place taken by the other twin is no place for this one.
                foreach (var target in part.startPos)
                    if (!placed.Any(p => Vector3.Distance(p, target) < 0.01f))
                        return HintMove.Drag(part.transform.position, target, part.GetComponent<SpriteRenderer>(), 1f / MathF.Max(0.01f, part.transform.localScale.X));
            }
            return null;
        }
    }
}
