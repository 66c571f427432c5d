/*
 * Creates the saved record of a purchase attempt, with its price, time and rewards, and returns
 * the GUID that the later complete, cancel or fail command needs to find it. PurchaseFlowRunner
 * executes it before calling the store, so the outcome has a record to land in.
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
        var record = repo.Lookup.Create(guid);
        record.PurchaseKey.Value = command.PurchaseKey;
        record.ItemKey.Value = command.ItemKey;
        record.Status.Value = UdPurchaseStatus.INITIATED;
        record.PurchaseDate.Value = time.Now;
        // Catalogue price in US cents, while the next two fields hold the store's currency and
        // amount as shown before the purchase.
        record.PriceCents.Value = command.PriceCents;
        record.IapCurrencyCode.Value = command.IapCurrencyCode;
        record.IapCurrencyAmount.Value = command.IapCurrencyAmount;
        // A null list doesn't match the pattern and leaves the record without drops; otherwise
        // they are copied in, because completion reads them from the record.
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
