using Choovo.Content;

namespace Choovo.Tests.Shell;

public class PictureCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets a folder of its own and
    /// tests cannot see one another's files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "choovo-picture-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that fails before its first write has made no folder, and that must not hide the
        // real failure.
        try { Directory.Delete(root, true); } catch (DirectoryNotFoundException) { }
    }

    static Texture2D Painted(int w, int h, FilterMode filter)
    {
        var px = new Color32[w * h];
        // Each channel runs differently, so swapped channels or shifted rows show up. The casts
        // wrap: pixel 300 gets 44, 52, 211 and alpha 0. Such fully transparent pixels still carry
        // colour, which must survive as well.
        for (int i = 0; i < px.Length; i++) px[i] = new Color32((byte)i, (byte)(i * 7), (byte)(255 - i), (byte)(i % 3 == 0 ? 0 : 200));
        var t = Texture2D.FromPixels(w, h, px);
        t.filterMode = filter;
        return t;
    }

    [Fact]
    public void A_kept_picture_comes_back_with_its_pixels_size_and_filter_and_only_under_its_own_key()
    {
        var cache = new PictureCache(root);
        var painted = Painted(37, 11, FilterMode.Point);
        cache.Write("rr:37x11:one", painted);
        cache.Flush();

        var back = cache.Read("rr:37x11:one");
        Assert.NotNull(back);
        Assert.Equal((37, 11, FilterMode.Point), (back.width, back.height, back.filterMode));
        Assert.Equal(painted.GetPixels32(), back.GetPixels32());
        Assert.Null(cache.Read("rr:37x11:two"));
        Assert.Null(new PictureCache(Path.Combine(root, "elsewhere")).Read("rr:37x11:one"));

        // Keys that differ by a letter each keep a file of their own.
        var keys = Enumerable.Range(0, 300).Select(i => $"rr:{i % 20}x{i / 20}:" + (char)('a' + i % 26)).ToArray();
        foreach (var k in keys) cache.Write(k, Painted(2, 2, FilterMode.Point));
        cache.Flush();
        Assert.Equal(keys.Length + 1, Directory.GetFiles(root).Length);
        Assert.All(keys, k => Assert.NotNull(cache.Read(k)));
    }

    [Fact]
    public void The_pictures_a_release_paints_for_its_start_are_read_from_beside_it_and_only_when_this_build_painted_them()
    {
        var folder = Path.Combine(root, "painted");
        Assert.Equal(0, Program.Main(new[] { "--paint-pictures", folder }));
        var shipped = PictureCache.Shipped(folder);
        Assert.NotNull(shipped);
        // The train's own pictures, pixel for pixel as painted here (a key names its picture completely).
        foreach (var t in new[] { Choovo.Menu.TrainMenuArt.Globe, Choovo.Menu.TrainMenuArt.Rail, Choovo.Shell.TransitionArt.Cover })
        {
            var back = shipped.Read(t.name);
            Assert.True(back != null, t.name + " was not shipped");
            Assert.Equal(t.GetPixels32(), back.GetPixels32());
        }
        // Painted by another build, or not stamped at all (a copy cut short): not read.
        File.WriteAllText(Path.Combine(folder, PictureCache.StampFile), "another build");
        Assert.Null(PictureCache.Shipped(folder));
        File.Delete(Path.Combine(folder, PictureCache.StampFile));
        Assert.Null(PictureCache.Shipped(folder));
        Assert.Null(PictureCache.Shipped(Path.Combine(root, "nothing here")));
    }

    [Fact]
    public void A_damaged_or_foreign_file_is_painted_again_and_written_anew()
    {
        var cache = new PictureCache(root);
        cache.Write("disc:64", Painted(64, 64, FilterMode.Bilinear));
        cache.Flush();
        // Single also checks that one picture makes exactly one file. Each damaged version below
        // is made from these whole bytes, so the faults do not add up.
        var file = Directory.GetFiles(root).Single();
        var whole = File.ReadAllBytes(file);

        foreach (var damaged in new[]
        {
            whole[..(whole.Length / 2)],                 // cut short by a full disk
            whole[..20],                                  // only the header
            Array.Empty<byte>(),
            whole.Concat(new byte[] { 1, 2, 3 }).ToArray(), // trailing bytes
            Flip(whole, 5),                               // a size no painter makes
        })
        {
            File.WriteAllBytes(file, damaged);
            Assert.Null(cache.Read("disc:64"));
        }

        // Through the app's picture maker: the damaged file is not used, the picture is painted and kept again.
        File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
        WithCache(cache, (key, painted) =>
        {
            var fresh = Art.Generated(key, () => { painted.Count++; return Painted(16, 8, FilterMode.Bilinear); });
            // Art.Generated hands the painted picture to the cache, and the flush puts it on disk
            // before the read below.
            cache.Flush();
            Assert.Equal(1, painted.Count);
            Assert.Equal(fresh.GetPixels32(), cache.Read(key).GetPixels32());
        });
    }

    [Fact]
    public void A_picture_of_the_right_name_that_is_not_what_was_asked_is_painted_again_never_drawn_scrambled()
    {
        var app = App.Bare();
        var cache = new PictureCache(root);
        WithCache(cache, (key, painted) =>
        {
            var right = Painted(24, 10, FilterMode.Bilinear);
            // The picture's own file with its width and height swapped in the header: as many pixels, drawn scrambled.
            cache.Write(key, right);
            cache.Flush();
            var file = Directory.GetFiles(root).Single();
            var bytes = File.ReadAllBytes(file);
            (bytes[4], bytes[8]) = (bytes[8], bytes[4]);
            File.WriteAllBytes(file, bytes);
            Assert.Null(cache.Read(key));
            Assert.Contains(app.Log, m => m.Contains(key) && m.Contains("do not match their checksum"));

            // A whole file of that name, checksum and all, of another size (another painter's picture).
            cache.Write(key, Painted(10, 24, FilterMode.Bilinear));
            cache.Flush();
            Assert.Equal((10, 24), (cache.Read(key).width, cache.Read(key).height));
            Assert.Null(cache.Read(key, 24, 10));

            // Asked with its size, the painter paints it again and the file is written anew.
            var t = Art.Generated(key, () => { painted.Count++; return Painted(24, 10, FilterMode.Bilinear); }, 24, 10);
            Assert.Equal(1, painted.Count);
            Assert.Equal(right.GetPixels32(), t.GetPixels32());
            cache.Flush();
            Assert.Equal(right.GetPixels32(), cache.Read(key, 24, 10).GetPixels32());

            // Read back after the upload, a copy of the wrong shape planted meanwhile is not taken either.
            cache.Write(key, Painted(10, 24, FilterMode.Bilinear));
            cache.Flush();
            Assert.True(t.ReleasePixels());
            Assert.Equal(right.GetPixels32(), t.PixelsForUpload());
            Assert.Equal(2, painted.Count);
        });
    }

    /// <summary>
    /// An object rather than an int, so that the painting callback and the test see the same count.
    /// </summary>
    sealed class Counter { public int Count; }

    /// <summary>Runs with the app's picture maker keeping its pictures in <paramref name="cache"/>, under a key
    /// no other test uses.</summary>
    static void WithCache(PictureCache cache, Action<string, Counter> test)
    {
        // Restored in a finally block, because a failed check would otherwise leave later tests
        // with a cache whose folder Dispose deletes.
        var saved = Art.DiskCache;
        Art.DiskCache = cache;
        try { test("test-picture:" + Guid.NewGuid().ToString("N"), new Counter()); }
        finally { Art.DiskCache = saved; }
    }

    /// <summary>
    /// Works on a copy, leaving the whole bytes intact, and turns over a single bit worth 64: a
    /// byte of 1 becomes 65.
    /// </summary>
    static byte[] Flip(byte[] b, int at) { var c = (byte[])b.Clone(); c[at] ^= 0x40; return c; }

    [Fact]
    public void A_picture_given_up_after_upload_is_read_back_from_the_cache_without_painting()
    {
        var cache = new PictureCache(root);
        WithCache(cache, (key, painted) =>
        {
            var t = Art.Generated(key, () => { painted.Count++; return Painted(20, 20, FilterMode.Bilinear); });
            // A copy, so that the comparison does not depend on an array the texture may let go of
            // or fill again.
            var first = (Color32[])t.GetPixels32().Clone();
            cache.Flush();
            Assert.True(t.ReleasePixels());
            // The pixels are gone from memory by now, and the count staying at 1 shows they came
            // back without the painter.
            Assert.Equal(first, t.PixelsForUpload());
            Assert.Equal(1, painted.Count);
        });
    }

    [Fact]
    public void A_kept_sound_comes_back_sample_for_sample_and_a_damaged_one_is_not_played()
    {
        var cache = new PictureCache(root);
        var samples = Enumerable.Range(0, 5000).Select(i => MathF.Sin(i * 0.05f) * 0.7f).ToArray();
        var made = AudioClip.Compact("music", samples, 1, 44100);
        cache.WriteSound("music", made);
        cache.Flush();

        var back = cache.ReadSound("music");
        Assert.NotNull(back);
        Assert.Equal((1, 44100, 5000), (back.channels, back.frequency, back.sampleCount));
        // The 16-bit data is compared, not the float samples, since those were already rounded
        // when the clip was made.
        Assert.Equal(made.Wav16, back.Wav16);
        Assert.Null(cache.ReadSound("other music"));

        var file = Directory.GetFiles(root, "*.snd").Single();
        var whole = File.ReadAllBytes(file);
        // The WAV data is the end of the file, so its length taken from the file's gives the start
        // of the WAV header, where the channel count sits at byte 22. Cutting 1000 bytes loses 500
        // samples, and the header alone takes 44 bytes, more than the 30 kept.
        foreach (var damaged in new[]
        {
            whole[..(whole.Length - 1000)],              // cut short by a full disk
            whole[..30],                                  // not even the WAV header
            whole.Concat(new byte[] { 1, 2 }).ToArray(),  // trailing bytes
            Flip(whole, whole.Length - made.Wav16.Length + 22), // a channel count of 65
        })
        {
            File.WriteAllBytes(file, damaged);
            Assert.Null(cache.ReadSound("music"));
        }
    }

    [Fact]
    public void Other_builds_folders_go_and_a_cache_that_cannot_be_written_changes_nothing()
    {
        var stale = Path.Combine(root, "pictures", "0123456789abcdef01234567");
        Directory.CreateDirectory(stale);
        File.WriteAllText(Path.Combine(stale, "old.px"), "x");
        var cache = PictureCache.ForThisBuild(root);
        Assert.NotNull(cache);
        // The old folder may go a little after ForThisBuild returns, so this waits for it, at most
        // 100 times 20 ms, about 2 s.
        for (int i = 0; i < 100 && Directory.Exists(stale); i++) Thread.Sleep(20);
        Assert.False(Directory.Exists(stale));
        Assert.StartsWith(Path.Combine(root, "pictures"), cache.Folder);

        // A file where the folder should be: every write fails, nothing is thrown, nothing is read.
        var blocked = Path.Combine(root, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var broken = new PictureCache(blocked);
        for (int i = 0; i < 5; i++) broken.Write("k" + i, Painted(4, 4, FilterMode.Point));
        broken.Flush();
        Assert.Null(broken.Read("k0"));
        // The failed writes must also leave the file that stands in the way where it is.
        Assert.True(File.Exists(blocked));
    }
}
