namespace Choovo.Shell;

/// <summary>How the focus is played: which switch scans (a key or a gamepad button; none: no scanning)
/// and how long the focus rests on each target. Set from settings.json and the command line.</summary>
public static class FocusSettings
{
    public const float DefaultScanSeconds = 1.5f;
    /// <summary>Shortest and longest rest a setting may ask for: a step faster than a child can answer, or
    /// one so slow that the scan seems to have stopped, is taken as the nearest of these.</summary>
    public const float MinScanSeconds = 0.5f, MaxScanSeconds = 10f;

    public static KeyCode? SwitchKey;
    public static GamepadButton? SwitchButton;
    public static float ScanSeconds = DefaultScanSeconds;

    public static bool Scanning => SwitchKey != null || SwitchButton != null;

    internal static void ResetStatics() { SwitchKey = null; SwitchButton = null; ScanSeconds = DefaultScanSeconds; }

    /// <summary>Turns scanning on with the switch named (a key as the autoplay names it: "space", "enter",
    /// "f1", ...; or a gamepad button: "pad-a", "pad-b", ...), or off for null or empty. False when the
    /// name is neither.</summary>
    public static bool SetSwitch(string name)
    {
        SwitchKey = null; SwitchButton = null;
        if (string.IsNullOrWhiteSpace(name)) return true;
        var b = ParseButton(name);
        if (b != null) { SwitchButton = b; return true; }
        try { SwitchKey = AutoplayScript.ParseKey(name.Trim(), 0); return true; }
        catch (FormatException) { return false; }
    }

    public static void SetScanSeconds(float s) =>
        ScanSeconds = float.IsFinite(s) ? Math.Clamp(s, MinScanSeconds, MaxScanSeconds) : DefaultScanSeconds;

    /// <summary>"pad-a", "pad-start", ... (any case); null for anything else.</summary>
    public static GamepadButton? ParseButton(string name)
    {
        var n = name?.Trim().ToLowerInvariant() ?? "";
        if (!n.StartsWith("pad-")) return null;
        return n[4..] switch
        {
            "a" => GamepadButton.A, "b" => GamepadButton.B, "x" => GamepadButton.X, "y" => GamepadButton.Y,
            "up" => GamepadButton.DPadUp, "down" => GamepadButton.DPadDown, "left" => GamepadButton.DPadLeft, "right" => GamepadButton.DPadRight,
            "lb" or "l1" => GamepadButton.LeftShoulder, "rb" or "r1" => GamepadButton.RightShoulder,
            "back" or "select" => GamepadButton.Back, "start" => GamepadButton.Start,
            _ => null,
        };
    }
}

/// <summary>This frame's focus commands from the keys and the gamepad: a step (arrows, WASD, the D-pad,
/// the left stick, repeating while held), act (Enter, Space, A; the switch in scanning), back (B).</summary>
public sealed class FocusKeys
{
    public int Dx, Dy;
    public bool ActDown, ActHeld, Back, Tab, SwitchDown, SwitchHeld;
    /// <summary>Any key or button of the focus went down this frame.</summary>
    public bool Any;
    /// <summary>A key that shows the hidden ring went down: any of the focus's but the letters W, A, S and D,
    /// which step only once the ring shows (S held alone keeps saving screenshots, as it always did).</summary>
    public bool Wakes;

    const float RepeatAfter = 0.45f, RepeatEvery = 0.18f, StickOn = 0.55f, StickOff = 0.35f;
    int heldDx, heldDy;
    float heldFor, sinceRepeat;
    Vector2 stickDir;

    static readonly KeyCode[] Left = { KeyCode.LeftArrow, KeyCode.A }, Right = { KeyCode.RightArrow, KeyCode.D },
        Up = { KeyCode.UpArrow, KeyCode.W }, Down = { KeyCode.DownArrow, KeyCode.S };

    static bool AnyHeld(KeyCode[] keys) => keys.Any(Input.GetKey);
    static bool AnyDown(KeyCode[] keys) => keys.Any(Input.GetKeyDown);

