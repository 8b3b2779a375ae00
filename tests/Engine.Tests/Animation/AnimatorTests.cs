/*
 * Plays small state machines on a headless host and checks which state the Animator is in, how far
 * its clip has run and which events it has sent. A test builds a controller, passes it to Make,
 * then sets triggers or bools and steps frames. Parameters are acted on when a frame runs, not
 * when they are set. The test class holds the host as an instance field, so it exists before Make
 * creates the GameObject, and xUnit gives each test a new one.
 */
using Engine;
using Engine.Headless;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Receives animation events by method name.</summary>
    sealed class Listener : Component
    {
        public int hits, ends, enters;
        /// <summary>
        /// The animator finds these private methods by the names given to Event, so renaming one
        /// here breaks the link without a compile error.
        /// </summary>
        void Hit() => hits++;
        void End() => ends++;
        void Entered() => enters++;
    }

    // Frames of an eighth of a second add up exactly.
    readonly HeadlessHost host = new() { FrameTime = 0.125f };

    static (Animator, Listener) Make(AnimatorController controller)
    {
        var go = new GameObject("animated");
        var listener = go.AddComponent<Listener>();
        // The controller is handed over inside the AddComponent call, and the listener sits on the
        // same object so that it receives the events.
        var animator = go.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        return (animator, listener);
    }

    [Fact]
    public void A_trigger_moves_to_its_state_once_and_the_clip_end_takes_the_exit_transition()
    {
        var controller = new AnimatorController()
            .State("Idle", new AnimationClip("idle", 1f, loop: true))
            .State("Jump", new AnimationClip("jump", 0.5f).Event(0f, "Entered"))
            .OnTrigger("Idle", "jump", "Jump")
            .OnExit("Jump", "Idle");
        var (animator, listener) = Make(controller);
        host.Frame(2);
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("jump");
        // The frame that takes the transition enters Jump at time 0, uses up the trigger and fires
        // the event at 0.
        host.Frame();
        Assert.Equal("Jump", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("jump"));
        Assert.Equal(1, listener.enters);

        // Three frames bring Jump to 0.375 s, still short of its 0.5 s end.
        host.Frame(3);
        Assert.Equal("Jump", animator.CurrentState);
        host.Frame();   // 0.5 s played: the clip has ended
        Assert.Equal("Idle", animator.CurrentState);
        // Idle has to hold: a trigger that had not been used up would start Jump again and raise
        // enters to 2.
        host.Frame(4);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(1, listener.enters);
    }

    [Fact]
    public void A_trigger_with_no_transition_from_the_current_state_waits_until_one_takes_it()
    {
        var controller = new AnimatorController()
            .State("Idle", new AnimationClip("idle", 1f, loop: true))
            .State("Jump", new AnimationClip("jump", 0.5f))
            .OnTrigger("Idle", "jump", "Jump")
            .OnExit("Jump", "Idle");
        var (animator, _) = Make(controller);
        animator.Play("Jump");
        // Set while in Jump, which has no transition for it, so it stays set instead of being
        // lost.
        animator.SetTrigger("jump");
        host.Frame(2);
        Assert.Equal("Jump", animator.CurrentState);
        Assert.True(animator.IsTriggerSet("jump"));

        host.Frame(3);  // back in Idle, where the kept trigger fires at once
        Assert.Equal("Jump", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("jump"));

        animator.SetTrigger("jump");
        animator.ResetTrigger("jump");
        // Five frames are 0.625 s, enough to finish the 0.5 s jump. Without the reset the trigger
        // would be taken on reaching Idle, and the state would be Jump again.
        host.Frame(5);
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void A_bool_moves_to_its_state_and_keeps_playing_it_while_it_holds()
    {
        var controller = new AnimatorController()
            .State("Idle", new AnimationClip("idle", 1f, loop: true))
            .State("Run", new AnimationClip("run", 1f))
            .OnBool(null, "run", true, "Run")    // from any state
            .OnBool("Run", "run", false, "Idle");
        var (animator, _) = Make(controller);
        host.Frame();

        animator.SetBool("run", true);
        host.Frame();
        Assert.Equal("Run", animator.CurrentState);
        host.Frame(2);
        Assert.Equal("Run", animator.CurrentState);
        // The any-state transition also matches while Run itself is playing. Two frames after
        // entering, 2 * 0.125 = 0.25 of the 1 s clip has played; a restart in each frame would
        // leave this at 0.
        Assert.Equal(0.25f, animator.normalizedTime, 4); // not restarted every frame

        animator.SetBool("run", false);
        host.Frame();
        Assert.Equal("Idle", animator.CurrentState);
    }

    [Fact]
    public void Events_of_a_clip_fire_once_when_play_reaches_their_normalised_time()
    {
        var poses = new List<float>();
        // The clip's callback records the normalised time of each pose, and since the clip lasts 1
        // s that equals seconds played.
        var clip = new AnimationClip("wave", 1f, (go, t) => poses.Add(t)).Event(0.5f, "Hit").Event(1f, "End");
        var (animator, listener) = Make(new AnimatorController().State("Wave", clip));

        host.Frame(3);
        Assert.Equal(0, listener.hits);
        host.Frame();                  // 0.5 s
        Assert.Equal(1, listener.hits);
        host.Frame(3);
        Assert.Equal(0, listener.ends);
        host.Frame();                  // 1 s
        Assert.Equal(1, listener.ends);
        // Another second past the end of a clip that does not loop: the events stay at one each
        // and the pose is held at exactly 1.
        host.Frame(8);
        Assert.Equal((1, 1), (listener.hits, listener.ends));
        Assert.Equal(1f, poses[^1]);
        Assert.All(poses, t => Assert.InRange(t, 0f, 1f));

        animator.Play("Wave");         // playing it again is a new pass
        host.Frame(8);
        Assert.Equal((2, 2), (listener.hits, listener.ends));
    }

    /// <summary>
    /// Hit sits at 0.25 and Entered at 0 of each pass. At speed 10 one frame covers 1.25 s, so Hit
    /// fires at 0.25 and 1.25 and Entered at 0 and 1. Four such frames cover 5 s: five hits, and
    /// six entries because the start of the sixth pass is reached exactly.
    /// </summary>
    [Theory]
    [InlineData(1f, 24, 3, 4)]    // three passes: the event at 0 also fires on entering
    [InlineData(10f, 1, 2, 2)]    // one frame spanning 1.25 passes
    [InlineData(10f, 4, 5, 6)]    // 5 passes exactly
    public void Events_of_a_looping_clip_fire_on_every_pass(float speed, int frames, int hits, int enters)
    {
        var clip = new AnimationClip("spin", 1f, loop: true).Event(0.25f, "Hit").Event(0f, "Entered");
        var (animator, listener) = Make(new AnimatorController().State("Spin", clip));
        animator.speed = speed;

        host.Frame(frames);

        Assert.Equal(hits, listener.hits);
        Assert.Equal(enters, listener.enters);
        // The time must wrap with each pass, so it stays in range even after five of them.
        Assert.InRange(animator.normalizedTime, 0f, 1f);
    }
}
