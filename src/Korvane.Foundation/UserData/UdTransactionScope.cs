namespace Korvane.UserData;

/// <summary>A transaction as a <c>using</c> scope: opening it begins a transaction, disposing it commits.</summary>
public readonly struct UdTransactionScope : IDisposable, IEquatable<UdTransactionScope>
{
    private readonly UdRoot? root;

    public UdTransactionScope(UdRoot root, string transactionId)
    {
        ArgumentNullException.ThrowIfNull(root);
        this.root = root;
        root.BeginTransaction(transactionId);
    }

    // For a transaction already begun (UdRoot.BeginTransactionScope).
    internal UdTransactionScope(UdRoot root)
    {
        this.root = root;
    }

    /// <summary>Commits with no change set.</summary>
    public void Dispose() => root?.CommitTransaction(null);

    public bool Equals(UdTransactionScope other) => ReferenceEquals(root, other.root);

    public override bool Equals(object? obj) => obj is UdTransactionScope other && Equals(other);

    public override int GetHashCode() => root?.GetHashCode() ?? 0;

    public static bool operator ==(UdTransactionScope left, UdTransactionScope right) => left.Equals(right);

    public static bool operator !=(UdTransactionScope left, UdTransactionScope right) => !left.Equals(right);
}
