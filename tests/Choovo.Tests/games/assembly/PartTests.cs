using Assembly;

namespace Choovo.Tests.Games.Assembly;

/// <summary>A part's life: the opening display, the flight to its slot, the drag, the snap test and the glide home.</summary>
public class PartTests
{
    static Rig One(Vector2? slot = null, float slotScale = 0.5f) =>
        new(GameType.Jigsaw, new PartPlan("A", new Vector2(-3, 0), slot ?? new Vector2(5, 2), SlotScale: slotScale));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheObjectShowsWholeUntilTwoSecondsOrTheFirstPressThenEveryPartFliesToItsSlotInOneSecond(bool press)
    {
        var rig = One();
        var a = rig["A"];
        var sr = a.GetComponent<SpriteRenderer>();
        if (press)
        {
            rig.App.Frame(30);
            Assert.True(a.starting);
            // A press far from every part ends the display at once.
            rig.App.Host.Press(1200, 700);
            rig.App.Host.Release();
        }
        else
        {
            rig.App.Run(1.95f);
            Assert.True(a.starting);
            Assert.Equal(new Vector3(-3, 0, 0), a.transform.position);
            Assert.Equal(5, sr.sortingOrder);
            rig.App.Frame(4);
        }
        Assert.False(a.starting);
        Assert.True(a.intro);
        Assert.Equal(BaseObject.TrayOrder, sr.sortingOrder);

        // Half way through the flight, eased: half the way and half the change of size.
        rig.App.Run(0.5f);
        Assert.InRange(a.lerpTimer, 0.49f, 0.52f);
        float s = Mathf.SmoothStep(0, 1, a.lerpTimer);
        Assert.True(Vector3.Distance(Vector3.Lerp(new Vector3(-3, 0, 0), new Vector3(5, 2, 0), s), a.transform.position) < 1e-4f);
        Assert.InRange(a.transform.localScale.X, 1f - 0.5f * s - 1e-4f, 1f - 0.5f * s + 1e-4f);
        Assert.False(a.GetComponent<Collider2D>().enabled);

        rig.App.Run(0.55f);
        Assert.False(a.intro);
        Assert.Equal(new Vector3(5, 2, 0), a.transform.position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), a.transform.localScale);
        rig.App.Frame();
        Assert.True(a.GetComponent<Collider2D>().enabled);
        Assert.False(a.lerping);
        Assert.True(a.Waiting);
    }

    [Fact]
    public void APressOnAPartDuringTheDisplayEndsItButThePartIgnoresThatPressEvenWhenHeldThroughTheFlight()
    {
        var rig = One();
        var a = rig["A"];
        rig.App.Frame(10);
        var at = Rig.Screen(a.transform.position);
        rig.App.Host.Press(at.X, at.Y);
        Assert.False(a.starting);
        Assert.Equal(BaseObject.TrayOrder, a.GetComponent<SpriteRenderer>().sortingOrder);

        // The finger stays down while the part flies home, and then moves: the part stays in its slot.
        rig.App.Run(1.2f);
        rig.App.Host.MoveTo(100, 100, 10);
        Assert.False(a.dragging);
        Assert.True(Vector3.Distance(new Vector3(5, 2, 0), a.transform.position) < 0.1f);
        rig.App.Host.Release();
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), a.transform.localScale);
    }

    [Fact]
    public void AHeldPartIsFullSizeOnTopFollowsThePointerAndWigglesOnlyOverAReachableTarget()
    {
        var rig = One();
        var a = rig["A"];
        rig.SkipIntro();
        var from = Rig.Screen(a.transform.position);
        rig.App.Host.Press(from.X, from.Y);
        Assert.Equal(Vector3.One, a.transform.localScale);
        Assert.Equal(BaseObject.HeldOrder, a.GetComponent<SpriteRenderer>().sortingOrder);

        // Far from the target: the pointer is followed exactly, without a tilt.
        var far = Rig.Screen(new Vector3(2, -3, 0));
        rig.App.Host.MoveTo(far.X, far.Y, 6);
        Assert.True(Vector3.Distance(new Vector3(2, -3, 0), a.transform.position) < 0.02f);
        Assert.Equal(0f, a.timer);
        Assert.Equal(Quaternion.Identity, a.transform.rotation);

        // Over the target: the wiggle runs, at most a degree either way.
        var near = Rig.Screen(new Vector3(-2.5f, 0, 0));
        rig.App.Host.MoveTo(near.X, near.Y, 20);
        Assert.True(a.timer > 0f);
        float degrees = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(a.transform.rotation.W))) * Mathf.Rad2Deg;
        Assert.InRange(degrees, 0.001f, 1.0001f);

        rig.App.Host.Release();
        Assert.False(a.dragging);
        Assert.Equal(BaseObject.TrayOrder, a.GetComponent<SpriteRenderer>().sortingOrder);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), a.transform.localScale);
    }

    [Fact]
    public void ASnapPutsThePartInItsAuthoredPlaceForGoodWithTheSoundAndTheCheer()
    {
        var rig = One();
        var a = rig["A"];
        var glow = new GameObject("Glow");
        glow.SetActive(false);
        a.enableOnSnap = glow;
        rig.SkipIntro();

        rig.Drag(a, new Vector2(-2.2f, 0.9f));
        Assert.False(a.snapped); // the test runs in the next frame
        rig.App.Frame();
        Assert.True(a.snapped);
        Assert.Equal(new Vector3(-3, 0, 0), a.transform.position);
        Assert.Equal(5, a.GetComponent<SpriteRenderer>().sortingOrder);
        Assert.Equal(Vector3.One, a.transform.localScale);
        Assert.Equal(Quaternion.Identity, a.transform.rotation);
        Assert.False(a.GetComponent<Collider2D>().enabled);
        Assert.True(glow.activeSelf);
        Assert.Equal(1, rig.PlacementSounds);
        Assert.True(rig.Mechanic.IsTriggerSet("Correct"));
        rig.App.Frame();
        Assert.Equal("Cheer", rig.Mechanic.CurrentState);

        // Nothing moves it afterwards, and a press on its place finds nothing to pick.
        rig.App.Run(1f);
        var at = Rig.Screen(a.transform.position);
        rig.App.Host.Press(at.X, at.Y);
        rig.App.Host.MoveTo(600, 600, 5);
        rig.App.Host.Release();
        Assert.Equal(new Vector3(-3, 0, 0), a.transform.position);
    }

    [Fact]
    public void AGlidingPartCannotSnapOnItsWayAndIsPlaceableAgainOnceWithinATenthOfItsSlot()
    {
        var rig = One();
        var a = rig["A"];
        var slot = new Vector3(5, 2, 0);
        rig.SkipIntro();

        // Dropped beyond reach on the far side: the way home passes within reach of the target.
        rig.Drag(a, new Vector2(-6.5f, 0));
        bool passedOver = false;
        for (int i = 0; i < 120; i++)
        {
            rig.App.Frame();
            Assert.False(a.snapped);
            float fromSlot = Vector3.Distance(a.transform.position, slot);
            if (Vector3.Distance(a.transform.position, new Vector3(-3, 0, 0)) <= a.snapDistance) passedOver = true;
            Assert.Equal(fromSlot >= 0.1f, a.lerping);
        }
        Assert.True(passedOver);
        Assert.False(a.lerping);

        rig.Drop(a, new Vector2(-3.4f, 0.3f));
        Assert.True(a.snapped);
    }

    [Fact]
    public void ASlotWithinReachOfItsTargetSnapsThePartTheFrameAfterItIsBackWithinATenth()
    {
        // Scene content should keep slots out of reach; if one is not, the rule still holds exactly.
        var rig = One(slot: new Vector2(-1.8f, 0));
        var a = rig["A"];
        while (a.starting || a.intro) rig.App.Frame();
        Assert.True(a.lerping); // the flight leaves it set
        rig.App.Frame();
        Assert.False(a.snapped);
        Assert.False(a.lerping);
        rig.App.Frame();
        Assert.True(a.snapped);
    }

    [Fact]
    public void APartReleasedOffTheWindowGlidesHomeAndCanBeDraggedAgain()
    {
        var rig = One();
        var a = rig["A"];
        rig.SkipIntro();
        var from = Rig.Screen(a.transform.position);
        rig.App.Host.Press(from.X, from.Y);
        rig.App.Host.MoveTo(-300, 900, 10);
        rig.App.Host.Release();
        rig.App.Run(2f);
        Assert.False(a.snapped);
        Assert.False(a.lerping);
        Assert.True(Vector3.Distance(new Vector3(5, 2, 0), a.transform.position) < 0.1f);

        rig.Drop(a, new Vector2(-3, 0));
        Assert.True(a.snapped);
    }

    [Fact]
    public void TheSpawnMarkerIsHiddenWhenTheSceneStarts()
    {
        var rig = One();
        var marker = GameObject.Find("A Slot").GetComponent<SpriteRenderer>();
        Assert.True(marker.enabled);
        rig.App.Frame();
        Assert.False(marker.enabled);
    }
}
