using System.Numerics;

namespace Engine;

public enum KeyCode
{
    None, Escape, Space, Return, Backspace, Tab, LeftArrow, RightArrow, UpArrow, DownArrow,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>The buttons of a gamepad, named by their place (A is the bottom face button, B the right one).</summary>
public enum GamepadButton
{
    None, DPadUp, DPadDown, DPadLeft, DPadRight, A, B, X, Y, LeftShoulder, RightShoulder, Back, Start,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin bottom left.</summary>
    public Vector2 position;
    public TouchPhase phase;
}

/// <summary>This frame's input: the pointer (touch 0 is the mouse), other touches and keys.
/// Screen positions have their origin at the bottom left, y up.</summary>
public sealed class InputState
{
    public Vector2 pointerPosition;
    public bool pointerHeld, pointerDown, pointerUp;
    public readonly List<Touch> extraTouches = new();
    public readonly HashSet<KeyCode> keysHeld = new();
    public readonly HashSet<KeyCode> keysDown = new();
    public readonly HashSet<KeyCode> keysUp = new();
    public readonly HashSet<GamepadButton> padHeld = new();
    public readonly HashSet<GamepadButton> padDown = new();
    public readonly HashSet<GamepadButton> padUp = new();
    /// <summary>The gamepad's left stick, each axis -1 to 1, x to the right and y up.</summary>
    public Vector2 leftStick;
    bool prevHeld;
    Vector2 prevPosition;

    internal void BeginFrame(int screenHeight)
    {
        prevPosition = pointerPosition;
        pointerDown = pointerUp = false;
        keysDown.Clear(); keysUp.Clear();
        padDown.Clear(); padUp.Clear();
        leftStick = Vector2.Zero;
        extraTouches.Clear();
        prevHeld = pointerHeld;
    }

    /// <summary>Sets the pointer for this frame; down/up edges follow from the previous frame.</summary>
    public void SetPointer(Vector2 position, bool held)
    {
        pointerPosition = position;
        pointerHeld = held;
        pointerDown = held && !prevHeld;
        pointerUp = !held && prevHeld;
    }

    /// <summary>A press and release inside one frame (a very quick click): both edges this frame.</summary>
    public void SetClickWithinFrame(Vector2 position)
    {
        pointerPosition = position;
        pointerDown = true; pointerUp = true; pointerHeld = false;
    }

    public void SetKey(KeyCode k, bool held)
    {
        bool was = keysHeld.Contains(k);
        if (held && !was) { keysHeld.Add(k); keysDown.Add(k); }
        else if (!held && was) { keysHeld.Remove(k); keysUp.Add(k); }
    }

    public void PressKeyOnce(KeyCode k) { keysDown.Add(k); keysUp.Add(k); }

    public void SetPad(GamepadButton b, bool held)
    {
        bool was = padHeld.Contains(b);
        if (held && !was) { padHeld.Add(b); padDown.Add(b); }
        else if (!held && was) { padHeld.Remove(b); padUp.Add(b); }
    }

    public void PressPadOnce(GamepadButton b) { padDown.Add(b); padUp.Add(b); }

    /// <summary>Whether this frame's input shows someone at the screen: a finger or button down, a pointer
    /// moved, a key, a gamepad's button or stick, a touch.</summary>
    public bool SomeoneIsThere() =>
        pointerHeld || pointerDown || pointerUp || pointerPosition != prevPosition
        || keysHeld.Count > 0 || keysDown.Count > 0 || keysUp.Count > 0 || extraTouches.Count > 0
        || padHeld.Count > 0 || padDown.Count > 0 || padUp.Count > 0 || leftStick.LengthSquared() > 0.09f;

    public int TouchCount => (pointerHeld || pointerDown || pointerUp ? 1 : 0) + extraTouches.Count;

    public Touch GetTouch(int i)
    {
        bool mouse = pointerHeld || pointerDown || pointerUp;
        if (mouse && i == 0)
            return new Touch { fingerId = 0, position = pointerPosition, phase = pointerDown ? TouchPhase.Began : pointerUp ? TouchPhase.Ended : TouchPhase.Moved };
        int j = mouse ? i - 1 : i;
        if (j < 0 || j >= extraTouches.Count) throw new ArgumentOutOfRangeException(nameof(i));
        return extraTouches[j];
    }
}

/// <summary>Fills the frame's <see cref="InputState"/>: the real devices, or a script.</summary>
public interface IInputSource
{
    void Poll(InputState state, Runtime runtime);
}

/// <summary>Sees and may change the frame's input right after the devices were read and before any
/// component does (a pointer driven by keys presses where a finger would).</summary>
public interface IInputFilter
{
    void Filter(InputState state, Runtime runtime);
}

/// <summary>Input driven by code: tests and autoplay set the pointer and keys before each frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    public Vector2 Position;
    public bool Held;
    public readonly HashSet<KeyCode> KeysHeld = new();
    readonly HashSet<KeyCode> taps = new();
    readonly Queue<Vector2> quickClicks = new();
    public readonly List<Touch> ExtraTouches = new();
    public readonly HashSet<GamepadButton> PadHeld = new();
    readonly HashSet<GamepadButton> padTaps = new();
    /// <summary>The left stick, each axis -1 to 1, y up.</summary>
    public Vector2 Stick;

    static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    static readonly GamepadButton[] AllPad = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.None).ToArray();

    public void TapKey(KeyCode k) => taps.Add(k);
    /// <summary>A gamepad button pressed and released within the next frame.</summary>
    public void TapPad(GamepadButton b) => padTaps.Add(b);
    public void QuickClick(Vector2 p) => quickClicks.Enqueue(p);

    public void Poll(InputState s, Runtime rt)
    {
        if (quickClicks.Count > 0 && !Held) s.SetClickWithinFrame(quickClicks.Dequeue());
        else s.SetPointer(Position, Held);
        foreach (var k in AllKeys) s.SetKey(k, KeysHeld.Contains(k));
        foreach (var k in taps) s.PressKeyOnce(k);
        taps.Clear();
        foreach (var b in AllPad) s.SetPad(b, PadHeld.Contains(b));
        foreach (var b in padTaps) s.PressPadOnce(b);
        padTaps.Clear();
        s.leftStick = Stick;
        s.extraTouches.AddRange(ExtraTouches);
    }
}

/// <summary>Static view of this frame's input.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    /// <summary>The pointer in screen pixels (origin bottom left), z = 0.</summary>
    public static Vector3 mousePosition => new(S.pointerPosition, 0f);
    public static bool GetMouseButtonDown(int button) => button == 0 && S.pointerDown;
    public static bool GetMouseButton(int button) => button == 0 && S.pointerHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.pointerUp;
    public static bool GetKeyDown(KeyCode k) => S.keysDown.Contains(k);
    public static bool GetKey(KeyCode k) => S.keysHeld.Contains(k);
    public static bool GetKeyUp(KeyCode k) => S.keysUp.Contains(k);
    public static int touchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool touchSupported => false;
    public static bool GetButtonDown(GamepadButton b) => S.padDown.Contains(b);
    public static bool GetButton(GamepadButton b) => S.padHeld.Contains(b);
    public static bool GetButtonUp(GamepadButton b) => S.padUp.Contains(b);
    /// <summary>The gamepad's left stick, each axis -1 to 1, y up.</summary>
    public static Vector2 leftStick => S.leftStick;
    public static bool anyKeyDown => S.keysDown.Count > 0 || S.padDown.Count > 0 || S.pointerDown;
}
