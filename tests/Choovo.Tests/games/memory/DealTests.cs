/*
 * Checks how a memory level is dealt: which pictures come, where the cards stand, and how the seed
 * and the shuffle decide the order. Most tests boot the scene through MemoryGame and read the
 * cards from its controller; the diameter test builds a controller by hand, and the shuffle test
 * calls Extension.Shuffle with its own random source. The level is a static on Controller, so a
 * test passes the level it wants to MemoryGame and can read back the one really dealt.
 */
using Card = Memory.Card;
using Controller = Memory.Controller;
using Extension = Memory.Extension;

namespace Choovo.Tests.Games.Memory;

public class DealTests
{
    [Theory]
    [InlineData(0, 6, 4, 3)]
    [InlineData(1, 8, 4, 4)]
    [InlineData(2, 10, 5, 4)]
    [InlineData(3, 12, 6, 4)]
    [InlineData(4, 14, 7, 4)]
    public void EachPictureIsDealtTwiceAndTheListOrderIsTheGridOrderColumnByColumn(int level, int pairs, int columns, int rows)
    {
        var game = new MemoryGame(level: level);
        var c = game.Controller;
        var cards = game.Cards;

        Assert.Equal(2 * pairs, cards.Count);
        // Sorted, the types must read 0, 0, 1, 1 and so on, so a picture dealt once or three times
        // fails even when the card count is right.
        Assert.Equal(Enumerable.Range(0, pairs).SelectMany(t => new[] { t, t }), cards.Select(k => k.type).OrderBy(t => t));
        // Each card shows the picture of its number.
        var names = global::Choovo.Games.Memory.MemoryContent.Pictures;
        foreach (var card in cards)
            Assert.Equal(names[card.type], card.transform.Find("Body").Find("FaceSide").Find("Picture").GetComponent<SpriteRenderer>().sprite.name);

        for (int col = 0; col < columns; col++)
            for (int row = 0; row < rows; row++)
            {
                // The list runs up one column before the next begins. On level 0 (4 columns, 3
                // rows) card 5 is column 1, row 2, and stands at (2 - 4 + 1, 4 - 3 + 1) = (-1, 2).
                var p = c.curCards[col * rows + row].transform.position;
                Assert.Equal(new Vector3(2f * col - columns + 1f, 2f * row - rows + 1f, 0f), p);
            }
        Assert.Equal(0, c.matches);
        Assert.Equal(level, Controller.level);
    }

    [Fact]
    public void TheGridFollowsTheCardDiameterWithItsOneUnitOffset()
    {
        var app = App.Bare();
        var go = new GameObject("Controller");
        var c = go.AddComponent<Controller>(k =>
        {
            k.cards = global::Choovo.Games.Memory.MemoryContent.CardTemplates();
            k.cardDiameter = 3f;
        });
        c.SetTable(16f / 9f);
        c.Init();
        var xs = c.curCards.Select(k => k.transform.position.X).Distinct().OrderBy(x => x).ToArray();
        var ys = c.curCards.Select(k => k.transform.position.Y).Distinct().OrderBy(y => y).ToArray();
        // x = 3c − 3 × 4 × 0.5 + 1, y = 3r − 3 × 3 × 0.5 + 1: the constant is one unit, not half the pitch.
        Assert.Equal(new[] { -5f, -2f, 1f, 4f }, xs);
        Assert.Equal(new[] { -3.5f, -0.5f, 2.5f }, ys);
    }

    [Fact]
    public void TheSameSeedDealsTheSameCardsAndOtherSeedsDealOthers()
    {
        static int[] Deal(int seed) => new MemoryGame(seed: seed).Cards.Select(c => c.type).ToArray();
        var first = Deal(7);
        Assert.Equal(first, Deal(7));
        var others = new[] { 8, 9, 10, 11 }.Select(Deal).ToList();
        Assert.Contains(others, o => !o.SequenceEqual(first));
        // A shuffled deal, not the dealing order 0, 0, 1, 1, ...
        Assert.NotEqual(Enumerable.Range(0, 12).Select(n => n / 2), first);
    }

    [Fact]
    public void ShuffleIsAUniformPermutation()
    {
        var rng = new System.Random(3);
        var counts = new Dictionary<string, int>();
        const int runs = 60000;
        for (int i = 0; i < runs; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            Extension.Shuffle(list, rng);
            var key = new string(list.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // Three items have six orders, so each is expected 10,000 times and may miss by 400.
        // Swapping every position with any of the three would give about 8,889 or 11,111 and fail.
        foreach (var (perm, n) in counts) Assert.InRange(n, runs / 6 - 400, runs / 6 + 400);

        var big = Enumerable.Range(0, 28).ToArray();
        Extension.Shuffle(big, rng);
        // Sorting must give back 0 to 27, which shows that nothing was lost or doubled.
        Assert.Equal(Enumerable.Range(0, 28), big.OrderBy(x => x));

        var empty = new List<int>();
        Extension.Shuffle(empty, rng);
        Assert.Empty(empty);
        var one = new List<int> { 5 };
        Extension.Shuffle(one, rng);
        Assert.Equal(new[] { 5 }, one);
    }

    [Fact]
    public void ALevelTooHighForANarrowedScreenDealsItsLastLevel()
    {
        // A square window offers only levels 0 to 3, so asking for 4 deals level 3, with 12 pairs,
        // and the static is lowered to match.
        var game = new MemoryGame(level: 4, width: 1000, height: 1000);
        Assert.Equal(24, game.Cards.Count);
        Assert.Equal(3, Controller.level);
        Assert.DoesNotContain(game.App.Platform.Log, l => l.level == "error");
    }
}
