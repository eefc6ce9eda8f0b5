namespace Skyhaul.Backend.Hosting;

/// <summary>What one request may carry; anything larger is the sender's mistake and is refused with a 4xx.</summary>
public static class RequestLimits
{
    /// <summary>Bytes of a request body: an attribution event is well under 1 KiB.</summary>
    public const long MaxBodyBytes = 64 * 1024;

    /// <summary>Characters of an attribution event's name or device id (a mark's name, a GUID or an advertising id).</summary>
    public const int MaxFieldLength = 256;

    /// <summary>Bytes of the request line, which holds an analytics event's whole query (the game's are under 1 KiB).</summary>
    public const int MaxRequestLineBytes = 8 * 1024;
}
