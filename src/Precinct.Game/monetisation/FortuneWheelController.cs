using Precinct.Engine.Scene;
using Precinct.Game.Core;
using Precinct.Game.Core.Save;

namespace Precinct.Game.Monetisation;

/// <summary>
/// The fortune wheel's timers (the free spin every 16 hours, a video spin at most every 30 minutes)
/// and the spin itself: the slot is drawn and paid the moment the player presses Spin, so the
/// wheel's animation only shows a prize that is already in the wallet.
/// </summary>
public sealed class FortuneWheelController : SceneObject
{
    public const long DailySpinInterval = 57600;
    public const long VideoSpinInterval = 1800;

    public FortuneWheelController(WheelContent content)
        : base("FortuneWheelController")
    {
        slots = content.slots;
        lightCount = content.lights;
    }

    public GameController gameController = null!;
    public long lastDefaultSpinUsedTime;
    public long lastVideoSpinUsedTime;
    public bool didWatchVideoForSpin;

    /// <summary>The eight slots in the order of their angles: slot i sits i × 45° clockwise from the pointer.</summary>
    public readonly IReadOnlyList<FortuneWheelSlot> slots;

    public readonly int lightCount;

    /// <summary>The spin paid but not yet shown on the rewards screen, or none.</summary>
    public WheelSpin? pendingSpin { get; private set; }

    public bool IsDailySpinAvailable() => GetDailySpinTimeRemaining() < 0;

    public long GetDailySpinTimeRemaining() => lastDefaultSpinUsedTime + DailySpinInterval - TimeUtil.GetUnixTime();

    public void ResetDailySpin() => lastDefaultSpinUsedTime = TimeUtil.GetUnixTime();

    public bool IsVideoSpinAvailable() => didWatchVideoForSpin;

    /// <summary>A video may be watched for a spin: the interval since the last video spin has passed and a video is loaded.</summary>
    public bool IsVideoAvailable() => GetVideoSpinTimeRemaining() < 0 && gameController.adController.IsRewardedVideoLoaded;

    public long GetVideoSpinTimeRemaining() => lastVideoSpinUsedTime + VideoSpinInterval - TimeUtil.GetUnixTime();

    public void ResetVideoSpin()
    {
        lastVideoSpinUsedTime = TimeUtil.GetUnixTime();
        didWatchVideoForSpin = false;
    }

    public bool IsSpinAvailable() => IsDailySpinAvailable() || didWatchVideoForSpin;

    /// <summary>A watched video earned a spin; it waits, saved, until it is used.</summary>
    public void GrantVideoSpin()
    {
        didWatchVideoForSpin = true;
        gameController.Save();
    }

    /// <summary>
    /// Uses the free spin if it is there, else the earned video spin; draws a slot from the game's
    /// seeded random (every slot alike), pays it and saves once, the used spin and the prize together.
    /// Returns null when no spin is available or one is still waiting to be shown.
    /// </summary>
    public WheelSpin? Spin()
    {
        if (pendingSpin is not null || !IsSpinAvailable() || slots.Count == 0)
        {
            return null;
        }

        if (IsDailySpinAvailable())
        {
            ResetDailySpin();
        }
        else
        {
            ResetVideoSpin();
        }

        int index = RandomUtil.Range(0, slots.Count);
        var slot = slots[index];
        int paid;
        if (slot.type == FortuneWheelObjectType.ITEM)
        {
            paid = gameController.inventoryController.AddUpToMax(slot.id, slot.amount);
        }
        else
        {
            gameController.walletController.Add(slot.id, slot.amount);
            paid = slot.amount;
        }

        // Where in its slot the pointer stops, for the look of it: never on a border.
        float offset = RandomUtil.Range(-18f, 18f);
        float spinTime = RandomUtil.Range(3f, 5f);
        gameController.Save();
        pendingSpin = new WheelSpin(index, slot, paid, Mod360(index * 45f + offset), spinTime);
        return pendingSpin;
    }

    /// <summary>The rewards screen took the pending spin.</summary>
    public WheelSpin? TakePendingSpin()
    {
        var spin = pendingSpin;
        pendingSpin = null;
        return spin;
    }

    /// <summary>The slot under the pointer for a wheel turned <paramref name="degrees"/> counter-clockwise: slot 0 covers −22.5° to 22.5°.</summary>
    public static int SlotIndexForAngle(float degrees) => (int)(Mod360(degrees + 22.5f) / 45f) % 8;

    public static float Mod360(float degrees)
    {
        float m = degrees % 360f;
        return m < 0f ? m + 360f : m;
    }

    /// <summary>The record of the save: written into <paramref name="into"/> when given (the save reuses its records), else a new one.</summary>
    public FortuneWheelControllerSaveData GetSaveData(FortuneWheelControllerSaveData? into = null)
    {
        var record = into ?? new FortuneWheelControllerSaveData();
        record.lastDefaultSpinUsedTime = lastDefaultSpinUsedTime;
        record.lastVideoSpinUsedTime = lastVideoSpinUsedTime;
        record.didWatchVideoForSpin = didWatchVideoForSpin;
        return record;
    }

    /// <summary>
    /// The three fields start from zero, then take the saved values when there are some; a spin
    /// time a clock set back since left ahead of now counts as now.
    /// </summary>
    public void LoadSaveGame(FortuneWheelControllerSaveData? data)
    {
        lastDefaultSpinUsedTime = 0;
        lastVideoSpinUsedTime = 0;
        didWatchVideoForSpin = false;
        pendingSpin = null;
        if (data is not null)
        {
            long now = TimeUtil.GetUnixTime();
            lastDefaultSpinUsedTime = SaneTime.LastUsed(data.lastDefaultSpinUsedTime, now);
            lastVideoSpinUsedTime = SaneTime.LastUsed(data.lastVideoSpinUsedTime, now);
            didWatchVideoForSpin = data.didWatchVideoForSpin;
        }
    }
}

/// <summary>One paid spin: the slot drawn, what it held, how much went in, where the wheel comes to rest and how long it spins fast.</summary>
public sealed record WheelSpin(int slotIndex, FortuneWheelSlot slot, int amountPaid, float finalAngle, float spinTime);
