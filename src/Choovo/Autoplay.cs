/*
 * Turns a plain text script into typed steps and plays them into the app's input, one frame at a
 * time. AutoplayScript.ReadText loads the file and Parse turns each line that holds a command into
 * one Step, so a mistake in the last line is reported before the first step runs. The host then
 * calls AutoplayRunner.BeforeFrame ahead of each frame; it works through steps until one needs a
 * frame to take effect, writes the pointer, key and button state into the ScriptedInput, and
 * returns. A malformed script shows up as a FormatException, a failed expectation as Failure with
 * ExitCode 3.
 */
using System.Globalization;

namespace Choovo;

/// <summary>A line-by-line input script run at a fixed 1/60 s per frame: waits, pointer presses, moves
/// and releases in screen pixels from the top left, keys, screenshots and scene checks.</summary>
public sealed class AutoplayScript
{
    /// <summary>
    /// Line is the 1-based line in the script, carried along so that a failure at run time can
    /// still point at the text that caused it.
    /// </summary>
    public abstract record Step(int Line);
    public sealed record Wait(int Line, float Seconds) : Step(Line);
    public sealed record Down(int Line, float X, float Y) : Step(Line);
    /// <summary>
    /// Starts from wherever the pointer is when the step begins, and leaves Held alone: the same
    /// step is a drag after a Down and a plain move otherwise.
    /// </summary>
    public sealed record Move(int Line, float X, float Y, float Seconds) : Step(Line);
    public sealed record Up(int Line) : Step(Line);
    public sealed record Tap(int Line, float X, float Y) : Step(Line);
    /// <summary>A key: pressed and let go within a frame, held for <paramref name="Seconds"/>, or only
    /// pressed (<see cref="Hold.Down"/>) or only let go (<see cref="Hold.Up"/>).</summary>
    public sealed record Key(int Line, KeyCode Code, Hold Mode = Hold.Tap, float Seconds = 0f) : Step(Line);
    /// <summary>A gamepad button, the same ways as a key.</summary>
    public sealed record Pad(int Line, GamepadButton Button, Hold Mode = Hold.Tap, float Seconds = 0f) : Step(Line);
    /// <summary>
    /// Only For uses the Seconds of a Key or Pad. Down leaves the key held while later steps run,
    /// until an Up step for the same key, which is how a script holds two keys at once.
    /// </summary>
    public enum Hold { Tap, For, Down, Up }
    public sealed record ExpectWon(int Line) : Step(Line);
    public sealed record Shot(int Line, string File) : Step(Line);
    /// <summary>
    /// Negate turns the check round: the step then fails when the named scene is the one showing.
    /// </summary>
    public sealed record ExpectScene(int Line, string Scene, bool Negate) : Step(Line);
    public sealed record QuitStep(int Line) : Step(Line);
    public sealed record MemoryStep(int Line, string Label) : Step(Line);
    public sealed record Hints(int Line, bool On) : Step(Line);

    /// <summary>
    /// Kept in script order; the runner walks it by index and never goes back.
    /// </summary>
    public readonly List<Step> Steps = new();

    /// <summary>The longest script read: far beyond any real one, and small enough that a wrong file
    /// (a device, a disk image) is refused before it fills the memory.</summary>
    public const int MaxBytes = 10 * 1024 * 1024;

    /// <summary>Reads a script file as text: refused when larger than <see cref="MaxBytes"/> (read as a
    /// stream, so endless devices are refused too) or when it is not text.</summary>
    public static string ReadText(string path)
    {
        // Failures to open or read the file pass through to the caller as they are; only
        // unsuitable content becomes a FormatException.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[64 * 1024];
        using var ms = new MemoryStream();
        int n;
        while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
        {
            // Tested before the chunk is stored, so the memory stream never grows past MaxBytes
            // even if the source has no end.
            if (ms.Length + n > MaxBytes) throw new FormatException($"larger than {MaxBytes / (1024 * 1024)} MB: not an autoplay script");
            ms.Write(buffer, 0, n);
        }
        var bytes = ms.ToArray();
        // A zero byte is valid UTF-8, so the strict decoding below would let it through; it has to
        // be looked for separately.
        if (Array.IndexOf(bytes, (byte)0) >= 0) throw new FormatException("binary data: not an autoplay script");
        // The second argument makes the decoder throw on invalid bytes instead of quietly putting
        // replacement characters in their place.
        try { return new System.Text.UTF8Encoding(false, true).GetString(bytes); }
        catch (System.Text.DecoderFallbackException) { throw new FormatException("not UTF-8 text: not an autoplay script"); }
    }

