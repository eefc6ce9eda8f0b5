/*
 * Gives an installation two lasting identifiers, each read from its own text file, or created
 * there when that file is missing or blank. The constructor settles both through LoadOrCreate, so
 * the properties only hand back finished values. Without a folder, or when the disk fails, an
 * identifier comes from the given generator instead and is not stored.
 */
using Skyhaul.Engine.Diagnostics;

namespace Skyhaul.Engine.Platform;

/// <summary>Identifiers that must stay the same across runs; kept in small files in the data folder.</summary>
internal sealed class DeviceInfo
{
    public const string UniqueIdFile = "device-id";
    public const string AdvertisingIdFile = "advertising-id";

    public DeviceInfo(string? dataFolder, RandomState random)
    {
        // Without a folder each call takes four draws from the generator, so swapping these lines
        // would swap a seeded run's identifiers.
        UniqueId = LoadOrCreate(dataFolder, UniqueIdFile, random);
        AdvertisingId = LoadOrCreate(dataFolder, AdvertisingIdFile, random);
    }

    public string UniqueId { get; }

    public string AdvertisingId { get; }

    private static string LoadOrCreate(string? folder, string file, RandomState random)
    {
        // Drawn from the process's own generator only when absent, so that a seeded run stays reproducible.
        string fresh() => new Guid(BitConverter.GetBytes(random.NextUInt())
            .Concat(BitConverter.GetBytes(random.NextUInt()))
            .Concat(BitConverter.GetBytes(random.NextUInt()))
            .Concat(BitConverter.GetBytes(random.NextUInt())).ToArray()).ToString();
        if (folder is null)
        {
            return fresh();
        }

        string path = Path.Combine(folder, file);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (stored.Length > 0)
                {
                    return stored;
                }
            }

            // Comes from the system, so creating the file leaves the seeded generator's sequence
            // untouched.
            string id = Guid.NewGuid().ToString();
            Directory.CreateDirectory(folder);
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not keep the {file} in {folder}: {e.Message}");
            return fresh();
        }
    }
}
