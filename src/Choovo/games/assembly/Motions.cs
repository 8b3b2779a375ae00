/*
 * Builds the animators of the assembly and jigsaw scenes from clips that are plain functions of an
 * object and a progress t, running from 0 to 1 over the clip's length. Mechanic creates its own
 * objects and returns a running animator, which Inventory triggers at each placement. Win creates
 * no object: it returns a controller for the finished object, which plays Celebrate once and then
 * loops Happy. Every clip sets absolute values computed from t, so no state is kept between
 * frames.
 */
using Choovo.Content;

namespace Choovo.Games.Assembly;

/// <summary>The animations of the assembly scenes, as code clips: the cheering friend beside the tray,
/// and the finished object's happy moment on the win scene (whose event shows the celebration).</summary>
public static class Motions
{
    /// <summary>The friend who cheers at every placement ("Correct"): a gentle sway, and a jump with a wiggle.</summary>
    public static Animator Mechanic(string picture, Vector3 at, float size)
    {
        // The root holds the place and the body moves inside it. The clips overwrite the body's
        // local position every frame, so a scene that moves the friend must move the root, reached
        // as the animator's transform.parent.
        var root = new GameObject("Mechanic");
        root.transform.position = at;
        var body = new GameObject("MechanicBody", root.transform);
        body.transform.localScale = new Vector3(size, size, 1);
        var sr = body.AddComponent<SpriteRenderer>();
        sr.sprite = Art.Picture(picture);
        sr.sortingOrder = 0;
        var shadow = new GameObject("MechanicShadow", root.transform);
        shadow.transform.localPosition = new Vector3(0, -size * 0.5f, 0);
        shadow.transform.localScale = new Vector3(size * 0.8f, size * 0.18f, 1);
        var ssr = shadow.AddComponent<SpriteRenderer>();
        ssr.sprite = Art.SpriteOf(Art.Disc(64, Color.black.WithAlpha(0.18f)), 1f);
        ssr.sortingOrder = -1;

        // One full sine turn per loop starts and ends at zero, so the repeat shows no jump.
        var idle = new AnimationClip("Idle", 2.4f, (go, t) =>
        {
            float w = MathF.Sin(t * MathF.Tau);
            go.transform.localPosition = new Vector3(0, 0.05f * w, 0);
            go.transform.localRotation = Mathf.Euler(0, 0, 3f * w);
            go.transform.localScale = new Vector3(size, size, 1);
        }, loop: true);
        var cheer = new AnimationClip("Cheer", 0.9f, (go, t) =>
        {
            // Crouch, jump, land with a squash; wiggle all the way.
            float jump = t < 0.15f ? 0f : MathF.Sin(MathF.PI * Mathf.Clamp01((t - 0.15f) / 0.7f));
            // The squash fills only the times when the jump is zero, before 0.15 and after 0.85.
            // At t = 0.075 it peaks at 1, making the body 1.12 times as wide and 0.85 times as
            // high.
            float squash = t < 0.15f ? MathF.Sin(MathF.PI * t / 0.15f) : t > 0.85f ? MathF.Sin(MathF.PI * (t - 0.85f) / 0.15f) : 0f;
            go.transform.localPosition = new Vector3(0, size * 0.45f * jump, 0);
            // The factor 1 - t fades the wiggle to nothing, so the body is upright when Idle takes
            // over.
            go.transform.localRotation = Mathf.Euler(0, 0, 14f * MathF.Sin(t * MathF.Tau * 2f) * (1f - t));
            go.transform.localScale = new Vector3(size * (1f + 0.12f * squash), size * (1f - 0.15f * squash + 0.06f * jump), 1);
        });
        // The trigger name must stay the same as the one set in Inventory.UpdateLayer and passed
        // to the tap below.
        var controller = new AnimatorController()
            .State("Idle", idle)
            .State("Cheer", cheer)
            .OnTrigger(null, "Correct", "Cheer")
            .OnExit("Cheer", "Idle");
        var animator = body.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        // A friend a child will want to touch: it cheers at a tap too, with a soft sound.
        Choovo.Shell.Playful.Add(body, 0.45f, trigger: "Correct");
        return animator;
    }

