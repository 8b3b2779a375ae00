/*
 * Reads the window library's mouse, keyboard, touch, gamepad and typed-text state and writes it
 * into the engine's InputState, one snapshot for each call to Poll. Poll takes the window height
 * first, because mouse and touch positions are both flipped with it from a top-left to a
 * bottom-left origin. Fixed tables pair engine keys and buttons with the library's, and serve both
 * polling and the public lookups. Touches are remembered between polls, so that each gets a phase
 * by comparison with the last one. Typed text bypasses InputState: it is queued here and, if
 * wanted, passed straight to focused input fields.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>The real mouse, keyboard and touch screen, in the engine's bottom-left screen space.</summary>
public sealed class RaylibInput : IInputSource
{
    static readonly (KeyCode key, KeyboardKey rl)[] KeyMap = BuildKeyMap();

    /// <summary>Characters typed since the last poll, for text entry that wants them raw.</summary>
    public readonly Queue<char> TypedCharacters = new();

    /// <summary>When true (the default), typed characters and Backspace go to every focused InputField.</summary>
    public bool FeedInputFields = true;

    /// <summary>
    /// Touches still down at the last poll, by touch id; an entry goes when its Ended touch is
    /// reported. The two collections below are scratch space, reused so that a poll need not
    /// allocate them.
    /// </summary>
    readonly Dictionary<int, Touch> lastTouches = new();
    readonly HashSet<int> seenTouches = new();
    readonly List<int> endedTouches = new();

    public void Poll(InputState state, Runtime rt)
    {
        int h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        // In a window 600 high, a mouse y of 100 from the top becomes 500 from the bottom.
        var pos = new Vector2(m.X, h - m.Y);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A press and release between two polls would otherwise be lost entirely.
        if (!held && Raylib.IsMouseButtonPressed(MouseButton.Left) && Raylib.IsMouseButtonReleased(MouseButton.Left))
            state.SetClickWithinFrame(pos);
        else
            state.SetPointer(pos, held);

        // Keys that are up are written too, so a release reaches the state. Keypad Enter counts as
        // Return here only; the reverse lookup gives the main Enter key.
        foreach (var (key, rl) in KeyMap)
            state.SetKey(key, Raylib.IsKeyDown(rl) || (key == KeyCode.Return && Raylib.IsKeyDown(KeyboardKey.KpEnter)));

        PollTouches(state, h);
        PollGamepad(state);
        PollText(rt);
    }

    static readonly (GamepadButton pad, Raylib_cs.GamepadButton rl)[] PadMap =
    {
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft), (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
    };

    /// <summary>The first gamepad plugged in; with none, every button reads as up.</summary>
    static void PollGamepad(InputState state)
    {
        int pad = -1;
        // The lowest connected slot of the four wins, looked for anew at each poll, so another pad
        // takes over when this one is unplugged.
        for (int i = 0; i < 4 && pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) pad = i;
        foreach (var (b, rl) in PadMap) state.SetPad(b, pad >= 0 && Raylib.IsGamepadButtonDown(pad, rl));
        if (pad < 0) return;
        float x = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), y = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY);
        // The library's y grows downwards; the engine's grows up.
        state.leftStick = new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(-y, -1f, 1f));
    }

    void PollTouches(InputState state, int h)
    {
        int n = Raylib.GetTouchPointCount();
        seenTouches.Clear();
        // Touch 0 is reported as the mouse already.
        for (int i = 1; i < n; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            var pos = new Vector2(p.X, h - p.Y);
            // An id not remembered has just landed. A known one at exactly the same position is
            // Stationary, and any difference makes it Moved: (100, 200) then (101, 200) is a move.
            var phase = lastTouches.TryGetValue(id, out var prev)
                ? (prev.position == pos ? TouchPhase.Stationary : TouchPhase.Moved)
                : TouchPhase.Began;
            var t = new Touch { fingerId = id, position = pos, phase = phase };
            lastTouches[id] = t;
            seenTouches.Add(id);
            state.extraTouches.Add(t);
        }
        endedTouches.Clear();
        // Ids are gathered first and removed afterwards, so the dictionary does not change while
        // its keys are being walked.
        foreach (var id in lastTouches.Keys) if (!seenTouches.Contains(id)) endedTouches.Add(id);
        foreach (var id in endedTouches)
        {
            // The library no longer reports a lifted finger, so its last known position is used.
            // Forgetting the id lets its next use start with Began.
            var t = lastTouches[id];
            lastTouches.Remove(id);
            state.extraTouches.Add(new Touch { fingerId = id, position = t.position, phase = TouchPhase.Ended });
        }
    }

    void PollText(Runtime rt)
    {
        TypedCharacters.Clear();
        // Zero means the library's queue is empty. Code points above 0xFFFF do not fit one char
        // and are dropped, as are control characters.
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp <= 0xFFFF && !char.IsControl((char)cp)) TypedCharacters.Enqueue((char)cp);
        bool backspace = Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        if (!FeedInputFields || (TypedCharacters.Count == 0 && !backspace)) return;
        foreach (var field in rt.AllComponents<InputField>())
        {
            if (!field.isActiveAndEnabled || !field.isFocused) continue;
            // Within one poll, Backspace is applied before the typed characters.
            if (backspace) field.Backspace();
            foreach (var ch in TypedCharacters) field.Type(ch);
        }
    }

    /// <summary>The Raylib button for an engine gamepad button (Unknown for None).</summary>
    public static Raylib_cs.GamepadButton ToRaylib(GamepadButton b)
    {
        foreach (var (pad, rl) in PadMap) if (pad == b) return rl;
        return Raylib_cs.GamepadButton.Unknown;
    }

    /// <summary>The Raylib key for an engine key (KeyboardKey.Null for KeyCode.None).</summary>
    public static KeyboardKey ToRaylib(KeyCode k)
    {
        foreach (var (key, rl) in KeyMap) if (key == k) return rl;
        return KeyboardKey.Null;
    }

    static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
        };
        // These loops need both enums to number each run consecutively: i = 2 pairs C with C, and
        // i = 11 below pairs F12 with F12.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
