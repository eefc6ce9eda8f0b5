using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace Skyhaul.Backend.Hosting;

/// <summary>Checks the X-Api-Key header of attribution senders against the configured key.</summary>
internal sealed class ApiKeyCheck
{
    public const string HeaderName = "X-Api-Key";

    // Only a hash is held, and hashes are compared, so neither the key nor its length leaks through timing.
    private readonly byte[]? _expectedHash;

    public ApiKeyCheck(string? apiKey) =>
        _expectedHash = string.IsNullOrEmpty(apiKey) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(apiKey));

    /// <summary>Whether a key is configured; without one no sender can be told apart, so every sender is refused.</summary>
    public bool IsConfigured => _expectedHash is not null;

    public bool IsAllowed(StringValues header)
    {
        if (_expectedHash is null)
        {
            return false;
        }

        if (header.Count != 1 || string.IsNullOrEmpty(header[0]))
        {
            return false;
        }

        var givenHash = SHA256.HashData(Encoding.UTF8.GetBytes(header[0]!));
        return CryptographicOperations.FixedTimeEquals(givenHash, _expectedHash);
    }
}
