/*
 * Carries rewards from definition to player in two stages. BuildDropCommand picks a builder by the
 * definition's class, and the result is a Drop with an item type, a key and an integer amount.
 * OpenDropCommand takes a queued entry by its guid, splits it into leaves and sends each one to
 * the opener registered for its item type. The openers check the leaf and then credit currencies,
 * cards or minerals, or unlock a biome. A new item type therefore needs both an opener and an
 * entry in the byItemType table.
 */
using Game.Domain;
using Game.Domain.CollectibleCards;
using Game.Domain.Currencies;
using Game.Domain.Defs.Drops;
using Game.Domain.Locations;
using Game.Domain.Mastery;
using Korvane;
using Korvane.DropSystem;
using Korvane.Platform.Logging;

namespace Game.Domain.DropSystem;

public readonly record struct BuildCurrencyDropCommand(CurrencyDropDef def) : ICommand<Drop>;

public readonly record struct BuildBrokenCardDropCommand(BrokenCardDropDef def) : ICommand<Drop>;

public readonly record struct BuildBrokenCardOfRarityDropCommand(BrokenCardOfRarityDropDef def) : ICommand<Drop>;

/// <summary>
/// Sent by OpenDropCommandHandler with a single leaf, not with the whole queued drop.
/// </summary>
public readonly record struct OpenCurrencyDropCommand(Drop drop) : ICommand;

public readonly record struct OpenMineralDropCommand(Drop drop) : ICommand;

public readonly record struct OpenCollectibleCardDropCommand(Drop drop) : ICommand;

public readonly record struct OpenBrokenCardDropCommand(Drop drop) : ICommand;

public readonly record struct OpenBiomeDropCommand(Drop drop) : ICommand;

/// <summary>Turns a reward definition into a drop, by the definition's class.</summary>
public sealed class BuildDropCommandHandler : ICommandHandler<BuildDropCommand, Drop>
{
    public Drop Execute(CommandContext context, BuildDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // The arms test the runtime class, and a null Def falls through to the throw.
        return command.Def switch
        {
            CurrencyDropDef currency => context.Execute<BuildCurrencyDropCommand, Drop>(new BuildCurrencyDropCommand(currency)),
            BrokenCardDropDef card => context.Execute<BuildBrokenCardDropCommand, Drop>(new BuildBrokenCardDropCommand(card)),
            BrokenCardOfRarityDropDef rarity => context.Execute<BuildBrokenCardOfRarityDropCommand, Drop>(new BuildBrokenCardOfRarityDropCommand(rarity)),
            _ => throw new InvalidOperationException("Unknown drop type '" + (command.Def?.GetType().Name ?? string.Empty) + "'"),
        };
    }
}

public sealed class BuildCurrencyDropCommandHandler : ICommandHandler<BuildCurrencyDropCommand, Drop>
{
    public Drop Execute(CommandContext context, BuildCurrencyDropCommand command) =>
        Drop.Int(CoreConstants.DropTypes.CURRENCY, command.def.currency, command.def.amount);
}

public sealed class BuildBrokenCardDropCommandHandler : ICommandHandler<BuildBrokenCardDropCommand, Drop>
{
    /// <summary>
    /// The definition names the exact card, so no random pick or biome test takes place, unlike in
    /// the rarity builder.
    /// </summary>
    public Drop Execute(CommandContext context, BuildBrokenCardDropCommand command) =>
        Drop.Int(CoreConstants.DropTypes.BROKEN_CARD, command.def.card, command.def.amount);
}

/// <summary>A uniform pick among the cards of the rarity whose reveal biome is open.</summary>
public sealed class BuildBrokenCardOfRarityDropCommandHandler(CollectibleCardsModel cards, BiomesModel biomes) : ICommandHandler<BuildBrokenCardOfRarityDropCommand, Drop>
{
    public Drop Execute(CommandContext context, BuildBrokenCardOfRarityDropCommand command)
    {
        var def = command.def;
        // Turned into a list because it is filtered below and may also serve as the fallback.
        var ofRarity = cards.AllValues.Where(c => c.Rarity == def.rarity).ToList();
        // A card whose biome is not found counts as not revealed and is left out here instead of
        // throwing.
        var candidates = ofRarity.Where(c => biomes.TryGet(c.RevealBiome, out var biome) && biome.IsUnlocked).ToList();

        // With no open biome for the rarity the pick would fail inside the transaction; any card of
        // the rarity serves, and a rarity without cards is a definition fault.
        if (candidates.Count == 0)
        {
            if (ofRarity.Count == 0)
            {
                throw new NoDropException(def);
            }

            Log.Warning("No card of rarity " + def.rarity + " is revealed yet; any card of it is picked");
            candidates = ofRarity;
        }

        // The list is not empty at this point. Each candidate weighs 1, so with four candidates
        // each has one chance in four, and the whole amount goes to the single picked card.
        var picked = RandomUtils.GetRandomElementWithIntervals(candidates, static _ => 1f);
        return Drop.Int(CoreConstants.DropTypes.BROKEN_CARD, picked.Key, def.amount);
    }
}

/// <summary>Grants one queued drop, leaf by leaf, and takes it out of the queue.</summary>
public sealed class OpenDropCommandHandler : ICommandHandler<OpenDropCommand>
{
    private readonly UdDropRepo drops;
    /// <summary>
    /// Maps an item type to its opener; keys are compared ordinally, so case matters.
    /// </summary>
    private readonly Dictionary<string, Action<CommandContext, Drop>> byItemType;

