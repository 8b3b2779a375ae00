using Choovo.Content;
using Choovo.Shell;

namespace Choovo.Tests.Shell;

/// <summary>Scenery that looks like something to touch answers a tap playfully, with a wiggle and a soft sound,
/// and nothing else happens in the game.</summary>
public class PlayfulSceneryTests
{
    public static TheoryData<string, string> Scenery => new()
    {
        { "Connect", "pencil" }, { "Connect", "sparkles" }, { "Connect", "artist-palette" },
        { "Assembly", "MechanicBody" }, { "Jigsaw", "MechanicBody" },
        { "Slide", "Preview" }, { "Turning", "PreviewCard" },
        { "Recycling", "Bin Paper" },
    };

    [Theory]
    [MemberData(nameof(Scenery))]
    public void A_tap_wiggles_it_with_a_soft_sound_and_changes_nothing_else(string scene, string name)
    {
        var app = new App(scene);
        app.Run(4f);
        var go = app.Runtime.Objects.First(o => o.name.StartsWith(name) && o.activeInHierarchy && o.GetComponent<Playful>() != null);
        var playful = go.GetComponent<Playful>();
        var others = app.Runtime.AllComponents<Collider2D>().Where(c => c.gameObject != go && c.GetComponent<Playful>() == null).Select(c => c.transform).ToList();
        var before = others.Select(t => t.position).ToList();
        int sounds = app.Audio.Played.Count;
        var rest = go.transform.rotation;

        var at = app.Host.ScreenOf(go.GetComponent<Collider2D>() is BoxCollider2D b ? go.transform.TransformPoint(new Vector3(b.offset, 0)) : go.transform.position);
        app.Host.Tap(at.X, at.Y);
        app.Run(0.15f);

        Assert.Equal(1, playful.Answers);
        Assert.Contains(app.Audio.Played.Skip(sounds), p => p.Clip == Sounds.Pop);
        // It moves (wiggles, or plays its own cheer), and comes back to rest.
        Assert.True(go.transform.rotation != rest || go.transform.localPosition.Y > 0.01f, $"{name} did not move");
        app.Run(1.5f);
        Assert.Equal(scene, app.Scene);
        if (string.IsNullOrEmpty(playful.trigger)) Assert.Equal(rest, go.transform.rotation);
        // Nothing else moved: no piece was picked up, no dot reached.
        Assert.Equal(before, others.Select(t => t.position));
        Assert.DoesNotContain(app.Platform.Log, l => l.level is "error" or "warning");
    }
}
