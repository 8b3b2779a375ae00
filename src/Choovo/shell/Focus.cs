namespace Choovo.Shell;

/// <summary>Playing without a pointer: a glowing ring stands on one thing the child can act on, the
/// arrows (WASD, the D-pad, the stick) move it in reading order, Enter, Space or A presses it, B presses
/// the back arrow; with a switch set, the ring steps by itself and the switch presses. It appears at the
/// first key or button and hides at the next press of a finger, so finger play looks as it always did.
/// Every press goes through <see cref="FocusPointer"/>, the path a finger takes. A carried piece is
/// picked up by a press, carried over the places it may go (its right place among the others) and let
/// go where the ring stands. One lives for the whole process.</summary>
public class Focus : Component
{
    static Focus instance;
    /// <summary>The one focus of the process (null before the first scene).</summary>
    public static Focus Current => instance != null && instance.IsAlive ? instance : null;

    internal static void ResetStatics() => instance = null;

    /// <summary>Frames a carried piece takes from one place to the next, and from its tray to the first.</summary>
    public const int CarryFrames = 14;

    public readonly FocusPointer pointer = new();
    public readonly FocusKeys keys = new();
    FocusRing ring;

    public bool Visible { get; private set; }
    /// <summary>The target the ring stands on now (a place while a piece is carried).</summary>
    public FocusTarget Target { get; private set; }
    /// <summary>What the focus found this frame (for a carried piece: its places).</summary>
    public FocusTargets Targets { get; private set; } = new();
    /// <summary>The piece being carried, or null.</summary>
    public FocusTarget Carried { get; private set; }
    /// <summary>A focus key, button or switch went down this frame (the stuck hint takes it as a touch).</summary>
    public bool Pressed { get; private set; }
    /// <summary>Where the ring stands on screen (pixels, bottom-left origin); empty while it is hidden.</summary>
    public Rect RingRect => ring?.ScreenRect ?? default;
    /// <summary>The scan's own clock: seconds since the ring last stepped or the switch was pressed.</summary>
    public float ScanTimer { get; private set; }

    GameObject lastObject;
    string lastName;
    int lastIndex;
    Vector2 lastPoint;
    bool hadTarget;
    string scene;
    bool hiddenByPointer;
    bool releaseWhenLetGo;
    int carryFrame;
    FocusModal shownModal;

    protected override void Awake()
    {
        if (Current != null) { Destroy(gameObject); return; }
        instance = this;
        DontDestroyOnLoad(gameObject);
        Runtime.Current.InputFilters.Add(pointer);
        ring = FocusRing.Build(transform);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        Runtime.Current?.InputFilters.Remove(pointer);
        instance = null;
    }

    /// <summary>The scene's sources, in the order they were made.</summary>
    static List<IFocusSource> Sources()
    {
        var list = new List<IFocusSource>();
        foreach (var c in Runtime.Current.AllComponents<Component>())
            if (c is IFocusSource s && c.isActiveAndEnabled) list.Add(s);
        return list;
    }

    static FocusModal TopModal()
    {
        FocusModal top = null;
        foreach (var m in Runtime.Current.AllComponents<FocusModal>())
            if (m.isActiveAndEnabled) top = m;
        return top;
    }

    /// <summary>Everything the focus may stand on now, in reading order.</summary>
    public static FocusTargets Gather()
    {
        var t = new FocusTargets();
        t.GatherScene();
        foreach (var s in Sources()) s.Gather(t);
        var modal = TopModal();
        if (modal != null) t.KeepModal(modal);
        t.SortReadingOrder();
        return t;
    }

    protected override void Update()
    {
        if (instance != this) return;
        Pressed = false;
        string now = SceneManager.GetActiveScene().name;
        if (now != scene) SceneChanged(now);

        if (pointer.RealPress)
        {
            // A finger is back: the ring goes, and a piece carried by the keys is the finger's now.
            Hide(byPointer: true);
            return;
        }

        keys.Read(Time.unscaledDeltaTime);
        Pressed = keys.Any;
        bool covered = TransitionFade.IsCovering;

        if (!Visible)
        {
            bool scanStart = FocusSettings.Scanning && !hiddenByPointer;
            if ((!keys.Wakes && !scanStart) || covered) { ring.Hide(); return; }
            Visible = true;
            hiddenByPointer = false;
            ScanTimer = 0f;
            // The first press only shows where the ring is: nothing moves or acts under a child who did not see it yet.
            if (keys.Any) { keys.ActDown = keys.SwitchDown = keys.Back = false; keys.Dx = keys.Dy = 0; }
        }

        if (releaseWhenLetGo && pointer.Held && Carried == null && !keys.ActHeld && !keys.SwitchHeld) { pointer.Release(); releaseWhenLetGo = false; }

        if (Carried != null) CarryFrame(covered);
        else PlainFrame(covered);

        if (Target != null) ring.Show(Target.Area, Target.Point, sameTarget: Target.Object != null && Target.Object == ringOn);
        else ring.Hide();
        ringOn = Target?.Object;
    }

