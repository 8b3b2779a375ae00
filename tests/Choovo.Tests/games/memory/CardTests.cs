/*
 * Plays the memory game by tapping cards and checks the opening reveal, the hit area, the turn,
 * and what becomes of unequal and equal pairs. Tests build a MemoryGame, usually move past the
 * reveal, during which taps are ignored, and then tap and run time forward. Card state has two
 * layers: flags such as flipped and selected change at once, while the visible turn takes some
 * tenths of a second more, so the picture is checked after a further run. Card.resetting is static
 * and shared by the cards; it is set while an unequal pair is on show.
 */
using Card = Memory.Card;
using static Choovo.Tests.Menu.MenuFixture;

namespace Choovo.Tests.Games.Memory;

public class RevealTests
{
    [Fact]
    public void CardsShowTheirPicturesForOneSecondIgnoringTapsThenTurnFaceDown()
    {
        var game = new MemoryGame();
        var cards = game.Cards;
        Assert.All(cards, c => Assert.True(MemoryGame.ShowsPicture(c)));

        // A tap half-way through the reveal does nothing at all.
        game.App.Run(0.5f);
        game.Tap(cards[3]);
        game.App.Run(0.3f);
        Assert.All(cards, c =>
        {
            Assert.True(MemoryGame.ShowsPicture(c));
            Assert.False(c.selected);
            Assert.False(c.doCollide);
        });
        Assert.Equal(0, game.Plays(game.TurnClip.name));

        // Just after the second, every card is turning face down and taps count.
        game.App.Run(0.3f);
        // The flags have changed although the cards are still turning; flipped tells which side a
        // card is heading for.
        Assert.All(cards, c => { Assert.False(c.flipped); Assert.True(c.doCollide); Assert.True(c.hasShown); });
        // Leaves time for the turn to finish, so the visible side can be checked too.
        game.App.Run(0.4f);
        Assert.All(cards, c => { Assert.True(MemoryGame.AtRest(c)); Assert.False(MemoryGame.ShowsPicture(c)); });
    }

    /// <summary>
    /// Loads the scene through the fade, since a reveal counted from scene load would be partly
    /// spent behind the cover.
    /// </summary>
    [Fact]
    public void TheRevealWaitsUntilTheSceneLoaderHasUncoveredTheScreen()
    {
        var app = new App();
        app.Frame();
        TransitionFade.FadeAndLoadScene("Memory");
        FramesUntil(app, () => app.Scene == "Memory");
        app.Frame();
        var cards = app.Find<global::Memory.Controller>().curCards.Select(c => c.GetComponent<Card>()).ToList();
        // Confirms the cover is still lifting; otherwise the wait below would prove nothing.
        Assert.True(TransitionFade.fadingIn);
        FramesUntil(app, () => !TransitionFade.fadingIn);
        Assert.All(cards, c => { Assert.True(MemoryGame.ShowsPicture(c)); Assert.False(c.doCollide); });
        // 0.9 s after the fade the cards still refuse taps, and 0.2 s more takes the time past the
        // full second.
        app.Run(0.9f);
        Assert.All(cards, c => Assert.False(c.doCollide));
        app.Run(0.2f);
        Assert.All(cards, c => Assert.True(c.doCollide));
    }
}

public class TapTests
{
    [Fact]
    public void ATapTurnsAFaceDownCardUpWithItsSoundAndATapOnAFaceUpCardDoesNothing()
    {
        var game = new MemoryGame().PastReveal();
        var card = game.Cards[0];
        game.Tap(card);
        Assert.True(card.flipped);
        Assert.True(card.selected);
        Assert.Equal(1, game.Plays(game.TurnClip.name));
        game.App.Run(0.5f);
        Assert.True(MemoryGame.AtRest(card) && MemoryGame.ShowsPicture(card));

        game.Tap(card);
        game.App.Run(0.5f);
        Assert.True(card.flipped && card.selected && MemoryGame.ShowsPicture(card));
        // The count is still the first tap's, so the second tap started no turn.
        Assert.Equal(1, game.Plays(game.TurnClip.name));
        Assert.Single(game.Cards, c => c.flipped);
    }