    public OpenDropCommandHandler(GameData gameData)
    {
        ArgumentNullException.ThrowIfNull(gameData);
        drops = gameData.Drops;
        // The lambdas capture nothing and receive the context as an argument, so one table serves
        // every command this handler executes.
        byItemType = new Dictionary<string, Action<CommandContext, Drop>>(StringComparer.Ordinal)
        {
            [CoreConstants.DropTypes.CURRENCY] = static (c, d) => c.Execute(new OpenCurrencyDropCommand(d)),
            [CoreConstants.DropTypes.BIOME] = static (c, d) => c.Execute(new OpenBiomeDropCommand(d)),
            [CoreConstants.DropTypes.BROKEN_CARD] = static (c, d) => c.Execute(new OpenBrokenCardDropCommand(d)),
            [CoreConstants.DropTypes.COLLECTIBLE_CARD] = static (c, d) => c.Execute(new OpenCollectibleCardDropCommand(d)),
            [CoreConstants.DropTypes.MINERAL] = static (c, d) => c.Execute(new OpenMineralDropCommand(d)),
        };
    }

    public void Execute(CommandContext context, OpenDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // An unknown or already opened guid is ignored, so a repeated open command grants nothing
        // more.
        if (!drops.Contains(command.DropGuid))
        {
            return;
        }

        // Taken out of the queue before the leaves are granted, so a nested open of the same guid
        // would find nothing.
        var entry = drops.Dequeue(command.DropGuid);
        foreach (var leaf in DropUtils.GetAllDrops(entry.Drop))
        {
            var itemType = leaf.GetItemType();
            // The null test comes first because a dictionary lookup throws on a null key.
            if (itemType == null || !byItemType.TryGetValue(itemType, out var open))
            {
                throw new InvalidOperationException("No drop handler for '" + itemType + "' drop");
            }

            open(context, leaf);
        }

        // Requested once after the loop, so one request covers all the leaves; it is not reached
        // for an unknown guid or after a leaf throws.
        context.RequestUserDataSave();
    }
}

internal static class DropChecks
{
    /// <summary>
    /// The item type is tested before the amount type, so a drop wrong in both reports wrongType.
    /// </summary>
    public static void Check(Drop drop, string itemType, string wrongType, string wrongAmount)
    {
        if (!drop.ItemTypeIs(itemType))
        {
            throw new InvalidOperationException(wrongType);
        }

        if (!drop.AmountTypeIs(DropAmountType.Int))
        {
            throw new InvalidOperationException(wrongAmount);
        }
    }
}

public sealed class OpenCurrencyDropCommandHandler(CurrenciesModel currencies) : ICommandHandler<OpenCurrencyDropCommand>
{
    public void Execute(CommandContext context, OpenCurrencyDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        DropChecks.Check(command.drop, CoreConstants.DropTypes.CURRENCY, "Not a currency drop", "Currency drop must be with int amount");
        // The currency is looked up before the add command is sent, and the command gets the key
        // of the found model.
        var currency = currencies.Get(command.drop.ItemKey);
        context.Execute(new CurrencyAddAmountCommand(currency.Key, command.drop.IntAmount, true));
    }
}

public sealed class OpenMineralDropCommandHandler : ICommandHandler<OpenMineralDropCommand>
{
    public void Execute(CommandContext context, OpenMineralDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        // Comes before IntAmount is read below, so only a drop with an int amount gets that far.
        DropChecks.Check(command.drop, CoreConstants.DropTypes.MINERAL, "Not a mineral drop", "Mineral drop must be with int amount");
        context.Execute(new MineralAddAmountCommand(command.drop.ItemKey, 1, command.drop.IntAmount));
    }
}

public sealed class OpenCollectibleCardDropCommandHandler : ICommandHandler<OpenCollectibleCardDropCommand>
{
    public void Execute(CommandContext context, OpenCollectibleCardDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        DropChecks.Check(command.drop, CoreConstants.DropTypes.COLLECTIBLE_CARD, "Not a collectible card drop", "Collectible card drop must be with int amount");
        context.Execute(new CollectibleCardAddAmountCommand(command.drop.ItemKey, command.drop.IntAmount));
    }
}

public sealed class OpenBrokenCardDropCommandHandler : ICommandHandler<OpenBrokenCardDropCommand>
{
    public void Execute(CommandContext context, OpenBrokenCardDropCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        DropChecks.Check(command.drop, CoreConstants.DropTypes.BROKEN_CARD, "Not a broken card drop", "Broken card drop must be with int amount");
        // Broken and collectible cards have separate add commands; the check above keeps one kind
        // from being credited as the other.
        context.Execute(new BrokenCardAddAmountCommand(command.drop.ItemKey, command.drop.IntAmount));
    }
}

/// <summary>Unlocks the biome; the amount does not matter.</summary>
public sealed class OpenBiomeDropCommandHandler(BiomesModel biomes) : ICommandHandler<OpenBiomeDropCommand>
{
    public void Execute(CommandContext context, OpenBiomeDropCommand command)
    {
        DropChecks.Check(command.drop, CoreConstants.DropTypes.BIOME, "Not a biome drop", "Biome drop drop must be with int amount");
        // Sets the flag directly, without a further command; a second drop of the same biome
        // leaves it true.
        biomes.Get(command.drop.ItemKey).Data.IsUnlocked.Value = true;
    }
}
