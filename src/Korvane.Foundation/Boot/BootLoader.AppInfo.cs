/*
 * Decides which platform name the boot runs under and composes the text that describes the running
 * app. When the hub is created, the platform check runs first and its result becomes the hub's
 * platform; the same name then goes into the app-info text, which is built only when info logging
 * is on. A wrong platform count throws and so ends the start-up, whereas an unreadable build
 * manifest merely leaves its lines out of the text.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Korvane.Boot;

public partial class BootLoader
{
    /// <summary>
    /// Accepts exactly one name from FetchPlatforms, which a derived boot may override: an empty
    /// list and a list of two both throw, the latter naming its entries in the message.
    /// </summary>
    public string GetPlatformWithVerify()
    {
        var platforms = FetchPlatforms();
        if (platforms.Count == 0)
        {
            throw new InvalidOperationException(NoPlatformMessage);
        }

        if (platforms.Count > 1)
        {
            throw new InvalidOperationException(
                "Boot failed: multiple platform defines found: " + string.Join(", ", platforms) + "\n"
                + "Remove all platform specific defines from ScriptingDefineSymbols" + "\n"
                + "If you catch this exception, also check that there are no unnecessary defines like BOOTLOADER_ENABLE_DEBUG_LOGS, USER_DATA_SHOW_SELECTOR_UI and so on");
        }

        return platforms[0];
    }

    private string BuildAppInfo(string platform)
    {
        var text = new StringBuilder();
        text.Append("Product = ").Append(engine.Platform.ProductName).Append('\n');
        text.Append("Platform = ").Append(platform).Append('\n');
        text.Append("Version = ").Append(engine.Platform.Version).Append('\n');
        // No line break follows here, because AppendManifest puts one before each entry; the text
        // thus never ends in an empty line.
        text.Append("Runtime = ").Append(RuntimeInformation.FrameworkDescription);
        if (engine.BuildManifestJson is { } manifest)
        {
            AppendManifest(text, manifest);
        }

        return text.ToString();
    }

    private static void AppendManifest(StringBuilder text, string manifest)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(manifest);
        }
        catch (JsonException)
        {
            // The text is untouched so far, so a malformed manifest costs only its own lines and
            // the start-up goes on.
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            foreach (var entry in document.RootElement.EnumerateObject())
            {
                text.Append('\n');
                // A build time that cannot be read as seconds falls through to the plain form
                // below: "abc" is logged as "buildStartTime = abc".
                if (entry.Name == "buildStartTime" && TryReadUnixSeconds(entry.Value, out var seconds))
                {
                    var local = DateTimeOffset.FromUnixTimeSeconds(seconds).ToLocalTime();
                    text.Append("buildStartTime = ")
                        .Append(local.ToString("d", CultureInfo.CurrentCulture)).Append(' ')
                        .Append(local.ToString("t", CultureInfo.CurrentCulture));
                    continue;
                }

                // Strings are written without their quotes; other values keep their JSON text, so
                // true, null or a nested object appear as they stand in the manifest.
                text.Append(entry.Name).Append(" = ").Append(entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() : entry.Value.GetRawText());
            }
        }
    }

    private static bool TryReadUnixSeconds(JsonElement value, out long seconds)
    {
        seconds = 0;
        var valid = value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetInt64(out seconds),
            JsonValueKind.String => long.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out seconds),
            _ => false,
        };
        // FromUnixTimeSeconds throws outside this range, so the bounds are checked here, where a
        // number too large can still be refused quietly.
        return valid && seconds >= DateTimeOffset.MinValue.ToUnixTimeSeconds() && seconds <= DateTimeOffset.MaxValue.ToUnixTimeSeconds();
    }
}