    /// <summary>Cards are hit on the square of side 2r around their centre, not on the circle.</summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.88f, 0.88f, true)]   // outside the circle of radius 0.9, inside its square
    [InlineData(-0.88f, -0.88f, true)]
    [InlineData(0.88f, -0.5f, true)]
    [InlineData(0.93f, 0f, false)]
    [InlineData(0f, -0.93f, false)]
    [InlineData(0.95f, 0.95f, false)]
    public void TheHitAreaIsTheSquareAroundTheCollidersCircle(float dx, float dy, bool hits)
    {
        var game = new MemoryGame().PastReveal();
        var card = game.Cards[5];
        var p = card.transform.position;
        game.TapWorld(p.X + dx, p.Y + dy);
        Assert.Equal(hits, card.flipped);
        // Counting the whole table also shows that a near miss does not turn a neighbour.
        Assert.Equal(hits ? 1 : 0, game.Cards.Count(c => c.flipped));
    }

    [Fact]
    public void CollisionTestIncludesTheEdgesAndNeedsTapsToBeOn()
    {
        var app = App.Bare();
        var card = new GameObject("c").AddComponent<Card>();
        // Spans −1 to 1 on both axes, so the corner points below lie exactly on the edge.
        var rect = new Rect(-1, -1, 2, 2);
        // Even the centre is refused while doCollide is off, as it is on a new card.
        Assert.False(card.CollisionTest(Vector2.Zero, rect));
        card.doCollide = true;
        foreach (var p in new[] { Vector2.Zero, new Vector2(1, 1), new Vector2(-1, -1), new Vector2(1, -1), new Vector2(-1, 0.3f) })
            Assert.True(card.CollisionTest(p, rect), p.ToString());
        foreach (var p in new[] { new Vector2(1.001f, 0), new Vector2(0, -1.001f) })
            Assert.False(card.CollisionTest(p, rect), p.ToString());
    }

    [Fact]
    public void ATurnShowsTheBackAtZeroAndThePictureAtOneEightyPassingEdgeOnWithALift()
    {
        var game = new MemoryGame().PastReveal();
        var card = game.Cards[2];
        var body = card.transform.Find("Body");
        var back = body.Find("Back").GetComponent<SpriteRenderer>();
        var face = body.Find("FaceSide").Find("Face").GetComponent<SpriteRenderer>();
        Assert.True(back.enabled);
        Assert.False(face.enabled);
        game.Tap(card);
        float maxLift = 0, minFacing = 1;
        bool sawBack = false, sawFace = false;
        // Twenty-five frames, about 0.4 s, cover the whole turn, as the rest check after the loop
        // confirms.
        for (int i = 0; i < 25; i++)
        {
            game.App.Frame();
            // The X part of the card's turned X axis is the cosine of its angle: 1 face down, 0
            // edge-on, −1 face up. Its sign therefore says which side should be drawn.
            float facing = Vector3.Transform(Vector3.UnitX, card.transform.rotation).X;
            minFacing = MathF.Min(minFacing, MathF.Abs(facing));
            maxLift = MathF.Max(maxLift, body.localScale.X);
            Assert.Equal(facing >= 0, back.enabled);
            Assert.Equal(facing < 0, face.enabled);
            sawBack |= back.enabled; sawFace |= face.enabled;
        }
        Assert.True(sawBack && sawFace);
        // Frames seldom land on exactly 90 degrees; below 0.2 means within about 12 degrees of it.
        Assert.True(minFacing < 0.2f, "the turn passes edge-on");
        Assert.True(maxLift > 1.08f, "the card lifts as it turns");
        Assert.True(MemoryGame.AtRest(card) && MemoryGame.ShowsPicture(card));
        Assert.Equal(1f, body.localScale.X, 2);
        // Drawn mirrored on the card's far side, the picture reads the right way round once turned.
        Assert.True(body.Find("FaceSide").Find("Picture").localToWorldMatrix.M11 > 0);
    }
}

public class MismatchTests
{
    [Fact]
    public void TwoDifferentCardsStayUpForASecondThenTurnBack()
    {
        var game = new MemoryGame().PastReveal();
        var (a, b) = game.Mismatch();
        game.Tap(a);
        game.Tap(b);
        // The pair is looked at after one more frame, by which time the game has compared the two
        // cards.
        game.App.Frame();
        Assert.True(Card.resetting);
        Assert.True(a.reset && b.reset);
        // Selection is dropped as soon as the pair is judged, while flipped keeps the cards up for
        // the show.
        Assert.False(a.selected || b.selected);
        game.App.Run(0.9f);
        Assert.True(a.flipped && b.flipped);
        // Brings the show to about 1.05 s, just past its end.
        game.App.Run(0.15f);
        Assert.False(a.flipped || b.flipped);
        Assert.False(Card.resetting);
        game.App.Run(0.4f);
        Assert.True(MemoryGame.AtRest(a) && MemoryGame.AtRest(b) && !MemoryGame.ShowsPicture(a) && !MemoryGame.ShowsPicture(b));
        // The chime belongs to a match and must stay silent here.
        Assert.Equal(0, game.Plays("chime"));

        // Both can be turned again.
        game.Tap(a);
        Assert.True(a.flipped && a.selected);
    }

