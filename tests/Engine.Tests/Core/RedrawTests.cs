/*
 * Checks when a frame has to be drawn again, and how decoration is throttled while nobody touches
 * the screen. The first tests use Stage, a settled scene: Settle runs a frame and marks it
 * presented, a change is made, and Redraw is asked whether anything is pending. The later ones use
 * TwoDrifters, an ambient object beside an ordinary one, and run time past the FramePacing
 * thresholds so that the phase goes from Lively to Slow to Still. Presented has to follow a drawn
 * frame, or earlier changes would be mistaken for new ones.
 */
using System.Collections;
using System.Numerics;
using Engine.Headless;

namespace Engine.Tests.Core;

/// <summary>What reports a change on screen, and how an untouched screen slows and rests.</summary>
public class RedrawTests
{
    /// <summary>A scene with one of everything the renderer draws, the frame's changes taken as drawn.</summary>
    public sealed class Stage
    {
        /// <summary>
        /// Comes before the scene's fields and the constructor body, so a host exists by the time
        /// the constructor creates game objects.
        /// </summary>
        public readonly HeadlessHost Host = new();
        public readonly GameObject Holder, Thing, Offscreen;
        public readonly SpriteRenderer Sprite;
        public readonly Camera Camera;
        public readonly LineRenderer Line;
        public readonly TextMesh Label;
        public readonly ParticleSystem Sparks;
        /// <summary>
        /// Kept in a field so that a test can alter the material itself, not the renderer, and see
        /// that the change still reaches the screen.
        /// </summary>
        public readonly Material Material = new("Sprite");
        public readonly Texture2D Picture = new(4, 4);
        public readonly Image Image;
        public readonly Text Text;
        public readonly Button Button;
        public readonly ScreenOverlay Overlay;
        public Redraw Redraw => Host.Runtime.Redraw;

        public Stage()
        {
            // The camera looks from z -10 at a scene around the origin, which leaves the Offscreen
            // object at x 500 far out of its view.
            Camera = World.MainCamera(new Vector3(0, 0, -10));
            Holder = new GameObject("Holder");
            Thing = new GameObject("Thing", Holder.transform);
            Sprite = Thing.AddComponent<SpriteRenderer>();
            Sprite.sprite = Engine.Sprite.Create(Picture);
            Sprite.material = Material;
            Offscreen = new GameObject("Offscreen");
            Offscreen.transform.position = new Vector3(500, 0, 0);
            Offscreen.AddComponent<SpriteRenderer>().sprite = Engine.Sprite.Create(Picture);
            Line = new GameObject("Line").AddComponent<LineRenderer>();
            Label = new GameObject("Label").AddComponent<TextMesh>();
            // Neither playing on awake nor looping, the system adds no changes of its own, so a
            // later Emit is the only thing that can be reported.
            Sparks = new GameObject("Sparks").AddComponent<ParticleSystem>(p => { p.playOnAwake = false; p.loop = false; });
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var ui = new GameObject("Image", canvas.transform);
            ui.AddComponent<RectTransform>();
            Image = ui.AddComponent<Image>();
            // The graphic is tied to the button here because AButtonPressedReportsItsTargetGraphic
            // expects the press to be reported against this image's object.
            Button = ui.AddComponent<Button>(b => b.targetGraphic = Image);
            var words = new GameObject("Words", canvas.transform);
            words.AddComponent<RectTransform>();
            Text = words.AddComponent<Text>();
            // The overlay has a material of its own, apart from the sprite's, so the two material
            // cases in VisibleChanges test separate paths.
            Overlay = new GameObject("Fade").AddComponent<ScreenOverlay>(o => o.material = new Material("Transition"));
            // Building the scene is itself a change; settling here lets tests start from a screen
            // with nothing outstanding.
            Settle();
        }

        /// <summary>Runs a frame and takes whatever changed as drawn.</summary>
        public void Settle()
        {
            Host.Frame();
            Redraw.Presented(0);
        }

        /// <summary>Whether doing <paramref name="change"/> outside a step reported a change.</summary>
        public bool Reports(Action<Stage> change)
        {
            // Settling first drops what the previous call left behind, so several Reports calls
            // can follow one another on the same stage.
            Settle();
            change(this);
            // Read straight after the change with no frame between, so the report has to come from
            // the setter or method itself and not from a later scan.
            return Redraw.PendingNow;
        }
    }

