using Choovo.Content;
using Choovo.Games.Differences;
using CheckMark = global::Differences.CheckMark;
using Controller = global::Differences.Controller;

namespace Choovo.Tests.Games.Differences;

/// <summary>The real spot-the-differences scene in a fresh app, on a window of any size, with the marks
/// of each difference in pairs (left, right) and ways to press them through the pointer.</summary>
sealed class DifferencesFixture
{
    public readonly App App;

    public DifferencesFixture(int seed = 1234, int width = 1280, int height = 720)
    {
        App = new App("Differences", h => { h.Runtime.ScreenWidth = width; h.Runtime.ScreenHeight = height; }, seed: seed);
        App.Frame();
    }

    public Controller C => App.Find<Controller>();

    /// <summary>The marks of every difference, in order: (left picture's, right picture's).</summary>
    public List<(CheckMark left, CheckMark right)> Pairs
    {
        get
        {
            var marks = App.FindAll<CheckMark>();
            return Enumerable.Range(1, C.numDifferences)
                .Select(i => (marks.Single(m => m.name == $"Mark{i}Left"), marks.Single(m => m.name == $"Mark{i}Right")))
                .ToList();
        }
    }

    /// <summary>The pair of pictures showing (found from the scenery's texture).</summary>
    public PicturePair Pair
    {
        get
        {
            var scenery = App.Runtime.AllComponents<SpriteRenderer>().First(r => r.gameObject.name == "Scenery");
            return DifferencesContent.All.Single(p => "differences:" + p.Name == scenery.sprite.texture.name);
        }
    }

    public void Tap(CheckMark m) => App.Host.TapWorld(m.transform.position);
    public void Press(CheckMark m) => App.Host.PressWorld(m.transform.position);

    /// <summary>Finds every difference by tapping its mark in the picture <paramref name="side"/> picks.</summary>
    public void FindAll(Func<int, int> side = null)
    {
        var pairs = Pairs;
        for (int i = 0; i < pairs.Count; i++) Tap((side?.Invoke(i) ?? 0) == 0 ? pairs[i].left : pairs[i].right);
    }

    public int Chimes => App.Audio.Played.Count(v => v.Clip == Sounds.Chime);
    public int Celebrations => App.Runtime.Objects.Count(o => o.name == "Celebration" && o.IsAlive);
    public List<GameObject> Hints => App.Runtime.Objects.Where(o => o.name == "HintSparkles" && o.IsAlive).ToList();
}