    public enum During { TapThirdCard, TapShownCard, TapMatchedCard, TapEmptySpace }

    /// <summary>A tap during the show of a mismatched pair ends it at once, and turns the tapped card if it
    /// is face down and unmatched; a tap off the cards leaves the show running.</summary>
    [Theory]
    [InlineData(During.TapThirdCard, true, true)]
    [InlineData(During.TapShownCard, true, false)]
    [InlineData(During.TapMatchedCard, true, false)]
    [InlineData(During.TapEmptySpace, false, false)]
    public void ATapDuringTheShow(During what, bool endsShow, bool turnsTapped)
    {
        // A matched pair is made first so that the matched-card case has something to tap, and
        // given time to settle before the unequal pair is turned.
        var game = new MemoryGame().PastReveal();
        var (m1, m2) = game.Pair();
        game.Match(m1, m2);
        game.App.Run(0.5f);
        var (a, b) = game.Mismatch();
        // Picks a card outside both pairs that is still face down, the kind a tap may turn.
        var third = game.Cards.First(c => !c.wasChecked && c != a && c != b && !c.flipped);
        game.Tap(a);
        game.Tap(b);
        game.App.Frame();
        Assert.True(Card.resetting);
        // Well short of the one-second show, so if it has ended at the checks below, the tap ended
        // it.
        game.App.Run(0.3f);

        // Taken after both cards of the pair were turned, so the difference counts the sounds of
        // the tap under test.
        int turnsBefore = game.Plays(game.TurnClip.name);
        switch (what)
        {
            case During.TapThirdCard: game.Tap(third); break;
            case During.TapShownCard: game.Tap(a); break;
            case During.TapMatchedCard: game.Tap(m1); break;
            case During.TapEmptySpace: game.TapWorld(0, 0); break; // between four cards
        }
        game.App.Frame();
        Assert.Equal(!endsShow, Card.resetting);
        Assert.Equal(!endsShow, a.flipped);
        Assert.Equal(!endsShow, b.flipped);
        // Checked in each case, so a tap elsewhere must leave the third card alone.
        Assert.Equal(turnsTapped, third.flipped);
        Assert.Equal(turnsTapped, third.selected);
        Assert.Equal(turnsBefore + (turnsTapped ? 1 : 0), game.Plays(game.TurnClip.name));
        Assert.True(m1.flipped && m2.flipped && m1.wasChecked);

        // Whatever happened, nothing is left half turned.
        game.App.Run(1.5f);
        Assert.All(game.Cards, c => Assert.True(MemoryGame.AtRest(c)));
        // Two matched cards stay up, plus the third if it was turned: 3 in that case, otherwise 2.
        Assert.Equal(2 + (turnsTapped ? 1 : 0), game.Cards.Count(MemoryGame.ShowsPicture));
    }
}

public class MatchTests
{
    [Fact]
    public void ASamePicturePairStaysUpMatchedWithTheMatchSound()
    {
        var game = new MemoryGame().PastReveal();
        var (a, b) = game.Pair();
        game.Match(a, b);
        Assert.True(a.wasChecked && a.correct && b.wasChecked && b.correct);
        Assert.False(a.selected || b.selected);
        Assert.Equal(1, game.Controller.matches);
        Assert.Equal(1, game.Plays("chime"));
        // One pair does not finish the game, so nothing is celebrated yet.
        Assert.Empty(game.Celebrations);

        // Three times as long as an unequal pair stays up, so a pair wrongly due to turn back
        // would have done so.
        game.App.Run(3f);
        Assert.True(MemoryGame.ShowsPicture(a) && MemoryGame.ShowsPicture(b));
        // Tapping a matched card changes nothing.
        game.Tap(a);
        game.App.Run(0.5f);
        // The card stays up but is not selected again, so it cannot become half of a new pair.
        Assert.True(a.flipped && !a.selected && MemoryGame.ShowsPicture(a));
    }
}
