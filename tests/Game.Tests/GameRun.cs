using Skyhaul.Engine;
using Skyhaul.Game;

namespace Skyhaul.Game.Tests;

/// <summary>A headless run of the whole game, as the program starts it.</summary>
internal sealed class GameRun : IDisposable
{
    public GameRun(int seed, bool autoplay, ScriptedInput? input = null)
    {
        Input = input ?? new ScriptedInput();
        var settings = new GameSettings { Autoplay = autoplay, Headless = true };
        Host = new HeadlessHost(new EngineOptions
        {
            Seed = seed,
            DeterministicOperations = true,
            Input = SkyhaulGame.WrapInput(Input, settings),
        });
        SkyhaulGame.Install(settings);
    }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public void Dispose() => Host.Dispose();
}
