namespace Choovo.Games.TicTacToe;

/// <summary>The scene's animations as code clips: a cell drawing its cross or circle stroke by stroke,
/// the robot idling, thinking and reacting, and the winning line drawn across the grid. Their events
/// call the game's operations by name.</summary>
public static class TicTacToeAnimations
{
    public const float MarkSeconds = 0.5f;
    public const float ThinkSeconds = 1.1f;
    public const float LineSeconds = 0.55f;
    public const float MarkHalf = 0.62f;
    const int RingSegments = 40;

    /// <summary>"Empty", then "Cross" or "Circle" on their triggers; each clip's end calls
    /// CrossMove or CircleMove on the cell and the finished mark stays.</summary>
    public static AnimatorController Mark(LineRenderer stroke1, LineRenderer stroke2, LineRenderer ring)
    {
        var empty = new AnimationClip("Empty", 0f, (_, _) => { Cross(stroke1, stroke2, 0); Ring(ring, 0); });
        var cross = new AnimationClip("Cross", MarkSeconds, (_, t) => Cross(stroke1, stroke2, t)).Event(1f, "CrossMove");
        var circle = new AnimationClip("Circle", MarkSeconds, (_, t) => Ring(ring, t)).Event(1f, "CircleMove");
        return new AnimatorController()
            .State("Empty", empty).State("Cross", cross).State("Circle", circle)
            .OnTrigger("Empty", "Cross", "Cross")
            .OnTrigger("Empty", "Circle", "Circle");
    }

    /// <summary>Poses a cross drawn to <paramref name="t"/> (0 nothing, 0.5 the first stroke, 1 both).</summary>
    public static void Cross(LineRenderer a, LineRenderer b, float t)
    {
        Stroke(a, new Vector3(-MarkHalf, MarkHalf, 0), new Vector3(MarkHalf, -MarkHalf, 0), Mathf.SmoothStep(0, 1, t * 2f));
        Stroke(b, new Vector3(MarkHalf, MarkHalf, 0), new Vector3(-MarkHalf, -MarkHalf, 0), Mathf.SmoothStep(0, 1, t * 2f - 1f));
    }

    static void Stroke(LineRenderer line, Vector3 from, Vector3 to, float p)
    {
        if (line == null) return;
        if (p <= 0f) { line.positionCount = 0; return; }
        line.positionCount = 2;
        line.SetPosition(0, from);
        line.SetPosition(1, Vector3.Lerp(from, to, p));
    }

    /// <summary>Poses a circle drawn anticlockwise from the top to <paramref name="t"/> of a full turn.</summary>
    public static void Ring(LineRenderer ring, float t)
    {
        if (ring == null) return;
        float p = Mathf.SmoothStep(0, 1, t);
        if (p <= 0f) { ring.positionCount = 0; return; }
        int n = Math.Max(2, (int)MathF.Ceiling(p * RingSegments) + 1);
        if (ring.positionCount != n) ring.positionCount = n;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI / 2f + MathF.Tau * p * i / (n - 1);
            ring.SetPosition(i, new Vector3(MathF.Cos(a) * MarkHalf, MathF.Sin(a) * MarkHalf, 0));
        }
    }

    /// <summary>The robot: a gentle idle sway; "Play" makes it think (looking about, beeping) and its
    /// clip calls AiMove near the end; "Cheer" and "Sad" are its reactions to the result.</summary>
    public static AnimatorController Robot(Vector3 home)
    {
        void Pose(GameObject go, float dx, float dy, float degrees)
        {
            go.transform.localPosition = home + new Vector3(dx, dy, 0);
            go.transform.localRotation = Mathf.Euler(0, 0, degrees);
        }
        var idle = new AnimationClip("Idle", 2.4f, (go, t) => Pose(go, 0, 0.1f * MathF.Sin(t * MathF.Tau), 3f * MathF.Sin(t * MathF.Tau + 1f)), loop: true);
        var think = new AnimationClip("Think", ThinkSeconds, (go, t) =>
        {
            // Looks one way, then the other, then a small hop as it decides.
            float look = 12f * MathF.Sin(t * MathF.Tau * 1.5f) * (1f - t);
            float hop = t > 0.7f ? 0.35f * MathF.Sin((t - 0.7f) / 0.3f * MathF.PI) : 0f;
            Pose(go, 0, hop, look);
        }).Event(0.12f, "Beep").Event(0.45f, "Beep").Event(0.82f, "AiMove");
        var cheer = new AnimationClip("Cheer", 0.6f, (go, t) => Pose(go, 0, 0.5f * MathF.Abs(MathF.Sin(t * MathF.PI)), 8f * MathF.Sin(t * MathF.Tau)), loop: true);
        var sad = new AnimationClip("Sad", 3f, (go, t) => Pose(go, 0, -0.2f, -10f + 4f * MathF.Sin(t * MathF.Tau)), loop: true);
        return new AnimatorController()
            .State("Idle", idle).State("Think", think).State("Cheer", cheer).State("Sad", sad)
            .OnTrigger(null, "Play", "Think")
            .OnTrigger(null, "Cheer", "Cheer")
            .OnTrigger(null, "Sad", "Sad")
            .OnExit("Think", "Idle");
    }

    /// <summary>"Idle" (no line), and one state per line trigger that draws that line from its first
    /// cell to its last; the clip's end calls LineDrawn. Points are local to the lines' object.</summary>
    public static AnimatorController Lines(LineRenderer line, LineRenderer outline, Vector3[] from, Vector3[] to, string[] triggers)
    {
        void Draw(int i, float t)
        {
            float p = Mathf.SmoothStep(0, 1, t);
            foreach (var l in new[] { outline, line })
            {
                if (l == null) continue;
                if (p <= 0f) { l.positionCount = 0; continue; }
                l.positionCount = 2;
                l.SetPosition(0, from[i]);
                l.SetPosition(1, Vector3.Lerp(from[i], to[i], p));
            }
        }
        var ctrl = new AnimatorController().State("Idle", new AnimationClip("Idle", 0f, (_, _) => { if (line != null) line.positionCount = 0; if (outline != null) outline.positionCount = 0; }));
        for (int i = 0; i < triggers.Length; i++)
        {
            int k = i;
            ctrl.State(triggers[i], new AnimationClip(triggers[i], LineSeconds, (_, t) => Draw(k, t)).Event(1f, "LineDrawn"));
            ctrl.OnTrigger("Idle", triggers[i], triggers[i]);
        }
        return ctrl;
    }
}
