/*
 * Names the effect a LiveEventConfig carries; LiveEventsController.IsTypeActive matches it against
 * the first running event's config, so at most one type is active at a time.
 */
namespace Precinct.Game.Economy;

public enum LiveEventType
{
    DoubleXP = 0,
    DoubleMoney = 1,
    DoubleGems = 2,
    DoubleEnergyRegeneration = 3,
    MissionsFinishFaster = 4,
    DoubleMissionsOnMap = 5,
    DoubleItems = 6,
    BlackFridayDiscount = 7,
    CyberMondayDiscount = 8,
    ValentineDiscount = 9,
    SuperBowlDiscount = 10,
    CollectBadges = 11,
    CollectCriminals = 12,
    CollectEasterEggs = 13,
    CollectPumpkins = 14,
    CollectSnowFlakes = 15,
}
