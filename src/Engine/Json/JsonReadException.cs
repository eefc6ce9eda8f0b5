namespace Skyhaul.Engine.Json;

/// <summary>JSON text that could not be read as the wanted record.</summary>
public sealed class JsonReadException : Exception
{
    public JsonReadException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
