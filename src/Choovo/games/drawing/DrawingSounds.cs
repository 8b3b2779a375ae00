using Choovo.Content;

namespace Choovo.Games.Drawing;

/// <summary>The drawing's sounds, all from the app's shared ones: a soft tick as the brush starts, a pop for a stamp
/// and a sparkle for the bucket; a pop for a tool or colour picked, a whoosh as a tray opens or closes or the page is
/// undone or cleared, a chime for a page or a drawing opened, a click for the kept drawing's button.</summary>
public static class DrawingSounds
{
    public static AudioClip Brush => Sounds.Tick;
    public static AudioClip Stamp => Sounds.Pop;
    public static AudioClip Bucket => Sounds.Sparkle;
    public static AudioClip Picked => Sounds.Pop;
    public static AudioClip Tray => Sounds.Whoosh;
    public static AudioClip Opened => Sounds.Chime;
    public static AudioClip Keep => Sounds.Click;
}
