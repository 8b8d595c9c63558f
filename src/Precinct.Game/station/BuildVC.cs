using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.UI;

namespace Precinct.Game.Station;

/// <summary>
/// The list of rooms to build. Floors come first, then the rooms the player may build now,
/// then the locked ones by the level that opens them. A floor is bought here with diamonds;
/// any other room leaves the list for build mode, where a tap on a free slot pays its coins.
/// Opened from a free slot, the list holds only the rooms that can stand there, and the room
/// chosen is paid and built in that slot at once.
/// </summary>
public sealed class BuildVC : ViewController
{
    public const float PanelWidth = 1000f;
    public const float PanelHeight = 620f;

    public const string AllBuiltText = "Every room is built.\nYour station is complete!";
    public const string SlotTakenText = "No room is left to build here.";

    private readonly Comparison<Room> roomOrder;
    private readonly List<GridCoord> validSlots = new();
    private SimpleObjectPool cellsObjectPool = null!;

    public BuildVC()
        : base("BuildVC", "BuildScreen")
    {
        roomOrder = CompareRooms;

        var (panel, header, body, scroll) = Ui.ListScreenFrame(this, "BUILD", new Vector2(PanelWidth, PanelHeight), 700f);
        headerText = header;
        scrollRect = scroll;
        contentPanel = scrollRect.content;

        nothingLeftToBuildText = Ui.Label(body, "NothingLeftToBuildText", AllBuiltText, Ui.Center, Vector2.Zero, new Vector2(760f, 140f), 32f, Palette.Ink, bold: true);
        nothingLeftToBuildText.wrap = true;
        nothingLeftToBuildText.SetActive(false);

        closeButton = AddCloseButton(panel, "CloseButton", OnCloseButtonPressed);
    }

    public GameController gameController = null!;

    /// <summary>The rooms shown, in display order; rebuilt each time the screen becomes active.</summary>
    public readonly List<BuildVCListItem> itemList = new();

    public readonly UILabel headerText;
    public readonly UIScrollList scrollRect;
    public readonly UIObject contentPanel;
    public readonly UILabel nothingLeftToBuildText;
    public readonly UIButton closeButton;

    /// <summary>The free slot the list was opened from, or none for the whole list.</summary>
    public EmptySlotRoom? slot { get; private set; }

    /// <summary>The buy button of the second cell, which the tutorial points at; none while the list is shorter.</summary>
    public UIButton? cell1Button;

    /// <summary>Opens the list of every room to build.</summary>
    public void ShowAll()
    {
        slot = null;
        gameController.navigationController.PresentViewController(this);
    }

    /// <summary>Opens the list of the rooms that can stand in the free slot <paramref name="freeSlot"/>.</summary>
    public void ShowForSlot(EmptySlotRoom freeSlot)
    {
        gameController.sfxController.PlayClick();
        slot = freeSlot;
        gameController.navigationController.PresentViewController(this);
    }

    protected override void OnFirstActivate()
    {
        // Our cells are built in code, so the pool's template is the recipe for a fresh cell.
        cellsObjectPool = AddChild(new SimpleObjectPool("BuildCells", () => new BuildCell()));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        scrollRect.normalizedPosition = 1f;
        itemList.Clear();
        var rooms = gameController.roomsController.GetBuyableRooms();
        if (slot is not null)
        {
            rooms.RemoveAll(r => !CanStandInSlot(r));
        }

        rooms.Sort(roomOrder);
        for (int i = 0; i < rooms.Count; i++)
        {
            itemList.Add(getListItem(rooms[i]));
        }

        RefreshDisplay();
        nothingLeftToBuildText.text = slot is null ? AllBuiltText : SlotTakenText;
        nothingLeftToBuildText.SetActive(itemList.Count == 0);
    }

    /// <summary>Whether the room may stand in the slot the list was opened from; a floor has no slot of its own.</summary>
    private bool CanStandInSlot(Room room)
    {
        if (room.IsFloorRoom())
        {
            return false;
        }

        validSlots.Clear();
        validSlots.AddRange(gameController.GetValidBuildPositions(room, true));
        return validSlots.Contains(slot!.gridCoord);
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

    public BuildVCListItem getListItem(Room room) => new(room);

    /// <summary>Puts every cell back in the pool and lays the list out again from <see cref="itemList"/>.</summary>
    public void RefreshDisplay()
    {
        for (int i = contentPanel.ChildCount - 1; i >= 0; i--)
        {
            cellsObjectPool.ReturnObject(contentPanel.GetChild(i));
        }

        cell1Button = null;
        for (int i = 0; i < itemList.Count; i++)
        {
            var cell = cellsObjectPool.GetObject<BuildCell>();
            contentPanel.AddChild(cell);
            cell.localScale = Vector3.One;
            cell.Setup(itemList[i], this);
            if (i == 1)
            {
                cell1Button = cell.buyButton;
            }
        }

        scrollRect.Restack();
    }

    /// <summary>The player chose a room: a floor is paid in diamonds at once, any other room goes to build mode.</summary>
    public void OnBuildButtonPressed(BuildCell cell)
    {
        var room = cell.item!.buildableRoom;
        var analytics = gameController.analyticsController;
        var wallet = gameController.walletController;
        analytics.Track("BuildScreenBuildPressed", "RoomId", room.id);

        if (room.type == RoomType.AddsExtraFloor)
        {
            int price = room.getBuildPrice();
            if (wallet.Subtract(Currency.DiamondsId, price))
            {
                analytics.Track("BuildScreenBuildCompleted");
                gameController.AddFloor(room);
                gameController.navigationController.PopTopMostViewController();
            }
            else
            {
                analytics.Track("BuildScreenNotEnoughCurrency");
                GeneralDialogVC.ShowNotEnoughHardCurrencyDialog(gameController, price - wallet.GetBalance(Currency.DiamondsId));
            }

            return;
        }

        // The coins are taken later, when the player taps the slot in build mode; a slot already chosen is built at once.
        int coins = wallet.GetBalance(Currency.CoinsId);
        if (coins >= room.buildPrice && slot is { } chosen)
        {
            BuildInSlot(room, chosen);
        }
        else if (coins >= room.buildPrice)
        {
            gameController.SwitchToBuildMode(room);
        }
        else
        {
            analytics.Track("BuildScreenNotEnoughCurrency");
            GeneralDialogVC.ShowNotEnoughSoftCurrencyDialog(gameController, room.buildPrice - coins);
        }
    }

    /// <summary>Pays the room's coins and starts building it in the slot the list was opened from.</summary>
    private void BuildInSlot(Room room, EmptySlotRoom chosen)
    {
        if (gameController.BuildRoomAt(room, chosen))
        {
            slot = null;
            gameController.navigationController.PopTopMostViewController();
        }
    }

    /// <summary>The close button's action (its click sound comes with every button press).</summary>
    public void OnCloseButtonPressed() => CloseFromButton();

    private int CompareRooms(Room a, Room b)
    {
        bool floorA = a.IsFloorRoom(), floorB = b.IsFloorRoom();
        if (floorA != floorB)
        {
            return floorA ? -1 : 1;
        }

        if (a.unlocked != b.unlocked)
        {
            return a.unlocked ? -1 : 1;
        }

        var progress = gameController.progressController;
        int byLevel = progress.GetRoomUnlockLevel(a).CompareTo(progress.GetRoomUnlockLevel(b));
        return byLevel != 0 ? byLevel : a.getBuildPrice().CompareTo(b.getBuildPrice());
    }
}
