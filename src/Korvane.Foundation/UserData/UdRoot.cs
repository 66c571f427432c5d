using Korvane.Platform.Reactive;

namespace Korvane.UserData;

/// <summary>
/// Top of a saved-data tree: owns the transaction state that every node asks for. Game state
/// changes only between <see cref="BeginTransaction"/> and <see cref="CommitTransaction"/>.
/// </summary>
public abstract partial class UdRoot : UdObjectBase
{
    internal const string AlreadyActiveMessage = "Transaction already active: ";
    internal const string NotActiveMessage = "Transaction not active";

    protected UdRoot()
        : base(default)
    {
    }

    /// <summary>Gives the id of the open transaction; false when none is open.</summary>
    public abstract bool TryGetActiveTransaction(out string? transactionId);

    /// <summary>Opens a transaction and returns its number (the raised transaction counter).</summary>
    public abstract int BeginTransaction(string transactionId);

    /// <summary>
    /// Closes the open transaction, then records the changes into <paramref name="changeSet"/>
    /// (when given) and notifies every changed node once.
    /// </summary>
    public abstract void CommitTransaction(UdDataChangeSet? changeSet);

    /// <summary>Begins a transaction and returns a scope whose disposal commits it.</summary>
    public UdTransactionScope BeginTransactionScope(string transactionId)
    {
        BeginTransaction(transactionId);
        return new UdTransactionScope(this);
    }
}

/// <summary>A saved-data tree whose root record is a <typeparamref name="T"/>.</summary>
public partial class UdRoot<T> : UdRoot
    where T : UdObject
{
    private int transactionVersion;
    private string? activeTransactionId;

    public UdRoot(Func<UdArgs, T> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        using (Reactive.Untracked())
        {
            Value = factory(new UdArgs(this, null)) ?? throw new InvalidOperationException($"The factory of UdRoot<{typeof(T).Name}> gave no root record.");
        }
    }

    /// <summary>The root record; reading it registers no dependency.</summary>
    public T Value { get; }

    public override int TransactionVersion => transactionVersion;

    public override bool IsTransactionActive => activeTransactionId is not null;

    public override bool TryGetActiveTransaction(out string? transactionId)
    {
        transactionId = activeTransactionId;
        return transactionId is not null;
    }

    public override int BeginTransaction(string transactionId)
    {
        // A null id would raise the counter yet leave the tree looking closed.
        ArgumentNullException.ThrowIfNull(transactionId);
        if (activeTransactionId is not null)
        {
            throw new InvalidOperationException(AlreadyActiveMessage + activeTransactionId);
        }

        activeTransactionId = transactionId;
        return ++transactionVersion;
    }

    public override void CommitTransaction(UdDataChangeSet? changeSet)
    {
        if (activeTransactionId is null)
        {
            throw new InvalidOperationException(NotActiveMessage);
        }

        using (Reactive.Untracked())
        {
            // Closed before anything is notified: observers see no open transaction.
            activeTransactionId = null;
            if (changeSet is not null)
            {
                RecordChangeSet(changeSet);
            }

            FlushAndClearModifications();
        }
    }

    protected internal override void AddChild(string? key, UdObjectBase child)
    {
    }

    // The root record is the root's one child; it reaches the walk only when it holds a change.
    protected internal override void RecordChangeSet(UdDataChangeSet changeSet) => RecordChangedChildren(changeSet);

    protected internal override void FlushAndClearModifications() => FlushChangedChildren(notifySelf: false);
}
