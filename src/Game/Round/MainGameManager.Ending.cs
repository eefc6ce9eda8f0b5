using Skyhaul.Engine.Core;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Round;

// The end of a round: the end screen, a rewarded video's reward and the payout on the way back to the menu.
public sealed partial class MainGameManager
{
    public void EndGame(bool storageFull)
    {
        if (gameOver)
        {
            return;
        }

        gameOver = true;
        endScreen?.SetActive(true);
        if (collectedEnergy < 0)
        {
            collectedEnergy = 0;
        }

        gameWon = storageFull;
        if (endGameEarningsCounter is { } counter)
        {
            counter.startText = storageFull ? winTextStart : loseTextStart;
            counter.endText = storageFull ? winTextEnd : loseTextEnd;
        }

        multiplierImg?.SetActive(storageFull);
        endGameEarningsCounter?.ChangeValue(collectedEnergy);
    }

    public void OnAdWatchedEnd()
    {
        if (gameWon)
        {
            collectedEnergy = SaturatingMultiply(collectedEnergy, rewardMultiplier);
            winAdButton?.SetActive(false);
            if (endGameEarningsCounter is { } counter)
            {
                counter.startText = adWatchedTextStart;
                counter.endText = adWatchedTextEnd;
            }

            if (claimText is not null)
            {
                claimText.text = "Claim";
            }
        }
        else
        {
            if (endGameEarningsCounter is { } counter)
            {
                counter.startText = loseTextStart;
            }

            endScreen?.SetActive(false);
            if (player is not null)
            {
                player.canMove = true;
            }

            gameOver = false;
            // Pulls that went on after the loss may have filled the storage; with no slot left to fill, the revived
            // round could never end, so it is won at once.
            if (storageCount <= 0)
            {
                EndGame(true);
            }
        }

        endGameEarningsCounter?.ChangeValue(collectedEnergy);
    }

    public void ReturnToMenu()
    {
        // The scene change takes a frame or two; a second press in that time must not pay the round again.
        if (_paidOut)
        {
            return;
        }

        _paidOut = true;
        GameObject.FindObjectOfType<Milestones>()?.CheckMilestone(GameManager.gm?.shrinkUpgradeLevel ?? 0);
        // Collections after the end can take an ended round below zero again; a round never costs energy.
        int payout = Math.Max(0, collectedEnergy);
        RoundFigures.CountRound(gameWon, payout);
        GameManager.gm?.ChangeTotalEnergy(payout);
        GameManager.gm?.ChangeScene(SkyhaulGame.MenuScene);
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static int SaturatingMultiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
