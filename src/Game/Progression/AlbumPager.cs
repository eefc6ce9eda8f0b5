/*
 * Opening the album and both paging methods go through Show, which keeps the wrapped index in
 * page, so re-enabling starts from it.
 */
using Skyhaul.Engine.Core;
using Skyhaul.Engine.UI;

namespace Skyhaul.Game.Progression;

/// <summary>Shows one album page at a time and pages through them, wrapping round at either end.</summary>
public sealed class AlbumPager : Behaviour
{
    public GameObject[] pages = [];
    public Text? pageLabel;
    public string labelStart = "Shrink level ";
    public int page;

    protected override void OnEnable() => Show(page);

    public void Next() => Show(page + 1);

    public void Previous() => Show(page - 1);

    public void Show(int index)
    {
        // The remainder below would divide by zero.
        if (pages.Length == 0)
        {
            return;
        }

        // % keeps a negative sign: of 3 pages, -1 gives -1, plus 3 is 2; index 3 gives 0, and the
        // second % turns 3 back to 0.
        page = ((index % pages.Length) + pages.Length) % pages.Length;
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == page);
        }

        if (pageLabel is not null)
        {
            pageLabel.text = labelStart + (page + 1) + " / " + pages.Length;
        }
    }
}
