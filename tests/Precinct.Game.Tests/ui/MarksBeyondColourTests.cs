/*
 * Puts a test game into one state, steps it, and reads the draw items of the host's last frame
 * back as sprite ids or label text. Rooms and widgets are first turned into screen rectangles by
 * the two ScreenRect overloads, and SpritesDrawnIn then reports what was drawn inside them. The
 * queries see only the last frame, so a step has to come between a change of state and the reading
 * of it. Where two pictures could differ by colour alone, their SVG sources are compared too, with
 * fills and strokes stripped.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Precinct.Engine.Core;
using Precinct.Engine.Rendering;
using Precinct.Engine.UI;
using Precinct.Game.Core;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;

namespace Precinct.Game.Tests.UI;

/// <summary>
/// Every state the game tells by a colour is also told by a shape or a word: for each, the last
/// frame is read for the picture or the text drawn over the widget, and no two states share one.
/// </summary>
public partial class MarksBeyondColourTests
{
    /// <summary>The drawn pictures whose middle lies inside a screen rectangle, by id.</summary>
    private static HashSet<string> SpritesDrawnIn(TestGame game, RectF area)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        var items = game.Host.LastFrame.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            // Text is read by TextDrawn instead. A quad under half opacity counts as not drawn, so
            // a faded mark cannot satisfy a test.
            if (item.kind != DrawKind.Quad || item.color.a < 0.5f)
            {
                continue;
            }

            // The mean of the four corners is the centre even of a turned or mirrored quad: (0,0),
            // (4,0), (4,2), (0,2) give (2,1). Going by the centre leaves out a large backdrop that
            // merely overlaps the area.
            var middle = (item.p0 + item.p1 + item.p2 + item.p3) * 0.25f;
            if (area.Contains(middle))
            {
                found.Add(game.Stage.Assets.Sprites[item.sprite].Id);
            }
        }

        return found;
    }

    /// <summary>The texts drawn by a label in the last frame (none when it is hidden or empty).</summary>
    private static string? TextDrawn(TestGame game, UILabel label)
    {
        var items = game.Host.LastFrame.Items;
        for (int i = 0; i < items.Length; i++)
        {
            // The label is matched by reference, so another label with the same words does not
            // count.
            if (items[i].kind == DrawKind.Text && ReferenceEquals(items[i].label, label) && items[i].color.a >= 0.5f)
            {
                // The words come from the label as it is now, not from the frame, so the label
                // must not change between the step and this call.
                return label.text;
            }
        }

        return null;
    }

    /// <summary>
    /// Transforms two opposite corners and sorts them per axis, because the matrix may flip one:
    /// (10,50) and (30,20) become a rectangle from (10,20) to (30,50). Two corners are enough only
    /// while the widget is not tilted.
    /// </summary>
    private static RectF ScreenRect(UIObject o)
    {
        var r = o.LocalRectangle;
        var m = o.ScreenMatrix;
        var a = m.Transform(r.x, r.y);
        var b = m.Transform(r.xMax, r.yMax);
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Takes the room's world position as the centre of one slot and goes half a slot each way; the
    /// corners are sorted because the camera may flip an axis.
    /// </summary>
    private static RectF ScreenRect(TestGame game, Room room)
    {
        var camera = game.Stage.WorldCamera;
        var half = new Vector2(BuildingGeometry.SlotWidth, BuildingGeometry.SlotHeight) * 0.5f;
        var a = camera.WorldToScreenPoint(room.WorldPosition - half);
        var b = camera.WorldToScreenPoint(room.WorldPosition + half);
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Gives each caller a game of its own to alter. The steps after Apply make the last frame show
    /// the late station already.
    /// </summary>
    private static TestGame LateGame()
    {
        var game = new TestGame();
        game.Host.Step();
        LateGameState.Apply(game.Game);
        game.Host.Step(5);
        return game;
    }

    // ----- build and move mode -----

    public static TheoryData<string, string, string> Highlights() => new()
    {
        // state, the tint it has, the mark drawn over it
        { "a free slot the new room may go to", "red", RoomScenery.PlaceArrowSprite },
        { "a room the moving room may swap with", "red", RoomScenery.PlaceArrowSprite },
        { "the room being moved", "green", RoomScenery.MoveOriginSprite },
    };

    /// <summary>
    /// Enters the mode that the state's wording calls for, checks tint and mark on one highlighted
    /// room, then leaves the mode and checks that both marks are gone. The wording selects the
    /// branch, so a text changed in Highlights must be changed here as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Highlights))]
    public void Each_highlight_carries_its_own_mark_besides_its_tint(string state, string tint, string mark)
    {
        // The late station has no free slot left; a new one has nothing but free slots.
        bool building = state.StartsWith("a free slot", StringComparison.Ordinal);
        var game = building ? new TestGame() : LateGame();
        game.Host.Step();
        var g = game.Game;
        var rooms = g.roomsController;
        Room highlighted;
        if (building)
        {
            g.SwitchToBuildMode(rooms.GetRoom(Room.ReceptionId)!);
            highlighted = rooms.emptySlots.First(s => s.highlighted);
        }
        else
        {
            // Only a built indoor room with a place on the grid, and not of the extra floor type,
            // is picked to move; First throws if the late station has none.
            var moving = rooms.rooms.First(r => r.state == Room.StateBuildId && !r.IsOutdoor() && r.gridCoord.IsAssigned && r.type != RoomType.AddsExtraFloor);
            g.SwitchToMoveMode(moving);
            // The moving room is excluded, so the highlighted room found here is one it may swap
            // with.
            highlighted = state == "the room being moved" ? moving : rooms.rooms.First(r => r.highlighted && r != moving);
        }

        game.Host.Step(2);
        Assert.True(highlighted.highlighted);
        Assert.Equal(tint == "red" ? Room.HighlightRed : Room.HighlightGreen, highlighted.highlightColor);
        var drawn = SpritesDrawnIn(game, ScreenRect(game, highlighted));
        Assert.Contains(mark, drawn);
        // Finding the right mark is not enough: the other one must be absent, or the two states
        // could share both.
        var other = mark == RoomScenery.PlaceArrowSprite ? RoomScenery.MoveOriginSprite : RoomScenery.PlaceArrowSprite;
        Assert.DoesNotContain(other, drawn);

        g.SwitchToDefaultMode(false);
        // Without this step the frame read next would still be the one drawn in the mode.
        game.Host.Step();
        var after = SpritesDrawnIn(game, ScreenRect(game, highlighted));
        Assert.DoesNotContain(RoomScenery.PlaceArrowSprite, after);
        Assert.DoesNotContain(RoomScenery.MoveOriginSprite, after);
    }

    // ----- the room overlay -----

    [Fact]
    public void The_urgent_and_the_not_urgent_empty_seat_differ_in_shape_not_only_in_colour()
    {
        var game = LateGame();
        var rooms = game.Game.roomsController;
        // The test empties the first seat, so both rooms need at least one unlocked slot.
        var crew = rooms.rooms.First(r => r.type == RoomType.StaffForMissions && r.state == Room.StateBuildId && rooms.GetUnlockedSlots(r) > 0);
        var school = rooms.rooms.First(r => r.type == RoomType.TrainStaff && r.state == Room.StateBuildId && rooms.GetUnlockedSlots(r) > 0);
        // A staff entry of -1 is an empty seat; the steps below let the status overlays draw their
        // warnings for it.
        crew.staff[0] = -1;
        school.staff[0] = -1;
        game.Host.Step(2);

        var urgent = SpritesDrawnIn(game, ScreenRect(crew.statusOverlay!.staffWarning));
        var notUrgent = SpritesDrawnIn(game, ScreenRect(school.statusOverlay!.staffWarningYellow));
        Assert.Contains("mark/warning", urgent);
        Assert.Contains("mark/warning_yellow", notUrgent);

        // A gold copy of the triangle would tell them apart by colour alone: the bodies' outlines differ.
        Assert.NotEqual(BodyOutline("mark/warning"), BodyOutline("mark/warning_yellow"));
    }

    /// <summary>The first shape of a mark's picture with its fill left out: what it looks like without its colour.</summary>
    private static string BodyOutline(string id)
    {
        // The id doubles as a path, so "mark/warning" is read from art/mark/warning.svg in the
        // repository.
        string svg = File.ReadAllText(Path.Combine(RepositoryContent.Folder, "art", id + ".svg"));
        var shape = Shape().Match(svg);
        Assert.True(shape.Success, id);
        // Only paint attributes go, so a path with d="M0 0" fill="red" keeps its d and equals a
        // gold copy of itself.
        return Fill().Replace(shape.Value, "");
    }

    [GeneratedRegex("<(?:rect|path|circle|ellipse)\\s[^>]*>")]
    private static partial Regex Shape();

    /// <summary>
    /// The equals sign must follow the name directly, so stroke-width stays in the compared text.
    /// Colours given in a style attribute are not removed.
    /// </summary>
    [GeneratedRegex("\\s(?:fill|stroke)=\"[^\"]*\"")]
    private static partial Regex Fill();

    // ----- the mission's strength -----

    public static TheoryData<float, string, string> Strengths() => new()
    {
        // the team's strength over the crime's, the word and the picture beside the opponent
        { 1.5f, MissionStartVC.StrongText, MissionStartVC.StrongSprite },
        { 1f, MissionStartVC.StrongText, MissionStartVC.StrongSprite },
        { 0.75f, MissionStartVC.CloseText, MissionStartVC.CloseSprite },
        { 0.5f, MissionStartVC.CloseText, MissionStartVC.CloseSprite },
        { 0.3f, MissionStartVC.WeakText, MissionStartVC.WeakSprite },
        { 0f, MissionStartVC.WeakText, MissionStartVC.WeakSprite },
    };

    /// <summary>
    /// Works backwards from the wanted ratio: the team's strength is read first and the mission's
    /// is then set to team / ratio. A team of 30 at 0.75 faces a crime of 40.
    /// </summary>
    [Theory]
    [MemberData(nameof(Strengths))]
    public void The_team_against_the_crime_is_said_in_a_word_and_an_arrow_as_well_as_a_colour(float ratio, string word, string sprite)
    {
        var game = LateGame();
        var g = game.Game;
        var vc = g.hudVC.missionStartVC;
        var mission = g.missionController.activeMissions.First(m => m.state == MissionState.Appeared);
        vc.Setup(mission);
        if (ratio > 0f)
        {
            // The most powerful item lifts the team's strength; for ratio 0 none is chosen, as the
            // team must stay at 0.
            vc.itemId = g.inventoryController.itemTemplates.MaxBy(i => i.power)!.id;
        }

        int team = vc.GetTeamStrength();
        // At least 10 keeps the rounding below from moving the ratio far: 10 / 0.3 rounds to 33,
        // which is still 0.303.
        Assert.True(ratio == 0f ? team == 0 : team >= 10, "team strength " + team);
        // Ratio 0 cannot be divided by; 0 against 10 gives it directly.
        mission.strength = ratio == 0f ? 10 : (int)MathF.Round(team / ratio);
        // Setup ran before the strength was changed, so the screen has to work out its verdict
        // again.
        vc.Refresh();
        g.navigationController.PresentViewController(vc);
        game.Host.RunFor(0.3f);

        Assert.Equal(word, TextDrawn(game, vc.strengthVerdictLabel));
        Assert.Contains(sprite, SpritesDrawnIn(game, ScreenRect(vc.strengthVerdictIcon)));
        Assert.Equal(vc.teamStrengthLabel.color, vc.strengthVerdictLabel.color);
    }

    // ----- the pins on the map -----

    [Fact]
    public void Each_state_of_a_pin_has_its_own_picture_and_its_own_icon_or_word()
    {
        var game = LateGame();
        var g = game.Game;

        // The late station has missions waiting, under way and decided; one of each outcome is made sure of.
        var decided = g.missionController.activeMissions.Where(m => m.state is MissionState.CompletedSuccess or MissionState.CompletedFailure).ToList();
        // Two are needed because one is turned into a success and the other into a failure. The
        // list was built beforehand, so changing the states does not alter it.
        Assert.True(decided.Count >= 2);
        decided[0].state = MissionState.CompletedSuccess;
        decided[1].state = MissionState.CompletedFailure;
        g.SwitchToMap();
        game.Host.Step(3);
        var pins = ((MapView)g.mapNode.FindChild("MapView")!).activePins;
        var seen = new Dictionary<MissionState, string>();
        foreach (var pin in pins)
        {
            // Hidden pins, pins without a mission and further pins of a state already seen are
            // passed over, so the first visible pin speaks for its state.
            if (!pin.activeInHierarchy || pin.mission is not { } m || seen.ContainsKey(m.state))
            {
                continue;
            }

            var drawn = SpritesDrawnIn(game, ScreenRect(pin));
            var pill = SpritesDrawnIn(game, ScreenRect(pin.infoPill));
            // Puts what the pin shows into one string, the background first. For a running mission
            // only the length of its time text goes in, as the exact time is not compared. Another
            // state would add an entry of its own and break the count of four.
            string told = m.state switch
            {
                MissionState.Appeared => Has(drawn, MapPin.WaitingBg) + " " + Has(pill, g.missionController.defaultMissionStrengthIcon) + " " + TextDrawn(game, pin.powerLabel),
                MissionState.Started => Has(drawn, MapPin.RunningBg) + " " + Has(pill, "icon/clock") + " " + TextDrawn(game, pin.waitDuration)?.Length,
                MissionState.CompletedSuccess => Has(drawn, MapPin.SuccessBg) + " " + TextDrawn(game, pin.waitDuration),
                MissionState.CompletedFailure => Has(drawn, MapPin.FailureBg) + " " + TextDrawn(game, pin.waitDuration),
                _ => "",
            };
            seen[m.state] = told;
        }

        Assert.Equal(4, seen.Count);
        // The strength is not fixed, so its digits are cut off before comparing: a text ending in
        // " 125" loses three characters and ends in the space.
        Assert.Equal(MapPin.WaitingBg + " " + g.missionController.defaultMissionStrengthIcon + " ", seen[MissionState.Appeared][..^TrailingNumber(seen[MissionState.Appeared])]);
        Assert.StartsWith(MapPin.RunningBg + " icon/clock ", seen[MissionState.Started], StringComparison.Ordinal);
        Assert.Equal(MapPin.SuccessBg + " " + MapPin.CompletedText, seen[MissionState.CompletedSuccess]);
        Assert.Equal(MapPin.FailureBg + " " + MapPin.FailedText, seen[MissionState.CompletedFailure]);

        // The four pictures differ in their drawing, not only in their gradient: check, cross, stopwatch, empty face.
        var faces = new[] { MapPin.WaitingBg, MapPin.RunningBg, MapPin.SuccessBg, MapPin.FailureBg }.Select(Drawing).ToList();
        Assert.Equal(4, faces.Distinct().Count());
    }

    /// <summary>
    /// A missing picture becomes "(no id)" in the string, so the failed comparison names what was
    /// not drawn.
    /// </summary>
    private static string Has(HashSet<string> drawn, string id) => drawn.Contains(id) ? id : "(no " + id + ")";

    /// <summary>
    /// Returns how many digits end the string, not their value: "icon 125" gives 3.
    /// </summary>
    private static int TrailingNumber(string s)
    {
        int n = 0;
        while (n < s.Length && char.IsDigit(s[s.Length - 1 - n]))
        {
            n++;
        }

        Assert.True(n > 0, "no strength number under the waiting pin: " + s);
        return n;
    }

    /// <summary>A picture's shapes with every colour and gradient left out.</summary>
    private static string Drawing(string id)
    {
        string svg = File.ReadAllText(Path.Combine(RepositoryContent.Folder, "art", id + ".svg"));
        // Joins the stripped shapes in file order, so a shape added, changed or moved makes the
        // drawing differ.
        return string.Join("\n", AnyShape().Matches(svg).Select(m => Fill().Replace(m.Value, "")));
    }

    /// <summary>
    /// Also takes line elements, which Shape passes over, because here the whole drawing is
    /// compared and not just its body.
    /// </summary>
    [GeneratedRegex("<(?:rect|path|circle|ellipse|line)\\s[^>]*>")]
    private static partial Regex AnyShape();
}
