/*
 * Plays whole automatic runs and counts the rounds that showed the onboarding. The two runs of the
 * test share one save folder, so the second starts from what the first stored and stands for a
 * returning player.
 */
using Skyhaul.Game.Round;
using Xunit;

namespace Skyhaul.Game.Tests.Progression;

public sealed class OnboardingTests
{
    // Rounds of one run in which the onboarding came up, and the rounds played.
    private static (int Shown, long Rounds) RoundsWithOnboarding(int seed, int frames, string folder)
    {
        using var run = new GameRun(seed, autoplay: true, saveFolder: folder);
        // Holds one manager per round, compared by identity, so a screen open for many frames
        // counts once.
        var shownIn = new HashSet<MainGameManager>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step();
            if (MainGameManager.mgm is { } mgm && mgm.onboardingScreen is { activeSelf: true })
            {
                shownIn.Add(mgm);
            }
        }

        return (shownIn.Count, SkyhaulGame.RunStats.GetValueOrDefault(RoundFigures.Rounds));
    }

    [Fact]
    public void The_onboarding_comes_up_in_the_first_round_of_a_first_run_and_never_again()
    {
        string folder = Directory.CreateTempSubdirectory("skyhaul-onboarding-").FullName;
        try
        {
            (int shown, long rounds) = RoundsWithOnboarding(1, 12_000, folder);
            // With fewer rounds played, a single showing would not prove that later rounds skip
            // it.
            Assert.True(rounds >= 3, $"{rounds} rounds");
            Assert.Equal(1, shown);

            // A returning player's rounds never stop behind it.
            (shown, rounds) = RoundsWithOnboarding(2, 8_000, folder);
            Assert.True(rounds >= 2, $"{rounds} rounds");
            Assert.Equal(0, shown);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
