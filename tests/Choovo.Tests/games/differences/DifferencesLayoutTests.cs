namespace Choovo.Tests.Games.Differences;

public class DifferencesLayoutTests
{
    /// <summary>
    /// Projects the lower left and upper right corners through the main camera and takes the size
    /// from their difference. A rectangle of zero size therefore becomes a point whose centre is
    /// that point, which is how marks are passed in.
    /// </summary>
    static Rect OnScreen(Rect world)
    {
        var cam = Camera.main;
        var a = cam.WorldToScreenPoint(new Vector3(world.xMin, world.yMin, 0));
        var b = cam.WorldToScreenPoint(new Vector3(world.xMax, world.yMax, 0));
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }


    /// <summary>Both cards, the counter and every mark inside the window and clear of the back button;
    /// the two pictures side by side at one height, or on a window taller than wide one above the other (the left
    /// one on top) at one place across, each then as wide as the window allows one.</summary>
    static void AssertFits(DifferencesFixture f, string shape)
    {
        int w = f.App.Runtime.ScreenWidth, h = f.App.Runtime.ScreenHeight;
        SpriteRenderer Named(string name, string parent = null) => f.App.Runtime.AllComponents<SpriteRenderer>()
            .Single(r => r.gameObject.name == name && (parent == null || r.transform.parent?.gameObject.name == parent));
        var left = OnScreen(Named("Card", "LeftPicture").WorldBounds);
        var right = OnScreen(Named("Card", "RightPicture").WorldBounds);
        var counter = OnScreen(Named("Counter").WorldBounds);
        var marks = f.Pairs.SelectMany(p => new[] { p.left, p.right })
            .Select(m => { var c = OnScreen(new Rect(m.transform.position.X, m.transform.position.Y, 0, 0)); return c; }).ToList();
        var back = f.App.Runtime.AllComponents<RectTransform>().Single(r => r.gameObject.name == "BackButton").ScreenRect;

        foreach (var (what, r) in new[] { ("left picture", left), ("right picture", right), ("counter", counter) })
        {
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= w && r.yMax <= h, $"{shape}: the {what} {r} leaves the {w}x{h} window");
            Assert.False(r.Overlaps(back), $"{shape}: the {what} {r} lies under the back button {back}");
        }
        Assert.All(marks, m => Assert.False(back.Contains(m.center), $"{shape}: a mark under the back button"));
        var backdrop = OnScreen(Named("Backdrop").WorldBounds);
        Assert.True(backdrop.xMin <= 0 && backdrop.yMin <= 0 && backdrop.xMax >= w && backdrop.yMax >= h, $"{shape}: the backdrop {backdrop} leaves bare window");
        Assert.Equal(left.width, right.width, 2);
        if (h > w)
        {
            Assert.True(left.yMin >= right.yMax, $"{shape}: the pictures {left} and {right} are not one above the other");
            Assert.Equal(left.center.X, right.center.X, 2);
            Assert.True(left.width > 0.75f * w, $"{shape}: pictures {left.width} px wide in a {w}x{h} window");
            return;
        }
        Assert.True(left.xMax <= right.xMin, $"{shape}: the pictures {left} and {right} are not side by side");
        Assert.Equal(left.center.Y, right.center.Y, 2);
        // Big enough to play on: as wide as the window allows two, or as tall as it allows one.
        Assert.True(left.width > 0.4f * w || left.height > 0.6f * h, $"{shape}: pictures {left.width}x{left.height} px in a {w}x{h} window");
    }

    [Theory]
    [InlineData(1280, 720)]   // 16:9
    [InlineData(1280, 800)]   // 16:10
    [InlineData(1024, 768)]   // 4:3
    [InlineData(1280, 1024)]  // 5:4
    [InlineData(2560, 1080)]  // 21:9
    [InlineData(720, 1280)]   // a tall window
    public void BothPicturesFitSideBySideClearOfTheBackButtonAndEveryMarkCanBeTapped(int width, int height)
    {
        // The window size is given at construction, so this covers the first layout; the other
        // test covers changes to a running scene.
        var f = new DifferencesFixture(width: width, height: height);
        AssertFits(f, $"{width}x{height}");
        f.FindAll(i => i % 2);
        // The controller notices the last find on a following frame, so win and the celebration
        // can be read only after this one.
        f.App.Frame();
        Assert.True(f.C.win);
        Assert.Equal(1, f.Celebrations);
        AssertButtonsClearOfThePictures(f, $"{width}x{height}");
    }

    /// <summary>Once the celebration's buttons have popped in, neither lies over either card, and both cards
    /// (with every ring) are still in the window.</summary>
    static void AssertButtonsClearOfThePictures(DifferencesFixture f, string shape)
    {
        // One and a half seconds let the buttons finish popping in; measured earlier, their bounds
        // could be smaller than at rest and the check would pass too easily.
        f.App.Run(1.5f);
        int w = f.App.Runtime.ScreenWidth, h = f.App.Runtime.ScreenHeight;
        var cards = f.App.Runtime.AllComponents<SpriteRenderer>().Where(r => r.gameObject.name == "Card").Select(r => OnScreen(r.WorldBounds)).ToList();
        Assert.Equal(2, cards.Count);
        foreach (var name in new[] { "Home", "PlayAgain" })
        {
            var b = GameObject.Find(name).GetComponent<SpriteRenderer>();
            var disc = OnScreen(b.WorldBounds);
            foreach (var card in cards)
            {
                // The nearest point of the card to the disc's centre lies outside the disc.
                float nx = Math.Clamp(disc.center.X, card.xMin, card.xMax), ny = Math.Clamp(disc.center.Y, card.yMin, card.yMax);
                // Compares squared lengths to avoid a root. With a card spanning x 100 to 500 and
                // a disc 80 wide centred at x 600 within the card's height, dx is -100, and 10000
                // is at least 80 * 80 / 4 = 1600, so the disc is clear. A centre inside the card
                // gives 0 and fails.
                float dx = nx - disc.center.X, dy = ny - disc.center.Y;
                Assert.True(dx * dx + dy * dy >= disc.width * disc.width / 4f, $"{shape}: {name} {disc} covers a picture {card}");
            }
        }
        Assert.All(cards, c => Assert.True(c.xMin >= 0 && c.yMin >= 0 && c.xMax <= w && c.yMax <= h, $"{shape}: a picture {c} leaves the window"));
        // It is enough that some card contains the mark's centre; which of the two is not checked.
        Assert.All(f.Pairs.SelectMany(p => new[] { p.left, p.right }), m => Assert.True(cards.Any(c => c.Contains(OnScreen(new Rect(m.transform.position.X, m.transform.position.Y, 0, 0)).center)), $"{shape}: a ring left its picture"));
    }

    [Fact]
    public void AfterAResizeEverythingStillFitsAndTheMarksStillAnswer()
    {
        var f = new DifferencesFixture();
        var pairs = f.Pairs;
        // One pair is found before the resizes, so the layouts are checked with found and unfound
        // marks together.
        f.Tap(pairs[0].left);
        foreach (var (w, h) in new[] { (720, 1280), (2560, 1080), (1024, 768) })
        {
            f.App.Runtime.ScreenWidth = w;
            f.App.Runtime.ScreenHeight = h;
            // The new size takes effect in the scene during a frame, so AssertFits may run only
            // after this.
            f.App.Frame();
            AssertFits(f, $"resized to {w}x{h}");
        }
        // Starts at 1 because pair 0 is already found. The marks fetched before the resizes are
        // tapped here, so they must have stayed alive and answer at their new places.
        for (int i = 1; i < pairs.Count; i++) f.Tap(pairs[i].right);
        f.App.Frame();
        Assert.Equal(5, f.C.curDifferences);
        Assert.Equal(1, f.Celebrations);
        // A change of shape during the celebration keeps the buttons off the pictures.
        foreach (var (w, h) in new[] { (1280, 720), (2560, 1080) })
        {
            f.App.Runtime.ScreenWidth = w;
            f.App.Runtime.ScreenHeight = h;
            f.App.Frame();
            AssertButtonsClearOfThePictures(f, $"celebrating, resized to {w}x{h}");
        }
    }
}
