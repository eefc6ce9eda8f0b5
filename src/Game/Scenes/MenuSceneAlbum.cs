/*
 * Builds the menu's album once, as a hidden screen that BuildScene shows from the top bar's album
 * button. A single grid of slots lies beneath a stack of pages, one per level, and both take their
 * positions from the same kind index, so a badge always falls on its slot. The finished pages go
 * to an AlbumPager, which the arrow buttons drive, and to an AlbumManager, which receives their
 * transforms in level order.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Rendering;
using Skyhaul.Engine.UI;
using Skyhaul.Game.Art;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;

namespace Skyhaul.Game.Scenes;

// The item album: one page per shrink level with a badge for every kind, paged with arrows.
public static partial class MenuScene
{
    private const int AlbumColumns = 4;

    /// <summary>
    /// Call it after the shield has been added to the canvas: later children draw on top, and the
    /// album must lie above the shield.
    /// </summary>
    private static GameObject BuildAlbum(GameObject canvas, ButtonManager buttons, PressShield shield)
    {
        GameObject screen = RoundUi.Shade(canvas, AlbumScreenName);
        GameObject panel = RoundUi.Node(screen, "AlbumPanel", Middle, new Vector2(0, 20), new Vector2(660, 820));
        RoundUi.Panel(panel, GameArt.Card, Color.white, blocksPresses: true);
        RoundUi.Label(panel, "AlbumTitle", "Item album", Top, new Vector2(0, -70), new Vector2(560, 80), 60, RoundUi.Gold);
        Text pageLabel = RoundUi.Label(panel, "AlbumPageLabel", "", Top, new Vector2(0, -140), new Vector2(560, 50), 34, RoundUi.Ink);

        int kinds = GameArt.KindCount;
        // Rounds up so that a part-filled last row still counts: 10 kinds in 4 columns give (10 +
        // 3) / 4 = 3 rows.
        int rows = (kinds + AlbumColumns - 1) / AlbumColumns;
        const float cell = 140f;
        // Made before the pages so that the slots draw behind the badges.
        GameObject slots = RoundUi.Node(panel, "AlbumSlots", Middle, new Vector2(0, -10), new Vector2(cell * AlbumColumns, cell * rows));
        var pages = new GameObject[GameArt.LevelCount];
        for (int level = 0; level < GameArt.LevelCount; level++)
        {
            pages[level] = RoundUi.Node(panel, "AlbumPage" + (level + 1), Middle, new Vector2(0, -10), new Vector2(cell * AlbumColumns, cell * rows));
        }

        for (int kind = 0; kind < kinds; kind++)
        {
            // Centres the grid on its node, filling from the top left. Columns 0 to 3 fall at x =
            // -210, -70, 70 and 210; with three rows, y runs 140, 0, -140. The row needs the
            // integer division, while the halves need 2f to keep their fraction.
            var at = new Vector2(((kind % AlbumColumns) - (AlbumColumns - 1) / 2f) * cell, ((rows - 1) / 2f - (kind / AlbumColumns)) * cell);
            RoundUi.Panel(RoundUi.Node(slots, "AlbumSlot" + (kind + 1), Middle, at, new Vector2(cell - 12, cell - 12)), GameArt.BadgeSlot, Color.white);
            for (int level = 0; level < GameArt.LevelCount; level++)
            {
                // A 92-unit badge raised by 10 in a 128-unit slot leaves 28 units beneath it for
                // the name.
                GameObject badge = RoundUi.Node(pages[level], "Badge" + (kind + 1), Middle, at + new Vector2(0, 10), new Vector2(cell - 48, cell - 48));
                RoundUi.Panel(badge, GameArt.White, Color.white);
                // The badge's name, inside its slot under the picture (a child of the badge: a page's children are
                // its badges, in kind order).
                Text name = RoundUi.Label(badge, "BadgeName", GameArt.DisplayName(level, kind), new Vector2(0.5f, 0f), new Vector2(0, -16), new Vector2(cell - 14, 30), 19, RoundUi.Ink);
                name.wrap = false;
                name.minFontSize = 13;
            }
        }

        // The pager must exist before the arrow buttons, which bind to its methods.
        AlbumPager pager = screen.AddComponent<AlbumPager>();
        pager.pages = pages;
        pager.pageLabel = pageLabel;
        AlbumManager album = screen.AddComponent<AlbumManager>();
        album.itemBadgePages = Array.ConvertAll(pages, static p => p.transform);

        RoundUi.Label(panel, "AlbumHint", "Raise Shrink to reach new cargo.", new Vector2(0.5f, 0f), new Vector2(0, 190), new Vector2(580, 50), 28, RoundUi.Ink);
        RoundUi.Button(panel, "AlbumPrevious", "", GameArt.ArrowLeft, new Vector2(0.5f, 0f), new Vector2(-200, 90), new Vector2(110, 110), pager.Previous);
        RoundUi.Button(panel, "AlbumNext", "", GameArt.ArrowRight, new Vector2(0.5f, 0f), new Vector2(200, 90), new Vector2(110, 110), pager.Next);
        RoundUi.Button(panel, "AlbumClose", "Close", GameArt.ButtonSecondary, new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(220, 96), Close);
        RoundUi.Button(panel, "AlbumCloseCross", "", GameArt.CloseButton, new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(96, 96), Close);
        screen.SetActive(false);
        return screen;

        // Shared by the Close button and the corner cross. The shield lies over the main screen,
        // so holding it here covers the controls that the closing panel uncovers.
        void Close()
        {
            buttons.ClosePanel(screen);
            shield.Hold();
        }
    }
}
