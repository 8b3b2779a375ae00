/*
 * Checks that the pictures, fonts and sounds the game names are present and usable. Picture and
 * font names come from a regex scan of the C# sources under src/Choovo, so a new literal name is
 * covered without a list to maintain here. Problem turns a bad picture into a line of text, and
 * the picture and scene tests gather those lines so that one run reports them together. The scene
 * test loads the catalogue's scenes in a single App and reads its log for errors.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Choovo.Content;

namespace Choovo.Tests;

public class AssetTests
{
    /// <summary>
    /// The compiler fills in this source file's path at the call, so callers pass nothing. The
    /// result is right only while the sources still lie where they were compiled.
    /// </summary>
    static string RepoRoot([CallerFilePath] string thisFile = "") => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(thisFile)!, "..", ".."));

    static IEnumerable<string> SourceFiles() =>
        Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src", "Choovo"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    /// <summary>
    /// Capture group 1 of the pattern must be the name. Names passed as variables do not match, so
    /// callers add those themselves.
    /// </summary>
    static SortedSet<string> NamesInSource(string pattern) =>
        new(SourceFiles().SelectMany(f => Regex.Matches(File.ReadAllText(f), pattern).Select(m => m.Groups[1].Value)));

    /// <summary>Decodes a picture file and returns what is wrong with it, or null.</summary>
    static string Problem(string name, Texture2D tex)
    {
        if (tex == null) return $"{name}: missing";
        // Fetched before LoadFailed is read, so that a failure which shows only on pixel access is
        // caught too.
        var px = tex.GetPixels32();
        if (tex.LoadFailed) return $"{name}: does not decode";
        if (tex.width == 0 || tex.height == 0 || px.Length != tex.width * tex.height) return $"{name}: size {tex.width}x{tex.height}";
        if (!px.Any(p => p.a == 255)) return $"{name}: no opaque pixel";
        return null;
    }

    [Fact]
    public void EveryPictureTheCodeNamesExistsAndDecodes()
    {
        var app = App.Bare();
        var names = NamesInSource(@"Art\.Picture\(\s*""([^""]+)""\s*\)");
        Assert.Contains("wheel", names); // the scan found the sources
        names.UnionWith(SceneCatalog.Games.Select(g => g.Picture));

        var problems = names.Select(n => Problem(n, Texture2D.Load(Art.PicturePath(n)))).Where(p => p != null).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.DoesNotContain(app.Platform.Log, l => l.level == "error");
    }

    [Fact]
    public void FontsExistAndAreFontFiles()
    {
        var files = NamesInSource(@"FontPath\(\s*""([^""]+)""\s*\)");
        Assert.Contains("Andika-Regular.ttf", files);
        // The fonts in use must be among the scanned names, otherwise the loop below would not
        // check their files.
        foreach (var font in new[] { Art.Font, Art.BoldFont }) Assert.Contains(Path.GetFileName(font.Path), files);
        foreach (var f in files)
        {
            var path = Art.FontPath(f);
            Assert.True(File.Exists(path), $"{path} is missing");
            var head = File.ReadAllBytes(path).AsSpan(0, 4).ToArray();
            bool sfnt = head.SequenceEqual(new byte[] { 0, 1, 0, 0 }) || "true"u8.SequenceEqual(head) || "OTTO"u8.SequenceEqual(head);
            Assert.True(sfnt, $"{f} does not start like a TrueType or OpenType font");
        }
    }

    [Fact]
    public void EverySoundSynthesisesNonSilent()
    {
        foreach (var clip in Sounds.All)
        {
            Assert.True(clip.samples.Length > 0 && clip.length > 0.01f, $"{clip.name} is empty");
            Assert.All(clip.samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, $"{clip.name} has sample {s}"));
            float peak = clip.samples.Max(MathF.Abs);
            double rms = Math.Sqrt(clip.samples.Average(s => (double)s * s));
            // Peak alone would let a lone click pass: one full-scale sample among 44100 has peak 1
            // but an rms of 1/210, about 0.0048, which fails.
            Assert.True(peak > 0.05f && rms > 0.005, $"{clip.name}: peak {peak}, rms {rms}");
        }
    }

    [Fact]
    public void EverySceneBuildsAndRunsWithoutErrorsAndItsPicturesDecode()
    {
        var app = new App();
        var problems = new List<string>();
        foreach (var scene in SceneCatalog.Names.Concat(new[] { SceneCatalog.Menu }))
        {
            // Remembers where the log stood, so that errors are blamed on the scene that logged
            // them.
            int logged = app.Platform.Log.Count;
            SceneManager.LoadScene(scene);
            app.Frame(10);
            Assert.Equal(scene, app.Scene);
            problems.AddRange(app.Platform.Log.Skip(logged).Where(l => l.level == "error").Select(l => $"{scene}: {l.message}"));

            var textures = app.Runtime.AllComponents<SpriteRenderer>().Select(r => r.sprite?.texture)
                .Concat(app.Runtime.AllComponents<Image>().Select(i => i.sprite?.texture))
                .Where(t => t?.SourcePath != null).Distinct();
            problems.AddRange(textures.Select(t => Problem($"{scene}: {t.name}", t)).Where(p => p != null));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
