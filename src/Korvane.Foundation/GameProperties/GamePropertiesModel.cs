using Korvane.ExpressionParser;
using Korvane.Numerics;
using Korvane.Platform.Reactive;

namespace Korvane.GameProperties;

/// <summary>Reads a saved property: true and the value when it has an entry.</summary>
public delegate bool DataGetter<T>(string name, out T value);

/// <summary>Writes a saved property, creating its entry when missing.</summary>
public delegate void DataSetter<T>(string name, T value);

/// <summary>A saved property kept equal to a live value by the sync command.</summary>
public interface IAutoSyncedProperty
{
    /// <summary>True when the property has an entry equal to the live value.</summary>
    bool IsSynced { get; }

    /// <summary>Writes the live value when the property is not synced.</summary>
    void SyncIfRequired();
}

/// <summary>One registration of an auto-synced property.</summary>
public sealed class AutoSyncedProperty<T> : IAutoSyncedProperty
{
    private readonly string name;
    private readonly Func<T> actualGetter;
    private readonly DataGetter<T> dataGetter;
    private readonly DataSetter<T> dataSetter;
    private readonly IEqualityComparer<T> comparer;

    public AutoSyncedProperty(string name, Func<T> actualGetter, DataGetter<T> dataGetter, DataSetter<T> dataSetter, IEqualityComparer<T>? comparer = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(actualGetter);
        ArgumentNullException.ThrowIfNull(dataGetter);
        ArgumentNullException.ThrowIfNull(dataSetter);
        this.name = name;
        this.actualGetter = actualGetter;
        this.dataGetter = dataGetter;
        this.dataSetter = dataSetter;
        this.comparer = comparer ?? EqualityComparer<T>.Default;
    }

    public string Name => name;

    public bool IsSynced => dataGetter(name, out var saved) && comparer.Equals(actualGetter(), saved);

    public void SyncIfRequired()
    {
        if (!IsSynced)
        {
            dataSetter(name, actualGetter());
        }
    }
}

/// <summary>
/// Named int, bool and float values saved with the game. They are read by typed name, bound to
/// live getters that the sync command copies into the save, and offered to the shared formula
/// contexts as variables: bools and ints to int formulas, floats to big-number formulas.
/// </summary>
public class GamePropertiesModel : Model
{
    /// <summary>How many passes the sync command makes before it gives up on values that never settle.</summary>
    public const int MaxSyncPasses = 50;

    internal const string SyncFailedMessage = "Failed to sync GameProperties";

    private readonly UdGamePropertiesData data;
    private readonly List<IAutoSyncedProperty> properties = new();
    private readonly Atom<List<IAutoSyncedProperty>> autoSyncedProperties;
    private readonly Computed<bool> isSynced;

    public GamePropertiesModel(Lifetime lifetime, UdGamePropertiesData data, AppSharedFormulaContext intFormulaContext, AppSharedNumberFormulaContext numberFormulaContext)
        : base(lifetime)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(intFormulaContext);
        ArgumentNullException.ThrowIfNull(numberFormulaContext);
        this.data = data;
        autoSyncedProperties = new Atom<List<IAutoSyncedProperty>>(properties);
        isSynced = new Computed<bool>(lifetime, ComputeIsSynced);
        intFormulaContext.RegisterGlobalVariableResolver(ResolveIntVariable);
        numberFormulaContext.RegisterGlobalVariableResolver(ResolveNumberVariable);
    }

    public UdGamePropertiesData Data => data;

    /// <summary>The registered auto-synced properties in registration order; a reactive read.</summary>
    public IReadOnlyList<IAutoSyncedProperty> AutoSyncedProperties => autoSyncedProperties.Value;

    /// <summary>True when every registered auto-synced property is synced; a reactive read.</summary>
    public bool IsSynced => isSynced.Value;

    public bool Get(BoolGamePropertyName name) => data.TryGetBool(name.Name, out var value) ? value : name.DefaultValue;

    public int Get(IntGamePropertyName name) => data.TryGetInt(name.Name, out var value) ? value : name.DefaultValue;

    public float Get(FloatGamePropertyName name) => data.TryGetFloat(name.Name, out var value) ? value : name.DefaultValue;

    public void RegisterAutoSyncedProperty(Lifetime lifetime, BoolGamePropertyName name, Func<bool> getter) =>
        Register(lifetime, new AutoSyncedProperty<bool>(name.Name, getter, data.TryGetBool, data.SetBool));

    public void RegisterAutoSyncedProperty(Lifetime lifetime, IntGamePropertyName name, Func<int> getter) =>
        Register(lifetime, new AutoSyncedProperty<int>(name.Name, getter, data.TryGetInt, data.SetInt));

    /// <summary>
    /// Floats compare by bit pattern: still exact, but a getter that yields NaN settles instead of
    /// failing every sync.
    /// </summary>
    public void RegisterAutoSyncedProperty(Lifetime lifetime, FloatGamePropertyName name, Func<float> getter) =>
        Register(lifetime, new AutoSyncedProperty<float>(name.Name, getter, data.TryGetFloat, data.SetFloat, FloatBitsComparer.Instance));

    /// <summary>
    /// The sync passes: until synced, at most <see cref="MaxSyncPasses"/> times, sync every
    /// unsynced property in registration order. Needs an open transaction.
    /// </summary>
    internal void SyncAll()
    {
        for (var pass = 0; pass < MaxSyncPasses; pass++)
        {
            if (IsSynced)
            {
                return;
            }

            var current = AutoSyncedProperties;
            for (var i = 0; i < current.Count; i++)
            {
                current[i].SyncIfRequired();
            }
        }

        if (!IsSynced)
        {
            throw new InvalidOperationException(SyncFailedMessage);
        }
    }

    private void Register(Lifetime lifetime, IAutoSyncedProperty property)
    {
        ArgumentNullException.ThrowIfNull(lifetime);
        lifetime.Bracket(
            () =>
            {
                properties.Add(property);
                autoSyncedProperties.Invalidate();
            },
            () =>
            {
                properties.Remove(property);
                autoSyncedProperties.Invalidate();
            });
    }

    private bool ComputeIsSynced()
    {
        var current = autoSyncedProperties.Value;
        for (var i = 0; i < current.Count; i++)
        {
            if (!current[i].IsSynced)
            {
                return false;
            }
        }

        return true;
    }

    // The entry is looked for when a formula is compiled; the expression reads the saved value at
    // every evaluation, and a vanished entry reads as 0.
    private CompiledExpression<int>? ResolveIntVariable(string name)
    {
        if (data.Booleans.ContainsKey(name))
        {
            return () => data.TryGetBool(name, out var value) && value ? 1 : 0;
        }

        if (data.Ints.ContainsKey(name))
        {
            return () => data.TryGetInt(name, out var value) ? value : 0;
        }

        return null;
    }

    private CompiledExpression<BigDouble>? ResolveNumberVariable(string name)
    {
        if (data.Floats.ContainsKey(name))
        {
            return () => data.TryGetFloat(name, out var value) ? BigDouble.Create(value, 0) : BigDouble.Zero;
        }

        return null;
    }

    private sealed class FloatBitsComparer : IEqualityComparer<float>
    {
        public static readonly FloatBitsComparer Instance = new();

        public bool Equals(float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y);

        public int GetHashCode(float obj) => BitConverter.SingleToInt32Bits(obj);
    }
}
