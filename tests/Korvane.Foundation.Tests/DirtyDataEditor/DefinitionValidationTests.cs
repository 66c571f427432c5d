/*
 * Covers two subjects: the check that names declared in a class exist as keys in a lookup, and the
 * editor settings with their paths, default sheets and import hooks. The check reads fields by
 * reflection and adds an error to a report for a name without a definition. FeatureNames and
 * Lookup are matched to each other, so the names left out of the lookup are exactly those the
 * tests expect as errors. The settings tests build their objects in memory, but the import hooks
 * are static and must be put back.
 */
using System.Reflection;
using Korvane.Collections;
using Korvane.DirtyDataEditor;
using Korvane.FeatureToggles;
using Korvane.Platform.Assets;
using Xunit;

namespace Korvane.Foundation.Tests.DirtyDataEditor;

public sealed record KeyedDef(string Key);

/// <summary>
/// Mixes constants, static fields, a private constant and two fields of another type. The errors
/// are compared as an ordered array, so moving Lost below Hidden would break a test.
/// </summary>
public static class FeatureNames
{
    public const string Shop = "Shop";
    public const string Lost = "Lost";
    private const string Hidden = "Hidden";
    public static readonly string Late = "Late";
    public static readonly FeatureToggleName Typed = "Typed";
    public static readonly FeatureToggleName TypedLost = "TypedLost";

    /// <summary>
    /// A property is not a field, so Hidden is reported once, through its constant.
    /// </summary>
    public static string HiddenName => Hidden;
}

/// <summary>
/// The value Shop exists in the lookup, so a failure on this class comes from reading the field and
/// not from a missing definition.
/// </summary>
public sealed class InstanceNames
{
    public string Name = "Shop";
}

public sealed class DefinitionValidationTests
{
    /// <summary>
    /// Lost, Hidden and TypedLost are absent on purpose; adding one of them here would remove an
    /// expected error.
    /// </summary>
    private static readonly LookupCollection<KeyedDef> Lookup =
        new(new List<KeyedDef> { new("Shop"), new("Late"), new("Typed") }, d => d.Key);

    [Fact]
    public void Every_string_constant_and_static_field_missing_from_the_lookup_is_reported()
    {
        var report = new DirtyDataValidationReport();

        // This form looks at string fields alone: TypedLost is missing from the lookup too, but
        // its type is FeatureToggleName, so it is not in the expected errors.
        DirtyDataValidationAsset.ValidateFields(report, typeof(FeatureNames), Lookup);

        var owner = typeof(FeatureNames).FullName;
        Assert.Equal(
            new[] { "'Lost' declared in '" + owner + "' class but missing in DDE", "'Hidden' declared in '" + owner + "' class but missing in DDE" },
            report.Errors);
    }

    [Fact]
    public void The_general_form_reads_fields_of_exactly_the_given_type_through_the_mapping()
    {
        var report = new DirtyDataValidationReport();

        // The mapping turns a field's value into the key to look up. With FeatureToggleName as the
        // field type the strings Lost and Hidden are passed over, which leaves TypedLost.
        DirtyDataValidationAsset.ValidateFields<KeyedDef, FeatureToggleName>(report, typeof(FeatureNames), Lookup, n => n.Name);

        Assert.Equal(new[] { "'TypedLost' declared in '" + typeof(FeatureNames).FullName + "' class but missing in DDE" }, report.Errors);
    }

    [Fact]
    public void An_instance_field_cannot_be_read_without_an_object()
    {
        // Reflection throws TargetException when an instance field is read with no object, and the
        // check lets it through instead of reporting an error.
        Assert.Throws<TargetException>(() => DirtyDataValidationAsset.ValidateFields(new DirtyDataValidationReport(), typeof(InstanceNames), Lookup));
    }

    /// <summary>
    /// Overrides Parse alone, so Validate runs as inherited. Parse returns the number of paths,
    /// which gives the test a definition it can recognise: two paths give 2.
    /// </summary>
    private sealed class CountingValidation : DirtyDataValidationAsset
    {
        public override object Parse(IEnumerableCache<TextAsset> cache) => cache.EnumeratePaths().Count();
    }

