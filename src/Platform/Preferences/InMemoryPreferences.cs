namespace Korvane.Platform.Preferences;

/// <summary>Preferences held for the life of the process; the headless form.</summary>
public class InMemoryPreferences : IPreferences
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    /// <summary>Every key with its value, in no particular order.</summary>
    internal IReadOnlyDictionary<string, PreferenceValue> Values => values;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) && value.String is null ? value.Int : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = new PreferenceValue(value, null);
        OnChanged();
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) && value.String is { } text ? text : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        values[key] = new PreferenceValue(0, value);
        OnChanged();
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>Fills the map without reporting a change; used when loading a stored form.</summary>
    internal void Load(string key, PreferenceValue value) => values[key] = value;

    /// <summary>Called after every write.</summary>
    protected virtual void OnChanged()
    {
    }
}

/// <summary>One stored value: a string when <see cref="String"/> is set, else an int.</summary>
internal readonly record struct PreferenceValue(int Int, string? String);
