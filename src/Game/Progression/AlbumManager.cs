using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Round;

namespace Skyhaul.Game.Progression;

/// <summary>
/// Fills the item album once, the first time it is enabled: one page per item level, whose children are the badges
/// of the kinds in order, each showing that item's picture from the sprite catalogue.
/// </summary>
public sealed class AlbumManager : Behaviour
{
    public Image?[] itemBadgeImages = [];
    public int itemVariety;
    public Transform[] itemBadgePages = [];

    private bool _filled;

    protected override void OnEnable()
    {
        if (_filled || ItemSpritesHolder.ish is not { } ish)
        {
            return;
        }

        _filled = true;
        itemVariety = ish.itemVarietyCount;
        itemBadgeImages = new Image?[itemVariety * itemVariety];
        for (int i = 0; i < itemBadgePages.Length; i++)
        {
            Transform page = itemBadgePages[i];
            for (int j = 0; j < page.childCount; j++)
            {
                itemBadgeImages[j + i * itemVariety] = page.GetChild(j).gameObject.GetComponent<Image>();
            }
        }

        for (int level = 0; level < ish.itemLevels; level++)
        {
            for (int kind = 0; kind < itemVariety; kind++)
            {
                if (itemBadgeImages[kind + level * itemVariety] is { } badge)
                {
                    badge.sprite = ish.GetItemSprite(level, kind);
                }
            }
        }
    }
}
