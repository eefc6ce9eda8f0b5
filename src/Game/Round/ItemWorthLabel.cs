using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Round;

/// <summary>
/// The line under the top bar's shrink level that says what the level does: how many times their base value the
/// round's items are worth. Written once, when the round has started and its shrink level is known.
/// </summary>
public sealed class ItemWorthLabel : Behaviour
{
    public Text? text;

    private bool _written;

    protected override void Update()
    {
        if (_written || text is null || MainGameManager.mgm is not { gameStarted: true } mgm)
        {
            return;
        }

        _written = true;
        int shrinkValue = GameManager.gm?.shrinkUpgradeLevel ?? 0;
        text.text = "items ×" + UpgradeCardHint.ItemWorth(shrinkValue, mgm.shrinkLevelIndex).ToString(System.Globalization.CultureInfo.CurrentCulture);
    }
}