    /// <summary>What the ring stood on in the last frame.</summary>
    GameObject ringOn;

    void SceneChanged(string now)
    {
        scene = now;
        pointer.Abandon();
        Carried = null;
        Target = null;
        sinceGather = GatherEvery;
        lastObject = null;
        lastName = null;
        lastIndex = 0;
        hadTarget = false;
        ScanTimer = 0f;
        shownModal = null;
        releaseWhenLetGo = false;
        ring.Hide(jump: true);
    }

    void Hide(bool byPointer)
    {
        Visible = false;
        hiddenByPointer = byPointer;
        if (Carried != null) { Carried = null; pointer.Abandon(); }
        releaseWhenLetGo = false;
        ring.Hide();
    }

    // ---- choosing among the targets -------------------------------------------------------------

    /// <summary>Frames between two gatherings while nothing is pressed: the scene is walked a few times a
    /// second, not every frame (a drawing's tray behind its chooser costs a walk of every control).</summary>
    public const int GatherEvery = 6;
    int sinceGather = GatherEvery;

    void PlainFrame(bool covered)
    {
        bool scanDue = FocusSettings.Scanning && ScanTimer + Time.unscaledDeltaTime >= FocusSettings.ScanSeconds;
        if (keys.Any || scanDue || Target == null || Target.Follow || ++sinceGather >= GatherEvery || pointer.Engaged)
        {
            sinceGather = 0;
            Targets = Gather();
            var modal = TopModal();
            if (modal != shownModal)
            {
                shownModal = modal;
                if (modal?.initial != null && Targets.Find(modal.initial) is { } first) Keep(first);
            }
            Target = Resolve(Targets.Items);
        }
        if (Target == null || covered) return;

        foreach (var s in Sources())
            if (s.TakeKeys(this, Target)) { ScanTimer = 0f; return; }

        if (keys.Dx != 0 || keys.Dy != 0)
        {
            bool steered = false;
            foreach (var s in Sources()) if (s.Steer(Target, keys.Dx, keys.Dy)) { steered = true; break; }
            if (!steered) Keep(Step(Targets, Target, keys.Dx, keys.Dy));
            ScanTimer = 0f;
        }

        if (keys.Back && Targets.Find(FocusTargets.BackArrowName) is { } back)
        {
            Keep(back);
            Tap(back, held: false);
            return;
        }

        if (keys.ActDown || keys.SwitchDown)
        {
            ScanTimer = 0f;
            Act(Target, held: keys.ActDown ? keys.ActHeld : keys.SwitchHeld);
            return;
        }

        if (FocusSettings.Scanning && !pointer.Engaged)
        {
            ScanTimer += Time.unscaledDeltaTime;
            if (ScanTimer >= FocusSettings.ScanSeconds)
            {
                ScanTimer = 0f;
                bool steered = false;
                foreach (var s in Sources()) if (s.Steer(Target, 1, 0)) { steered = true; break; }
                if (!steered) Keep(Step(Targets, Target, 1, 0));
            }
        }
    }

    /// <summary>The target of this frame that continues the last one: the same object (or place), or the
    /// one at the same place in the order when that went; the scene's first choice when nothing was focused.</summary>
    FocusTarget Resolve(List<FocusTarget> items)
    {
        if (items.Count == 0) { Target = null; return null; }
        FocusTarget t = null;
        if (lastObject != null) t = items.FirstOrDefault(i => i.Object == lastObject);
        else if (lastName != null) t = items.FirstOrDefault(i => i.Object == null && i.Name == lastName);
        if (t == null && !hadTarget) t = InitialOf(items);
        // What the ring stood on went (a piece placed, a card matched): the nearest other thing, leaving the
        // back arrow out while anything else is left.
        t ??= items.Where(i => i.Name != FocusTargets.BackArrowName).OrderBy(i => Vector2.DistanceSquared(i.Point, lastPoint)).FirstOrDefault() ?? items[0];
        Keep(t);
        return t;
    }

    FocusTarget InitialOf(List<FocusTarget> items)
    {
        foreach (var s in Sources())
            if (s.Initial is { } go && items.FirstOrDefault(i => i.Object == go) is { } found) return found;
        return items.FirstOrDefault(i => i.Name != FocusTargets.BackArrowName) ?? items[0];
    }

