using Skyhaul.Engine.Core;
using Skyhaul.Game.Sdk.Ads;

namespace Skyhaul.Game.Scenes;

/// <summary>
/// The round-end interstitial policy of the run: one <see cref="RoundEndInterHandler"/> on an object kept for the
/// whole run, so that its decline counts span the rounds. Each round's end screen is the panel it serves: the round
/// hands it that screen's video button as it is built.
/// </summary>
public static class EndOfRoundPolicy
{
    public const string ObjectName = "EndOfRoundPolicy";

    /// <summary>
    /// The run's policy, made with the first round, now listening to <paramref name="rvButton"/>; null in a run
    /// without the SDK object.
    /// </summary>
    public static RoundEndInterHandler? Ensure(ZunoRvButton rvButton)
    {
        RoundEndInterHandler? policy = GameObject.Find(ObjectName)?.GetComponent<RoundEndInterHandler>();
        if (policy is null)
        {
            if (GameObject.Find(BootScene.SdkObjectName) is null)
            {
                return null;
            }

            var go = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(go);
            policy = go.AddComponent<RoundEndInterHandler>();
        }

        policy.UseButton(rvButton);
        return policy;
    }
}
