/*
 * Pins down the bounds and the repeatability of the engine's random draws. Float ranges include
 * both ends, integer ranges leave out the upper one, and equal seeds give equal sequences. The
 * generator is static state, seeded by starting the engine or by InitState, so the constructor
 * starts a runtime for each case and Dispose resets it.
 */
using Skyhaul.Engine.Hosting;
using Skyhaul.Engine.Platform;
using Xunit;

namespace Skyhaul.Engine.Tests;

public sealed class RandTests : IDisposable
{
    // Seeds whose first draw is the generator's highest and lowest value.
    private const int TopSeed = 19454011;
    private const int BottomSeed = 19049300;

    public RandTests() => EngineRuntime.Start(new EngineOptions { Seed = 1 });

    public void Dispose() => EngineRuntime.Reset();

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1.1f, 2.7f)]
    [InlineData(-0.3f, -0.1f)]
    [InlineData(5f, 5f)]
    [InlineData(2f, -1f)]
    public void A_float_draw_can_land_exactly_on_either_bound(float min, float max)
    {
        // Seeded again before each draw, because only the first draw is known to be extreme.
        // Reversed bounds are not swapped: from 2 to -1, the top draw gives -1.
        Rand.InitState(TopSeed);
        Assert.Equal(max, Rand.Range(min, max));
        Rand.InitState(BottomSeed);
        Assert.Equal(min, Rand.Range(min, max));
        Rand.InitState(TopSeed);
        Assert.Equal(1f, Rand.value);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void An_int_draw_covers_the_lower_bound_and_never_reaches_the_upper(int min, int max)
    {
        Rand.InitState(3);
        var seen = new HashSet<int>();
        // No row has more than four possible values, so 2000 draws leave ample room to meet each
        // one.
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(Rand.Range(min, max));
        }

        Assert.Equal(Enumerable.Range(0, max - min).Select(k => min + k).ToHashSet(), seen);
    }

    [Fact]
    public void An_empty_int_range_gives_its_lower_bound()
    {
        Assert.Equal(4, Rand.Range(4, 4));
        Assert.Equal(4, Rand.Range(4, 1));
    }

    [Fact]
    public void A_seed_repeats_its_draws_in_a_new_engine_too()
    {
        static string Draws(int seed)
        {
            // Each call starts the engine anew, so matching strings depend on the seed alone.
            EngineRuntime.Start(new EngineOptions { Seed = seed });
            return string.Join(",", Enumerable.Range(0, 8).Select(_ => $"{Rand.Range(0, 1000)}/{Rand.value}"));
        }

        Assert.Equal(Draws(42), Draws(42));
        Assert.NotEqual(Draws(42), Draws(43));

        Rand.InitState(9);
        float first = Rand.value;
        Rand.InitState(9);
        Assert.Equal(first, Rand.value);
    }
}
