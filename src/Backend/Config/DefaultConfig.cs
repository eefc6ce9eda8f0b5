/*
 * Holds the default configuration text that ConfigFile.EnsureExistsAsync writes when neither a
 * file nor a folder exists at its path. A change here therefore does not reach a data folder that
 * already has its file.
 */
namespace Skyhaul.Backend.Config;

/// <summary>The configuration document written when the data folder has none.</summary>
internal static class DefaultConfig
{
    /// <summary>
    /// The raw literal drops the indentation of its closing quotes, so the outer brace starts at
    /// column one. The blank line before those quotes leaves a line break at the end of the file.
    /// </summary>
    public const string Json = """
        {
          "monetization": {
            "mediation": {
              "name": "local",
              "meta": {
                "name": "skyhaul-local",
                "banner": {
                  "android_id": "skyhaul-banner-01",
                  "ios_id": "skyhaul-banner-ios-01"
                },
                "inter": {
                  "android_id": "skyhaul-inter-01",
                  "ios_id": "skyhaul-inter-ios-01"
                },
                "rv": {
                  "android_id": "skyhaul-rv-01",
                  "ios_id": "skyhaul-rv-ios-01"
                }
              }
            }
          },
          "ppe_events": [
            {
              "name": "DIVE_REACHED",
              "prefix": "depth_",
              "marks": [1, 2, 3, 5, 8, 10]
            }
          ],
          "show_inter_freq": 3
        }

        """;
}
