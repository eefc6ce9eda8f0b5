namespace Skyhaul.Game.Platform;

/// <summary>What the game uses of the install-attribution SDK: connect, and send an event by name.</summary>
public interface IAttributionClient
{
    void Connect();

    void SendEvent(string eventName);
}