    /// <summary>Text from a file made safe for a terminal: control characters shown as escapes, long
    /// text cut.</summary>
    public static string Printable(string text, int max = 200)
    {
        if (text == null) return "";
        var sb = new System.Text.StringBuilder();
        foreach (char c in text)
        {
            // The limit counts characters written, not read: an escape begun just under it may run
            // a few characters over before the ellipsis ends the text.
            if (sb.Length >= max) { sb.Append('…'); break; }
            // An escape character becomes \x1B. Surrogates are escaped one half at a time, so a
            // character outside the basic plane appears as two escapes.
            if (char.IsControl(c) || char.IsSurrogate(c) || c == '\uFFFD') sb.Append($"\\x{(int)c:X2}");
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads the whole script or throws a FormatException naming the first bad line. Command names
    /// ignore case, blank lines and comments add no step, and an empty text gives a script with no
    /// steps.
    /// </summary>
    public static AutoplayScript Parse(string text)
    {
        var script = new AutoplayScript();
        var lines = text.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            var line = lines[i];
            // A '#' starts a comment wherever it stands, even inside a word, so an argument such
            // as a screenshot's file name cannot contain one.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // A null separator splits at any white space, and there is no quoting: an argument
            // cannot contain a space.
            var parts = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            string cmd = parts[0].ToLowerInvariant();
            // Reads argument k, where 0 is the command itself. The invariant culture keeps "0.5"
            // meaning a half on a machine that writes decimals with a comma; a missing argument,
            // NaN and infinity are refused alike.
            float F(int k) => k < parts.Length && float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v : throw new FormatException($"line {n}: '{cmd}' needs a number as argument {k}");
            // Counts the arguments without the command, hence the one added: "tap 10 20" has three
            // parts and passes Need(2).
            void Need(int count) { if (parts.Length != count + 1) throw new FormatException($"line {n}: '{cmd}' takes {count} argument(s)"); }
            script.Steps.Add(cmd switch
            {
                "wait" => WaitStep(n, parts, F),
                "down" => Checked(() => { Need(2); return new Down(n, F(1), F(2)); }),
                "move" => Checked(() =>
                {
                    if (parts.Length != 3 && parts.Length != 4) throw new FormatException($"line {n}: 'move' takes X Y [SECONDS]");
                    // A negative time is raised to zero, which the runner plays as a jump within a
                    // single frame.
                    return new Move(n, F(1), F(2), parts.Length == 4 ? Math.Max(0, F(3)) : 0f);
                }),
                "up" => Checked(() => { Need(0); return new Up(n); }),
                "tap" => Checked(() => { Need(2); return new Tap(n, F(1), F(2)); }),
                "key" => Checked(() =>
                {
                    if (parts.Length != 2 && parts.Length != 3) throw new FormatException($"line {n}: 'key' takes NAME [SECONDS|down|up]");
                    var (mode, secs) = HoldOf(parts, n, F);
                    return new Key(n, ParseKey(parts[1], n), mode, secs);
                }),
                "pad" => Checked(() =>
                {
                    if (parts.Length != 2 && parts.Length != 3) throw new FormatException($"line {n}: 'pad' takes BUTTON [SECONDS|down|up]");
                    var b = Shell.FocusSettings.ParseButton("pad-" + parts[1]) ?? throw new FormatException($"line {n}: unknown gamepad button '{parts[1]}'");
                    var (mode, secs) = HoldOf(parts, n, F);
                    return new Pad(n, b, mode, secs);
                }),
                "expect-won" => Checked(() => { Need(0); return new ExpectWon(n); }),
                "shot" => Checked(() => { Need(1); return new Shot(n, parts[1]); }),
                "expect-scene" => Checked(() => { Need(1); return new ExpectScene(n, parts[1], false); }),
                "expect-scene-not" => Checked(() => { Need(1); return new ExpectScene(n, parts[1], true); }),
                "quit" => Checked(() => { Need(0); return new QuitStep(n); }),
                "memory" => Checked(() => { Need(1); return new MemoryStep(n, parts[1]); }),
                "hints" => Checked(() =>
                {
                    Need(1);
                    return parts[1].ToLowerInvariant() switch
                    {
                        "on" => new Hints(n, true),
                        "off" => new Hints(n, false),
                        _ => throw new FormatException($"line {n}: 'hints' takes on or off"),
                    };
                }),
                _ => throw new FormatException($"line {n}: unknown command '{parts[0]}'"),
            });
        }
        return script;
    }

    /// <summary>
    /// Zero is accepted and costs no frame: the runner goes straight on to the next step.
    /// </summary>
    static Step WaitStep(int n, string[] parts, Func<int, float> f)
    {
        if (parts.Length != 2) throw new FormatException($"line {n}: 'wait' takes SECONDS");
        float s = f(1);
        if (s < 0) throw new FormatException($"line {n}: 'wait' needs a positive time");
        return new Wait(n, s);
    }

    /// <summary>
    /// Runs the function at once. It exists because an arm of a switch expression must be a single
    /// expression, and wrapping it lets an arm check its arguments first and gives the arms the
    /// common type Step.
    /// </summary>
    static Step Checked(Func<Step> make) => make();

    /// <summary>
    /// Reads the optional third word of a key or pad line: "key a" is a tap, "key a down" only
    /// presses, "key a 0.5" holds for half a second. Callers have already limited the line to two
    /// or three parts.
    /// </summary>
    static (Hold, float) HoldOf(string[] parts, int n, Func<int, float> f)
    {
        if (parts.Length == 2) return (Hold.Tap, 0f);
        switch (parts[2].ToLowerInvariant())
        {
            case "down": return (Hold.Down, 0f);
            case "up": return (Hold.Up, 0f);
        }
        float s = f(2);
        if (s <= 0) throw new FormatException($"line {n}: a key is held for a positive time");
        return (Hold.For, s);
    }

    /// <summary>
    /// Letters, digits and function keys are worked out as offsets, so this relies on KeyCode
    /// numbering each of those runs without gaps: "c" is A + 2 and "f5" is F1 + 4. A lone "f" has
    /// length one and is taken as the letter; "f13" is refused.
    /// </summary>
    public static KeyCode ParseKey(string name, int line)
    {
        var n = name.ToLowerInvariant();
        KeyCode? k = n switch
        {
            "escape" or "esc" or "back" => KeyCode.Escape,
            "space" => KeyCode.Space,
            "enter" or "return" => KeyCode.Return,
            "backspace" => KeyCode.Backspace,
            "tab" => KeyCode.Tab,
            "left" => KeyCode.LeftArrow,
            "right" => KeyCode.RightArrow,
            "up" => KeyCode.UpArrow,
            "down" => KeyCode.DownArrow,
            _ when n.Length == 1 && n[0] >= 'a' && n[0] <= 'z' => KeyCode.A + (n[0] - 'a'),
            _ when n.Length == 1 && n[0] >= '0' && n[0] <= '9' => KeyCode.Alpha0 + (n[0] - '0'),
            _ when n.Length >= 2 && n[0] == 'f' && int.TryParse(n[1..], out var fk) && fk >= 1 && fk <= 12 => KeyCode.F1 + (fk - 1),
            _ => null,
        };
        return k ?? throw new FormatException($"line {line}: unknown key '{name}'");
    }
}

/// <summary>Feeds an <see cref="AutoplayScript"/> into scripted input, one frame at a time.</summary>
public sealed class AutoplayRunner
{
    public const float FrameTime = 1f / 60f;
    readonly AutoplayScript script;
    readonly ScriptedInput input;
    readonly Func<int> screenHeight;
    /// <summary>
    /// The next step to start, already one past the step now running.
    /// </summary>
    int index;
    int framesLeft;           // frames still to run for the current step
    Vector2 moveFrom, moveTo;
    int moveFrames, moveDone;
    /// <summary>
    /// Set by a tap, so that the following frame lets the pointer go before any further step is
    /// read.
    /// </summary>
    bool tapRelease;
    // Keys and buttons held for a time, with the frames they have left.
    readonly List<(KeyCode key, GamepadButton pad, int frames)> timedHolds = new();

