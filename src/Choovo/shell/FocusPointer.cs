namespace Choovo.Shell;

/// <summary>The pointer the focus presses with. While it is engaged, the frame's pointer is its own (a
/// press, a hold, a glide to a place, a release), so a key acts through the very path a finger takes:
/// the engine's picking, the controls' handlers, the pieces' drag and drop. A press of the real pointer
/// lets it go at once; it also tells whether that press came.</summary>
public sealed class FocusPointer : IInputFilter
{
    Vector2 position, glideFrom, glideTo;
    bool held, engaged, releaseNext;
    int glideFrames, glideDone;
    int heldFrames; // frames the press has reached the game so far
    bool lastRealHeld;

    /// <summary>A real press (a finger, the mouse) came in this frame.</summary>
    public bool RealPress { get; private set; }
    /// <summary>The focus holds the pointer down now.</summary>
    public bool Held => engaged && held;
    public bool Engaged => engaged;
    public bool Gliding => glideFrames > 0 && glideDone < glideFrames;
    public Vector2 Position => position;

    /// <summary>Presses at a screen point from the next frame on, until <see cref="Release"/>.</summary>
    public void Press(Vector2 at)
    {
        position = at;
        held = true;
        engaged = true;
        releaseNext = false;
        glideFrames = glideDone = 0;
        heldFrames = 0;
    }

    /// <summary>Moves the held pointer to a point over a number of frames (a piece carried along).</summary>
    public void GlideTo(Vector2 to, int frames)
    {
        if (!engaged) return;
        glideFrom = position;
        glideTo = to;
        glideFrames = Math.Max(1, frames);
        glideDone = 0;
    }

    /// <summary>Retargets a glide under way (or ends one) without starting it again.</summary>
    public void Retarget(Vector2 to)
    {
        if (Gliding) glideTo = to;
        else if (engaged && held) position = to;
    }

    /// <summary>Lets go where it is, in the next frame (at the earliest one frame after the press).</summary>
    public void Release()
    {
        if (engaged && held) releaseNext = true;
    }

    /// <summary>Lets go at once, with no frame of its own (the scene is being left).</summary>
    public void Abandon() { engaged = held = releaseNext = false; glideFrames = 0; }

    public void Filter(InputState s, Runtime rt)
    {
        bool realHeld = s.pointerHeld;
        RealPress = (realHeld && !lastRealHeld) || (s.pointerDown && s.pointerUp);
        lastRealHeld = realHeld;
        if (!engaged) return;
        if (RealPress)
        {
            // A finger takes over: the focus's press ends here, and the finger's own begins next frame.
            s.SetPointer(position, false);
            engaged = held = releaseNext = false;
            glideFrames = 0;
            lastRealHeld = false;
            return;
        }
        if (glideFrames > 0 && glideDone < glideFrames && heldFrames > 0)
        {
            glideDone++;
            float t = Mathf.SmoothStep(0f, 1f, glideDone / (float)glideFrames);
            position = Vector2.Lerp(glideFrom, glideTo, t);
        }
        else if (releaseNext && heldFrames > 0)
        {
            releaseNext = false;
            held = false;
            s.SetPointer(position, false);
            s.extraTouches.Clear();
            engaged = false;
            return;
        }
        s.SetPointer(position, held);
        s.extraTouches.Clear();
        heldFrames++;
    }
}
