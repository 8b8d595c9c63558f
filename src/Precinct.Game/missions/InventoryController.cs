using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Missions;

/// <summary>The player's equipment: one counted stack per item kind.</summary>
public sealed class InventoryController : SceneObject
{
    public InventoryController(IReadOnlyList<Item> templates)
        : base("InventoryController")
    {
        itemTemplates = new List<Item>(templates);
        foreach (var t in itemTemplates)
        {
            items.Add(new Item(t));
        }
    }

    public GameController gameController = null!;

    /// <summary>Items came into the inventory, by the amount given.</summary>
    public event Action<Item, int>? Collected;
    public readonly List<Item> itemTemplates;
    public List<Item> items = new();

    public Item? GetItem(int itemId) => items.Find(i => i.id == itemId);

    public Item? GetItemTemplate(int id) => itemTemplates.Find(i => i.id == id);

    public int GetAmount(int itemId) => GetItem(itemId)?.amount ?? 0;

    public void Add(int itemId, int amount)
    {
        var item = GetItem(itemId);
        if (item is null)
        {
            return;
        }

        item.amount = (int)Math.Clamp((long)item.amount + amount, 0L, int.MaxValue);
        Collected?.Invoke(item, amount);
    }

    /// <summary>
    /// Adds as many as fit under the item's maximum (a maximum of 0 means no limit) and returns how
    /// many went in: 0 for an unknown item or a full stack.
    /// </summary>
    public int AddUpToMax(int itemId, int amount)
    {
        var item = GetItem(itemId);
        if (item is null || amount <= 0)
        {
            return 0;
        }

        long room = item.maxAmount > 0 ? Math.Max(0L, (long)item.maxAmount - item.amount) : int.MaxValue;
        int added = (int)Math.Min(amount, room);
        if (added > 0)
        {
            Add(itemId, added);
        }

        return added;
    }

    public bool Subtract(int itemId, int amount)
    {
        var item = GetItem(itemId);
        if (item is null || amount < 0 || (long)item.amount - amount < 0)
        {
            return false;
        }

        item.amount -= amount;
        return true;
    }

    public Item GetRandomItem() => items[RandomUtil.Range(0, items.Count)];

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public InventoryControllerSaveData GetSaveData(InventoryControllerSaveData? into = null)
    {
        var record = into ?? new InventoryControllerSaveData();
        var list = record.items = SaveRecords.Sized(record.items, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            list[i].id = items[i].id;
            list[i].amount = items[i].amount;
        }

        return record;
    }

    public void LoadSaveGame(InventoryControllerSaveData? data)
    {
        items = itemTemplates.ConvertAll(t => new Item(t));
        if (data?.items is null)
        {
            return;
        }

        foreach (var entry in data.items)
        {
            var item = GetItem(entry.id);
            if (item is not null)
            {
                item.amount = Math.Max(0, entry.amount);
            }
        }
    }
}
