using System.Numerics;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.UI;

namespace Precinct.Game.Missions;

/// <summary>
/// The equipment list. Opened from the HUD it is a shop: each press buys one more piece for
/// diamonds. Opened from the mission start screen it also picks: an owned item is selected for
/// the mission, which closes the screen and hands the item back.
/// </summary>
public sealed class InventoryVC : ViewController
{
    public const float PanelWidth = 1000f;
    public const float PanelHeight = 620f;

    /// <summary>Browsing and buying, set by the HUD.</summary>
    public const int BrowseMode = 0;

    /// <summary>Picking an item for a mission, set by the mission start screen; any value but 0 picks.</summary>
    public const int SelectMode = 1;

    private static readonly Comparison<Item> ItemOrder = CompareItems;
    private readonly List<Item> sorted = new();

    public InventoryVC()
        : base("InventoryVC", "Inventory")
    {
        var (panel, _, _, scroll) = Ui.ListScreenFrame(this, "Inventory", new Vector2(PanelWidth, PanelHeight), 500f);
        scrollRect = scroll;
        contentPanel = scrollRect.content;
        // Its click is played by the close action itself.
        closeButton = AddCloseButton(panel, "InventoryCloseButton", OnCloseButtonPressed, playsClickSound: false);
    }

    public GameController gameController = null!;

    /// <summary><see cref="BrowseMode"/> or <see cref="SelectMode"/>; set by <see cref="ShowIn"/>.</summary>
    public int mode;

    /// <summary>Opens the shop to browse (<see cref="BrowseMode"/>) or to pick an item for the mission on screen (<see cref="SelectMode"/>).</summary>
    public void ShowIn(int shopMode)
    {
        mode = shopMode;
        gameController.navigationController.PresentViewController(this);
    }

    public readonly UIScrollList scrollRect;
    public readonly UIObject contentPanel;
    public readonly UIButton closeButton;
    public SimpleObjectPool cellsObjectPool = null!;
    public bool initialized;

    protected override void OnFirstActivate()
    {
        // The cells are built in code, so the pool's template is the recipe for a fresh cell.
        cellsObjectPool = AddChild(new SimpleObjectPool("InventoryCells", () => new InventoryCell()));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshDisplay();
        initialized = true;
        scrollRect.normalizedPosition = 1f;
    }

    protected override void OnWillAppear(bool newlyPresented)
    {
        scrollRect.HoldAtTop();
    }

    protected override void OnAppeared(bool newlyPresented)
    {
        scrollRect.normalizedPosition = 1f;
        scrollRect.scrollingEnabled = true;
    }

    public void RefreshDisplay()
    {
        RemoveButtons();
        AddButtons();
    }

    public void RemoveButtons()
    {
        while (contentPanel.ChildCount > 0)
        {
            cellsObjectPool.ReturnObject(contentPanel.GetChild(0));
        }
    }

    public void AddButtons()
    {
        sorted.Clear();
        sorted.AddRange(gameController.inventoryController.items);
        sorted.Sort(ItemOrder);
        for (int i = 0; i < sorted.Count; i++)
        {
            var cell = cellsObjectPool.GetObject<InventoryCell>();
            contentPanel.AddChild(cell);
            cell.localScale = Vector3.One;
            cell.Setup(gameController, new InventoryItem(sorted[i]), this);
        }

        scrollRect.Restack();
    }

    /// <summary>Selects an owned item when picking; otherwise buys one more piece for diamonds.</summary>
    public void OnBuyItemPressed(InventoryItem listItem)
    {
        var item = listItem.item;
        var analytics = gameController.analyticsController;
        bool selecting = mode != BrowseMode;
        if (selecting && item.amount != 0)
        {
            analytics.Track("InventorySelectPressed", "ItemId", item.id);
            gameController.sfxController.PlayClick();
            gameController.navigationController.PopTopMostViewController();
            gameController.hudVC.missionStartVC.OnInventorySelectClosed(item);
            return;
        }

        analytics.Track("InventoryBuyPressed", "ItemId", item.id);
        var wallet = gameController.walletController;
        if (wallet.Subtract(Currency.DiamondsId, item.price))
        {
            gameController.sfxController.PlayCollect();
            gameController.inventoryController.Add(item.id, 1);
            gameController.Save();
        }
        else
        {
            analytics.Track("InventoryNotEnoughCurrency");
            GeneralDialogVC.ShowNotEnoughHardCurrencyDialog(gameController, item.price - wallet.GetBalance(Currency.DiamondsId));
        }
    }

    public void OnCloseButtonPressed()
    {
        gameController.sfxController.PlayClick();
        CloseFromButton();
    }

    /// <summary>Owned items first, then the stronger one.</summary>
    private static int CompareItems(Item a, Item b)
    {
        bool ownedA = a.amount > 0, ownedB = b.amount > 0;
        if (ownedA != ownedB)
        {
            return ownedA ? -1 : 1;
        }

        return b.power.CompareTo(a.power);
    }
}
