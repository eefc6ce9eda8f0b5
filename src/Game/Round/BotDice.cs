using Skyhaul.Engine.Hosting;
using Skyhaul.Engine;

namespace Skyhaul.Game.Round;

/// <summary>
/// The bot's own random numbers, seeded from the run's seed: a seeded bot run repeats, and the game's own draws are
/// the same whether the bot plays or a replay feeds its recorded presses.
/// </summary>
internal static class BotDice
{
    private static Random? s_random;

    static BotDice() => EngineRuntime.RegisterStaticReset(static () => s_random = null);

    /// <summary>Uniform in [0, 1).</summary>
    public static float value => (float)Generator.NextDouble();

    /// <summary>Uniform between the bounds.</summary>
    public static float Range(float min, float max) => Math.Clamp(min + (max - min) * value, Math.Min(min, max), Math.Max(min, max));

    private static Random Generator => s_random ??= new Random(EngineRuntime.Current.Options.Seed ^ 0x2B07_5EED);
}
