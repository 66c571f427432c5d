using System.Diagnostics.CodeAnalysis;
using Korvane.UserData;

namespace Korvane.GameProperties;

/// <summary>One saved property: a record with the single child "value".</summary>
public sealed class UdGamePropertyData<T> : UdObject
{
    public UdGamePropertyData(UdArgs args)
        : base(args)
    {
        Value = new UdValue<T>(Child("value"), default!);
    }

    public UdValue<T> Value { get; }
}

/// <summary>
/// The saved game properties: one dictionary per kind, one entry per property that has ever been
/// written. A property without an entry reads as its name's default.
/// </summary>
public sealed class UdGamePropertiesData : UdObject
{
    public UdGamePropertiesData(UdArgs args)
        : base(args)
    {
        Ints = new UdDict<UdGamePropertyData<int>>(Child("ints"), static a => new UdGamePropertyData<int>(a));
        Booleans = new UdDict<UdGamePropertyData<bool>>(Child("booleans"), static a => new UdGamePropertyData<bool>(a));
        Floats = new UdDict<UdGamePropertyData<float>>(Child("floats"), static a => new UdGamePropertyData<float>(a));
    }

    public UdDict<UdGamePropertyData<int>> Ints { get; }

    public UdDict<UdGamePropertyData<bool>> Booleans { get; }

    public UdDict<UdGamePropertyData<float>> Floats { get; }

    public bool TryGetBool(string name, out bool value) => TryGet(Booleans, name, out value);

    public bool TryGetInt(string name, out int value) => TryGet(Ints, name, out value);

    public bool TryGetFloat(string name, out float value) => TryGet(Floats, name, out value);

    /// <summary>Stores the value, creating the entry when missing; needs an open transaction.</summary>
    public void SetBool(string name, bool value) => Entry(Booleans, name).Value = value;

    public void SetInt(string name, int value) => Entry(Ints, name).Value = value;

    public void SetFloat(string name, float value) => Entry(Floats, name).Value = value;

    /// <summary>Adds to the stored int; a new entry starts at 0 whatever the name's default.</summary>
    public void IncrementInt(string name, int amount)
    {
        var entry = Entry(Ints, name);
        entry.Value = Korvane.Numerics.Saturating.Add(entry.Value, amount);
    }

    private static bool TryGet<T>(UdDict<UdGamePropertyData<T>> dict, string name, [MaybeNullWhen(false)] out T value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (dict.TryGetValue(name, out var entry))
        {
            value = entry.Value.Value;
            return true;
        }

        value = default;
        return false;
    }

    private static UdValue<T> Entry<T>(UdDict<UdGamePropertyData<T>> dict, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return dict.GetOrCreate(name, out _).Value;
    }
}
