using Skyhaul.Engine.Core;

namespace Skyhaul.Game.Platform;

/// <summary>The ad network's own object: it owns the routines that answer loads, and keeps running under a full-screen advert.</summary>
public sealed class AdNetworkRunner : Behaviour
{
    public const string ObjectName = "AdNetwork";

    public override bool runsWhileSuspended => true;

    internal static AdNetworkRunner Create()
    {
        var go = new GameObject(ObjectName);
        AdNetworkRunner runner = go.AddComponent<AdNetworkRunner>();
        GameObject.DontDestroyOnLoad(go);
        return runner;
    }
}
