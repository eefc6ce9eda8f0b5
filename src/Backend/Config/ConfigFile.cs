namespace Skyhaul.Backend.Config;

/// <summary>The editable configuration document in the data folder.</summary>
internal sealed class ConfigFile(string path)
{
    public const string FileName = "publisher-config.json";

    private readonly SemaphoreSlim _writeLock = new(1, 1);

    public string Path { get; } = path;

    /// <summary>
    /// Returns the file's bytes exactly as they are, writing the default document first when
    /// there is no file. Broken JSON is returned too: the game is the one to report it.
    /// </summary>
    public async Task<byte[]> ReadAsync(CancellationToken ct)
    {
        await EnsureExistsAsync(ct);
        return await File.ReadAllBytesAsync(Path, ct);
    }

    public async Task EnsureExistsAsync(CancellationToken ct)
    {
        if (Exists())
        {
            return;
        }

        await _writeLock.WaitAsync(ct);
        try
        {
            if (Exists())
            {
                return;
            }

            // Written aside and moved in, so a reader never sees half a document.
            var temporary = Path + ".tmp";
            await File.WriteAllTextAsync(temporary, DefaultConfig.Json, ct);
            File.Move(temporary, Path, overwrite: false);
        }
        finally
        {
            _writeLock.Release();
        }
    }

    // A folder in the file's place counts as present, so it is reported instead of written over.
    private bool Exists() => File.Exists(Path) || Directory.Exists(Path);
}