    /// <summary>Asks the host for a screenshot of the next rendered frame; null when there is no window.</summary>
    public Action<string> TakeShot;
    /// <summary>The memory figures printed by a <c>memory</c> line.</summary>
    public Func<string> MemoryFigures = () => MemoryReport.Line(0);
    /// <summary>
    /// Null unless an expectation failed; a script that runs out or quits leaves it null and
    /// ExitCode at 0.
    /// </summary>
    public string Failure { get; private set; }
    public int ExitCode { get; private set; }
    public bool Finished { get; private set; }

    public AutoplayRunner(AutoplayScript script, ScriptedInput input, Func<int> screenHeight)
    {
        this.script = script; this.input = input; this.screenHeight = screenHeight;
        // A scripted run plays the same way every time: the stuck hint comes only where the script asks.
        Shell.StuckHint.allowed = false;
    }

    /// <summary>
    /// Scripts measure y down from the top and the input measures it up from the bottom: with a
    /// height of 800, y = 100 becomes 700. The height is asked for on each call, so a resized
    /// window is followed.
    /// </summary>
    Vector2 Screen(float x, float y) => new(x, screenHeight() - y);

    /// <summary>
    /// At least one frame, since a shorter hold would never be seen: 0.5 s gives 30 frames, 0.001 s
    /// gives 1.
    /// </summary>
    static int Frames(float seconds) => Math.Max(1, (int)MathF.Round(seconds / FrameTime));

