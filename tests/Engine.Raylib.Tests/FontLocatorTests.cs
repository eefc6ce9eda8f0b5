/*
 * Checks that FontLocator.FirstReadable returns the first listed path that exists and has a
 * readable font type, or null if there is none.
 */
using Xunit;

namespace Skyhaul.Engine.Raylib.Tests;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("skyhaul-fonts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_first_existing_font_the_rasteriser_reads_is_taken_in_the_order_given()
    {
        string missing = Path.Combine(_folder, "missing.ttf");
        string collection = Path.Combine(_folder, "Helvetica.ttc");
        string bold = Path.Combine(_folder, "Arial Bold.TTF");
        string plain = Path.Combine(_folder, "arial.ttf");
        foreach (string f in new[] { collection, bold, plain })
        {
            // A single zero byte is no font, so the choice can rest on existence and name but not
            // on content.
            File.WriteAllBytes(f, [0]);
        }

        // The .ttc file exists but is passed over, and the upper-case .TTF is accepted.
        Assert.Equal(bold, FontLocator.FirstReadable([missing, collection, bold, plain]));
        Assert.Null(FontLocator.FirstReadable([missing, collection]));
    }
}