    /// <summary>
    /// Each case sets a value that must differ from what Stage holds, because setting an equal
    /// value is not reported (see WhatLeavesTheScreenAsItWasIsNotReported). The name goes along
    /// only to make a failure readable.
    /// </summary>
    public static IEnumerable<object[]> VisibleChanges => new (string, Action<Stage>)[]
    {
        ("a parent moves", s => s.Holder.transform.position = new Vector3(1, 0, 0)),
        ("it turns", s => s.Thing.transform.Rotate(0, 0, 10)),
        ("it grows", s => s.Thing.transform.localScale = new Vector3(2, 2, 1)),
        ("it changes parent", s => s.Thing.transform.SetParent(null)),
        ("it is hidden", s => s.Thing.SetActive(false)),
        ("its layer changes", s => s.Thing.layer = 3),
        ("its renderer is switched off", s => s.Sprite.enabled = false),
        ("its sprite changes", s => s.Sprite.sprite = Sprite.Create(new Texture2D(2, 2))),
        ("its colour changes", s => s.Sprite.color = Color.red),
        ("it is mirrored", s => s.Sprite.flipX = true),
        ("its order changes", s => s.Sprite.sortingOrder = 5),
        ("its material's colour changes", s => s.Material.color = Color.blue),
        ("its material's cut-off changes", s => s.Material.SetFloat("_Cutoff", 0.5f)),
        ("its picture's pixels change", s => s.Picture.Apply()),
        ("a line's point moves", s => s.Line.SetPosition(1, Vector3.One)),
        ("a line gets more points", s => s.Line.positionCount = 3),
        ("a world text changes", s => s.Label.text = "7"),
        ("a particle is emitted", s => s.Sparks.Emit(1)),
        ("the camera zooms", s => s.Camera.orthographicSize = 4),
        ("the camera's colour changes", s => s.Camera.backgroundColor = Color.black),
        ("an interface element moves", s => s.Image.rectTransform.anchoredPosition = new Vector2(5, 5)),
        ("an interface colour changes", s => s.Image.color = Color.green),
        ("an interface text changes", s => s.Text.text = "hello"),
        ("the fade's material changes", s => s.Overlay.material.SetFloat("_Cutoff", 0.2f)),
        ("a renderer is added", s => new GameObject("New").AddComponent<SpriteRenderer>()),
        ("the screen changes size", s => s.Host.Runtime.ScreenWidth = 1000),
        ("the quality level changes", s => QualitySettings.SetQualityLevel(0)),
    }.Select(c => new object[] { c.Item1, c.Item2 });

    /// <summary>
    /// Stage has to be public because this public method takes an Action of it. A new stage is
    /// built for each case, so one change cannot hide another.
    /// </summary>
    [Theory]
    [MemberData(nameof(VisibleChanges))]
    public void EveryChangeTheRendererWouldShowIsReported(string what, Action<Stage> change)
    {
        var s = new Stage();
        Assert.True(s.Reports(change), $"{what}: not reported");
    }

    [Fact]
    public void WhatLeavesTheScreenAsItWasIsNotReported()
    {
        var s = new Stage();
        // Values set to what they are, a destroyed object nobody saw, and frames in which nothing happens.
        Assert.False(s.Reports(x => x.Holder.transform.position = x.Holder.transform.position));
        // Reading a property and writing the same value back runs the setter, which has to compare
        // before it reports.
        Assert.False(s.Reports(x => x.Sprite.color = x.Sprite.color));
        Assert.False(s.Reports(x => x.Material.SetFloat("_Cutoff", x.Material.GetFloat("_Cutoff"))));
        Assert.False(s.Reports(x => x.Thing.SetActive(true)));
        s.Settle();
        // While this set is present, Redraw records which objects reported a change, and the
        // failure message below lists them by name; a null entry stands for a change with no
        // object.
        s.Redraw.Reported = new HashSet<GameObject>();
        EngineObject.Destroy(s.Offscreen);
        // A frame is run after Destroy so that what the removal does during a step is covered as
        // well.
        s.Host.Frame();
        Assert.False(s.Redraw.PendingNow, "an object no camera saw went: " + string.Join(",", s.Redraw.Reported.Select(g => g?.name ?? "(anywhere)")));
        s.Redraw.Reported = null;
        s.Settle();
        // Presented is not called between these 30 frames, so a change reported in any of them
        // would still be pending at the check.
        s.Host.Frame(30);
        Assert.False(s.Redraw.Pending);
        // A picture painted on another thread (ahead, for a later scene) is not on screen.
        var painter = new Thread(() => s.Picture.Apply());
        painter.Start();
        // Joining makes sure Apply has finished; otherwise the check could pass merely because the
        // thread had not run yet. The same call on the test's own thread is reported, as
        // VisibleChanges shows, so the thread makes the difference.
        painter.Join();
        Assert.False(s.Redraw.Pending);
    }

