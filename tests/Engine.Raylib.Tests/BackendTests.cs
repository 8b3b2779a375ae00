/*
 * Checks the parts of the Raylib backend that can be called directly, without opening a window:
 * key and pan mapping, the transition's cover formula, the choice of font atlas, window icon
 * scaling and the release of native code pages. Most tests feed a static function a table or a
 * sweep of values and compare the results. The icon and code page tests work on temporary files
 * and delete them in a finally block, so a failed assertion leaves nothing behind.
 */
using Engine.RaylibBackend;
using Raylib_cs;

namespace Engine.Raylib.Tests;

public class BackendTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var seen = new HashSet<KeyboardKey>();
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            // None stands for no key and has no Raylib counterpart to compare.
            if (k == KeyCode.None) continue;
            var rl = RaylibInput.ToRaylib(k);
            Assert.NotEqual(KeyboardKey.Null, rl);
            // Add returns false for a value already in the set, which catches two engine keys
            // mapped to one Raylib key. Swapped keys would still pass, hence the fixed pairs after
            // the loop.
            Assert.True(seen.Add(rl), $"{k} shares {rl}");
        }
        Assert.Equal(KeyboardKey.Enter, RaylibInput.ToRaylib(KeyCode.Return));
        Assert.Equal(KeyboardKey.Zero, RaylibInput.ToRaylib(KeyCode.Alpha0));
        Assert.Equal(KeyboardKey.F11, RaylibInput.ToRaylib(KeyCode.F11));
    }

    /// <summary>
    /// The results follow (1 - pan) / 2 with pan held to -1..1: 0.5 gives 0.25, and -3 gives 1 just
    /// as -1 does.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(-3f, 1f)]
    [InlineData(3f, 0f)]
    public void Pan_maps_engine_left_to_raylib_one(float engine, float raylib) =>
        Assert.Equal(raylib, RaylibAudio.ToRaylibPan(engine), 5);

    [Fact]
    public void Transition_shows_nothing_at_cutoff_one_and_everything_at_zero()
    {
        // Steps of 1/64 add up exactly in binary, so the last pass really tests a mask of 1. Both
        // ends are compared exactly: an open screen may keep no trace of the cover, and a closed
        // one no gap.
        for (float m = 0f; m <= 1f; m += 1f / 64f)
        {
            Assert.Equal(0f, TransitionShader.CoverAmount(1f, m));
            Assert.Equal(1f, TransitionShader.CoverAmount(0f, m));
        }
        Assert.Equal(1f, TransitionShader.CoverAmount(0f, 1f));
    }

    [Fact]
    public void Transition_covers_dark_mask_pixels_first_and_grows_steadily()
    {
        // Below any possible sum, so the first pass, where nothing is covered yet, meets the
        // comparison too.
        float prevCovered = -1f;
        for (float cut = 1f; cut >= 0f; cut -= 0.05f)
        {
            float covered = 0f;
            for (float m = 0f; m <= 1f; m += 0.01f)
            {
                covered += TransitionShader.CoverAmount(cut, m);
                // At one cutoff a darker mask pixel is covered at least as much as the next
                // lighter one; the sum over the mask then may not shrink as the cutoff falls.
                Assert.True(TransitionShader.CoverAmount(cut, m) >= TransitionShader.CoverAmount(cut, m + 0.01f));
            }
            Assert.True(covered >= prevCovered);
            prevCovered = covered;
        }
        Assert.True(TransitionShader.CoverAmount(0.5f, 0.2f) == 1f && TransitionShader.CoverAmount(0.5f, 0.8f) == 0f);
    }

    /// <summary>
    /// A size rounds up to the next bucket, so glyphs are scaled down, not up: 8.2 takes 16 and 65
    /// takes 96. The top bucket, 160, also serves sizes beyond it, such as 500.
    /// </summary>
    [Theory]
    [InlineData(1f, 8)]
    [InlineData(8f, 8)]
    [InlineData(8.2f, 16)]
    [InlineData(44f, 48)]
    [InlineData(64f, 64)]
    [InlineData(65f, 96)]
    [InlineData(500f, 160)]
    public void Font_sizes_share_buckets_at_or_above_the_size(float size, int bucket) =>
        Assert.Equal(bucket, TextDrawer.Bucket(size));

    /// <summary>
    /// One letter outside ASCII moves the whole text to the full set, which stops at 64 here: "Zoë"
    /// at 112 is enlarged from 64, while at 40 it gets its own size. A line break does not count as
    /// such a letter.
    /// </summary>
    [Theory]
    [InlineData(112f, "10", 128)]
    [InlineData(112f, "Ready?\n3 2 1", 128)]
    [InlineData(112f, "Zoë", 64)]
    [InlineData(112f, "Мяч", 64)]
    [InlineData(40f, "Zoë", 40)]
    public void Large_fonts_hold_ascii_and_other_letters_come_from_the_full_set(float size, string text, int bucket) =>
        Assert.Equal(bucket, TextDrawer.BucketFor(size, text));

    /// <summary>
    /// A loaded atlas qualifies if it is larger than the wanted bucket, at most twice as large (144
    /// for 72 is still accepted) and holds the letters of the text.
    /// </summary>
    [Theory]
    [InlineData(96, true, 72, true, true)]     // a popping number reuses the larger atlas it already has
    [InlineData(144, true, 72, true, true)]
    [InlineData(160, true, 72, true, false)]   // more than twice the size: its own atlas
    [InlineData(64, true, 96, true, false)]    // never a smaller one
    [InlineData(40, true, 40, true, false)]    // the same bucket is not a reuse
    [InlineData(48, false, 40, true, true)]    // the full set holds ASCII too
    [InlineData(48, true, 40, false, false)]   // an ASCII atlas has no "ë"
    public void A_size_between_buckets_is_drawn_from_a_larger_atlas_holding_its_letters(int loaded, bool loadedAscii, int want, bool textAscii, bool reused) =>
        Assert.Equal(reused, TextDrawer.Reusable(loaded, loadedAscii, want, textAscii));
}

