using System.Globalization;
using Game.Domain.CollectibleCards;
using Game.Domain.Configuration;
using Game.Domain.Current;
using Game.Domain.Minerals;
using Game.Domain.Models.Current;
using Game.UI.Flows;
using Game.UI.Views.CollectibleCard;
using Korvane;
using Korvane.Platform.Ecs;
using Korvane.Platform.Reactive;
using Korvane.Platform.Screens;
using Korvane.UI;

namespace Game.UI.Widgets.CollectibleCards;

/// <summary>
/// The broken-card model of a widget's guid. A repair removes the card while the screens that show
/// it are still on their way out (the popup's closing slide, the inventory cell before its list
/// rebuilds); they keep showing the card as it was instead of failing. A guid that never named a
/// card still fails with the collection's error.
/// </summary>
internal static class BrokenCardLookup
{
    public static Computed<BrokenCardModel> Follow(Lifetime lifetime, BrokenCardsModel brokenCards, Func<string> guid)
    {
        BrokenCardModel? last = null;
        return new Computed<BrokenCardModel>(lifetime, () =>
        {
            var key = guid();
            if (brokenCards.TryGetByGuid(key, out var model))
            {
                return last = model;
            }

            return last is not null && last.Guid == key ? last : brokenCards.GetByGuid(key);
        });
    }
}
