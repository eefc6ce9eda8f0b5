namespace Skyhaul.Engine.Input;

/// <summary>Feeds the engine its input, once at the start of every frame.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