    /// <summary>Puts the ring on a target of this frame (a scene's own way about: the drawing's Tab).</summary>
    public void Select(FocusTarget t)
    {
        if (t == null) return;
        Keep(t);
        ScanTimer = 0f;
    }

    void Keep(FocusTarget t)
    {
        if (t == null) return;
        Target = t;
        lastObject = t.Object;
        lastName = t.Object == null ? t.Name : null;
        lastIndex = Math.Max(0, Targets.Items.IndexOf(t));
        lastPoint = t.Point;
        hadTarget = true;
    }

    /// <summary>Left and right go back and on in reading order (round from the end to the start); up and
    /// down to the nearest target of the row above or below.</summary>
    public static FocusTarget Step(FocusTargets all, FocusTarget from, int dx, int dy)
    {
        var items = all.Items;
        if (items.Count == 0) return from;
        int i = items.IndexOf(from);
        if (i < 0) return items[0];
        if (dx != 0) return items[((i + dx) % items.Count + items.Count) % items.Count];
        int row = all.RowOf(from);
        int next = row - dy; // rows run from the top down
        if (row < 0 || next < 0 || next >= all.Rows.Count) return from;
        return all.Rows[next].OrderBy(t => MathF.Abs(t.Point.X - from.Point.X)).First();
    }

    // ---- acting ---------------------------------------------------------------------------------

    void Act(FocusTarget t, bool held)
    {
        if (t.Carry) { Pick(t); return; }
        Tap(t, held);
    }

    /// <summary>A press where the ring stands, let go on the next frame, or when the key is let go for a
    /// key held (a grown-up's hold button is held with it).</summary>
    void Tap(FocusTarget t, bool held)
    {
        pointer.Press(t.Point);
        releaseWhenLetGo = true;
        if (!held) { pointer.Release(); releaseWhenLetGo = false; }
    }

    void Pick(FocusTarget piece)
    {
        pointer.Press(piece.Point);
        Carried = piece;
        carryFrame = 0;
        lastName = null;
        Target = piece;
    }

    void CarryFrame(bool covered)
    {
        carryFrame++;
        var piece = Carried;
        if (piece.Object == null || !piece.Object.IsAlive || (!pointer.Engaged && carryFrame > 1))
        {
            Carried = null;
            pointer.Abandon();
            return;
        }
        var places = new FocusTargets();
        foreach (var s in Sources()) s.Places(piece, places);
        places.SortReadingOrder();
        Targets = places;
        if (places.Items.Count == 0) { Drop(); return; }

        // The press reaches the piece next frame; from the frame after, the ring stands on the place
        // nearest to where the piece was picked up (its tray, as a rule), which gives nothing away.
        if (carryFrame == 2)
        {
            var first = places.Items.OrderBy(p => Vector2.DistanceSquared(p.Point, piece.Point)).First();
            KeepPlace(first);
            pointer.GlideTo(first.Point, CarryFrames);
        }
        if (carryFrame < 2) return;

        var at = places.Items.FirstOrDefault(p => p.Name == lastName) ?? places.Items[Math.Clamp(lastIndex, 0, places.Items.Count - 1)];
        KeepPlace(at);
        pointer.Retarget(at.Point);
        if (covered) return;

        if (keys.Dx != 0 || keys.Dy != 0)
        {
            MoveTo(Step(places, at, keys.Dx, keys.Dy));
            ScanTimer = 0f;
        }
        else if (FocusSettings.Scanning && !pointer.Gliding)
        {
            ScanTimer += Time.unscaledDeltaTime;
            if (ScanTimer >= FocusSettings.ScanSeconds) { ScanTimer = 0f; MoveTo(Step(places, at, 1, 0)); }
        }

        if (keys.ActDown || keys.SwitchDown) { ScanTimer = 0f; Drop(); }
    }

    void KeepPlace(FocusTarget p)
    {
        Target = p;
        lastName = p.Name;
        lastIndex = Math.Max(0, Targets.Items.IndexOf(p));
        lastPoint = p.Point;
    }

    void MoveTo(FocusTarget p)
    {
        KeepPlace(p);
        pointer.GlideTo(p.Point, CarryFrames);
    }

    /// <summary>Lets go where the ring stands (once the piece has arrived); the game snaps it or sends it back.</summary>
    void Drop()
    {
        var piece = Carried;
        pointer.Release();
        Carried = null;
        // The focus stays on the piece: where it went (snapped, or back in its tray) the order finds it again.
        lastObject = piece.Object;
        lastName = null;
        lastPoint = piece.Point;
    }
}
