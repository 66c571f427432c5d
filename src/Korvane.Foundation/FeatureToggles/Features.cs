using System.Globalization;
using Korvane.Analytics;
using Korvane.Collections;
using Korvane.ExpressionParser;
using Korvane.Formulas;
using Korvane.Install;
using Korvane.Platform.Logging;
using Korvane.Platform.Preferences;
using Korvane.Platform.Random;
using Korvane.Platform.Reactive;

namespace Korvane.FeatureToggles;

/// <summary>
/// The feature toggles of the running game. A feature reads the player's saved variant first, then the
/// value for the application's platform, then its default. Every feature is also the int formula
/// variable "F_" + its key.
/// </summary>
public sealed class Features : Model
{
    public const string VariableNamePrefix = "F_";
    public const string AbVariantEventName = "ab_variant";
    public const string FirstOpenTimePreference = "firstOpenTimeString";
    internal const string ConfigureTransaction = "Features.Configure";
    internal const string OverrideTransaction = "Features.OverrideFeatureVariant";

    // Keys whose formula is being computed right now: a formula that reaches its own feature again
    // through "F_" variables would otherwise recurse until the stack overflows.
    private readonly HashSet<string> evaluating = new(StringComparer.Ordinal);
    private readonly FormulaContext<int> formulaContext;

    [Inject] private IAnalytics analytics = null!;
    [Inject] private LookupCollection<FeatureDef> featureDefs = null!;
    [Inject] private IFeatureVariantProvider variantProvider = null!;
    [Inject] private IUserDataService userDataService = null!;
    [Inject] private UdFeaturesRepo repo = null!;

    public Features(Lifetime lifetime, AppSharedFormulaContext sharedFormulaContext)
        : base(lifetime)
    {
        ArgumentNullException.ThrowIfNull(sharedFormulaContext);
        formulaContext = new FormulaContext<int>(lifetime, sharedFormulaContext);
        FormattedVariableNamesMapping = new Computed<IReadOnlyDictionary<string, string>>(lifetime, () => BuildVariableNamesMapping());
        sharedFormulaContext.RegisterGlobalVariableResolver(ResolveVariable);
    }

    /// <summary>"F_" + key → key, over every feature definition.</summary>
    public Computed<IReadOnlyDictionary<string, string>> FormattedVariableNamesMapping { get; }

    /// <summary>
    /// The player's play time, when the game offers it; a save without configuration whose player has
    /// played at least a minute belongs to an old player.
    /// </summary>
    public IPlaytimeStats? PlaytimeStats { get; set; }

    /// <summary>The application's platform string; the hub's by default.</summary>
    internal Func<string?> PlatformSource { get; set; } = static () => App.Current?.Platform;

    /// <summary>The key-value preferences the old-player test reads; the process's by default.</summary>
    internal Func<IPreferences> PreferencesSource { get; set; } = static () => Preferences.Current;

    /// <summary>Sets the collaborators that the container otherwise injects.</summary>
    internal void Inject(IAnalytics analytics, LookupCollection<FeatureDef> featureDefs, IFeatureVariantProvider variantProvider, IUserDataService userDataService, UdFeaturesRepo repo)
    {
        this.analytics = analytics;
        this.featureDefs = featureDefs;
        this.variantProvider = variantProvider;
        this.userDataService = userDataService;
        this.repo = repo;
    }

    /// <summary>
    /// Gives the player a variant of every feature for which the provider offers candidates, saves it and
    /// reports it as "ab_variant". Runs once per start.
    /// </summary>
    public void Configure()
    {
        using (userDataService.Root.BeginTransactionScope(ConfigureTransaction))
        {
            if (PreferencesSource().HasKey(FirstOpenTimePreference) || (PlaytimeStats?.PlaytimeMinutes ?? 0) >= 1)
            {
                repo.IsOldUser.Value = true;
            }

            var candidates = new List<string>();
            foreach (var def in featureDefs.Items)
            {
                InitializeFeature(def, candidates);
            }

            repo.IsOldUser.Value = true;
        }
    }

