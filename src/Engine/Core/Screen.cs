namespace Engine;

/// <summary>The window's size in pixels.</summary>
public static class Screen
{
    public static int width => Runtime.Current.ScreenWidth;
    public static int height => Runtime.Current.ScreenHeight;
    public static bool fullScreen { get => Runtime.Current.FullScreen; set => Runtime.Current.FullScreen = value; }
    public static float aspect => height == 0 ? 1f : (float)width / height;
}

/// <summary>Rendering quality presets. Level 0 is the lowest: nearest-pixel texture sampling,
/// no line smoothing and half the particles; level 1 (the default) filters textures and smooths lines.</summary>
public sealed class QualityState
{
    public static readonly string[] Names = { "Low", "High" };
    public int level = 1;
    public bool FilterTextures => level > 0;
    public bool SmoothLines => level > 0;
    public float ParticleScale => level > 0 ? 1f : 0.5f;
}

public static class QualitySettings
{
    public static int GetQualityLevel() => Runtime.Current.Quality.level;
    public static void SetQualityLevel(int index)
    {
        int level = Math.Clamp(index, 0, QualityState.Names.Length - 1);
        if (level == Runtime.Current.Quality.level) return;
        Runtime.Current.Quality.level = level;
        Runtime.Current.Redraw.Changed();
    }
    public static string[] names => QualityState.Names;
}
