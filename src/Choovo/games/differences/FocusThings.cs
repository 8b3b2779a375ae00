using Choovo.Shell;

namespace Differences
{
    /// <summary>The focus's view of spot the differences: every thing of either picture, in both pictures,
    /// pressed at its middle (where a thing is missing from one picture, the spot it is missing from), so that
    /// the child compares the two spot by spot; a press on a changed one lands on its mark, as a finger's
    /// does. The marks themselves never show the way (they would give the answer away), and a difference
    /// found is left out.</summary>
    public class FocusThings : Component, IFocusSource
    {
        public Transform[] pictures = Array.Empty<Transform>();

        public void Gather(FocusTargets targets)
        {
            var found = new List<Vector2>();
            var spots = new List<(Vector2 local, Vector2 size, string name)>();
            foreach (var picture in pictures)
            {
                if (picture == null) continue;
                var origin = picture.position;
                foreach (var mark in picture.GetComponentsInChildren<CheckMark>())
                {
                    targets.Skip(mark.gameObject, "found by pressing the thing it marks");
                    if (mark.check) found.Add(Local(mark.transform.position, origin));
                }
                foreach (var (go, size) in Things(picture))
                {
                    var local = Local(go.transform.position, origin);
                    if (!spots.Any(s => Vector2.Distance(s.local, local) < 0.05f)) spots.Add((local, size, go.name));
                }
            }
            foreach (var picture in pictures)
            {
                if (picture == null) continue;
                var origin = picture.position;
                var here = Things(picture).ToList();
                foreach (var (local, size, name) in spots)
                {
                    if (found.Any(f => Vector2.Distance(f, local) < 0.05f)) continue;
                    var at = new Vector3(origin.X + local.X, origin.Y + local.Y, 0);
                    var thing = here.FirstOrDefault(t => Vector2.Distance(Local(t.go.transform.position, origin), local) < 0.05f);
                    var area = new Rect(at.X - size.X / 2f, at.Y - size.Y / 2f, size.X, size.Y);
                    if (thing.go != null) targets.AddWorld(thing.go, area);
                    else targets.AddPlace($"where the {name} is missing in the {picture.gameObject.name}", at, size);
                }
            }
        }

        static Vector2 Local(Vector3 world, Vector3 origin) => new(world.X - origin.X, world.Y - origin.Y);

        /// <summary>The things a picture shows: everything on its card but the card, the scenery and the marks.</summary>
        static IEnumerable<(GameObject go, Vector2 size)> Things(Transform picture)
        {
            foreach (var t in picture.Children)
            {
                var go = t.gameObject;
                if (!go.activeInHierarchy || go.GetComponent<CheckMark>() != null || go.name is "Card" or "Scenery") continue;
                var sr = go.GetComponent<SpriteRenderer>();
                if (sr?.sprite == null) continue;
                yield return (go, sr.sprite.size * new Vector2(MathF.Abs(t.lossyScale.X), MathF.Abs(t.lossyScale.Y)));
            }
        }
    }
}