    /// <summary>Lets go of the keys held for a time whose frames have run.</summary>
    void TickHolds()
    {
        // Backwards, because RemoveAt shifts the later entries down and a forward loop would skip
        // one.
        for (int i = timedHolds.Count - 1; i >= 0; i--)
        {
            var (key, pad, frames) = timedHolds[i];
            if (frames > 0) { timedHolds[i] = (key, pad, frames - 1); continue; }
            // Each entry holds either a key or a button, the other being None.
            if (key != KeyCode.None) input.KeysHeld.Remove(key);
            if (pad != GamepadButton.None) input.PadHeld.Remove(pad);
            timedHolds.RemoveAt(i);
        }
    }

    /// <summary>Called before each frame; returns false when the program should end.</summary>
    public bool BeforeFrame()
    {
        if (Finished) return false;
        // Comes before the steps, so an expired hold is released first; a next step that presses
        // the same key again is then not undone.
        TickHolds();
        // Goes round until a step needs a frame. Checks, memory lines and hint switches use none,
        // so several can run ahead of the same frame, and they see the state left by the frame
        // before.
        while (true)
        {
            if (tapRelease) { input.Held = false; tapRelease = false; return true; }
            if (framesLeft > 0)
            {
                // The frame about to run counts as one of those left, so a wait of 1 s lets
                // exactly 60 frames pass.
                framesLeft--;
                if (moveFrames > 0)
                {
                    moveDone++;
                    // moveDone is raised first, so a move of 4 frames puts the pointer at 1/4,
                    // 1/2, 3/4 and then exactly on its target.
                    input.Position = Vector2.Lerp(moveFrom, moveTo, Math.Min(1f, moveDone / (float)moveFrames));
                }
                return true;
            }
            // Without this a wait or a timed hold after a move would count its frames down through
            // the move branch above and keep setting the pointer.
            moveFrames = 0;
            if (index >= script.Steps.Count) { Finished = true; return false; }
            var step = script.Steps[index++];
            switch (step)
            {
                case AutoplayScript.Wait w:
                    framesLeft = (int)MathF.Round(w.Seconds / FrameTime);
                    break;
                case AutoplayScript.Down d:
                    input.Position = Screen(d.X, d.Y); input.Held = true;
                    return true;
                case AutoplayScript.Move m:
                    moveFrom = input.Position; moveTo = Screen(m.X, m.Y);
                    moveFrames = Math.Max(1, (int)MathF.Round(m.Seconds / FrameTime)); moveDone = 0;
                    framesLeft = moveFrames;
                    break;
                case AutoplayScript.Up:
                    input.Held = false;
                    return true;
                case AutoplayScript.Tap t:
                    // The press gets a frame of its own and the release the next one, so a tap
                    // takes two frames.
                    input.Position = Screen(t.X, t.Y); input.Held = true; tapRelease = true;
                    return true;
                case AutoplayScript.Key k:
                    switch (k.Mode)
                    {
                        case AutoplayScript.Hold.Tap: input.TapKey(k.Code); break;
                        case AutoplayScript.Hold.Down: input.KeysHeld.Add(k.Code); break;
                        case AutoplayScript.Hold.Up: input.KeysHeld.Remove(k.Code); break;
                        case AutoplayScript.Hold.For:
                            input.KeysHeld.Add(k.Code);
                            // One less because the present frame already counts: a hold of 30
                            // frames stores 29. framesLeft gets the same number, so the script
                            // stands still during the hold and its next step starts in the frame
                            // that releases the key.
                            timedHolds.Add((k.Code, GamepadButton.None, Frames(k.Seconds) - 1));
                            framesLeft = Frames(k.Seconds) - 1;
                            break;
                    }
                    return true;
                case AutoplayScript.Pad pd:
                    switch (pd.Mode)
                    {
                        case AutoplayScript.Hold.Tap: input.TapPad(pd.Button); break;
                        case AutoplayScript.Hold.Down: input.PadHeld.Add(pd.Button); break;
                        case AutoplayScript.Hold.Up: input.PadHeld.Remove(pd.Button); break;
                        case AutoplayScript.Hold.For:
                            input.PadHeld.Add(pd.Button);
                            timedHolds.Add((KeyCode.None, pd.Button, Frames(pd.Seconds) - 1));
                            framesLeft = Frames(pd.Seconds) - 1;
                            break;
                    }
                    return true;
                case AutoplayScript.ExpectWon ew:
                    // Checked once, at this moment, without waiting for the win; a script has to
                    // leave enough time before it.
                    if (!Shell.Celebration.WonThisVisit)
                    {
                        Failure = $"line {ew.Line}: expected the game to be won in this visit, showing '{SceneManager.GetActiveScene().name}' not won";
                        ExitCode = 3; Finished = true;
                        return false;
                    }
                    break;
                case AutoplayScript.Shot s:
                    // With no window the shot is passed over with a note, not a failure, and uses
                    // no frame.
                    if (TakeShot == null) { Console.Error.WriteLine($"line {s.Line}: shot {s.File} skipped (no window)"); break; }
                    TakeShot(s.File);
                    return true; // the shot is of the frame rendered now
                case AutoplayScript.ExpectScene e:
                    var now = SceneManager.GetActiveScene().name;
                    // Fails when both sides agree: the scene matches though it was to be another,
                    // or differs though it was expected.
                    if ((now == e.Scene) == e.Negate)
                    {
                        Failure = $"line {e.Line}: expected scene {(e.Negate ? "other than " : "")}'{e.Scene}', showing '{now}'";
                        ExitCode = 3; Finished = true;
                        return false;
                    }
                    break;
                case AutoplayScript.MemoryStep ms:
                    Console.WriteLine($"memory {ms.Label} {MemoryFigures()}");
                    break;
                case AutoplayScript.Hints hs:
                    Shell.StuckHint.allowed = hs.On;
                    break;
                case AutoplayScript.QuitStep:
                    Finished = true;
                    return false;
            }
        }
    }
}
