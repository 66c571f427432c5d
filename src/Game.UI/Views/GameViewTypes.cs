using Korvane.UI;

namespace Game.UI.Views;

/// <summary>The game's view types, by the names its view assets give them; the hosts register them before any asset loads.</summary>
public static class GameViewTypes
{
    public static void Register()
    {
        ViewTypes.Register(new ViewTypeInfo("AlertDialogView", ["buttonsPanels", "buttonsLayout"], static i =>
            new AlertDialogView(i.Root, new ViewPanel(i.Slot("buttonsPanels")), i.Slot("buttonsLayout"))));
        ViewTypes.Register(new ViewTypeInfo("AlertDialogButtonView", [], static i => new AlertDialogButtonView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo("HeaderView", [], static i => new HeaderView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo("SubmenuView", ["buttons"], static i => new SubmenuView(i.Root, new ViewPanel(i.Slot("buttons")))));
        ViewTypes.Register(new ViewTypeInfo("SubmenuButtonView", [], static i => new SubmenuButtonView(i.Root)));
        ViewTypes.Register(new ViewTypeInfo("CloseableFooterView", [], static i => new CloseableFooterView(i.Root)));
    }
}
