/*
 * Drives Inventory and its parts in small hand-built rigs and checks the layer counters, which
 * placements are accepted, and the win. A Rig builds the scene from part plans, SkipIntro must run
 * before the first drag so that the parts wait in their slots, and Drop drags a part and runs the
 * frame of its snap test. A placed part changes the inventory's counters, which decide the parts
 * that fit next and when the game is won. The tests read those counters, the part positions, the
 * sounds and the overlays.
 */
using Assembly;

namespace Choovo.Tests.Games.Assembly;

/// <summary>Layers in order of first appearance, placements opening the next layer, free parts, twins, and the win.</summary>
public class InventoryTests
{
    [Fact]
    public void LayersFollowTheFirstAppearanceOfEachDrawingOrderAndFreePartsCountForNone()
    {
        var rig = new Rig(GameType.Jigsaw,
            new PartPlan("A", new Vector2(-6, 2), new Vector2(6, 3), Order: 5),
            new PartPlan("B", new Vector2(-4, 2), new Vector2(6, 1), Order: 2),
            new PartPlan("C", new Vector2(-6, 0), new Vector2(6, -1), Order: 5),
            new PartPlan("D", new Vector2(-4, 0), new Vector2(6, -3), Order: 9),
            new PartPlan("Free", new Vector2(-5, -2), new Vector2(3, -3), Order: 2, Free: true));
        // The layers are worked out by creation steps, which run only after the scene is built.
        rig.App.Frame();
        var inv = rig.Inv;
        // The orders first appear as 5, 2, 9, so the layers hold A and C, then B, then D. Free has
        // order 2 but is not counted, or the second number would be 2.
        Assert.Equal(new[] { 2, 1, 1 }, inv.layers);
        // Numbered from 1, in the order of the plans. Free still gets the number of the layer
        // whose drawing order it shares.
        Assert.Equal(new[] { 1, 2, 1, 3, 2 }, rig.Parts.Select(p => p.componentLayer));
        // Keyed by drawing order, not by the layer's position: key 5 is the first layer.
        Assert.Equal(2, inv.piecesPerLayer[5]);
        Assert.Equal(1, inv.piecesPerLayer[2]);
        Assert.Equal(1, inv.placeAnytimeObjects);
        Assert.Equal(2, inv.leftInLayer);
        // Counted from 0, like currentLayer and unlike componentLayer: three layers end at 2.
        Assert.Equal(2, inv.maxLayer);
        Assert.Equal(0, inv.currentLayer);
    }

    /// <summary>
    /// Orders 4 and 6 make two layers of one part each, and Free's order 7 makes none. One drop
    /// therefore completes a layer.
    /// </summary>
    static Rig TwoLayersAndAFreePart(GameType game = GameType.Jigsaw) => new(game,
        new PartPlan("First", new Vector2(-5, 2), new Vector2(5, 3), Order: 4),
        new PartPlan("Second", new Vector2(-5, -1), new Vector2(5, 0), Order: 6),
        new PartPlan("Free", new Vector2(-2, -1), new Vector2(5, -3), Order: 7, Free: true));

