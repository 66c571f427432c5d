using Korvane.Analytics;
using Korvane.Collections;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Korvane.Purchasing;

/// <summary>Buys one catalogue product for an item and grants <paramref name="Drops"/> once the store confirms it.</summary>
public readonly record struct PurchaseFlow(string PurchaseKey, string ItemKey, IReadOnlyList<Drop> Drops) : IFlow;

/// <summary>
/// The one way the game buys a product: it records the attempt, asks the store, and keeps the
/// saved record and the analytics in step with the answer. Each command is its own transaction,
/// so the attempt is on record before the store is asked, and the rewards are queued in the same
/// transaction in which the record becomes completed.
/// </summary>
[SkipInstallWithoutDependency(typeof(IPurchasing))]
public sealed class PurchaseFlowRunner : IFlowRunner<PurchaseFlow>
{
    public const string PurchaseNotExistMessage = "Purchase not exist";
    public const string UnexpectedResultMessage = "Unexpected purchase result ";

    /// <summary>The fail message of a record whose store call threw, followed by the exception's type name.</summary>
    public const string StoreExceptionMessage = "exception: ";

    private readonly IPurchasing purchasing;
    private readonly IAnalytics analytics;
    private readonly LookupCollection<PurchaseDef> purchaseDefs;

    public PurchaseFlowRunner(IPurchasing purchasing, IAnalytics analytics, LookupCollection<PurchaseDef> purchaseDefs)
    {
        ArgumentNullException.ThrowIfNull(purchasing);
        ArgumentNullException.ThrowIfNull(analytics);
        ArgumentNullException.ThrowIfNull(purchaseDefs);
        this.purchasing = purchasing;
        this.analytics = analytics;
        this.purchaseDefs = purchaseDefs;
    }

    public async Task Execute(FlowContext context, PurchaseFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (!purchaseDefs.TryGet(flow.PurchaseKey, out var def))
        {
            throw new InvalidOperationException(PurchaseNotExistMessage);
        }

        analytics.Send(new PurchaseInitiatedAnalyticsEvent { PurchaseKey = flow.PurchaseKey });

        // The record keeps the price the store showed before the purchase, not the one it reports after.
        var (currencyCode, price) = purchasing.GetLocalizedPrice(flow.PurchaseKey);
        var guid = context.Execute<InitiatePurchaseCommand, string>(new InitiatePurchaseCommand(
            flow.PurchaseKey,
            flow.ItemKey,
            def.priceUdsCents,
            currencyCode,
            (double)price,
            flow.Drops ?? Array.Empty<Drop>()));

        PurchaseResult result;
        try
        {
            result = await purchasing.Purchase(flow.PurchaseKey);
        }
        catch (Exception e)
        {
            // A store that throws instead of answering would leave the attempt "Initiated" for good and
            // end the caller's flow with its curtain still up; it is a failed purchase like any other.
            Log.Exception(e);
            var message = StoreExceptionMessage + e.GetType().Name;
            analytics.Send(new PurchaseEndAnalyticsEvent { PurchaseKey = flow.PurchaseKey });
            context.Execute(new FailPurchaseCommand(guid, message));
            analytics.Send(new PurchaseFailedAnalyticsEvent { PurchaseKey = flow.PurchaseKey, ErrorMessage = message });
            return;
        }

        analytics.Send(new PurchaseEndAnalyticsEvent { PurchaseKey = flow.PurchaseKey });
        switch (result)
        {
            case PurchaseResult.PurchaseSucceed succeed:
                var purchaseEvent = succeed.Details.BuildPurchaseEvent();
                context.Execute(new CompletePurchaseCommand(guid, purchaseEvent.TransactionID));
                analytics.Send(purchaseEvent);
                break;
            case PurchaseResult.PurchaseCancelled:
                context.Execute(new CancelPurchaseCommand(guid));
                analytics.Send(new PurchaseCancelledAnalyticsEvent { PurchaseKey = flow.PurchaseKey });
                break;
            case PurchaseResult.PurchaseFailed failed:
                context.Execute(new FailPurchaseCommand(guid, failed.ErrorMessage));
                analytics.Send(new PurchaseFailedAnalyticsEvent { PurchaseKey = flow.PurchaseKey, ErrorMessage = failed.ErrorMessage });
                break;
            default:
                Log.Error(UnexpectedResultMessage + result?.GetType().Name);
                break;
        }
    }
}
