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
            // The rules' moves in their order (parts, then each one's places: its own, then its twin's), the first
            // whose part waits ready in the tray.
            foreach (var m in Choovo.Games.Assembly.AssemblyRules.Instance.Moves(inventory.Table))
            {
                var part = inventory.pieces[m.Piece].GetComponent<BaseObject>();
                if (!part.Waiting || !part.LayerOpen || part.lerping || part.dragging) continue;
                var target = m.Place == m.Piece ? part.startPos[0] : part.startPos[1];
                return HintMove.Drag(part.transform.position, target, part.GetComponent<SpriteRenderer>(), 1f / MathF.Max(0.01f, part.transform.localScale.X));
            }
            return null;
        }
    }
}
