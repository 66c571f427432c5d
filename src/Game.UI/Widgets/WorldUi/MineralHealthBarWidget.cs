using System.Globalization;
using System.Numerics;
using Game.Domain.Events;
using Game.Domain.Minerals;
using Game.Domain.Powers;
using Game.ECS.Effects;
using Game.UI.Views.WorldUi;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Numerics;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.WorldUi;

/// <summary>The health bar of one deposit, from the data item the world publishes for it.</summary>
public sealed class MineralHealthBarWidget(MineralHealthBarDynamicData data) : StatefulWidget
{
    public MineralHealthBarDynamicData Data { get; } = data ?? throw new ArgumentNullException(nameof(data));
}

/// <summary>
/// What one deposit's bar shows, read from the deposit's models by the guid of its data item, and the
/// deposit's damage and destruction passed on to the bar's asset. The bar asks for the deposit's
/// model for as long as it stands: a destroyed deposit keeps its record while it breaks.
/// </summary>
public sealed class MineralHealthBarState : ViewState<MineralHealthBarWidget>, IMineralHealthBarState
{
    /// <summary>The extra reward's currency shown when the deposit has none.</summary>
    public const string NoExtraCurrency = "energy";

    /// <summary>The fly source a bar registers under, with its deposit's guid, for the coins of its destruction.</summary>
    public const string CoinsSource = "mineral_coins";

    public const float CoinSpawnInterval = 0.07f;

    public const int MaxCoinParticles = 10;

    public static readonly CurrencyFlyDestinationId CoinsDestination = new("currency", "coins");

    [Inject] private MineralsModel mineralsModel = null!;
    [Inject] private AliveMineralsModel aliveMineralsModel = null!;
    [Inject] private PowerMultsModel powerMultsModel = null!;
    [Inject] private World world = null!;
    private Action? onHealthChanged;
    private Action? onMineralDestroyed;

    public MineralHealthBarDynamicData Data => Widget.Data;

    public AliveMineralModel AliveMineral => aliveMineralsModel.GetByGuid(Data.Guid.Value);

    public MineralModel Mineral => mineralsModel.Get(AliveMineral.Key);

    public override string View => AliveMineral.Extra.RewardsCount > 0
        ? UiConstants.Views.DynamicWorld.MineralHealthBarWithExtra
        : UiConstants.Views.DynamicWorld.MineralHealthBar;

    public int CurrentHealth => AliveMineral.Health;

    public int TotalHealth => Mineral.TotalHealth;

    public float Opacity => Data.Opacity.Value;

    public string MineralIndexString => AliveMineral.Index.ToString(CultureInfo.InvariantCulture);

    public string MineralGuid => AliveMineral.Guid;

    public string MineralKey => Mineral.Key;

    public bool WasAttacked => AliveMineral.WasAttacked;

    public int AttackEnergyCost => powerMultsModel.CurrentMultiplier.MultiplierValue;

    public int AttackPowerMultiplier => AliveMineral.AttackPowerMultiplier;

    public string ExtraCurrency1Key => AliveMineral.Extra.TryGetRewardCurrencyByIndex(0, out var key, out _) && key is not null ? key : NoExtraCurrency;

    public int ExtraCurrency1Amount => AliveMineral.Extra.TryGetRewardCurrencyByIndex(0, out _, out var amount) ? amount : 0;

    public Vector3 WorldPos => Data.WorldPos.Value;

    public Action? OnHealthChanged
    {
        set => onHealthChanged = value;
    }

    public Action? OnMineralDestroyed
    {
        set => onMineralDestroyed = value;
    }

    /// <summary>The coins of a broken deposit fly from its bar to the header's coin counter.</summary>
    public static void FlyCoins(in MineralDestroyedEventData destroyed)
    {
        if (destroyed.coins <= 0 || CurrencyFlyAnimation.GetDestinations(CoinsDestination).Count == 0)
        {
            return;
        }

        var player = CurrencyFlyAnimation.CreatePlayer(
            new CurrencyFlySourceId(CoinsSource, destroyed.aliveMineralGuid),
            CoinsDestination,
            CoinsDestination.secondaryKey!,
            (BigDouble)destroyed.coins,
            new CurrencyFlyAnimation.Simple(null, CoinSpawnInterval),
            MaxCoinParticles);

        // The attack already holds these coins back from the counter until the deposit has visibly
        // broken; holding them a second time would make the counter dip, so this flight only shows them.
        if (player.DelayedVisualizations is { } holds)
        {
            for (var i = 0; i < holds.Count; i++)
            {
                holds[i].Dispose();
                holds[i] = EmptyDelayedVisualization.Instance;
            }
        }

        player.PlayAndForget();
    }

    public override void InitState()
    {
        // The guid is compared when the event comes: the item may serve another deposit by then.
        // Indexed loops: every bar hears every batch, and an enumerator of the list interface is boxed.
        world.GetEvent<MineralDamagedEventData>().Subscribe(Lifetime, batch =>
        {
            for (var i = 0; i < batch.Count; i++)
            {
                if (batch[i].targetAliveMineralGuid == Data.Guid.Value)
                {
                    onHealthChanged?.Invoke();
                }
            }
        });
        world.GetEvent<MineralDestroyedEventData>().Subscribe(Lifetime, batch =>
        {
            for (var i = 0; i < batch.Count; i++)
            {
                if (batch[i].aliveMineralGuid == Data.Guid.Value)
                {
                    onMineralDestroyed?.Invoke();
                    FlyCoins(batch[i]);
                }
            }
        });
    }
}
