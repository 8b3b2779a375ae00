using Choovo.Shell;

namespace Connect
{
    /// <summary>The focus's view of the dot-to-dot: the dots still to reach (the closing one, on the first
    /// dot's place, once it is the next), each pressed at its middle; a press near the next dot reaches it,
    /// as a finger's does. The child finds the next number among them.</summary>
    public class FocusDots : Component, IFocusSource
    {
        public Controller controller;

        /// <summary>The ring starts on the next dot, not on the scenery around the picture.</summary>
        public GameObject Initial => controller != null && controller.position < controller.points.Length ? controller.points[controller.position] : null;

        public void Gather(FocusTargets targets)
        {
            var c = controller;
            if (c == null || c.win || c.points.Length < 2) return;
            for (int i = c.position; i < c.points.Length; i++)
            {
                var dot = c.points[i];
                if (!EngineObject.Exists(dot)) continue;
                if (i == c.points.Length - 1 && c.position != i) continue; // the closing dot lies on the first
                var p = dot.transform.position;
                // Round the dot and its number, which stands half a unit off it.
                float r = MathF.Max(0.8f, dot.transform.lossyScale.X);
                targets.AddWorld(dot, new Rect(p.X - r, p.Y - r, 2 * r, 2 * r));
            }
        }
    }
}
