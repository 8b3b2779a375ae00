namespace Choovo.Platform;

/// <summary>Sharing where there is no share sheet: a drawing becomes a PNG file in a "Choovo" folder of the user's
/// pictures folder (kept there, never opened outside the app: the grown-ups' page shows the folder); a text's
/// first web link is opened through the grown-ups' gate. Failures are logged and never reach the child.</summary>
public static class DesktopShare
{
    public const string FolderName = "Choovo";

    /// <summary>Where the kept pictures go; null without a pictures folder.</summary>
    public static string Folder
    {
        get
        {
            var pictures = Runtime.Current.Platform.PicturesPath;
            return string.IsNullOrEmpty(pictures) ? null : Path.Combine(pictures, FolderName);
        }
    }

    /// <summary>Writes the picture, laid on <paramref name="paper"/> where it is transparent, under a name no
    /// other file has. Returns the file's path, or null when it could not be written.</summary>
    public static string SaveImage(Texture2D image, Color paper)
    {
        if (image == null || image.width == 0 || image.height == 0) return null;
        string dir = null;
        try
        {
            var pictures = Runtime.Current.Platform.PicturesPath;
            if (string.IsNullOrEmpty(pictures)) throw new IOException("there is no pictures folder");
            dir = Path.Combine(pictures, FolderName);
            var png = Flatten(image, paper).EncodeToPNG();
            // The folder is made when missing (a fresh account has no pictures folder yet).
            var path = NewFile.Write(dir, $"Drawing {DateTime.Now:yyyy-MM-dd HH.mm.ss}", ".png", png);
            Debug.Log($"Drawing saved as {path}");
            return path;
        }
        // One line for one failed share: nothing is retried and nothing is left behind.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Debug.LogWarning($"Drawing not saved in '{dir ?? "the pictures folder"}': {e.Message}");
            return null;
        }
    }

    /// <summary>Opens the first web link of <paramref name="text"/>; false when it holds none or it could not be opened.</summary>
    public static bool OpenLinkIn(string text)
    {
        var m = System.Text.RegularExpressions.Regex.Match(text ?? "", @"https?://\S+");
        if (!m.Success) { Debug.LogWarning("Nothing to share: the text holds no link."); return false; }
        return Choovo.Shell.WayOut.OpenLink(m.Value);
    }

    /// <summary>A copy of the picture laid on <paramref name="paper"/> where it is transparent: opaque everywhere.</summary>
    public static Texture2D Flatten(Texture2D image, Color paper)
    {
        var src = image.GetPixels32();
        var copy = new Texture2D(image.width, image.height);
        var dst = copy.GetPixels32();
        Color32 p = paper;
        for (int i = 0; i < src.Length; i++)
        {
            var c = src[i];
            int a = c.a, na = 255 - a;
            dst[i] = new Color32((byte)((c.r * a + p.r * na + 127) / 255), (byte)((c.g * a + p.g * na + 127) / 255), (byte)((c.b * a + p.b * na + 127) / 255), 255);
        }
        return copy;
    }
}
