using System.Collections;
using Skyhaul.Engine;

namespace Skyhaul.Game;

/// <summary>
/// The menu's stand-in, used until the real menu is in: it holds the upgrades and starts the next round at once.
/// </summary>
public static class StandInScenes
{
    public static void BuildMenu(Scene scene)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().backgroundColor = Color.FromHex(0x10183A);
        GameObject canvas = RoundUi.Canvas("MenuCanvas", 0);
        RoundUi.Label(canvas, "EnergyDisplay", "", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(600, 100), 64, RoundUi.Gold);
        RoundUi.Label(canvas, "NextRound", "Next round…", new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(600, 100), 44, RoundUi.Ink);

        var upgrades = new GameObject("UpgradeManager");
        UpgradeManager um = upgrades.AddComponent<UpgradeManager>();
        um.upgradeName = ["Cargo", "Shrink", "Offline"];
        um.baseValues = [8f, 1f, 5f];
        um.upgradeIncrements = [1, 1, 5];
        um.basePrices = [100, 150, 120];
        um.upgradePriceIncrement = [1.35f, 1.5f, 1.4f];
        um.textEnd = [" slots", "", "/min"];
        um.buttonSounds = [SoundKeys.Purchase];
        um.cancelSound = SoundKeys.Refuse;

        new GameObject("RoundStarter").AddComponent<SceneHop>().target = SkyhaulGame.RoundScene;
    }

    /// <summary>Waits a moment, then changes scene through the game state.</summary>
    private sealed class SceneHop : Behaviour
    {
        public int target;
        public float delay = 0.5f;

        protected override void Start() => StartCoroutine(Hop());

        private IEnumerator Hop()
        {
            yield return new WaitForSeconds(delay);
            GameManager.gm?.ChangeScene(target);
        }
    }
}
