namespace Korvane.DirtyDataEditor;

/// <summary>
/// Settings of the tool that imports definition and localization texts from spreadsheets. Only the
/// settings and the hooks live here; the import tool installs the hooks. The credentials file named by
/// <see cref="credentialsPath"/> stays outside the repository and the content, and nothing here reads or
/// logs it.
/// </summary>
public sealed class DirtyDataEditorSettings
{
    /// <summary>Where the editor lists the settings in its create menu.</summary>
    public const string MenuName = "DDE/Settings";

    /// <summary>The name of the <see cref="sheets"/> entries that mirror <see cref="defaultGoogleSheetIds"/>.</summary>
    public const string DefaultSheetsName = "default";

    private static DirtyDataEditorSettings? settingCached;

    public List<SheetId> localizationGoogleSheetIds = new();
    public List<SheetId> defaultGoogleSheetIds = new();
    public List<SheetData> sheets = new();
    public string outputConfigsPath = string.Empty;
    public string outputLocalizationPath = string.Empty;
    public string credentialsPath = string.Empty;
    public string workPath = string.Empty;

    /// <summary>The loaded settings; null until a tool has set them.</summary>
    public static DirtyDataEditorSettings? Instance
    {
        get => settingCached;
        set => settingCached = value;
    }

    /// <summary>Installed by the import tool; runs the import of definition texts.</summary>
    public static Action<DirtyDataEditorSettings>? ImportConfigsCallback { get; set; }

    /// <summary>Installed by the import tool; runs the import of localization tables.</summary>
    public static Action<DirtyDataEditorSettings>? ImportLocalizationCallback { get; set; }

    public string CredentialsPath => FixPath(credentialsPath);

    public string WorkPath => FixPath(workPath);

    public string OutputConfigsPath => FixPath(outputConfigsPath);

    public string OutputLocalizationPath => FixPath(outputLocalizationPath);

    public void ImportConfigsFromGoogleSheets() => ImportConfigsCallback?.Invoke(this);

    public void ImportLocalizationFromGoogleSheets() => ImportLocalizationCallback?.Invoke(this);

    /// <summary>True when some "default" entry of <see cref="sheets"/> no longer lists the default ids in order.</summary>
    public bool CanRevertToDefault()
    {
        foreach (var sheet in sheets)
        {
            if (string.Equals(sheet.name, DefaultSheetsName, StringComparison.Ordinal)
                && !(sheet.googleSheetIds ?? new List<string>()).SequenceEqual(DefaultIds(), StringComparer.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Gives every "default" entry of <see cref="sheets"/> a new list of the default ids, in order.</summary>
    public void RevertToDefault()
    {
        foreach (var sheet in sheets)
        {
            if (string.Equals(sheet.name, DefaultSheetsName, StringComparison.Ordinal))
            {
                sheet.googleSheetIds = DefaultIds().ToList();
            }
        }
    }

    /// <summary>A drawing hook of the editor's inspector; there is nothing to draw here.</summary>
    public void OnDefaultGoogleSheetsTitleBarGUI()
    {
    }

    private IEnumerable<string> DefaultIds() => defaultGoogleSheetIds.Select(static s => s.googleSheetId);

    /// <summary>The path with one trailing "/" removed.</summary>
    private static string FixPath(string path) =>
        !string.IsNullOrEmpty(path) && path[^1] == '/' ? path[..^1] : path ?? string.Empty;

    /// <summary>A spreadsheet and what it holds.</summary>
    public sealed class SheetId
    {
        public string description = string.Empty;
        public string googleSheetId = string.Empty;
    }

    /// <summary>A named set of spreadsheet ids.</summary>
    public sealed class SheetData
    {
        public string name = string.Empty;
        public List<string> googleSheetIds = new();
    }
}
