using Korvane.Routes;
using Korvane.Platform.Preferences;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Korvane.FeatureToggles;

/// <summary>
/// The debug selector of feature variants: a popup on the system navigator listing every feature that
/// has variants; tapping a row moves the feature to its next variant.
/// </summary>
public sealed class FeaturesUI
{
    public const string RouteName = "features_selector";
    public const string Title = "Features";
    public const string ShowSelectorOncePreference = "Korvane_ShowFeaturesSelectorOnce";
    internal const string DefaultText = "Default";

    internal static readonly Color DefaultTextColor = new(0.9f, 0.9f, 0.9f, 1f);
    internal static readonly Color OverriddenTextColor = new(1f, 0f, 0f, 1f);

    private readonly Features features;
    private readonly UdFeaturesRepo repo;

    public FeaturesUI(Features features, UdFeaturesRepo repo)
    {
        ArgumentNullException.ThrowIfNull(features);
        ArgumentNullException.ThrowIfNull(repo);
        this.features = features;
        this.repo = repo;
    }

    /// <summary>
    /// Asks for the selector at the next start; true until written otherwise, also on a device where it
    /// was never written.
    /// </summary>
    public static bool ShowFeaturesSelectorOnce
    {
        get => ReadShowSelectorOnce(Preferences.Current);
        set => WriteShowSelectorOnce(Preferences.Current, value);
    }

    internal static bool ReadShowSelectorOnce(IPreferences preferences) => preferences.GetInt(ShowSelectorOncePreference, 1) != 0;

    internal static void WriteShowSelectorOnce(IPreferences preferences, bool value) => preferences.SetInt(ShowSelectorOncePreference, value ? 1 : 0);

    /// <summary>Shows the selector and completes when it is closed.</summary>
    public async Task ShowFeaturesOverrideUI()
    {
        var navigator = App.Current?.GetNavigator(AppNavigatorType.System)
            ?? throw new InvalidOperationException("The system navigator is not available");
        using var rows = new LifetimeController();
        var items = BuildItems();
        var route = new SlideDownRoute(new RouteSettings(RouteName, ModalType.Popup), () => BuildPage(items, rows.Lifetime));
        await navigator.Push(route);
    }

    internal List<FeatureOverrideSelectorItem> BuildItems()
    {
        var items = new List<FeatureOverrideSelectorItem>();
        foreach (var feature in features.EnumerateFeatures())
        {
            items.Add(new FeatureOverrideSelectorItem(features, repo, feature, features.EnumerateVariantsForFeature(feature).ToList()));
        }

        return items;
    }

    /// <summary>The page: one row per feature with at least one variant, in feature order.</summary>
    internal static DebugListWidget BuildPage(IReadOnlyList<FeatureOverrideSelectorItem> items, Lifetime lifetime)
    {
        var page = new DebugListWidget(Title);
        foreach (var item in items)
        {
            if (item.Variants.Count == 0)
            {
                continue;
            }

            var row = new DebugListItemWidget { OnClick = item.NextVariant };
            Reactive.Reaction(lifetime, () => item.Variant.Value, variant => ApplyRow(row, item, variant), fireImmediately: true);
            page.Items.Add(row);
        }

        return page;
    }

    internal static void ApplyRow(DebugListItemWidget row, FeatureOverrideSelectorItem item, string variant)
    {
        row.PrimaryText = "[" + string.Concat(item.Variants) + "] " + item.Feature;
        if (string.IsNullOrEmpty(variant))
        {
            row.SecondaryText = DefaultText;
            row.SecondaryTextColor = DefaultTextColor;
            row.PrimaryTextColor = Color.Black;
        }
        else
        {
            row.SecondaryText = variant;
            row.SecondaryTextColor = Color.Black;
            row.PrimaryTextColor = OverriddenTextColor;
        }
    }
}

/// <summary>One feature of the selector and the variant it currently shows.</summary>
public sealed class FeatureOverrideSelectorItem
{
    private readonly Features features;

    public FeatureOverrideSelectorItem(Features features, UdFeaturesRepo repo, string feature, IReadOnlyList<string> variants)
    {
        ArgumentNullException.ThrowIfNull(features);
        ArgumentNullException.ThrowIfNull(repo);
        ArgumentNullException.ThrowIfNull(feature);
        ArgumentNullException.ThrowIfNull(variants);
        this.features = features;
        Feature = feature;
        Variants = variants;
        var saved = Reactive.Untracked(() => repo.Lookup.TryGetValue(feature, out var data) ? data.Variant.Value : null);
        Variant = new Atom<string>(saved ?? string.Empty);
    }

    public string Feature { get; }

    public IReadOnlyList<string> Variants { get; }

    /// <summary>The shown variant; the empty string when the feature has no assignment.</summary>
    public Atom<string> Variant { get; }

    /// <summary>The item lives as long as the process.</summary>
    public Lifetime Lifetime { get; } = Lifetime.Eternal;

    /// <summary>Moves to the next variant in definition order; after the last comes no assignment, then the first again.</summary>
    public void NextVariant()
    {
        var position = -1;
        var current = Variant.Value;
        for (var i = 0; i < Variants.Count; i++)
        {
            if (string.Equals(Variants[i], current, StringComparison.Ordinal))
            {
                position = i;
                break;
            }
        }

        var next = position == Variants.Count - 1 ? string.Empty : Variants[position + 1];
        Variant.Value = next;
        features.OverrideFeatureVariant(Feature, next);
    }
}
