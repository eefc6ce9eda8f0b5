using Xunit;

namespace Skyhaul.Backend.Tests;

/// <summary>A fact that needs a <see cref="SmallDisk"/>; skipped where this machine cannot mount one.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.CanMount)
        {
            Skip = "mounting a small file system needs root on Linux";
        }
    }
}
