namespace Engine.Tests.Rendering;

/// <summary>Pictures give up their CPU pixels after the upload only when they can get them back exactly.</summary>
public class TexturePixelsTests
{
    [Fact]
    public void A_painted_picture_is_painted_again_when_read_after_release_and_then_kept()
    {
        int paints = 0;
        var t = new Texture2D(3, 2);
        Func<Color32[]> paint = () =>
        {
            paints++;
            var px = new Color32[6];
            for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)(i * 40), 7, 9, 255);
            return px;
        };
        t.SetPixels32(paint());
        t.Apply();
        t.ReleaseAfterUpload(paint);
        var before = (Color32[])t.GetPixels32().Clone();

        Assert.True(t.ReleasePixels());
        // The backend's own re-upload does not pin them...
        Assert.Equal(before, t.PixelsForUpload());
        Assert.True(t.ReleasePixels());
        // ...but a reader does: painting again on every read would be slow.
        Assert.Equal(before, t.GetPixels32());
        Assert.Equal(new Color32(80, 7, 9, 255), t.GetPixel(2, 0));
        Assert.False(t.ReleasePixels());
        Assert.Equal(3, paints);
    }

    [Fact]
    public void Pictures_that_could_not_be_had_again_keep_their_pixels()
    {
        var plain = new Texture2D(2, 2);
        plain.Apply();
        Assert.False(plain.ReleasePixels());

        // Changed after it was declared repaintable: painting again would lose the change.
        var changed = new Texture2D(2, 2);
        changed.ReleaseAfterUpload(() => new Color32[4]);
        changed.SetPixel(0, 0, new Color32(1, 2, 3, 4));
        changed.Apply();
        Assert.False(changed.ReleasePixels());
        Assert.Equal(new Color32(1, 2, 3, 4), changed.GetPixel(0, 0));
    }

    [Fact]
    public void A_picture_from_a_file_is_read_again_from_it_and_a_changed_one_is_kept()
    {
        var dir = Directory.CreateTempSubdirectory("choovo-pixels");
        try
        {
            var rgba = new byte[4 * 3 * 4];
            for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 5);
            var path = Path.Combine(dir.FullName, "p.png");
            File.WriteAllBytes(path, PngCodec.EncodeRgba(rgba, 4, 3));
            Texture2D.ClearCache();
            var t = Texture2D.Load(path);
            Assert.True(t.PixelsPending);
            var first = (Color32[])t.GetPixels32().Clone();
            Assert.True(t.ReleasePixels());
            Assert.True(t.PixelsPending); // a backend may decode the file itself again
            Assert.Equal(first, t.GetPixels32());

            Texture2D.ClearCache();
            var edited = Texture2D.Load(path);
            edited.SetPixel(0, 0, new Color32(9, 9, 9, 9));
            edited.Apply();
            Assert.False(edited.ReleasePixels());
        }
        finally
        {
            Texture2D.ClearCache();
            dir.Delete(true);
        }
    }
}