    [Fact]
    public void AButtonPressedReportsItsTargetGraphic()
    {
        var s = new Stage();
        s.Settle();
        s.Redraw.Reported = new HashSet<GameObject>();
        // The handler is called directly, without a pointer or a frame, so what is recorded comes
        // from the button's own reaction.
        s.Button.OnPointerDown(new PointerEventData());
        Assert.Contains(s.Image.gameObject, s.Redraw.Reported);
        Assert.True(s.Redraw.PendingNow);
    }

    /// <summary>Moves its object a little every step, and with a routine of its own; beeps on request.</summary>
    sealed class Drifter : Component
    {
        /// <summary>
        /// Update and the coroutine are counted apart, since throttling must hold back both; time
        /// adds up deltaTime to show how much time the runs covered.
        /// </summary>
        public int steps, routineSteps;
        public float time;
        public bool beepEachStep;
        protected override void Start() => StartCoroutine(Routine());
        protected override void Update()
        {
            steps++;
            time += Time.deltaTime;
            transform.Translate(Time.deltaTime, 0, 0);
            if (beepEachStep) Beep();
        }
        /// <summary>
        /// Counts once when started and once per resumption, so its count grows at the rate at
        /// which the object is run.
        /// </summary>
        IEnumerator Routine() { while (true) { routineSteps++; yield return null; } }
        /// <summary>
        /// The source is added at the first beep and reused afterwards. The clip is 100 silent
        /// samples, about 2 ms, as only the act of playing matters.
        /// </summary>
        public void Beep() => (GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>()).PlayOneShot(new AudioClip("beep", new float[100], 1, 44100));
    }

    /// <summary>
    /// The ambient one has a sprite, so its drift shows on screen. The other has no renderer and
    /// serves as the yardstick that runs in every step.
    /// </summary>
    static (HeadlessHost h, Drifter deco, Drifter real) TwoDrifters()
    {
        var h = new HeadlessHost();
        World.MainCamera(new Vector3(0, 0, -10));
        var deco = new GameObject("Cloud").AddComponent<Drifter>(d => d.ambient = true);
        deco.gameObject.AddComponent<SpriteRenderer>().sprite = Sprite.Create(new Texture2D(4, 4));
        var real = new GameObject("Fish").AddComponent<Drifter>();
        return (h, deco, real);
    }

    [Fact]
    public void DecorationRunsEveryStepWhileLivelyAFewTimesASecondOnceSlowedAndNotAtAllOnceStill()
    {
        var (h, deco, real) = TwoDrifters();
        var r = h.Runtime.Redraw;

        // Stops half a second short of the threshold; the next second ends half a second past it,
        // so neither check sits on the boundary.
        h.RunSeconds(FramePacing.SlowAfterSeconds - 0.5f);
        Assert.Equal(AmbientPhase.Lively, r.Phase);
        Assert.Equal(real.steps, deco.steps);

        h.RunSeconds(1f);
        // Counts are taken only after slowing has begun, so the three seconds measured hold no
        // lively steps.
        int before = deco.steps, routineBefore = deco.routineSteps;
        float timeBefore = deco.time;
        h.RunSeconds(3f);
        Assert.Equal(AmbientPhase.Slow, r.Phase);
        // A few times a second, each time for all the time since it last ran; the rest runs every step.
        Assert.InRange(deco.steps - before, 3 * FramePacing.AmbientFrameRate - 1, 3 * FramePacing.AmbientFrameRate + 1);
        Assert.InRange(deco.routineSteps - routineBefore, 3 * FramePacing.AmbientFrameRate - 1, 3 * FramePacing.AmbientFrameRate + 1);
        // Few runs must still cover nearly the whole three seconds. If each run were given a
        // single step's time, the sum would be only 3 × AmbientFrameRate / 60 seconds.
        Assert.InRange(deco.time - timeBefore, 2.6f, 3.1f);
        Assert.Equal(real.steps / 60f, real.time, 3);

        h.RunSeconds(FramePacing.StillAfterSeconds);
        Assert.Equal(AmbientPhase.Still, r.Phase);
        before = deco.steps;
        // Vector3 is a value type, so this keeps the resting position even when the transform
        // moves later.
        var at = deco.transform.position;
        h.RunSeconds(5f);
        Assert.Equal(before, deco.steps);
        Assert.Equal(at, deco.transform.position);

        // A finger comes: in that very step decoration runs again, on from where it stood, by one step's time.
        h.Input.Position = new Vector2(10, 10);
        h.Input.Held = true;
        h.Frame();
        Assert.Equal(AmbientPhase.Lively, r.Phase);
        Assert.Equal(before + 1, deco.steps);
        // More than five seconds have passed at rest, yet the move is 1/60 of a unit: time spent
        // still is not made up, so decoration does not jump.
        Assert.Equal(at.X + 1f / 60f, deco.transform.position.X, 4);
    }