    [Fact]
    public void APartReleasedInReachWhileAnEarlierLayerIsOpenGlidesBackAndFitsOnceItsLayerOpens()
    {
        var rig = TwoLayersAndAFreePart();
        rig.SkipIntro();
        var second = rig["Second"];

        // Released exactly on its target, so distance cannot be the reason for the refusal; only
        // the closed layer can.
        rig.Drop(second, new Vector2(-5, -1));
        Assert.False(second.snapped);
        rig.App.Run(1.5f);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), second.transform.position) < 0.1f);
        Assert.Equal(0, rig.PlacementSounds);

        rig.Drop(rig["First"], new Vector2(-5, 2));
        // First was the only part of layer 0, so its placement opens layer 1, with Second left in
        // it.
        Assert.Equal(1, rig.Inv.currentLayer);
        Assert.Equal(1, rig.Inv.leftInLayer);
        // Off by 0.4 and 0.3, a distance of 0.5: a part need not be released exactly on its place.
        rig.Drop(second, new Vector2(-4.6f, -0.7f));
        Assert.True(second.snapped);
    }

    [Fact]
    public void AFreePartFitsAnyTimeAndTheGameIsNotWonWhileOneWaitsEvenWithTheLastLayerComplete()
    {
        var rig = TwoLayersAndAFreePart();
        rig.SkipIntro();
        rig.Drop(rig["First"], new Vector2(-5, 2));
        rig.Drop(rig["Second"], new Vector2(-5, -1));
        // The last layer is complete, but the counter stays at its index instead of moving past
        // it. The waiting free part alone holds back the win.
        Assert.Equal(1, rig.Inv.currentLayer);
        Assert.Equal(0, rig.Inv.leftInLayer);
        Assert.False(rig.Inv.won);
        Assert.Equal(0, rig.Overlays);

        rig.Drop(rig["Free"], new Vector2(-2, -1));
        Assert.True(rig.Inv.won);
        // One sound for each accepted placement; the win adds none of this clip.
        Assert.Equal(3, rig.PlacementSounds);
        rig.App.Frame();
        Assert.Equal(1, rig.Overlays);
    }

    [Fact]
    public void AFreePartPlacedFirstDoesNotUseUpTheOpenLayer()
    {
        var rig = TwoLayersAndAFreePart();
        rig.SkipIntro();
        rig.Drop(rig["Free"], new Vector2(-2, -1));
        Assert.True(rig["Free"].snapped);
        // A free part is counted down here and leaves leftInLayer alone, so First is still needed
        // to open the next layer.
        Assert.Equal(0, rig.Inv.placeAnytimeObjects);
        Assert.Equal(0, rig.Inv.currentLayer);
        Assert.Equal(1, rig.Inv.leftInLayer);
        rig.Drop(rig["First"], new Vector2(-5, 2));
        rig.Drop(rig["Second"], new Vector2(-5, -1));
        // The win now comes from the last layered part, the free count being 0 already; the two
        // conditions may be met in either order.
        Assert.True(rig.Inv.won);
    }

    [Fact]
    public void TheWinHappensOnceForAJigsawWhateverFurtherReportsArrive()
    {
        var rig = TwoLayersAndAFreePart();
        rig.SkipIntro();
        foreach (var (name, at) in new[] { ("First", new Vector2(-5, 2)), ("Second", new Vector2(-5, -1)), ("Free", new Vector2(-2, -1)) })
            rig.Drop(rig[name], at);
        // Reports of both kinds and a direct call to Win come after the game is won, and none may
        // add a second overlay.
        rig.Inv.UpdateLayer(false);
        rig.Inv.UpdateLayer(true);
        rig.Inv.Win();
        rig.App.Frame();
        Assert.Equal(1, rig.Overlays);
        // A jigsaw win shows its overlay over the same scene; only an assembly win loads another.
        Assert.Equal("Rig", rig.App.Scene);
    }

    [Fact]
    public void AnAssemblyWinLoadsItsWinSceneAtOnceWithoutTheFadeAndOnlyOnce()
    {
        var rig = TwoLayersAndAFreePart(GameType.Assembly);
        rig.SkipIntro();
        rig.Drop(rig["First"], new Vector2(-5, 2));
        rig.Drop(rig["Second"], new Vector2(-5, -1));
        // Taken just before the last part, so that the loads made by the rig itself do not count.
        int loads = rig.App.Runtime.Scenes.LoadCount;
        rig.Drag(rig["Free"], new Vector2(-2, -1));
        rig.App.Frame(); // the snap, the win, and the load at the end of this very frame
        Assert.Equal(Rig.WinScene, rig.App.Scene);
        Assert.Equal(loads + 1, rig.App.Runtime.Scenes.LoadCount);
        Assert.Equal(0, rig.Overlays);

        // The test still holds the inventory of the scene that was left, and even a direct call on
        // it must not load again.
        rig.Inv.Win();
        rig.App.Frame(2);
        Assert.Equal(loads + 1, rig.App.Runtime.Scenes.LoadCount);
    }

    /// <summary>
    /// Left and Right share the default order and so form one layer of two, with places 2 units
    /// apart. Other, in a layer of its own, keeps the game from being won when the pair is
    /// complete.
    /// </summary>
    static Rig Twins(bool anywhere) => new(GameType.Jigsaw,
        new PartPlan("Left", new Vector2(-5, 0), new Vector2(4, 2), Twin: "Right", Anywhere: anywhere),
        new PartPlan("Right", new Vector2(-3, 0), new Vector2(6, 2), Twin: "Left", Anywhere: anywhere),
        new PartPlan("Other", new Vector2(-4, 3), new Vector2(5, -2), Order: 9));

    [Fact]
    public void WithBothPlacesInReachAPartTakesItsOwnPlaceFirst()
    {
        var rig = Twins(anywhere: false);
        rig.SkipIntro();
        var left = rig["Left"];
        // The part's own place comes first and its twin's second, and the pair is listed even when
        // the parts may not be interchanged.
        Assert.Equal(new[] { new Vector3(-5, 0, 0), new Vector3(-3, 0, 0) }, left.startPos);

        // Nearer the twin's place, but both are within reach: the own place wins.
        rig.Drop(left, new Vector2(-3.6f, 0));
        // From -3.6 its own place is 1.4 away and the twin's 0.6, so a rule of the nearest place
        // would have chosen the wrong one.
        Assert.True(left.snapped);
        Assert.Equal(new Vector3(-5, 0, 0), left.transform.position);
    }

    [Fact]
    public void InterchangeableTwinsFitEitherPlaceButNeverTheOneTheOtherTwinHolds()
    {
        var rig = Twins(anywhere: true);
        rig.SkipIntro();
        var left = rig["Left"];
        var right = rig["Right"];

        // Left goes to Right's place (its own is out of reach from there).
        rig.Drop(left, new Vector2(-2.4f, 0.2f));
        // The release point is about 2.6 from Left's own place and 0.6 from Right's.
        Assert.True(left.snapped);
        Assert.Equal(new Vector3(-3, 0, 0), left.transform.position);

        // Right is refused at its own place, now taken, and glides back.
        rig.Drop(right, new Vector2(-3, 0));
        // The free place at -5 is 2 units from here, which is out of reach, so Right cannot slip
        // into that one instead.
        Assert.False(right.snapped);
        rig.App.Run(1.5f);
        // Checked again after the glide, since a refused part must not snap on its way home
        // either.
        Assert.False(right.snapped);
        Assert.True(Vector3.Distance(new Vector3(6, 2, 0), right.transform.position) < 0.1f);

        // It fits the place its twin left free, and that completes the layer.
        rig.Drop(right, new Vector2(-5, 0));
        Assert.True(right.snapped);
        Assert.Equal(new Vector3(-5, 0, 0), right.transform.position);
        // Both parts of layer 0 lie in each other's places, and the layer counts as complete all
        // the same.
        Assert.Equal(1, rig.Inv.currentLayer);
    }
}
