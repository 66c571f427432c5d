namespace Korvane.Boosts;

/// <summary>A tag that groups boosts; equality and hash go by the text (ordinal). <see cref="None"/> has no text.</summary>
public readonly struct BoostTag : IEquatable<BoostTag>
{
    private readonly string? tag;

    public BoostTag(string? tag) => this.tag = tag;

    public static BoostTag None => default;

    public string? Tag => tag;

    public bool IsNone => tag == null;

    public static bool operator ==(BoostTag left, BoostTag right) => left.Equals(right);

    public static bool operator !=(BoostTag left, BoostTag right) => !left.Equals(right);

    public bool Equals(BoostTag other) => string.Equals(tag, other.tag, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is BoostTag other && Equals(other);

    public override int GetHashCode() => tag == null ? 0 : StringComparer.Ordinal.GetHashCode(tag);

    public override string ToString() => tag ?? string.Empty;
}
