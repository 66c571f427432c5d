using Korvane.DropSystem;

namespace Korvane.Purchasing;

/// <summary>Marks the record completed and queues its rewards.</summary>
public readonly record struct CompletePurchaseCommand(string PurchaseGuid, string? TransactionId) : ICommand;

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
        record.TransactionId.Value = command.TransactionId!;
        foreach (var drop in record.Drops)
        {
            context.Execute(new QueueDropCommand(drop, DropSourceType.Iap, DropSourceName, record.PurchaseKey.Value));
        }
    }
}