public class WindowIconTests
{
    [Fact]
    public void The_icon_is_scaled_from_a_square_picture_and_anything_else_in_its_place_is_left_alone()
    {
        var dir = Directory.CreateTempSubdirectory("choovo-icon").FullName;
        try
        {
            // Writes a PNG of the given size from zero bytes; only the dimensions and the file
            // format matter to these cases.
            string Png(string name, int w, int h)
            {
                var path = Path.Combine(dir, name);
                File.WriteAllBytes(path, PngCodec.EncodeRgba(new byte[w * h * 4], w, h));
                return path;
            }
            using (var icon = WindowIcon.Scale(Png("square.png", 256, 256)))
                Assert.Equal(WindowIcon.Sizes.Select(s => (s, PixelFormat.UncompressedR8G8B8A8)), icon.Images);

            var notPng = Path.Combine(dir, "text.png");
            File.WriteAllText(notPng, "not a picture");
            var huge = Path.Combine(dir, "huge.png");
            // Sets the length to 64 MiB without writing any content, so the case costs little
            // time.
            using (var f = File.Create(huge)) f.SetLength(64L << 20);
            // Being square is not enough, as the 2048 x 2048 picture shows. A missing file and a
            // folder in place of a file must also give null instead of an exception, so a bad icon
            // cannot stop the caller.
            foreach (var path in new[] { Png("wide.png", 64, 32), Png("vast.png", 2048, 2048), notPng, huge, Path.Combine(dir, "missing.png"), dir })
                Assert.Null(WindowIcon.Scale(path));
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class NativeHeapTests
{
    [SkippableFact]
    public void A_libraries_code_pages_go_back_to_the_kernel_and_its_code_runs_on_as_before()
    {
        // The skip is raised as an exception that only SkippableFact reports as skipped; under a
        // plain Fact it would count as a failure.
        Skip.IfNot(OperatingSystem.IsLinux(), "Linux only: the memory map is read from /proc and handed back with madvise");
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "before");
            // The runtime's own native helpers, through which every file call below goes.
            Assert.True(NativeHeap.ReleaseCodePages("libSystem.Native") > 0);
            // These calls run code whose pages were just handed back, so the kernel has to read
            // them in again from the library file. Both reading and writing must work as before.
            Assert.Equal("before", File.ReadAllText(file));
            File.WriteAllText(file, "after");
            Assert.Equal("after", File.ReadAllText(file));
            // A name that matches no loaded library releases nothing and returns 0; it is not an
            // error.
            Assert.Equal(0, NativeHeap.ReleaseCodePages("no-such-library-loaded"));
        }
        finally { File.Delete(file); }
    }
}