    /// <summary>The car hops, then drives up to the top of the view, wheels turning; the rocket shakes,
    /// lifts off out of the view and floats back down to hover. Both call "SpawnOverlay" on the way.</summary>
    public static AnimatorController Win(ObjectDef obj, Vector2 restAt, float restScale)
    {
        // Matches where the win scene places the finished object, so the first frame does not
        // shift it.
        var start = new Vector3(obj.At, 0);
        var rest = new Vector3(restAt, 0);
        AnimationClip celebrate, happy;
        if (obj.Celebration == "launch")
        {
            var top = new Vector3(start.X, 14f, 0);
            celebrate = new AnimationClip("Celebrate", 3.4f, (go, t) =>
            {
                float s;
                if (t < 0.2f)
                {
                    float shake = MathF.Sin(t * 260f) * 0.07f * (t / 0.2f);
                    Pose(go, start + new Vector3(shake, 0, 0), 1f);
                }
                else if (t < 0.55f)
                {
                    s = (t - 0.2f) / 0.35f;
                    // Cubing s makes the lift-off slow at first: halfway through this phase the
                    // rocket has covered only 0.125 of the climb.
                    Pose(go, Vector3.Lerp(start, top, s * s * s), 1f);
                }
                else if (t < 0.62f) Pose(go, new Vector3(rest.X, 14f, 0), restScale);
                else
                {
                    // The descent starts from the pose held since 0.55, where the rocket already
                    // has its resting X and scale.
                    s = Mathf.SmoothStep(0f, 1f, (t - 0.62f) / 0.38f);
                    Pose(go, Vector3.Lerp(new Vector3(rest.X, 14f, 0), rest, s), restScale);
                }
            }).Event(0.2f, "PlayLaunch").Event(0.45f, "SpawnOverlay");
            happy = new AnimationClip("Happy", 2f, (go, t) =>
            {
                Pose(go, rest + new Vector3(0, 0.12f * MathF.Sin(t * MathF.Tau), 0), restScale);
                // Must follow Pose, which resets the rotation.
                go.transform.localRotation = Mathf.Euler(0, 0, 4f * MathF.Sin(t * MathF.Tau));
            }, loop: true);
        }
        else
        {
            celebrate = new AnimationClip("Celebrate", 2.6f, (go, t) =>
            {
                if (t < 0.25f)
                {
                    // The remainder restarts the arc every 0.125, giving two hops that peak at t =
                    // 0.0625 and 0.1875.
                    float hop = MathF.Sin(MathF.PI * (t / 0.125f % 1f));
                    Pose(go, start + new Vector3(0, 0.45f * hop, 0), 1f);
                    Wheels(go, t * 900f);
                }
                else
                {
                    float s = Mathf.SmoothStep(0f, 1f, (t - 0.25f) / 0.75f);
                    Pose(go, Vector3.Lerp(start, rest, s) + new Vector3(0, 0.08f * MathF.Abs(MathF.Sin(t * 40f)), 0), Mathf.Lerp(1f, restScale, s));
                    // Starts at 225 because the hops end at 0.25 * 900, so the wheels turn on
                    // without a jerk.
                    Wheels(go, 225f + s * 1400f);
                }
            }).Event(0.01f, "PlayHop").Event(0.135f, "PlayHop").Event(0.35f, "SpawnOverlay");
            happy = new AnimationClip("Happy", 1.2f, (go, t) =>
            {
                Pose(go, rest + new Vector3(0, 0.07f * MathF.Abs(MathF.Sin(t * MathF.PI)), 0), restScale);
                go.transform.localRotation = Mathf.Euler(0, 0, 2f * MathF.Sin(t * MathF.Tau));
            }, loop: true);
        }
        return new AnimatorController().State("Celebrate", celebrate).State("Happy", happy).OnExit("Celebrate", "Happy");
    }

    static void Pose(GameObject go, Vector3 position, float scale)
    {
        go.transform.position = position;
        go.transform.localScale = new Vector3(scale, scale, 1);
        go.transform.localRotation = Quaternion.Identity;
    }

    static void Wheels(GameObject go, float degrees)
    {
        // Wheels are found by name among the direct children, which the win scene names after the
        // object's parts; a part whose name does not end in "Wheel" stays still.
        foreach (var t in go.transform.Children)
            if (t.gameObject.name.EndsWith("Wheel")) t.localRotation = Mathf.Euler(0, 0, -degrees);
    }
}

