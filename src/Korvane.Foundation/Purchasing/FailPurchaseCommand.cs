/*
 * Marks a purchase record as failed and stores the reason beside the status; PurchaseFlowRunner
 * sends the command both when the store answers with a failure and when the store call throws.
 */
namespace Korvane.Purchasing;

public readonly record struct FailPurchaseCommand(string PurchaseGuid, string FailMessage) : ICommand;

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
        // For a store call that threw, the text is a prefix plus the type name, such as
        // "exception: TimeoutException".
        record.FailMessage.Value = command.FailMessage;
    }
}
