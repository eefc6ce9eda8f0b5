using System.Collections;
using Skyhaul.Engine.Core;
using Skyhaul.Engine.Diagnostics;
using Skyhaul.Game.Presentation;
using Skyhaul.Game.Progression;
using Skyhaul.Game.Sdk.Ads;
using Skyhaul.Game.Sdk.Core;

namespace Skyhaul.Game.Round;

// The end of a round: the end screen with its one video offer, the reward of a watched video, the decline and the
// payout, and what an ended round still owes when the game stops before its collect.
public sealed partial class MainGameManager
{
    /// <summary>Enemies this close to the craft are cleared away when a round is revived.</summary>
    public float reviveClearRadius = 2.6f;

    /// <summary>Seconds after a revive before the beam takes taps again.</summary>
    public float reviveGraceSeconds = 1f;

    /// <summary>The looks of a won and a lost end, on the screen and on the field; optional.</summary>
    public EndScreenLook? endScreenLook;

    /// <summary>The interstitial policy that hears the end screen's decline; kept for the whole run.</summary>
    public RoundEndInterHandler? interPolicy;

    /// <summary>Seconds a loss shows the enemy's hit on the field before the end screen comes up over it.</summary>
    public float lossScreenDelay = 0.5f;

    // Set when this end's video reward has been granted: one end, one reward, whatever the round did since.
    private bool _offerTaken;

    // Counts the ends, so that a late showing of the end screen belongs to the end that asked for it.
    private int _ends;

    /// <summary>Whether the end screen still offers its video: the round is over and no reward was granted for this end.</summary>
    public bool OfferStands => gameOver && !_offerTaken && winAdButton is { activeSelf: true };

    public void EndGame(bool storageFull)
    {
        if (gameOver)
        {
            return;
        }

        gameOver = true;
        _offerTaken = false;
        // Pulls still on their way must not change an ended round's figures.
        StopPulls();
        _ends++;
        if (storageFull || lossScreenDelay <= 0f)
        {
            endScreen?.SetActive(true);
        }
        else
        {
            StartCoroutine(ShowEndScreenAfterHit(_ends));
        }

        if (collectedEnergy < 0)
        {
            collectedEnergy = 0;
        }

        gameWon = storageFull;
        if (endGameEarningsCounter is { } counter)
        {
            counter.startText = storageFull ? winTextStart : loseTextStart;
            counter.endText = storageFull ? winTextEnd : loseTextEnd;
            // The counter shows its last text until it counts again; the new result must not read like the old one.
            counter.Refresh();
        }

        multiplierImg?.SetActive(storageFull);
        endGameEarningsCounter?.ChangeValue(collectedEnergy);
        UnpaidRound.Keep(collectedEnergy);
        endScreenLook?.ShowEnd(storageFull, player?.transform.position ?? Vector3.Zero);
    }

    /// <summary>The end screen's video granted its reward: a win's earnings are multiplied, a loss is revived.</summary>
    public void OnAdWatchedEnd() => GrantAdReward();

    /// <summary>
    /// Grants the reward of one watched video; false, granting nothing, when this end's reward was granted already
    /// or the round is running again.
    /// </summary>
    public bool GrantAdReward()
    {
        if (!gameOver || _offerTaken)
        {
            Debug.Log("MainGameManager: a video reward for an end that was already rewarded grants nothing.");
            return false;
        }

        _offerTaken = true;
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

            UnpaidRound.Keep(collectedEnergy);
            endScreenLook?.ShowTripled();
        }
        else
        {
            // The stored due stays: a game closed while the revived round runs still pays what the end had earned.
            if (endGameEarningsCounter is { } counter)
            {
                counter.startText = loseTextStart;
            }

            endScreen?.SetActive(false);
            gameOver = false;
            ClearEnemiesNearCraft();
            StartCoroutine(ReviveGrace());
        }

        endGameEarningsCounter?.ChangeValue(collectedEnergy);
        return true;
    }

    /// <summary>
    /// The end screen's collect: while the video offer stands it is the offer's decline, which the interstitial
    /// policy hears; then the round is paid and the menu comes back.
    /// </summary>
    public void CollectPressed()
    {
        if (_paidOut)
        {
            return;
        }

        if (OfferStands)
        {
            interPolicy?.NoThanksPressed();
        }

        ReturnToMenu();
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
        Pay();
        GameManager.gm?.ChangeScene(SkyhaulGame.MenuScene);
    }

    // A game closed on the end screen, or while a revived round runs, keeps what the round's last end earned, with a
    // watched video's bonus.
    protected override void OnApplicationQuit()
    {
        if (_paidOut || !UnpaidRound.IsPending)
        {
            return;
        }

        _paidOut = true;
        collectedEnergy = UnpaidRound.Amount;
        Pay();
    }

    // The balance and the stored due change in the same frame, so the store holds the one or the other.
    private void Pay()
    {
        // A round never costs energy.
        int payout = Math.Max(0, collectedEnergy);
        RoundFigures.CountRound(gameWon, payout);
        GameManager.gm?.ChangeTotalEnergy(payout);
        UnpaidRound.Forget();
    }

    private void StopPulls()
    {
        if (player is null)
        {
            return;
        }

        // The craft's sweep takes them off its list.
        for (int i = 0; i < player.itemsBeingPulled.Count; i++)
        {
            player.itemsBeingPulled[i].StopPulling();
        }
    }

    // A revived round does not begin with an enemy beside the craft.
    private void ClearEnemiesNearCraft()
    {
        if (itemsList is null || player is null)
        {
            return;
        }

        Vector3 craft = player.transform.position;
        for (int i = 0; i < itemsList.Count; i++)
        {
            GameObject go = itemsList[i];
            if (go.activeSelf && go.GetComponent<ItemObject>() is { isEnemy: true } enemy
                && Vector3.Distance(enemy.transform.position, craft) < reviveClearRadius)
            {
                endScreenLook?.ShowCleared(enemy.transform.position);
                go.SetActive(false);
            }
        }
    }

    private IEnumerator ShowEndScreenAfterHit(int end)
    {
        yield return new WaitForSeconds(lossScreenDelay);
        if (!gameOver || end != _ends || endScreen is null)
        {
            yield break;
        }

        endScreen.SetActive(true);
        // The counter counts only while it is shown.
        endGameEarningsCounter?.ChangeValue(collectedEnergy);
    }

    // A moment to see the field again before the beam takes taps.
    private IEnumerator ReviveGrace()
    {
        if (player is not null)
        {
            player.canMove = false;
        }

        endScreenLook?.ShowRevived(true);
        yield return new WaitForSeconds(reviveGraceSeconds);
        endScreenLook?.ShowRevived(false);
        if (player is not null && !gameOver)
        {
            player.canMove = true;
        }
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static int SaturatingMultiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
