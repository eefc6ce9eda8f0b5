using Skyhaul.Engine.Core;

namespace Skyhaul.Game.Scenes;

/// <summary>
/// The round's spawn values for its storage size and shrink level: a bigger round needs more items, and it gets them
/// by a busier field rather than by a longer wait. The figures behind the curve are in docs/TUNING.md.
/// </summary>
public readonly record struct RoundPace(Vector2 DelayBetweenSpawns, (int x, int y) InitialItems, float ItemSpeed)
{
    /// <summary>The first round's storage: the pace the curve starts from.</summary>
    public const int FirstSlots = 5;

    // The first round keeps a calm field that a new player can read.
    private static readonly Vector2 FirstDelay = new(0.5f, 1.0f);
    private const float FastestShare = 0.75f;
    private const float SlotsToHalve = 30f;

    /// <summary>The pace of a round with <paramref name="slots"/> storage at shrink level index <paramref name="shrinkIndex"/>.</summary>
    public static RoundPace For(int slots, int shrinkIndex)
    {
        int extra = Math.Max(0, slots - FirstSlots);
        // The wait shrinks with every slot above the first round's, to at most a third of it: the field keeps
        // more items to choose from as the storage takes more of them.
        float share = Math.Max(FastestShare, SlotsToHalve / (SlotsToHalve + extra));
        int initial = 5 + extra / 8;
        // Each new sprite level also drifts a little faster, so a later level feels livelier, not just dearer.
        float speed = 1.1f + 0.05f * Math.Clamp(shrinkIndex, 0, 5);
        return new RoundPace(FirstDelay * share, (initial, initial + 2), speed);
    }
}