    private void InitializeFeature(FeatureDef def, List<string> candidates)
    {
        if (!variantProvider.TryGetVariantsString(def.key, out var variants) || variants is null)
        {
            return;
        }

        var adding = variants.StartsWith('+');
        var forcing = variants.StartsWith('*');
        if (repo.Lookup.ContainsKey(def.key) && !forcing)
        {
            return;
        }

        // Old players only take part in tests marked "+" or "*".
        if (repo.IsOldUser.Value && !adding && !forcing)
        {
            return;
        }

        candidates.Clear();
        foreach (var name in def.variants.Keys)
        {
            if (variants.Contains(name, StringComparison.Ordinal))
            {
                candidates.Add(name);
            }
        }

        if (candidates.Count == 0)
        {
            return;
        }

        var chosen = candidates[EngineRandom.Range(0, candidates.Count)];
        var entry = repo.Lookup.GetOrCreate(def.key, out var created);
        if (string.Equals(entry.Variant.Value, chosen, StringComparison.Ordinal))
        {
            return;
        }

        entry.Variant.Value = chosen;
        if (!created)
        {
            entry.TimesChanged.Value = Korvane.Numerics.Saturating.Add(entry.TimesChanged.Value, 1);
        }

        var text = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", variants, chosen, entry.TimesChanged.Value);
        analytics.Send(AbVariantEventName, new AnalyticsArg(def.key, text));
    }

    /// <summary>The feature's number: saved variant, then platform, then default; 0 when none has a formula.</summary>
    public int GetValue(FeatureToggleName name)
    {
        var key = name.Name;
        if (key is null || !featureDefs.TryGet(key, out var def))
        {
            Log.Error("Feature '" + key + "' not exists");
            return 0;
        }

        if (!evaluating.Add(key))
        {
            Log.Error("Feature '" + key + "' formula is cyclic");
            return 0;
        }

        try
        {
            var value = FindValue(def, static v => v.formula is not null);
            return value is null ? 0 : value.formula!.Calc(formulaContext);
        }
        finally
        {
            evaluating.Remove(key);
        }
    }

    /// <summary>The feature's text in the same order as <see cref="GetValue"/>; a present empty text is taken.</summary>
    public string GetText(FeatureToggleName name)
    {
        var key = name.Name;
        if (key is null || !featureDefs.TryGet(key, out var def))
        {
            Log.Error("Feature '" + key + "' not exists");
            return string.Empty;
        }

        return FindValue(def, static v => v.text is not null)?.text ?? string.Empty;
    }

    public bool IsEnabled(FeatureToggleName name) => GetValue(name) != 0;

    public bool IsDisabled(FeatureToggleName name) => !IsEnabled(name);

    public bool IsFeatureExist(FeatureToggleName name) => name.Name is not null && featureDefs.TryGet(name.Name, out _);

    /// <summary>The feature keys in definition order.</summary>
    public IEnumerable<string> EnumerateFeatures()
    {
        foreach (var def in featureDefs.Items)
        {
            yield return def.key;
        }
    }

    /// <summary>The feature's variant names in definition order; none for an undefined key.</summary>
    public IEnumerable<string> EnumerateVariantsForFeature(string feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        return featureDefs.TryGet(feature, out var def) ? def.variants.Keys : Enumerable.Empty<string>();
    }

    /// <summary>
    /// Replaces the feature's saved variant in a transaction of its own; an empty or absent variant
    /// removes the assignment, so the feature reads its platform or default value again.
    /// </summary>
    public void OverrideFeatureVariant(string feature, string? variant)
    {
        ArgumentNullException.ThrowIfNull(feature);
        using (userDataService.Root.BeginTransactionScope(OverrideTransaction))
        {
            if (string.IsNullOrEmpty(variant))
            {
                repo.Lookup.Remove(feature);
            }
            else
            {
                repo.Lookup.GetOrCreate(feature, out _).Variant.Value = variant;
            }
        }
    }

    private FeatureValueDef? FindValue(FeatureDef def, Func<FeatureValueDef, bool> hasValue)
    {
        if (repo.Lookup.TryGetValue(def.key, out var data)
            && data.Variant.Value is { } variant
            && def.variants.TryGetValue(variant, out var byVariant)
            && hasValue(byVariant))
        {
            return byVariant;
        }

        if (PlatformSource() is { } platform && def.platforms.TryGetValue(platform, out var byPlatform) && hasValue(byPlatform))
        {
            return byPlatform;
        }

        return def.defaults is { } defaults && hasValue(defaults) ? defaults : null;
    }

    private Dictionary<string, string> BuildVariableNamesMapping()
    {
        var mapping = new Dictionary<string, string>(featureDefs.Count, StringComparer.Ordinal);
        foreach (var def in featureDefs.Items)
        {
            mapping[VariableNamePrefix + def.key] = def.key;
        }

        return mapping;
    }

    private CompiledExpression<int>? ResolveVariable(string name)
    {
        if (Lifetime.IsDisposed || !name.StartsWith(VariableNamePrefix, StringComparison.Ordinal)
            || !FormattedVariableNamesMapping.Value.TryGetValue(name, out var key))
        {
            return null;
        }

        return () => GetValue(key);
    }
}