    [Fact]
    public void ASoundTheGameMakesBringsAStillScreenBackButDecorationsOwnSoundsDoNot()
    {
        var (h, deco, real) = TwoDrifters();
        var r = h.Runtime.Redraw;
        // Fireworks' bangs go with the fireworks: they do not keep the screen lively.
        deco.beepEachStep = true;
        h.RunSeconds(FramePacing.StillAfterSeconds + 1f);
        Assert.Equal(AmbientPhase.Still, r.Phase);

        // The game's own sound: someone may be there, and decoration comes back in the next step.
        int before = deco.steps;
        // Called from the test, outside the ambient object's run, so the sound counts as the
        // game's own.
        real.Beep();
        h.Frame();
        Assert.Equal(AmbientPhase.Lively, r.Phase);
        Assert.Equal(before + 1, deco.steps);
    }

    [Fact]
    public void ADecorativeChangeWaitsForTheSlowedRateAnyOtherIsShownAtOnceAndARestingScreenIsRefreshedNowAndThen()
    {
        var (h, deco, real) = TwoDrifters();
        var r = h.Runtime.Redraw;
        double now = 0;
        // Plays the part of the main loop and returns how many frames were drawn: run a step,
        // advance the clock by 1/60 s, optionally report an ordinary change, then ask
        // ShouldPresent and confirm with Presented. The clock is shared by successive calls, so
        // they form one continuous run.
        int Draws(float seconds, Func<bool> extra = null)
        {
            int n = 0;
            for (int i = 0, k = (int)MathF.Round(seconds * 60); i < k; i++)
            {
                h.Frame();
                now += 1.0 / 60;
                if (extra?.Invoke() == true) r.Changed();
                if (r.ShouldPresent(now)) { n++; r.Presented(now); }
            }
            return n;
        }

        // Switched off so that the decoration's drift is the only movement left to cause drawing.
        real.enabled = false;
        Assert.Equal(60, Draws(1f));
        // The count is ignored; this call only lets enough time pass for the slow phase to begin.
        Draws(FramePacing.SlowAfterSeconds);
        Assert.InRange(Draws(3f), 3 * FramePacing.AmbientFrameRate - 1, 3 * FramePacing.AmbientFrameRate + 1);
        // Any other change is drawn in its own step, slowed or not.
        int step = 0;
        Assert.Equal(60, Draws(1f, () => true));
        // Changes fall on steps 7, 14 and so on up to 56, which is 8, the same as 60 / 7 in whole
        // numbers. What is left over are the frames decoration earned at its slowed rate.
        Assert.InRange(Draws(1f, () => ++step % 7 == 0) - 60 / 7, 0, FramePacing.AmbientFrameRate + 1);

        Draws(FramePacing.StillAfterSeconds);
        Assert.Equal(AmbientPhase.Still, r.Phase);
        // Resting: one frame every couple of seconds, and one at once when asked (a window uncovered).
        Assert.InRange(Draws(10f), (int)(10 / FramePacing.RefreshSeconds) - 1, (int)(10 / FramePacing.RefreshSeconds) + 1);
        r.Invalidate();
        // The clock has not moved since the last Draws, so the answer comes from the request and
        // not from a refresh falling due.
        Assert.True(r.ShouldPresent(now));
        // What decoration writes while resting (a pose set again to where it is) asks for nothing.
        r.Presented(now);
        // The using covers this one statement and marks the write as decoration's. The position
        // does move a whole unit, and still nothing becomes pending.
        using (FramePacing.Decorating()) deco.transform.position += Vector3.UnitX;
        Assert.False(r.Pending);
    }
}
