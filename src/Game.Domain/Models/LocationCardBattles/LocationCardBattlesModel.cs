using System.Diagnostics.CodeAnalysis;
using Game.Domain.CollectibleCards;
using Game.Domain.Defs.LocationCardBattles;
using Game.Domain.UserData.LocationCardBattles;
using Korvane;
using Korvane.Collections;
using Korvane.DropSystem;
using Korvane.Formulas;
using Korvane.Platform.Reactive;

namespace Game.Domain.Models.LocationCardBattles;

/// <summary>One kind of card battle: the enemy, the wins it takes and what it pays.</summary>
public sealed class LocationCardBattleModel : Model<LocationCardBattleDef, LocationCardBattleData>
{
    private readonly FormulaContext<int> ctx;
    private readonly Computed<int> winCoins;
    private readonly Computed<DropDef[]> outOfCardsRewards;
    private readonly Computed<IReadOnlyList<string>> enemyDeck;

    public LocationCardBattleModel(Lifetime lifetime, LocationCardBattleDef def, LocationCardBattleData data, AppSharedFormulaContext sharedContext)
        : base(lifetime, def, data)
    {
        ctx = new FormulaContext<int>(lifetime, sharedContext);
        winCoins = new Computed<int>(lifetime, () => Def.winCoins.Calc(ctx));
        outOfCardsRewards = new Computed<DropDef[]>(lifetime, () => [.. Def.outOfCardsRewards]);
        enemyDeck = new Computed<IReadOnlyList<string>>(lifetime, BuildEnemyDeck);
    }

    public string Key => Def.key;

    public int CurrentWins => Data.WinsCount.Value;

    public int RequiredWins => Def.requiredWins;

    public int WinCoins => winCoins.Value;

    public DropDef[] OutOfCardsRewards => outOfCardsRewards.Value;

    public int EnemyHealth => Def.enemyHealth;

    /// <summary>Each card of the definition's deck repeated by its count, in the file's order.</summary>
    public IReadOnlyList<string> EnemyDeck => enemyDeck.Value;

    private List<string> BuildEnemyDeck()
    {
        var deck = new List<string>();
        foreach (var (card, count) in Def.enemyDeck)
        {
            for (var i = 0; i < count; i++)
            {
                deck.Add(card);
            }
        }

        return deck;
    }
}

/// <summary>The card-battle kinds, fought in collection order.</summary>
public sealed class LocationCardBattlesModel : KeyedSingleInstanceModel<LocationCardBattleDef, LocationCardBattleData, LocationCardBattleModel>
{
    private readonly Computed<LocationCardBattleModel> current;

    public LocationCardBattlesModel(Lifetime lifetime, LookupCollection<LocationCardBattleDef> defs, LocationCardBattleRepo data)
        : base(lifetime, defs, (data ?? throw new ArgumentNullException(nameof(data))).Lookup)
    {
        current = new Computed<LocationCardBattleModel>(lifetime, ComputeCurrent);
    }

    public IReadOnlyList<LocationCardBattleModel> AvailableValues => Values;

    /// <summary>The first kind still short of its wins; once all are won, the last is fought again.</summary>
    public LocationCardBattleModel Current => current.Value;

    public bool TryGetActive([NotNullWhen(true)] out LocationCardBattleModel? model) =>
        TryFind(static m => m.Data.Active.Value, out model);

    private LocationCardBattleModel ComputeCurrent()
    {
        var values = Values;
        foreach (var battle in values)
        {
            if (battle.CurrentWins < battle.RequiredWins)
            {
                return battle;
            }
        }

        return values.Count > 0 ? values[^1] : throw new InvalidOperationException("There is no card battle");
    }
}

/// <summary>One side of the running battle.</summary>
public sealed class LocationCardBattleBattlePlayerModel : Model
{
    private readonly CollectibleCardsModel cards;
    private readonly Atom<int> healthDelayedVisualization = new(0);

    public LocationCardBattleBattlePlayerModel(Lifetime lifetime, LocationCardBattleBattlePlayerData data, CollectibleCardsModel cards)
        : base(lifetime)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        this.cards = cards;
    }

    public LocationCardBattleBattlePlayerData Data { get; }

    public IReadOnlyList<string> CardsInDeck => Data.CardsInDeck;

    public IReadOnlyList<string> CardsOnTable => Data.CardsOnTable;

    /// <summary>The health shown: the saved one with the offset still being animated, never below 0.</summary>
    public int Health => Math.Max(0, Data.Health.Value + HealthDelayedVisualization);

    public int MaxHealth => Data.MaxHealth.Value;

    /// <summary>An index into the table; -1 for none.</summary>
    public int SelectedCardOnTableIndex => Data.SelectedCardOnTableIndex.Value;

    /// <summary>The chosen table card; fails when nothing valid is chosen.</summary>
    public CollectibleCardModel SelectedCard => cards.Get(CardsOnTable[SelectedCardOnTableIndex]);

    /// <summary>Held back from the shown health while a change is animated; not saved.</summary>
    public int HealthDelayedVisualization
    {
        get => healthDelayedVisualization.Value;
        set => healthDelayedVisualization.Value = value;
    }
}

/// <summary>The one running card battle, whatever its kind.</summary>
public sealed class LocationCardBattleBattleModel : Model
{
    private readonly Atom<LocationBattleMode> battleMode = new(LocationBattleMode.Intro);
    private readonly Computed<LocationCardBattleResult> battleResult;

    public LocationCardBattleBattleModel(Lifetime lifetime, GameData gameData, Func<Lifetime, LocationCardBattleBattlePlayerData, LocationCardBattleBattlePlayerModel> sideFactory)
        : base(lifetime)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        ArgumentNullException.ThrowIfNull(sideFactory);
        Data = gameData.LocationCardBattles.Battle;
        Me = sideFactory(lifetime, Data.Me);
        Enemy = sideFactory(lifetime, Data.Enemy);
        battleResult = new Computed<LocationCardBattleResult>(lifetime, ComputeResult);
    }

    public LocationCardBattleBattleData Data { get; }

    public LocationCardBattleBattlePlayerModel Me { get; }

    public LocationCardBattleBattlePlayerModel Enemy { get; }

    public int RoundNum => Data.RoundNum.Value;

    /// <summary>The phase the battle's flow is in; not saved.</summary>
    public LocationBattleMode BattleMode
    {
        get => battleMode.Value;
        set => battleMode.Value = value;
    }

    public LocationCardBattleResult BattleResult => battleResult.Value;

    // An empty enemy table beats an empty own table.
    private LocationCardBattleResult ComputeResult()
    {
        if (Enemy.Health <= 0)
        {
            return LocationCardBattleResult.MeIsWin;
        }

        if (Me.Health <= 0)
        {
            return LocationCardBattleResult.MeIsLose;
        }

        if (Enemy.CardsOnTable.Count == 0)
        {
            return LocationCardBattleResult.MeIsWin;
        }

        return Me.CardsOnTable.Count == 0 ? LocationCardBattleResult.MeIsOutOfCards : LocationCardBattleResult.InProgress;
    }
}
