/*
 * Cancels a purchase by looking its record up by guid in the purchases repo and overwriting the
 * record's status.
 */
namespace Korvane.Purchasing;

public readonly record struct CancelPurchaseCommand(string PurchaseGuid) : ICommand;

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
    /// Only the status changes: unlike completion, this queues none of the record's drops and
    /// leaves its transaction id as it was.
    /// </summary>
    public void Execute(CommandContext context, CancelPurchaseCommand command) =>
        repo.Get(command.PurchaseGuid).Status.Value = UdPurchaseStatus.CANCELLED;
}
