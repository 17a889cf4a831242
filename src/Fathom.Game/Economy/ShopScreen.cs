using Fathom.Game.Menus;
using Fathom.Host.Scene;

namespace Fathom.Game.Economy;

/// <summary>Leads from the menu into the upgrade shop and back.</summary>
public sealed class ShopScreen : Behaviour
{
    public SceneObject? ShopUI;

    public void OpenShop()
    {
        MainMenuController.instance?.OpenShopUI();
        ShopUI?.SetActive(true);
    }

    public void CloseShop()
    {
        ShopUI?.SetActive(false);
        MainMenuController.instance?.MenuUI?.SetActive(true);
    }
}
