/*
 * Checks that the engine's random numbers repeat for a given seed and keep to their ranges. The
 * generator is shared static state that creating a host seeds, so a test makes a host before it
 * draws and discards the reference.
 */
using Engine.Headless;

namespace Engine.Tests.Core;

public class RandomTests
{
    /// <summary>
    /// Mixes three kinds of draw, so the comparison also fails if one kind uses up the sequence
    /// differently between runs.
    /// </summary>
    static List<float> Draw()
    {
        var seq = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            seq.Add(Random.value);
            seq.Add(Random.Range(0, 1000));
            seq.Add(Random.Range(-5f, 5f));
        }
        return seq;
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        _ = new HeadlessHost(seed: 42);
        var first = Draw();
        _ = new HeadlessHost(seed: 42);
        Assert.Equal(first, Draw());
        _ = new HeadlessHost(seed: 43);
        Assert.NotEqual(first, Draw());

        // Seeding directly has to match seeding through a new host.
        Random.InitState(42);
        Assert.Equal(first, Draw());
    }

    [Fact]
    public void Integer_range_covers_min_to_max_minus_one_and_never_max()
    {
        _ = new HeadlessHost(seed: 7);
        var seen = new HashSet<int>();
        // With 2000 draws over five values, missing one by chance is practically impossible.
        for (int i = 0; i < 2000; i++) seen.Add(Random.Range(-2, 3));
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.OrderBy(v => v));
    }

    /// <summary>
    /// A reversed range such as 9 to 3 gives min and does not throw.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(9, 3, 9)]
    [InlineData(4, 5, 4)]
    public void Integer_range_with_at_most_one_value_returns_min(int min, int max, int expected)
    {
        _ = new HeadlessHost();
        for (int i = 0; i < 20; i++) Assert.Equal(expected, Random.Range(min, max));
    }

    [Fact]
    public void Float_range_and_unit_circle_stay_in_bounds()
    {
        _ = new HeadlessHost(seed: 3);
        for (int i = 0; i < 2000; i++)
        {
            float f = Random.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
            Assert.InRange(Random.value, 0f, 1f);
            Assert.True(Random.insideUnitCircle.Length() <= 1f);
        }
    }
}
