using Skyhaul.Game.Presentation;
using Xunit;

namespace Skyhaul.Game.Tests.Presentation;

public sealed class FolderTextTests
{
    [Theory]
    // file, home, longest, shown
    [InlineData("/home/ann/.local/share/Skyhaul/reports/r.zip", "/home/ann", 30, "~/.local/share/Skyhaul/reports")]
    [InlineData("/home/ann/r.zip", "/home/ann/", 30, "~")]
    // A folder that only starts with the home's letters is not in it.
    [InlineData("/home/anne/Skyhaul/reports/r.zip", "/home/ann", 30, "/home/anne/Skyhaul/reports")]
    [InlineData("/home/ann/games/saved/by/the/game/Skyhaul/reports/r.zip", "/home/ann", 30, "~/…/the/game/Skyhaul/reports")]
    [InlineData("/srv/players/ann/games/data/Skyhaul/reports/r.zip", "/home/ann", 24, "/srv/…/Skyhaul/reports")]
    // The last folder alone is too long to keep whole: the name is cut in its middle instead.
    [InlineData("/home/ann/a-folder-name-far-too-long-for-any-button/r.zip", "/home/ann", 20, "~/a-folde…any-button")]
    [InlineData("/a-folder-name-far-too-long-for-any-button/r.zip", "", 12, "/a-fo…button")]
    [InlineData("r.zip", "/home/ann", 30, "r.zip")]
    public void A_folder_is_shown_from_the_home_and_a_long_one_is_cut_in_the_middle(string file, string home, int longest, string shown)
    {
        string text = FolderText.Of(file, home, longest);

        Assert.Equal(shown, text);
        Assert.True(text.Length <= longest, text);
    }
}