    [Fact]
    public void The_base_check_finds_nothing()
    {
        var asset = new CountingValidation();
        var report = new DirtyDataValidationReport();
        var definition = asset.Parse(new FuncEnumerableCache<TextAsset>(p => new TextAsset(p, string.Empty), () => new[] { "a", "b" }));

        asset.Validate(definition, report);

        Assert.Equal(2, definition);
        Assert.Empty(report.Errors);
    }
}

public sealed class EditorSettingsTests
{
    private static DirtyDataEditorSettings Settings(params string[] defaultIds)
    {
        var settings = new DirtyDataEditorSettings();
        foreach (var id in defaultIds)
        {
            settings.defaultGoogleSheetIds.Add(new DirtyDataEditorSettings.SheetId { description = "d", googleSheetId = id });
        }

        return settings;
    }

    /// <summary>
    /// One slash is taken off, not all of them, so "out//" keeps its first. The lone slash and the
    /// empty text show that an empty result is allowed.
    /// </summary>
    [Theory]
    [InlineData("out/", "out")]
    [InlineData("out//", "out/")]
    [InlineData("out", "out")]
    [InlineData("/", "")]
    [InlineData("", "")]
    public void Paths_lose_one_trailing_slash(string stored, string expected)
    {
        var s = new DirtyDataEditorSettings { outputConfigsPath = stored, outputLocalizationPath = stored, credentialsPath = stored, workPath = stored };

        Assert.Equal(new[] { expected, expected, expected, expected }, new[] { s.OutputConfigsPath, s.OutputLocalizationPath, s.CredentialsPath, s.WorkPath });
    }

    [Fact]
    public void Revert_restores_every_default_entry_in_order()
    {
        // The default ids are x then y. An entry named default that holds the same ids in the same
        // order has nothing to revert, and the entry named other is not compared.
        var s = Settings("x", "y");
        s.sheets.Add(new DirtyDataEditorSettings.SheetData { name = "default", googleSheetIds = new List<string> { "x", "y" } });
        s.sheets.Add(new DirtyDataEditorSettings.SheetData { name = "other", googleSheetIds = new List<string> { "q" } });
        Assert.False(s.CanRevertToDefault());

        // The same ids in another order count as a change, so order is part of the comparison.
        s.sheets.Add(new DirtyDataEditorSettings.SheetData { name = "default", googleSheetIds = new List<string> { "y", "x" } });
        Assert.True(s.CanRevertToDefault());

        s.RevertToDefault();

        Assert.False(s.CanRevertToDefault());
        Assert.Equal(new[] { "x,y", "q", "x,y" }, s.sheets.Select(e => string.Join(",", e.googleSheetIds)));
        // Each restored entry needs a list of its own; with a shared one, editing one sheet would
        // change the other.
        Assert.NotSame(s.sheets[0].googleSheetIds, s.sheets[2].googleSheetIds);
    }

    [Fact]
    public void Settings_without_default_entries_have_nothing_to_revert()
    {
        // Default ids alone are not enough: without a sheet entry named default there is nothing
        // to restore.
        Assert.False(Settings("x").CanRevertToDefault());
        Assert.False(new DirtyDataEditorSettings().CanRevertToDefault());
    }

    [Fact]
    public void Imports_call_the_installed_hook_with_the_settings_or_do_nothing()
    {
        var s = new DirtyDataEditorSettings();
        // The hooks are static and outlive the test, so they are saved here and restored in the
        // finally block even when an assertion fails.
        var previous = (DirtyDataEditorSettings.ImportConfigsCallback, DirtyDataEditorSettings.ImportLocalizationCallback);
        try
        {
            DirtyDataEditorSettings.ImportConfigsCallback = null;
            DirtyDataEditorSettings.ImportLocalizationCallback = null;
            s.ImportConfigsFromGoogleSheets();
            s.ImportLocalizationFromGoogleSheets();

            var calls = new List<string>();
            DirtyDataEditorSettings.ImportConfigsCallback = x => calls.Add("configs:" + ReferenceEquals(x, s));
            DirtyDataEditorSettings.ImportLocalizationCallback = x => calls.Add("loc:" + ReferenceEquals(x, s));
            s.ImportConfigsFromGoogleSheets();
            s.ImportLocalizationFromGoogleSheets();

            Assert.Equal(new[] { "configs:True", "loc:True" }, calls);
        }
        finally
        {
            (DirtyDataEditorSettings.ImportConfigsCallback, DirtyDataEditorSettings.ImportLocalizationCallback) = previous;
        }
    }
}
