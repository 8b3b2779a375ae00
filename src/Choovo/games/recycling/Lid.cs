using Choovo.Content;
using Choovo.Shell;
using RecyclingController = global::Recycling.Controller;
using Trash = global::Recycling.Trash;

namespace Choovo.Games.Recycling;

/// <summary>A bin's lid, turned about its hinge by the lid's animation: each clip starts from wherever
/// the lid is, so that a lid closing before it is fully open never jumps.</summary>
public class Lid : Component
{
    public const float OpenDegrees = 62f;
    public float angle;
    float from;

    void Turn(float degrees)
    {
        angle = degrees;
        transform.localRotation = Mathf.Euler(0, 0, degrees);
    }

    static void Sample(GameObject go, float t, float to, bool bounce)
    {
        var lid = go.GetComponent<Lid>();
        if (lid == null) return;
        if (t <= 0f) lid.from = lid.angle;
        float s = Mathf.SmoothStep(0f, 1f, t);
        float a = Mathf.LerpUnclamped(lid.from, to, s);
        // Shutting, the lid bounces once on the rim.
        if (bounce && t > 0.7f) a += 7f * MathF.Sin(MathF.PI * (t - 0.7f) / 0.3f);
        lid.Turn(a);
    }

    /// <summary>"Closed" at first; "Open" true lifts it, "Close" true lets it fall shut.</summary>
    public static AnimatorController Controller => new AnimatorController()
        .State("Closed", new AnimationClip("Closed", 0.1f))
        .State("Opening", new AnimationClip("Opening", 0.22f, (go, t) => Sample(go, t, OpenDegrees, false)))
        .State("Closing", new AnimationClip("Closing", 0.32f, (go, t) => Sample(go, t, 0f, true)))
        .OnBool("Closed", "Open", true, "Opening")
        .OnBool("Closing", "Open", true, "Opening")
        .OnBool("Opening", "Close", true, "Closing");
}
