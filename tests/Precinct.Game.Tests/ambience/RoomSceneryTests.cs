using Precinct.Engine.World;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.Ambience;

public class RoomSceneryTests
{
    private const int DetectiveOffice = 8;
    private const int Canteen = 27;
    private const int SupplyRoom = 28;

    private static Precinct.Game.Staff.Staff Hire(TestGame game)
    {
        game.Game.walletController.Add(Currency.DiamondsId, 1000);
        return game.Game.staffController.Hire(payWithDiamonds: true)!;
    }

    private static WorldSprite Figure(Room room, int slot) => (WorldSprite)room.staffObjects[slot];

    [Fact]
    public void An_officer_stands_in_the_room_while_in_a_slot_and_leaves_with_them()
    {
        var game = new TestGame();
        var office = StationFixture.Place(game, DetectiveOffice, 1);
        var canteen = StationFixture.Place(game, Canteen, 2);
        var staff = game.Game.staffController;
        Assert.Equal(3, office.staffObjects.Count);
        Assert.All(office.staffObjects, f => Assert.False(f.activeSelf));
        Assert.All(office.noStaffObjects, o => Assert.False(o.activeSelf));

        var first = Hire(game);
        var second = Hire(game);
        staff.Assign(office, 2, first);
        game.Host.Step();
        Assert.Equal(new[] { false, false, true }, office.staffObjects.Select(f => f.activeSelf));
        Assert.Equal(Room.FigureSprites[first.id % Room.FigureSprites.Length], Figure(office, 2).Sprite);
        Assert.All(office.noStaffObjects, o => Assert.True(o.activeSelf));

        // Another officer takes the slot: the figure is dressed for them.
        staff.Assign(office, 2, second);
        game.Host.Step();
        Assert.Equal(Room.FigureSprites[second.id % Room.FigureSprites.Length], Figure(office, 2).Sprite);

        // Moving the officer to another room empties the slot here and fills one there.
        staff.Assign(canteen, 0, second);
        game.Host.Step();
        Assert.All(office.staffObjects, f => Assert.False(f.activeSelf));
        Assert.All(office.noStaffObjects, o => Assert.False(o.activeSelf));
        Assert.True(canteen.staffObjects[0].activeSelf);
        Assert.Equal(Room.FigureSprites[second.id % Room.FigureSprites.Length], Figure(canteen, 0).Sprite);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void The_supply_room_shows_one_energy_stack_more_per_level(int level, int stacks)
    {
        var game = new TestGame();
        var supply = StationFixture.Place(game, SupplyRoom, 0);
        Assert.Equal(Room.MaxEnergyStacks, supply.energyStacks.Count);

        supply.level = level;
        game.Host.Step();

        Assert.Equal(stacks, supply.energyStacks.Count(s => s.activeSelf));
        Assert.True(supply.energyStacks[stacks - 1].activeSelf, "the stacks fill up from the first one");
    }

    [Fact]
    public void Only_the_supply_room_carries_energy_stacks()
    {
        var game = new TestGame();
        var office = StationFixture.Place(game, DetectiveOffice, 0);
        Assert.Empty(office.energyStacks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_busy_station_indoor_rooms_have_depth_outdoor_lots_only_shift_and_floors_have_none(bool reopened)
    {
        var game = new TestGame(1920, 1080);
        LateGameState.Apply(game.Game);
        game.Host.Step(5);
        if (reopened)
        {
            // Loaded rooms are placed while the station is still switched off; their scenery must follow.
            game.Game.Save();
            game = game.Reopen(TimeSpan.FromSeconds(5));
            game.Host.Step(5);
        }

        var built = game.Game.roomsController.rooms.Where(r => r.IsBuild()).ToList();
        Assert.Contains(built, r => r.IsOutdoor());
        Assert.Contains(built, r => r.IsFloorRoom());
        foreach (var room in built)
        {
            var s = room.parallaxScroller;
            if (room.IsFloorRoom())
            {
                Assert.Null(s);
                continue;
            }

            Assert.NotNull(s);
            if (room.IsOutdoor())
            {
                Assert.Null(s.assetsContainer);
                Assert.Null(s.wallLeft);
                Assert.Null(room.frame);
            }
            else
            {
                Assert.NotNull(s.wallLeft);
                Assert.NotNull(room.frame);
                Assert.True(room.frame.sortingOrder > s.wallLeft.sortingOrder && room.frame.sortingOrder < room.highLightOverlay!.sortingOrder, "the front covers the pieces, the highlight covers all");
                Assert.True(room.interiorSprite!.sortingOrder < s.ceiling!.sortingOrder);
            }

            for (int i = 0; i < room.staffObjects.Count; i++)
            {
                Assert.Equal(room.staff[i] >= 0, room.staffObjects[i].activeSelf);
            }
        }

        Assert.Empty(game.Stage.MissingPictures);
    }

    [Fact]
    public void A_free_indoor_slot_shows_one_furniture_sketch_and_an_outdoor_one_none()
    {
        var game = new TestGame();
        var slots = game.Game.roomsController.emptySlots;
        Assert.Contains(slots, s => s.type == 0);
        Assert.Contains(slots, s => s.type == 1);
        foreach (var slot in slots)
        {
            int shown = slot.layouts.Count(l => l.activeInHierarchy);
            Assert.Equal(slot.type == 0 ? 1 : 0, shown);
            Assert.Equal(slot.type == 0, slot.bg.activeSelf);
            Assert.Equal(slot.type == 1, slot.OutdoorMarker.activeSelf);
        }

        // Turned outdoor, the slot drops its sketch and its indoor background.
        var indoor = slots.First(s => s.type == 0);
        indoor.SetType(1);
        Assert.All(indoor.layouts, l => Assert.False(l.activeSelf));
        Assert.False(indoor.bg.activeSelf);
        Assert.True(indoor.OutdoorMarker.activeInHierarchy);
    }
}
