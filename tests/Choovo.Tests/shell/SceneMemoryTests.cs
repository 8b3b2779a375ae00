using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Tests.Shell;

/// <summary>Pictures decoded or painted ahead for a later visit, or read by the scene left, let go of their pixels
/// when the scene changes, and give back exactly the same pixels when they are needed again; a changed picture
/// keeps its change.</summary>
public class SceneMemoryTests
{
    static Color32[] Painting()
    {
        var px = new Color32[64 * 64];
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)i, (byte)(i >> 6), 90, 255);
        return px;
    }

    [Fact]
    public void Pictures_held_for_later_let_go_at_a_scene_change_and_come_back_the_same()
    {
        var app = new App("Jigsaw");
        app.Run(0.5f);
        var painted = Art.Generated("test:held-for-later", () => Texture2D.FromPixels(64, 64, Painting()));
        var paintedBefore = (Color32[])painted.PixelsForUpload().Clone();
        var decoded = Texture2D.Load(Art.PicturePath("trophy"));
        var decodedBefore = (Color32[])decoded.GetPixels32().Clone();
        // Read again after its upload (a game painting with it): such pixels stay until the scene goes.
        // (Not a picture the menu paints with, like the sun of the differences' carriage: the menu would
        // read it again as it is built, first in a run.)
        var readAgain = Texture2D.Load(Art.PicturePath("parrot"));
        readAgain.GetPixels32();
        Assert.True(readAgain.ReleasePixels());
        var readAgainBefore = (Color32[])readAgain.GetPixels32().Clone();
        Assert.False(readAgain.ReleasePixels());
        var edited = Texture2D.Load(Art.PicturePath("crown"));
        edited.SetPixel(3, 4, new Color32(1, 2, 3, 4)); // changed in place, not yet applied
        Assert.True(painted.CanReleasePixels);

        SceneMemory.Attach(app.Runtime, null);
        try { app.GoTo("TrainMenu"); }
        finally { SceneMemory.Off(); }

        Assert.Equal("TrainMenu", app.Scene);
        Assert.False(painted.CanReleasePixels); // nothing left to release: the pixels went
        Assert.True(decoded.PixelsPending);
        Assert.Equal(paintedBefore, painted.GetPixels32());
        Assert.True(readAgain.PixelsPending);
        Assert.Equal(decodedBefore, decoded.GetPixels32());
        Assert.Equal(readAgainBefore, readAgain.GetPixels32());
        Assert.Equal(new Color32(1, 2, 3, 4), edited.GetPixel(3, 4));
    }

    [Fact]
    public void Only_the_windows_runtime_lets_go_of_the_window_libraries_and_the_shared_pictures()
    {
        int released = 0;
        // The window's runtime, made before the train built ahead on a worker (whatever the order of the start).
        var window = new HeadlessHost().Runtime;
        SceneMemory.Attach(window, () => released++);
        try
        {
            var ahead = new App("Jigsaw");
            var painted = Art.Generated("test:built-ahead", () => Texture2D.FromPixels(64, 64, Painting()));
            painted.PixelsForUpload();
            ahead.GoTo("TrainMenu");
            ahead.GoTo("Memory");
            Assert.Equal(0, released);
            Assert.True(painted.CanReleasePixels);

            var shown = new App("Jigsaw");
            SceneMemory.Attach(shown.Runtime, () => released++);
            shown.GoTo("TrainMenu");
            Assert.Equal(1, released);
            Assert.False(painted.CanReleasePixels);
        }
        finally { SceneMemory.Off(); }
    }
}