    public void Read(float dt)
    {
        Dx = Dy = 0;
        var sw = FocusSettings.SwitchKey;
        var swb = FocusSettings.SwitchButton;
        SwitchDown = (sw != null && Input.GetKeyDown(sw.Value)) || (swb != null && Input.GetButtonDown(swb.Value));
        SwitchHeld = (sw != null && Input.GetKey(sw.Value)) || (swb != null && Input.GetButton(swb.Value));
        bool IsSwitch(KeyCode k) => sw == k;
        bool IsSwitchButton(GamepadButton b) => swb == b;

        bool enterDown = Input.GetKeyDown(KeyCode.Return) && !IsSwitch(KeyCode.Return);
        bool spaceDown = Input.GetKeyDown(KeyCode.Space) && !IsSwitch(KeyCode.Space);
        bool aDown = Input.GetButtonDown(GamepadButton.A) && !IsSwitchButton(GamepadButton.A);
        ActDown = enterDown || spaceDown || aDown;
        ActHeld = (Input.GetKey(KeyCode.Return) && !IsSwitch(KeyCode.Return)) || (Input.GetKey(KeyCode.Space) && !IsSwitch(KeyCode.Space))
            || (Input.GetButton(GamepadButton.A) && !IsSwitchButton(GamepadButton.A));
        Back = Input.GetButtonDown(GamepadButton.B) && !IsSwitchButton(GamepadButton.B);
        Tab = Input.GetKeyDown(KeyCode.Tab) && !IsSwitch(KeyCode.Tab);

        // A direction: its edge steps once; held, it steps again after a pause, then steadily.
        int downDx = (AnyDown(Right) || Input.GetButtonDown(GamepadButton.DPadRight) ? 1 : 0) - (AnyDown(Left) || Input.GetButtonDown(GamepadButton.DPadLeft) ? 1 : 0);
        int downDy = (AnyDown(Up) || Input.GetButtonDown(GamepadButton.DPadUp) ? 1 : 0) - (AnyDown(Down) || Input.GetButtonDown(GamepadButton.DPadDown) ? 1 : 0);
        int hx = (AnyHeld(Right) || Input.GetButton(GamepadButton.DPadRight) ? 1 : 0) - (AnyHeld(Left) || Input.GetButton(GamepadButton.DPadLeft) ? 1 : 0);
        int hy = (AnyHeld(Up) || Input.GetButton(GamepadButton.DPadUp) ? 1 : 0) - (AnyHeld(Down) || Input.GetButton(GamepadButton.DPadDown) ? 1 : 0);

        // The stick counts as a direction held once it leans past a threshold, and lets go below a lower one.
        var stick = Input.leftStick;
        var dir = stickDir;
        if (stick.Length() < StickOff) dir = Vector2.Zero;
        else if (stick.Length() >= StickOn)
            dir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        if (dir != stickDir && dir != Vector2.Zero) { downDx = (int)dir.X; downDy = (int)dir.Y; }
        stickDir = dir;
        if (hx == 0 && hy == 0) { hx = (int)dir.X; hy = (int)dir.Y; }

        if (downDx != 0 || downDy != 0)
        {
            Dx = downDx; Dy = downDy;
            heldDx = Dx; heldDy = Dy; heldFor = 0f; sinceRepeat = 0f;
        }
        else if ((hx != 0 || hy != 0) && hx == heldDx && hy == heldDy)
        {
            heldFor += dt;
            sinceRepeat += dt;
            if (heldFor >= RepeatAfter && sinceRepeat >= RepeatEvery) { Dx = hx; Dy = hy; sinceRepeat = 0f; }
        }
        else { heldDx = heldDy = 0; heldFor = 0f; }

        Any = Dx != 0 || Dy != 0 || ActDown || Back || Tab || SwitchDown;
        bool letterOnly = (downDx != 0 || downDy != 0) && !ActDown && !Back && !Tab && !SwitchDown
            && !Input.GetKeyDown(KeyCode.LeftArrow) && !Input.GetKeyDown(KeyCode.RightArrow) && !Input.GetKeyDown(KeyCode.UpArrow) && !Input.GetKeyDown(KeyCode.DownArrow)
            && !Input.GetButtonDown(GamepadButton.DPadLeft) && !Input.GetButtonDown(GamepadButton.DPadRight) && !Input.GetButtonDown(GamepadButton.DPadUp) && !Input.GetButtonDown(GamepadButton.DPadDown)
            && stick.Length() < StickOn;
        Wakes = Any && !letterOnly && (downDx != 0 || downDy != 0 || ActDown || Back || Tab || SwitchDown);
    }
}
