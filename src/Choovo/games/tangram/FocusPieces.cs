using Choovo.Shell;

namespace Tangram
{
    /// <summary>The focus's view of the tangram: a piece in the tray is carried to any place of the figure
    /// still empty (its own among them) or back to its slot.</summary>
    public class FocusPieces : Component, IFocusSource
    {
        public Controller controller;

        public void Gather(FocusTargets targets)
        {
            if (controller == null) return;
            foreach (var piece in controller.Pieces)
            {
                if (piece == null || targets.Find(piece.gameObject) is not { } t) continue;
                if (piece.starting) continue; // a press ends nothing here; it is only found
                if (piece.snapped || piece.lerping) targets.Skip(piece.gameObject, piece.snapped ? "home in the figure" : "on its way");
                else t.Carry = true;
            }
        }

        public void Places(FocusTarget piece, FocusTargets places)
        {
            var carried = piece.Object?.GetComponent<BasePiece>();
            if (carried == null || controller == null) return;
            foreach (var p in controller.Pieces.OrderBy(p => p == carried ? 0 : 1))
            {
                if (p == null || p.snapped) continue;
                places.AddPlace("place of " + p.gameObject.name, p.startPos, SizeOf(p, 1f));
            }
            places.AddPlace("tray", carried.inventoryPos, SizeOf(carried, carried.scale));
        }

        static Vector2 SizeOf(BasePiece p, float scale) => (p.GetComponent<SpriteRenderer>()?.sprite?.size ?? Vector2.One) * scale;
    }
}
