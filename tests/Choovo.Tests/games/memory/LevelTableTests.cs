/*
 * Checks which levels a window's aspect ratio offers and that the largest grid fits on the screen.
 * The first test compares the controller's three lists with the table below; the second deals the
 * last level for each window size and measures every card against the view, the stars, the back
 * button and the hive.
 */
using Controller = Memory.Controller;

namespace Choovo.Tests.Games.Memory;

public class LevelTableTests
{
    /// <summary>
    /// Each row holds pairs, columns and rows, and the pairs fill the grid exactly: 14 pairs are 28
    /// cards, 7 by 4. A narrow screen gets the same table without its last row.
    /// </summary>
    static readonly int[][] Table = { new[] { 6, 4, 3 }, new[] { 8, 4, 4 }, new[] { 10, 5, 4 }, new[] { 12, 6, 4 }, new[] { 14, 7, 4 } };

    [Theory]
    [InlineData(1260, 1000, 4)] // exactly 1.26: the narrow table
    [InlineData(1261, 1000, 5)]
    [InlineData(1000, 1000, 4)]
    [InlineData(1024, 768, 5)]
    [InlineData(1280, 720, 5)]
    [InlineData(2560, 1080, 5)]
    public void TheScreensAspectChoosesFourOrFiveLevels(int width, int height, int levels)
    {
        var c = new MemoryGame(width: width, height: height).Controller;
        Assert.Equal(Table.Take(levels).Select(r => r[0]), c.levels);
        Assert.Equal(Table.Take(levels).Select(r => r[1]), c.maxX);
        Assert.Equal(Table.Take(levels).Select(r => r[2]), c.maxY);
        // The cast comes before the division; whole numbers would turn 1260 / 1000 into 1.
        Assert.Equal(levels, Controller.LevelCount((float)width / height));
    }

    /// <summary>The largest grid of each table fits the view, clear of the back button (top left, 122 px)
    /// and of the hive, and the level stars sit above the top row.</summary>
    [Theory]
    [InlineData(1260, 1000)]
    [InlineData(1280, 1024)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    public void TheLargestGridFitsTheViewBesideTheBackButtonAndTheHive(int width, int height)
    {
        int last = Controller.LevelCount((float)width / height) - 1;
        var game = new MemoryGame(level: last, width: width, height: height);
        var view = Camera.main.WorldRect;
        var hive = game.App.Find<global::Memory.BeeHive>().GetComponentInChildren<SpriteRenderer>().WorldBounds;
        var stars = game.App.Find<global::Memory.LevelStars>().transform.position;
        float r = global::Choovo.Games.Memory.MemoryContent.HitRadius;
        foreach (var card in game.Cards)
        {
            var p = card.transform.position;
            // The value tested is the card's left edge, so the upper bound gives up a whole
            // diameter: p.X - r <= xMax - 2r means p.X + r <= xMax.
            Assert.InRange(p.X - r, view.xMin, view.xMax - 2 * r);
            Assert.InRange(p.Y - r, view.yMin, view.yMax - 2 * r);
            Assert.True(stars.Y - 0.3f > p.Y + r, "the level stars overlap a card");
            var topLeft = game.App.Host.ScreenOf(new Vector3(p.X - r, p.Y + r, 0));
            Assert.False(topLeft.X < 125 && topLeft.Y < 125, $"card at {p} is under the back button");
            // The card counts as a square of side 2r, which is stricter than its circle at the
            // corners.
            bool overlapsHive = p.X + r > hive.xMin && p.X - r < hive.xMax && p.Y + r > hive.yMin && p.Y - r < hive.yMax;
            Assert.False(overlapsHive, $"card at {p} overlaps the hive {hive}");
        }
        Assert.InRange(hive.xMax, view.xMin, view.xMax);
    }
}
