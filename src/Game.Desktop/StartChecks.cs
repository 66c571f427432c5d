using System.Reflection;
using Game.UI;
using Korvane.Localization;
using Korvane.Platform.Assets;

namespace Game.Desktop;

/// <summary>
/// What can be known to be wrong before a window opens: option values that name files, folders,
/// assets or languages that are not there, and view assets that the game's screens name but the
/// content lacks (without them the first screen cannot be drawn). Each answer is one sentence that
/// names the value or the asset.
/// </summary>
public static class StartChecks
{
    /// <summary>
    /// Why the options cannot be used with <paramref name="programContent"/>, or null when they can;
    /// <paramref name="openCatalogue"/> reads its catalogue when an option names something in it.
    /// </summary>
    public static string? OptionRefusal(CommandLine options, string programContent, Func<FolderAssetCatalogue> openCatalogue)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(programContent);
        ArgumentNullException.ThrowIfNull(openCatalogue);
        if (options.ScreenshotPath is { } shot && ScreenshotRefusal(shot) is { } badShot)
        {
            return badShot;
        }

        if (options.SceneAddress is not null && options.ContentFolder is { } named)
        {
            var folder = SceneViewer.ResolveContentFolder(named, programContent);
            if (!Directory.Exists(folder))
            {
                return $"--content '{named}' names no folder, neither from here nor as '{folder}'.";
            }

            if (!File.Exists(Path.Combine(folder, FolderAssetCatalogue.CatalogueFileName)))
            {
                return $"--content '{named}' names the folder '{folder}', which has no {FolderAssetCatalogue.CatalogueFileName}.";
            }
        }

        if (options.UiAddress is null && options.ScreenAddress is null && options.Language is null)
        {
            return null;
        }

        var catalogue = openCatalogue();
        foreach (var (option, address) in new[] { ("--ui", options.UiAddress), ("--screen", options.ScreenAddress) })
        {
            if (address is not null && !HasView(catalogue, address))
            {
                return $"{option} '{address}' names no view asset of the content (no file '{Korvane.UI.ViewAssetLoader.FileFor(address)}' in its catalogue).";
            }
        }

        if (options.Language is { } code)
        {
            var languages = Languages(catalogue);
            if (!languages.Contains(code, StringComparer.Ordinal))
            {
                return $"--lang '{code}' is not a language of the content's tables ({string.Join(", ", languages)}).";
            }
        }

        return null;
    }

    /// <summary>The first view asset the game's screens name that <paramref name="catalogue"/> lacks, as a sentence, or null.</summary>
    public static string? MissingView(FolderAssetCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        foreach (var address in ViewAddresses())
        {
            if (!HasView(catalogue, address))
            {
                return $"The content folder '{catalogue.Root}' has no view asset '{address}' (file '{Korvane.UI.ViewAssetLoader.FileFor(address)}'), which the game's screens need.";
            }
        }

        return null;
    }

    /// <summary>Every view address the game's screens name, in the order the address table lists them.</summary>
    public static IEnumerable<string> ViewAddresses() => AddressesOf(typeof(UiConstants.Views)).Distinct(StringComparer.Ordinal);

    /// <summary>The language codes the catalogue has tables for (the page's key column is none).</summary>
    public static IReadOnlyList<string> Languages(FolderAssetCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var tables = catalogue.LoadResourceLocations(LocalizationTable.Label, null);
        foreach (var location in tables.Succeeded && tables.Value is { } list ? list : [])
        {
            var name = location.PrimaryKey;
            var cut = name.LastIndexOf('_');
            if (cut >= 0 && cut < name.Length - 1 && name[(cut + 1)..] is var code && code != "KEY")
            {
                found.Add(code);
            }
        }

        return [.. found];
    }

    private static string? ScreenshotRefusal(string shot)
    {
        string full;
        try
        {
            full = Path.GetFullPath(shot);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot '{shot}' is not a usable file name ({e.Message.TrimEnd('.')}).";
        }

        if (Directory.Exists(full))
        {
            return $"--screenshot '{shot}' names a folder, not a file.";
        }

        // The folders are made when the picture is taken; a file where one of them should be cannot become one.
        for (var folder = Path.GetDirectoryName(full); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder))
            {
                return $"--screenshot '{shot}' cannot be written: '{folder}' is a file, not a folder.";
            }

            if (Directory.Exists(folder))
            {
                break;
            }
        }

        return null;
    }

    private static bool HasView(FolderAssetCatalogue catalogue, string address)
    {
        var found = catalogue.LoadResourceLocations(address, typeof(TextAsset));
        return found.Succeeded && found.Value is { Count: > 0 } locations
            && locations.Any(l => File.Exists(Path.Combine(catalogue.Root, l.InternalId)));
    }

    private static IEnumerable<string> AddressesOf(Type holder)
    {
        foreach (var field in holder.GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.FieldType == typeof(string) && field.GetValue(null) is string { } value && value.StartsWith("ui/", StringComparison.Ordinal))
            {
                yield return value;
            }
        }

        foreach (var property in holder.GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (property.PropertyType == typeof(string) && property.GetIndexParameters().Length == 0 && property.GetValue(null) is string { } value && value.StartsWith("ui/", StringComparison.Ordinal))
            {
                yield return value;
            }
        }

        foreach (var nested in holder.GetNestedTypes(BindingFlags.Public))
        {
            foreach (var address in AddressesOf(nested))
            {
                yield return address;
            }
        }
    }
}
