/*
 * Keeps the saved record of a purchase in step with its progress: one command creates it as
 * initiated, and another later marks it completed, cancelled or failed. The GUID returned by the
 * first command ties them together, since the outcome handlers use it to fetch the record from
 * UdPurchasesRepo. Rewards are stored at initiation but queued only on completion, so a cancelled
 * or failed attempt grants nothing. The handlers set the status without reading the earlier one;
 * the order of commands, and one outcome per attempt, come from PurchaseFlowRunner.
 */
using Korvane.DropSystem;

namespace Korvane.Purchasing;

/// <summary>Records a purchase attempt before the store is asked; answers the new record's GUID.</summary>
public readonly record struct InitiatePurchaseCommand(
    string PurchaseKey,
    string ItemKey,
    int PriceCents,
    string IapCurrencyCode,
    double IapCurrencyAmount,
    IReadOnlyList<Drop> Drops) : ICommand<string>;

/// <summary>Marks the record completed and queues its rewards.</summary>
public readonly record struct CompletePurchaseCommand(string PurchaseGuid, string? TransactionId) : ICommand;

/// <summary>
/// Sent for a PurchaseCancelled result, which covers a user who backed out and also a purchase of a
/// key that was already waiting.
/// </summary>
public readonly record struct CancelPurchaseCommand(string PurchaseGuid) : ICommand;

public readonly record struct FailPurchaseCommand(string PurchaseGuid, string FailMessage) : ICommand;

[SkipInstallWithoutDependency(typeof(IPurchasing))]
public sealed class InitiatePurchaseCommandHandler : ICommandHandler<InitiatePurchaseCommand, string>
{
    private readonly UdPurchasesRepo repo;
    private readonly ITimeService time;

    public InitiatePurchaseCommandHandler(UdPurchasesRepo repo, ITimeService time)
    {
        ArgumentNullException.ThrowIfNull(repo);
        ArgumentNullException.ThrowIfNull(time);
        this.repo = repo;
        this.time = time;
    }

    public string Execute(CommandContext context, InitiatePurchaseCommand command)
    {
        // The "D" form is the 36-character lower-case hyphenated text the saved records use.
        var guid = Guid.NewGuid().ToString("D");
        // The GUID becomes the record's key, and the outcome handlers pass the same text to
        // repo.Get.
        var record = repo.Lookup.Create(guid);
        record.PurchaseKey.Value = command.PurchaseKey;
        record.ItemKey.Value = command.ItemKey;
        record.Status.Value = UdPurchaseStatus.INITIATED;
        record.PurchaseDate.Value = time.Now;
        // Comes from the catalogue in US cents, 499 for 4.99 dollars, whereas IapCurrencyAmount is
        // in whole units of the store's currency.
        record.PriceCents.Value = command.PriceCents;
        record.IapCurrencyCode.Value = command.IapCurrencyCode;
        record.IapCurrencyAmount.Value = command.IapCurrencyAmount;
        // Null drops are accepted and leave the record's list as created.
        if (command.Drops is { } drops)
        {
            foreach (var drop in drops)
            {
                record.Drops.Add(drop);
            }
        }

        return guid;
    }
}

/// <summary>
/// Completes the record and queues each of its drops in the same transaction; queuing asks for
/// the save, so a completed purchase reaches the save file when the transaction commits.
/// </summary>
[SkipInstallWithoutDependency(typeof(IPurchasing))]
public sealed class CompletePurchaseCommandHandler : ICommandHandler<CompletePurchaseCommand>
{
    public const string DropSourceName = "purchase";

    private readonly UdPurchasesRepo repo;

    public CompletePurchaseCommandHandler(UdPurchasesRepo repo)
    {
        ArgumentNullException.ThrowIfNull(repo);
        this.repo = repo;
    }

    public void Execute(CommandContext context, CompletePurchaseCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var record = repo.Get(command.PurchaseGuid);
        record.Status.Value = UdPurchaseStatus.COMPLETED;
        // The id may be null, as it is for SucceedPurchaseDetails; the "!" only quiets the
        // compiler and checks nothing at run time.
        record.TransactionId.Value = command.TransactionId!;
        // The drops come from the record, as stored at initiation, so the completing command needs
        // only the GUID. Each run queues them all, so executing it twice for one record would
        // grant the rewards twice.
        foreach (var drop in record.Drops)
        {
            context.Execute(new QueueDropCommand(drop, DropSourceType.Iap, DropSourceName, record.PurchaseKey.Value));
        }
    }
}

[SkipInstallWithoutDependency(typeof(IPurchasing))]
public sealed class CancelPurchaseCommandHandler : ICommandHandler<CancelPurchaseCommand>
{
    private readonly UdPurchasesRepo repo;

    public CancelPurchaseCommandHandler(UdPurchasesRepo repo)
    {
        ArgumentNullException.ThrowIfNull(repo);
        this.repo = repo;
    }

    /// <summary>
    /// Only the status changes; the price and drops stay in the record, but nothing here queues
    /// them.
    /// </summary>
    public void Execute(CommandContext context, CancelPurchaseCommand command) =>
        repo.Get(command.PurchaseGuid).Status.Value = UdPurchaseStatus.CANCELLED;
}

[SkipInstallWithoutDependency(typeof(IPurchasing))]
public sealed class FailPurchaseCommandHandler : ICommandHandler<FailPurchaseCommand>
{
    private readonly UdPurchasesRepo repo;

    public FailPurchaseCommandHandler(UdPurchasesRepo repo)
    {
        ArgumentNullException.ThrowIfNull(repo);
        this.repo = repo;
    }

    public void Execute(CommandContext context, FailPurchaseCommand command)
    {
        var record = repo.Get(command.PurchaseGuid);
        record.Status.Value = UdPurchaseStatus.FAILED;
        // Holds the store's own error message, or the runner's "exception: " text when the call
        // threw.
        record.FailMessage.Value = command.FailMessage;
    }
}
