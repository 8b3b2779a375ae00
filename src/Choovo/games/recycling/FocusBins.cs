/*
 * Offers the sorting game to the focus in two steps, reading the controller's list and each
 * piece's Trash without changing either. Gather marks which known targets can be carried; Places
 * then lists where one such piece may go.
 */
using Choovo.Shell;

namespace Recycling
{
    /// <summary>The focus's view of the sorting game: a piece of rubbish is carried to any of the bins (its
    /// own among them) or back to where it lay.</summary>
    public class FocusBins : Component, IFocusSource
    {
        public Controller controller;
        public GameObject[] bins = Array.Empty<GameObject>();

        public void Gather(FocusTargets targets)
        {
            if (controller == null) return;
            foreach (var go in controller.trashObjects)
            {
                // Destroyed pieces and those without a target are passed over.
                if (!EngineObject.Exists(go) || targets.Find(go) is not { } t) continue;
                var trash = go.GetComponent<Trash>();
                if (trash == null) continue;
                if (trash.lerping) targets.Skip(go, "on its way back");
                else t.Carry = true;
            }
        }

        public void Places(FocusTarget piece, FocusTargets places)
        {
            var trash = piece.Object?.GetComponent<Trash>();
            if (trash == null || controller == null) return;
            // The piece's own bin is appended in case the array lacks it; Distinct keeps four
            // listed bins at four places, not five.
            foreach (var bin in bins.Append(trash.TrashType).Where(b => b != null && b.IsAlive).Distinct())
            {
                var sr = bin.GetComponentInChildren<SpriteRenderer>();
                // Abs keeps the size positive when a bin's picture is mirrored by a negative
                // scale.
                var size = sr?.sprite != null ? sr.sprite.size * new Vector2(MathF.Abs(sr.transform.lossyScale.X), MathF.Abs(sr.transform.lossyScale.Y)) : new Vector2(2, 2);
                places.AddPlace(bin.name, bin.transform.position, size);
            }
            var own = piece.Object.GetComponent<SpriteRenderer>();
            // Uses spawn, not the current position, since a carried piece has left its place.
            places.AddPlace("where it lay", trash.spawn, own?.sprite != null ? own.sprite.size * new Vector2(trash.oldScale.X, trash.oldScale.Y) : Vector2.One);
        }
    }
}
