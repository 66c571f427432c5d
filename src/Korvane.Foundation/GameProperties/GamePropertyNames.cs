namespace Korvane.GameProperties;

/// <summary>The name of a bool game property and the value read while it has no saved entry.</summary>
public readonly record struct BoolGamePropertyName(string Name, bool DefaultValue = false)
{
    public static implicit operator BoolGamePropertyName(string name) => new(name);

    public static BoolGamePropertyName FromString(string name) => new(name);

    public override string ToString() => Name;
}

/// <summary>The name of an int game property and the value read while it has no saved entry.</summary>
public readonly record struct IntGamePropertyName(string Name, int DefaultValue = 0)
{
    public static implicit operator IntGamePropertyName(string name) => new(name);

    public static IntGamePropertyName FromString(string name) => new(name);

    public override string ToString() => Name;
}

/// <summary>The name of a float game property and the value read while it has no saved entry.</summary>
public readonly record struct FloatGamePropertyName(string Name, float DefaultValue = 0f)
{
    public static implicit operator FloatGamePropertyName(string name) => new(name);

    public static FloatGamePropertyName FromString(string name) => new(name);

    public override string ToString() => Name;
}
