using Card = Memory.Card;
using Controller = Memory.Controller;

namespace Choovo.Tests.Games.Memory;

/// <summary>The memory scene booted headless, with helpers to find and tap its cards.</summary>
sealed class MemoryGame
{
    public readonly App App;

    /// <param name="level">The level to deal (the static is set after the boot's reset, before the first frame).</param>
    public MemoryGame(int level = 0, int width = 1280, int height = 720, int seed = 1234)
    {
        App = new App("Memory", beforeBoot: h => { h.Runtime.ScreenWidth = width; h.Runtime.ScreenHeight = height; }, seed: seed);
        Controller.level = level;
        App.Frame();
    }

    MemoryGame(App app) { App = app; }

    /// <summary>The memory game of an app that got there some other way than booting into it.</summary>
    public static MemoryGame Attach(App app) => new(app);

    public Controller Controller => App.Find<Controller>();
    public List<Card> Cards => Controller.curCards.Select(c => c.GetComponent<Card>()).ToList();
    public AudioClip TurnClip => Cards[0].GetComponent<AudioSource>().clip;

    /// <summary>Runs through the one-second reveal and the turn face down.</summary>
    public MemoryGame PastReveal()
    {
        App.Run(1.6f);
        return this;
    }

    public void Tap(Card c) => App.Host.TapWorld(c.transform.position);
    public void TapWorld(float x, float y) => App.Host.TapWorld(new Vector3(x, y, 0));

    /// <summary>Two cards with the same picture, not yet matched (the other card of the first unmatched one).</summary>
    public (Card, Card) Pair(int skip = 0)
    {
        var open = Cards.Where(c => !c.wasChecked).GroupBy(c => c.type).Skip(skip).First().ToList();
        return (open[0], open[1]);
    }

    /// <summary>Two unmatched face-down cards with different pictures.</summary>
    public (Card, Card) Mismatch()
    {
        var open = Cards.Where(c => !c.wasChecked && !c.flipped).ToList();
        var a = open[0];
        return (a, open.First(c => c.type != a.type));
    }

    /// <summary>Turns up both cards of a pair by tapping, and lets the controller see them.</summary>
    public void Match(Card a, Card b)
    {
        Tap(a);
        Tap(b);
        App.Frame(2);
    }

    public int Plays(string clipName) => App.Audio.Played.Count(v => v.Clip.name == clipName);

    public List<VictoryObjectSpawner> Celebrations => App.FindAll<VictoryObjectSpawner>();

    /// <summary>True when the card rests at a whole side (0° or 180° about y, give or take a few degrees).</summary>
    public static bool AtRest(Card c)
    {
        float facing = Vector3.Transform(Vector3.UnitX, c.transform.rotation).X;
        return !c.flipping && MathF.Abs(facing) > 0.99f;
    }

    public static bool ShowsPicture(Card c) => Vector3.Transform(Vector3.UnitX, c.transform.rotation).X < 0f;
}
