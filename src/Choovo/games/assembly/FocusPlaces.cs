using Choovo.Shell;

namespace Assembly
{
    /// <summary>The focus's view of an assembly or a jigsaw: a part waiting in the tray is carried; it may go
    /// to every place still free on the object or the board (its own among them) or back to its tray slot.</summary>
    public class FocusPlaces : Component, IFocusSource
    {
        public Inventory inventory;

        IEnumerable<BaseObject> Parts => inventory == null ? Enumerable.Empty<BaseObject>() : inventory.pieces
            .Where(EngineObject.Exists).Select(go => go.GetComponent<BaseObject>()).Where(p => p != null);

        public void Gather(FocusTargets targets)
        {
            foreach (var part in Parts)
            {
                var t = targets.Find(part.gameObject);
                if (t == null) continue;
                // Before the parts fly to the tray a press only ends the opening display, as a finger's does.
                if (part.Waiting && !part.lerping) t.Carry = true;
                else if (!part.starting) targets.Skip(part.gameObject, "on its way to the tray");
            }
        }

        public void Places(FocusTarget piece, FocusTargets places)
        {
            var carried = piece.Object?.GetComponent<BaseObject>();
            if (carried == null) return;
            var placed = Parts.Where(p => p.snapped).Select(p => p.transform.position).ToList();
            var taken = new List<Vector3>();
            // The carried part's own places first, so that where two parts share a spot (the driver in the
            // window) the spot is named for this one.
            foreach (var part in Parts.OrderBy(p => p == carried ? 0 : 1))
            {
                if (part.snapped) continue;
                var size = SizeOf(part, 1f);
                foreach (var target in part.startPos)
                {
                    if (placed.Any(p => Vector3.Distance(p, target) < 0.01f) || taken.Any(p => Vector3.Distance(p, target) < 0.2f)) continue;
                    taken.Add(target);
                    places.AddPlace("place of " + part.gameObject.name, target, size);
                }
            }
            var slot = carried.spawn != null ? carried.spawn.transform.position : carried.inventoryPos;
            places.AddPlace("tray", slot, SizeOf(carried, carried.targetScale.X));
        }

        static Vector2 SizeOf(BaseObject part, float scale)
        {
            var sr = part.GetComponent<SpriteRenderer>();
            var s = sr?.sprite?.size ?? Vector2.One;
            return s * MathF.Abs(scale);
        }
    }
}
