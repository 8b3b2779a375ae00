using System.Reflection;
using Choovo.Games.Template;
using Choovo.Tests.Shell;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Xunit.Abstractions;

namespace Choovo.Tests.Games.Template;

/// <summary>The game template, copied as a new game starts: its folder's files with "Template" renamed (and
/// "template" in its keys), built into an assembly of its own against the app, and its record put on a catalogue
/// with one line. The copy then passes what every game passes: the layout at every window shape, the stuck hint,
/// the back arrow to its carriage; and a tap wins it.</summary>
public class TemplateCopyTests
{
    readonly ITestOutputHelper output;
    public TemplateCopyTests(ITestOutputHelper output) => this.output = output;

    const string Name = "Scratch";
    static readonly Lazy<GameInfo> copy = new(BuildCopy);

    /// <summary>The train's games and the copy behind them: the copy's one line.</summary>
    static GameInfo[] Catalogue => SceneCatalog.Train.Append(copy.Value).ToArray();

    static string Renamed(string text) => text.Replace("Template", Name).Replace("template", Name.ToLowerInvariant());

    static GameInfo BuildCopy()
    {
        var folder = Path.Combine(Choovo.Tests.Smoke.ReleaseBuild.SourceRoot, "src", "Choovo", "games", "_template");
        var usings = string.Join("\n", new[] { "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Threading", "System.Threading.Tasks" }
            .Select(n => $"global using {n};"));
        var trees = Directory.GetFiles(folder, "*.cs").Select(f => CSharpSyntaxTree.ParseText(Renamed(File.ReadAllText(f)), path: Renamed(Path.GetFileName(f))))
            .Append(CSharpSyntaxTree.ParseText(File.ReadAllText(Path.Combine(Choovo.Tests.Smoke.ReleaseBuild.SourceRoot, "src", "Choovo", "GlobalUsings.cs"))))
            .Append(CSharpSyntaxTree.ParseText(usings));
        var platform = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")).Split(Path.PathSeparator);
        var references = platform.Append(typeof(GameInfo).Assembly.Location).Append(typeof(Runtime).Assembly.Location)
            .Distinct().Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("Choovo.Games." + Name, trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Disable));
        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        var errors = result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).ToList();
        Assert.True(result.Success, "the copy does not build:\n" + string.Join("\n", errors));
        var assembly = System.Reflection.Assembly.Load(image.ToArray());
        var scene = assembly.GetType($"Choovo.Games.{Name}.{Name}Scene", throwOnError: true);
        return (GameInfo)scene.GetField("Game").GetValue(null);
    }

    [Fact]
    public void TheCopyIsAGameOfItsOwnAndTheTemplateIsNoCarriage()
    {
        var game = copy.Value;
        Assert.Equal(Name, game.Scene);
        Assert.NotEqual(TemplateScene.Game.Build, game.Build);
        Assert.DoesNotContain(SceneCatalog.Train, g => g.Scene == TemplateScene.Name || g == TemplateScene.Game);
        // The copy's drawn carriage is its own picture, not the template's under a shared key.
        Assert.NotSame(TemplateScene.Game.CarriageSprite().texture, game.CarriageSprite().texture);
    }

    [Theory]
    [MemberData(nameof(ScreenLayoutTests.AllSizes), MemberType = typeof(ScreenLayoutTests))]
    public void TheCopyIsLaidOutAtEveryShape(int w, int h) => ScreenLayoutTests.ChildNeedsInViewAndUnderNoButton(Name, w, h, output, Catalogue);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void TheCopysStuckHintShowsTheTapThatWins(int w, int h) => StuckHintGameTests.HandShowsAMoveTheGameTakes(Name, w, h, Catalogue);

    [Fact]
    public void FromTheTrainATapWinsTheCopyAndItsBackArrowLeadsToItsCarriage()
    {
        var app = new App(games: Catalogue);
        app.Frame();
        BackToTrainTests.OpenFromTheTrain(app, Name);
        var target = GameObject.Find("Target0");
        app.Host.TapWorld(target.transform.position);
        app.Run(1.5f);
        Assert.Single(app.Runtime.Objects, o => o.IsAlive && o.name == "Celebration");
        Assert.Contains(app.Audio.Played, p => p.Clip.name == Name.ToLowerInvariant() + "-tap");
        // Won: a second tap is not heard.
        app.Host.TapWorld(target.transform.position);
        app.Run(0.5f);
        Assert.Single(app.Audio.Played, p => p.Clip.name == Name.ToLowerInvariant() + "-tap");
        BackToTrainTests.BackArrowLeadsToTheCarriage(app, Name);
    }

    [Fact]
    public void TheRulesTakeEachThingOnceAndAreWonWhenAllAreTapped()
    {
        var rules = TemplateRules.Instance;
        var s = TemplateRules.State.Start(3);
        Assert.Same(s, rules.Play(s, 5));
        var one = rules.Play(s, 1);
        Assert.False(s.Tapped[1]);
        Assert.Same(one, rules.Play(one, 1));
        Assert.Equal(new[] { 0, 2 }, rules.Moves(one));
        while (rules.Hint(one) is { } next) one = rules.Play(one, next);
        Assert.True(rules.Won(one));
        Assert.Empty(rules.Moves(one));
    }
}

/// <summary>Every game folder, the template's too, has the same five parts, so that a newcomer finds each game's
/// placements, numbers, pictures, rules and sounds where they found the template's.</summary>
public class GameFolderTests
{
    [Fact]
    public void EveryGameFolderHasItsSceneContentArtRulesAndSounds()
    {
        var games = Path.Combine(Choovo.Tests.Smoke.ReleaseBuild.SourceRoot, "src", "Choovo", "games");
        var missing = new List<string>();
        foreach (var folder in Directory.GetDirectories(games))
        {
            var files = Directory.GetFiles(folder, "*.cs").Select(Path.GetFileNameWithoutExtension).ToList();
            // The game's name is the one its parts share: the rules' file names it.
            var name = files.Where(f => f.EndsWith("Rules")).Select(f => f[..^"Rules".Length]).SingleOrDefault();
            if (name == null) { missing.Add($"{Path.GetFileName(folder)}: no rules"); continue; }
            foreach (var part in new[] { "Scene", "Content", "Art", "Rules", "Sounds" })
                if (!files.Contains(name + part)) missing.Add($"{Path.GetFileName(folder)}: no {name}{part}");
        }
        Assert.Empty(missing);
    }
}
