using Choovo.Shell;

namespace Slide
{
    /// <summary>The focus's view of the sliding puzzle: a tile beside the gap is carried, into the gap or
    /// back to its own place; the others cannot move and are left out until they come beside it.</summary>
    public class FocusTiles : Component, IFocusSource
    {
        public Controller controller;

        public void Gather(FocusTargets targets)
        {
            if (controller == null) return;
            foreach (var piece in controller.basePieces)
            {
                if (piece == null || targets.Find(piece.gameObject) is not { } t) continue;
                if (controller.winned) targets.Skip(piece.gameObject, "the picture is whole");
                else if (!piece.NextToGap || piece.IsGliding) targets.Skip(piece.gameObject, "not beside the gap: it cannot move now");
                else t.Carry = true;
            }
        }

        public void Places(FocusTarget piece, FocusTargets places)
        {
            var tile = piece.Object?.GetComponent<BasePiece>();
            if (tile == null || controller == null) return;
            var size = tile.GetComponent<SpriteRenderer>()?.sprite?.size * Abs(tile.transform.lossyScale) ?? Vector2.One;
            // Picked up, the tile already counts as in the gap: its position names the gap, its empty its own place.
            places.AddPlace("gap", At(controller.positions[tile.position]), size);
            places.AddPlace("its place", At(controller.positions[BasePiece.empty]), size);
        }

        static Vector3 At(Vector2 p) => new(p.X, p.Y, 0);
        static Vector2 Abs(Vector3 s) => new(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}
