/*
 * Moves mineral items of one rank from the player's stock into a broken card's saved ingredients,
 * with the checks made before the first write so that a refused command changes neither side.
 */
using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.Domain.UserData.CollectibleCards;
using Korvane;
using Korvane.Platform.Logging;

namespace Game.Domain.CollectibleCards;

/// <summary>Puts mineral items of one rank into a broken card's repair.</summary>
public readonly record struct AddResourceToBrokenCardCommand(string guid, string repairIngrKey, int repairIngrAmount, int repairIngrRank) : ICommand;

public sealed class AddResourceToBrokenCardCommandHandler(BrokenCardsModel brokenCards, MineralsModel minerals) : ICommandHandler<AddResourceToBrokenCardCommand>
{
    public void Execute(CommandContext context, AddResourceToBrokenCardCommand command)
    {
        ArgumentNullException.ThrowIfNull(context);
        var card = brokenCards.GetByGuid(command.guid);
        var mineral = minerals.Get(command.repairIngrKey);

        // The amount comes from a screen: a negative one would turn the take into a gift.
        if (command.repairIngrAmount <= 0)
        {
            Log.Error("repairIngrAmount must be positive");
            return;
        }

        if (mineral.GetItemsOfRank(command.repairIngrRank) < command.repairIngrAmount)
        {
            Log.Error("not enough mineral to add to broken card");
            return;
        }

        // The stock record itself is needed for the write below; without one for this rank the
        // command ends with nothing taken.
        if (!mineral.Data.TryGetItemByRank(command.repairIngrRank, out var item))
        {
            Log.Error("failed to get mineral item");
            return;
        }

        item.Count.Value -= command.repairIngrAmount;
        var saved = card.Data.SavedIngredients;
        // The += below reads the entry before writing it, so a mineral's first deposit starts from
        // 0: putting in 5 gives 0 + 5 = 5. The rank is not kept, as saved amounts are by mineral
        // only.
        if (!saved.ContainsKey(command.repairIngrKey))
        {
            saved.Add(command.repairIngrKey, 0);
        }

        saved[command.repairIngrKey] += command.repairIngrAmount;
        context.RequestUserDataSave();
    }
}
