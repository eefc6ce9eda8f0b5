namespace Skyhaul.Economy;

/// <summary>The state of one session at a moment of play: energy balance and the three upgrade levels.</summary>
public sealed record Sample(double Minutes, int Energy, int Cargo, int Shrink, int Offline)
{
    public int Level(string upgrade) => upgrade switch
    {
        "Cargo" => Cargo,
        "Shrink" => Shrink,
        "Offline" => Offline,
        _ => throw new ArgumentException($"There is no upgrade named \"{upgrade}\".", nameof(upgrade)),
    };
}
