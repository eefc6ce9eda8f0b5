using Skyhaul.Engine.Recording;
using Skyhaul.Engine.Storage;
using Skyhaul.Engine;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Round;

namespace Skyhaul.Game;

/// <summary>
/// The game's figures that a recording checks once a second and a replay compares: the energy, the upgrade levels
/// and the round's figures (-1 outside a round). Read without allocating.
/// </summary>
internal static class CheckedFigures
{
    public static void Register()
    {
        StateChecksum.AddFigure("energy", static () => GameManager.gm is { IsDestroyed: false } gm ? gm.totalEnergy : -1);
        StateChecksum.AddFigure("cargoLevel", static () => PlayerPrefs.GetInt("Cargo", 1));
        StateChecksum.AddFigure("shrinkLevel", static () => PlayerPrefs.GetInt("Shrink", 1));
        StateChecksum.AddFigure("offlineLevel", static () => PlayerPrefs.GetInt("Offline", 1));
        StateChecksum.AddFigure("roundEarnings", static () => Round() is { } m ? m.collectedEnergy : -1);
        StateChecksum.AddFigure("roundStorageLeft", static () => Round() is { } m ? m.storageCount : -1);
        StateChecksum.AddFigure("roundState", static () => Round() is { } m ? (m.gameStarted ? 1 : 0) | (m.gameOver ? 2 : 0) | (m.gameWon ? 4 : 0) : -1);
    }

    private static MainGameManager? Round() => MainGameManager.mgm is { IsDestroyed: false } m ? m : null;
}
