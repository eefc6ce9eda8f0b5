using Skyhaul.Engine;

namespace Skyhaul.Game;

/// <summary>
/// Reads a configuration document and checks what the rest of the SDK takes for granted: the three ad-unit records
/// with their identifiers. Missing progress events read as an empty list.
/// </summary>
internal static class ZunoConfigReader
{
    public static bool TryRead(string text, out ZunoConfigJson? conf, out string? error)
    {
        if (!JsonUtility.TryFromJson(text, out conf, out error))
        {
            return false;
        }

        error = MissingMediationRecord(conf!);
        if (error is not null)
        {
            conf = null;
            return false;
        }

        // Readers walk the lists without checks; a null entry or list would stop them half-way.
        conf!.ppe_events = conf.ppe_events?.Where(static e => e is not null).ToList() ?? new List<PpeEventsJson>();
        foreach (PpeEventsJson definition in conf.ppe_events)
        {
            definition.marks ??= new List<int>();
        }

        return true;
    }

    private static string? MissingMediationRecord(ZunoConfigJson conf)
    {
        const string path = "monetization.mediation.meta";
        MediationMetaJson? meta = conf.monetization?.mediation?.meta;
        if (meta is null)
        {
            return $"the configuration lacks {path}";
        }

        foreach ((string unit, MetaObjectJson? record) in new[] { ("banner", meta.banner), ("inter", meta.inter), ("rv", meta.rv) })
        {
            if (record is null)
            {
                return $"the configuration lacks {path}.{unit}";
            }

            if (record.android_id is null)
            {
                return $"the configuration lacks {path}.{unit}.android_id";
            }
        }

        return null;
    }
}
