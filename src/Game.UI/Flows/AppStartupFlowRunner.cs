using Game.Domain;
using Game.Domain.Currencies;
using Game.Domain.Startup;
using Korvane;
using Korvane.Analytics;
using Korvane.Diagnostics;
using Korvane.GameProperties;
using Korvane.Localization;
using Korvane.Modules.Notifications;
using Korvane.Numerics;
using Korvane.Platform.Frame;
using Korvane.Platform.Logging;
using Korvane.Platform.Reactive;
using Korvane.UI;

namespace Game.UI.Flows;

/// <summary>
/// The game's first flow, run once by the boot after every module is installed: it binds what the
/// rest of the process reads (analytics, formula variables, synced properties, the currency fly-out
/// hook), brings the saved game up to date with the definitions, then shows the main menu over the
/// current location and hands on a link the game was opened with.
/// </summary>
public sealed class AppStartupFlowRunner(
    IAnalyticsRegistration analyticsRegistration,
    AppSharedFormulaContext appSharedFormulaContext,
    GameData gameData,
    GamePropertiesModel gameProperties,
    CurrenciesModel currenciesModel,
    Game.Domain.Locations.LocationsModel locationsModel,
    Lifetime appLifetime) : IFlowRunner<AppStartupFlow>
{
    public const string DEBUG_TIMER_APP_STARTUP = "app_startup_flow";
    public const string PushMainMenuTimer = "push_main_menu";
    public const string PlaytimeArgument = "playtime";
    public const int TargetFrameRate = 60;
    public const string LocationLoadFailedMessage = "The start goes on without a location: ";

    /// <summary>The game always starts in English, whatever language was chosen before.</summary>
    public const string StartLanguage = "EN";

    public async Task Execute(FlowContext context, AppStartupFlow flow)
    {
        ArgumentNullException.ThrowIfNull(context);
        var stats = gameData.UserStats;
        analyticsRegistration.RegisterGlobalArgument(() => new AnalyticsArg(PlaytimeArgument, stats.PlaytimeMinutes.Value));
        FrameLoop.Current.TargetFrameRate = TargetFrameRate;
        LocalizationService.SelectedLang = StartLanguage;
        CurrencyFlyAnimation.CreateDelayedVisualization = HoldBackCurrency;
        InstallRewardParticle();

        // The shared variables "paid_user" and "stars", and the synced properties "stars" and
        // "MasteryMenu_Available", which the property sync at the end of the configuration writes.
        DomainStartup.RegisterSharedValues(appLifetime, appSharedFormulaContext, gameData, gameProperties, currenciesModel);

        await context.InitiateFlow(new RequestNotificationsPermissionFlow());
        DomainStartup.Configure(context);
        StartLocation.Apply(context, locationsModel);
        await LinkedFlows.Run(context, LinkedFlows.MainTimedEventReactivateIfNeed);

        using (DebugTimer.Create(DEBUG_TIMER_APP_STARTUP, PushMainMenuTimer))
        {
            await NavigatorRoutes.NewRootMainMenu(context.Root());
        }

        await FrameLoop.Current.NextFrame();
        try
        {
            await LinkedFlows.Run(context, LinkedFlows.LoadCurrentLocationScene);
        }
        // A location that does not load must not make every later start fail.
        catch (Exception exception)
        {
            Log.Exception(exception);
            Log.Error(LocationLoadFailedMessage + exception.Message);
        }
        if (!string.IsNullOrEmpty(flow.Deeplink))
        {
            await context.InitiateFlow(new AppDeeplinkFlow(flow.Deeplink));
        }
    }

    /// <summary>Holds a flying amount back from its counter; an amount of no known currency flies without holding anything.</summary>

    /// <summary>
    /// Rewards fly as copies of the content's particle asset, unless a host put a particle of its
    /// own in place; without it no reward would ever be seen flying to its counter.
    /// </summary>
    private static void InstallRewardParticle()
    {
        if (CurrencyFlyAnimation.DefaultParticleTemplate is not null)
        {
            return;
        }

        var loader = ViewAssetLoader.Over(Korvane.Platform.Assets.AssetSystem.Current);
        CurrencyFlyAnimation.DefaultParticleTemplate = () => loader.Instantiate(CurrencyFlyAnimation.DefaultParticleResource).Root;
    }
    private IDisposable HoldBackCurrency(string currencyKey, BigDouble amount) =>
        currenciesModel.TryGet(currencyKey, out var currency)
            ? currency.AddDelayedCurrency(amount.RoundToIntUnsafe())
            : EmptyDelayedVisualization.Instance;
}
