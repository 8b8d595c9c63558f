using System.Numerics;
using Precinct.Engine.Core;
using Precinct.Engine.Scene;
using Precinct.Engine.UI;
using Precinct.Engine.World;
using Precinct.Game.Core;
using Precinct.Game.Missions;
using Precinct.Game.Station;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.UI;

/// <summary>
/// The HUD at the window sizes players use, with everything it can show: no two of its pieces
/// overlap, none leaves the window, and none covers an outside slot of the station in the
/// overview or a pin on the city map. The HUD is walked as a tree, so a button added to it is
/// checked the moment it lands.
/// </summary>
public class HudLayoutTests
{
    // The player is at UTC+2 (TestGame); Double Experience runs 5–7 January 2027.
    private static readonly DateTime DuringDoubleXp = new(2027, 1, 6, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>Pieces that share an edge to within this many canvas units (a caption pill tucked under its button) touch; they do not overlap.</summary>
    private const float Touch = 3f;

    /// <summary>A piece of the HUD: what takes taps, or a box of it that shows something, with everything shown inside it.</summary>
    private readonly record struct Piece(string path, RectF rect);

    private static TestGame LateGame(int width, int height, int percent)
    {
        var game = new TestGame(width, height, utcStart: DuringDoubleXp);
        game.Host.Step();
        var preferences = game.Game.settingsController.preferences;
        preferences.uiScalePercent = percent;
        preferences.Save(game.Stage.Context.Storage);
        Assert.Equal(UICanvas.ScaleFor(width, height, percent / 100f), game.Stage.Canvas.Scale, 4);
        LateGameState.Apply(game.Game);
        // Both offers run, so their buttons (the level-up offer, fast forward's clock) are shown too.
        long now = ((IClock)game.Host.Clock).UnixSeconds;
        game.Game.promotionsController.levelUpPromotionExpireTime = now + 3600;
        game.Game.promotionsController.levelUpPromotionLevel = 60;
        game.Game.promotionsController.fastForwardExpireTime = now + 86400;
        game.Host.RunFor(0.5f);
        Assert.True(game.Game.hudVC.levelUpPromotionButton.activeInHierarchy);
        return game;
    }

    // The window and the interface size: the reference sizes at 100 %, and a larger size up to the
    // largest a window offers, where the HUD takes its compact layout or is drawn smaller still.
    [Theory]
    [InlineData(1334, 750, 100)]
    [InlineData(1920, 1080, 100)]
    [InlineData(1024, 768, 100)]
    [InlineData(800, 600, 100)]
    [InlineData(1280, 1024, 100)]
    [InlineData(1334, 750, 110)]
    [InlineData(1334, 750, 130)]
    [InlineData(1334, 750, 150)]
    [InlineData(1920, 1080, 120)]
    [InlineData(1920, 1080, 150)]
    [InlineData(2560, 1440, 150)]
    [InlineData(1024, 768, 150)]
    [InlineData(800, 600, 150)]
    [InlineData(1280, 1024, 150)]
    [InlineData(1920, 1080, 80)]
    [InlineData(2560, 1080, 100)]
    [InlineData(2560, 1080, 150)]
    public void In_the_station_no_hud_piece_overlaps_another_leaves_the_window_or_covers_an_outside_slot(int width, int height, int percent)
    {
        var game = LateGame(width, height, percent);
        var hud = game.Game.hudVC;
        Assert.True(hud.liveEventButton.activeInHierarchy);
        ReserveComingButtons(hud);
        game.Host.Step();
        ShowEveryMark(hud.defaultHudNode);

        var pieces = PiecesOf(game);
        string where = " at " + width + "x" + height + " " + percent + " %:\n" + string.Join("\n", pieces.Select(p => p.path + " " + p.rect));
        Assert.True(pieces.Count >= 12, pieces.Count + " pieces" + where);
        AssertApartAndInside(game, pieces, where);

        var slots = OutsideSlots(game);
        Assert.Equal(3, slots.Count); // left and right of the ground floor, and the roof
        foreach (var piece in pieces)
        {
            foreach (var (slot, rect) in slots)
            {
                Assert.False(Overlap(piece.rect, rect, game), piece.path + " covers the outside slot " + slot + " " + rect + where);
            }
        }
    }

    // A window resized to another shape frames the station again: one made narrower than it started
    // still shows the whole building and both lots, and one made wider moves the right bar clear of its lot.
    [Theory]
    [InlineData(2560, 1080, 1334, 750)]
    [InlineData(1334, 750, 2560, 1080)]
    [InlineData(1920, 1080, 1024, 768)]
    [InlineData(800, 600, 2560, 1080)]
    public void After_a_resize_the_station_is_framed_for_the_window_s_new_shape(int fromWidth, int fromHeight, int width, int height)
    {
        var game = LateGame(fromWidth, fromHeight, 100);
        game.Host.SetScreenSize(width, height);
        game.Host.RunFor(0.5f);
        Assert.Equal(width == 2560 ? 2 : 4, game.Game.hudVC.RightBarRows);

        var pieces = PiecesOf(game);
        string where = " after " + fromWidth + "x" + fromHeight + " -> " + width + "x" + height;
        AssertApartAndInside(game, pieces, where);
        foreach (var (slot, rect) in OutsideSlots(game))
        {
            Assert.True(rect.x >= 0f && rect.y >= 0f && rect.xMax <= width && rect.yMax <= height, "the outside slot " + slot + " " + rect + " leaves the window" + where);
            foreach (var piece in pieces)
            {
                Assert.False(Overlap(piece.rect, rect, game), piece.path + " covers the outside slot " + slot + " " + rect + where);
            }
        }
    }

    [Theory]
    [InlineData(1334, 750, 100)]
    [InlineData(1920, 1080, 100)]
    [InlineData(1024, 768, 100)]
    [InlineData(800, 600, 100)]
    [InlineData(2560, 1080, 100)]
    [InlineData(1280, 1024, 100)]
    [InlineData(1334, 750, 110)]
    [InlineData(1334, 750, 150)]
    [InlineData(1920, 1080, 120)]
    [InlineData(1920, 1080, 150)]
    [InlineData(2560, 1440, 150)]
    [InlineData(2560, 1080, 150)]
    [InlineData(800, 600, 150)]
    [InlineData(1280, 1024, 150)]
    public void On_the_map_no_hud_piece_overlaps_another_leaves_the_window_or_covers_a_pin(int width, int height, int percent)
    {
        var game = LateGame(width, height, percent);
        var hud = game.Game.hudVC;
        game.Host.Tap("MapButton");
        game.Host.RunFor(1f);
        Assert.True(hud.mapNode.activeInHierarchy);
        ReserveComingButtons(hud);
        game.Host.Step();
        ShowEveryMark(hud.defaultHudNode);

        var pieces = PiecesOf(game);
        string where = " at " + width + "x" + height + " " + percent + " %:\n" + string.Join("\n", pieces.Select(p => p.path + " " + p.rect));
        AssertApartAndInside(game, pieces, where);

        var pins = new List<UIObject>();
        Collect(hud.roomOverlayRoot, o => o is MapPin, pins);
        Assert.True(pins.Count >= 5, pins.Count + " pins");
        foreach (MapPin pin in pins)
        {
            AssertUncovered(game, pieces, pin, where);
        }

        // Not only today's missions: a pin may stand at any place of the city. The largest pin (a
        // waiting one, with its glow) walks through them all.
        var walker = (MapPin)pins.MaxBy(p => Union(p).width)!;
        var origin = game.Scene.mapView.WorldPosition;
        foreach (var place in game.Game.mapController.validLocations)
        {
            walker.worldPoint = MapPin.WorldPointOf(origin, place);
            walker.Refresh(0f);
            AssertUncovered(game, pieces, walker, where);
        }
    }

    // A larger interface size grows the HUD in the window as far as its top bar still fits (the bars
    // beside the street and the city's map make room for it); a smaller one shrinks it all the way.
    [Theory]
    [InlineData(1334, 750, 110, 1.1f, 1.1f)]
    [InlineData(1334, 750, 150, 1.15f, 1.5f)]
    [InlineData(1920, 1080, 150, 1.15f, 1.5f)]
    [InlineData(2560, 1440, 150, 1.15f, 1.5f)]
    [InlineData(800, 600, 130, 1.15f, 1.3f)]
    [InlineData(1920, 1080, 80, 0.8f, 0.8f)]
    public void A_larger_interface_size_grows_the_hud_as_far_as_its_bar_fits_the_window(int width, int height, int percent, float least, float most)
    {
        float At(int p)
        {
            var game = LateGame(width, height, p);
            return ScreenRect(game.Host.Find<UIObject>("LevelBox")).width;
        }

        float growth = At(percent) / At(100);
        Assert.InRange(growth, least - 0.005f, most + 0.005f);
    }

    /// <summary>No piece covers the pin or its strength or time pill, which is drawn in the layer over every pin.</summary>
    private static void AssertUncovered(TestGame game, List<Piece> pieces, MapPin pin, string where)
    {
        foreach (var part in new UIObject[] { pin, pin.infoPill })
        {
            var rect = Union(part);
            foreach (var piece in pieces)
            {
                Assert.False(Overlap(piece.rect, rect, game), piece.path + " covers " + part.Path + " " + rect + where);
            }
        }
    }

    private static void AssertApartAndInside(TestGame game, List<Piece> pieces, string where)
    {
        var window = new RectF(0f, 0f, game.Host.Stage.ScreenSize.X, game.Host.Stage.ScreenSize.Y);
        for (int i = 0; i < pieces.Count; i++)
        {
            var r = pieces[i].rect;
            Assert.True(r.x >= 0f && r.y >= 0f && r.xMax <= window.width && r.yMax <= window.height, pieces[i].path + " " + r + " leaves the window" + where);
            for (int j = i + 1; j < pieces.Count; j++)
            {
                Assert.False(Overlap(r, pieces[j].rect, game), pieces[i].path + " overlaps " + pieces[j].path + where);
            }
        }
    }

    /// <summary>Whether two screen rectangles share more than an edge.</summary>
    private static bool Overlap(RectF a, RectF b, TestGame game)
    {
        float touch = Touch * game.Host.Stage.Canvas.Scale;
        float w = MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x);
        float h = MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y);
        return w > touch && h > touch;
    }

    // ----- the HUD as a tree -----

    /// <summary>
    /// The outermost shown objects of the HUD that take taps, and its fixed boxes that show
    /// something without taking taps (the level ring); stretched layers are walked through.
    /// </summary>
    private static List<Piece> PiecesOf(TestGame game)
    {
        var pieces = new List<Piece>();
        Walk(game.Game.hudVC.defaultHudNode, pieces);
        return pieces;
    }

    private static void Walk(UIObject node, List<Piece> pieces)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is not UIObject child || !child.activeInHierarchy)
            {
                continue;
            }

            bool stretched = child.anchorMin != child.anchorMax;
            if (!stretched && (child.raycastTarget || (!TakesTaps(child) && Shows(child))))
            {
                pieces.Add(new Piece(child.Path, Union(child)));
            }
            else
            {
                Walk(child, pieces);
            }
        }
    }

    private static bool TakesTaps(UIObject node)
    {
        var found = new List<UIObject>();
        Collect(node, o => o.raycastTarget, found);
        return found.Count > 0;
    }

    private static bool Shows(UIObject node)
    {
        var found = new List<UIObject>();
        Collect(node, o => o is UIImage || o is UILabel { text.Length: > 0 }, found);
        return found.Count > 0;
    }

    private static void Collect(SceneObject node, Func<UIObject, bool> match, List<UIObject> found)
    {
        if (node is UIObject ui && ui.activeInHierarchy && match(ui))
        {
            found.Add(ui);
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i).activeInHierarchy)
            {
                Collect(node.GetChild(i), match, found);
            }
        }
    }

    /// <summary>The screen rectangle of the object and of every picture and text shown inside it (a balance's burst flies off by design).</summary>
    private static RectF Union(UIObject o)
    {
        var shown = new List<UIObject> { o };
        Collect(o, x => (x is UIImage || x is UILabel { text.Length: > 0 }) && !InBurst(x), shown);
        var rect = ScreenRect(o);
        foreach (var s in shown)
        {
            var r = ScreenRect(s);
            rect = RectF.FromMinMax(MathF.Min(rect.x, r.x), MathF.Min(rect.y, r.y), MathF.Max(rect.xMax, r.xMax), MathF.Max(rect.yMax, r.yMax));
        }

        return rect;
    }

    private static bool InBurst(SceneObject o)
    {
        for (var p = o.parent; p is not null; p = p.parent)
        {
            if (p is BalanceEffect)
            {
                return true;
            }
        }

        return false;
    }

    private static RectF ScreenRect(UIObject o)
    {
        var r = o.LocalRectangle;
        var m = o.ScreenMatrix;
        var a = m.Transform(new Vector2(r.x, r.y));
        var b = m.Transform(new Vector2(r.xMax, r.yMax));
        return RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>Every badge and mark a HUD button can wear, shown at once.</summary>
    private static void ShowEveryMark(UIObject root)
    {
        var buttons = new List<UIObject>();
        Collect(root, o => o is UIButton, buttons);
        foreach (var button in buttons)
        {
            for (int i = 0; i < button.ChildCount; i++)
            {
                if (button.GetChild(i) is UIImage mark && !mark.activeSelf)
                {
                    mark.SetActive(true);
                }
            }
        }
    }

    // ----- the world -----

    /// <summary>The screen rectangles of the station's outside slots (the two beside the ground floor and the roof's), built or free.</summary>
    private static List<(GridCoord slot, RectF rect)> OutsideSlots(TestGame game)
    {
        var g = game.Game;
        int floors = g.roomsController.GetNumFloorsUnlocked();
        var camera = game.Host.Stage.WorldCamera;
        var list = new List<(GridCoord, RectF)>();
        var rooms = g.roomsController.rooms.Cast<Room>().Concat(g.roomsController.emptySlots);
        foreach (var room in rooms)
        {
            if (!room.activeInHierarchy || !room.gridCoord.IsAssigned || BuildingGeometry.EmptySlotType(room.gridCoord, floors) != 1)
            {
                continue;
            }

            var box = room.GetComponent<BoxCollider2D>()!;
            var c = room.WorldPosition + box.offset;
            var a = camera.WorldToScreenPoint(c - box.size * 0.5f);
            var b = camera.WorldToScreenPoint(c + box.size * 0.5f);
            list.Add((room.gridCoord, RectF.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y))));
        }

        return list;
    }

    // ----- places kept for buttons still to come -----

    /// <summary>
    /// The settings button at the top bar's right end, the level-up offer beside the live-event
    /// box, and fast forward in the left bar under the wheel: until they are built, a stand-in of
    /// their size holds each place, so the test proves the place free.
    /// </summary>
    private static void ReserveComingButtons(Hud hud)
    {
        if (Find(hud, "SettingsButton") is null)
        {
            Ui.IconButton(hud.defaultHudNode, "ReservedForSettingsButton", "ui/button_blue", Ui.TopRight, new Vector2(-6f, -15f), new Vector2(48f, 48f));
        }

        if (Find(hud, "LevelUpPromotionButton") is null)
        {
            var beside = hud.liveEventBox.anchoredPosition + new Vector2(hud.liveEventBox.sizeDelta.X + 12f, 0f);
            Ui.Box(hud.defaultHudNode, "ReservedForLevelUpPromotionButton", Ui.TopLeft, beside, hud.liveEventBox.sizeDelta).raycastTarget = true;
        }

        if (Find(hud, "FastForwardButton") is null)
        {
            Ui.IconButton(hud.leftBar, "ReservedForFastForwardButton", "ui/button_blue", Ui.Top, new Vector2(0f, -378f), new Vector2(112f, 112f));
        }
    }

    private static UIObject? Find(Hud hud, string name)
    {
        var found = new List<UIObject>();
        Collect(hud, o => o.name == name, found);
        return found.Count > 0 ? found[0] : null;
    }
}
