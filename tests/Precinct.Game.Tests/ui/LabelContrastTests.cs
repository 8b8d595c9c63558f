/*
 * Finds text that is hard to read by working out the colour behind each run in the last drawn
 * frame and taking the contrast ratio of the two. Open or the surface test sets up a game, Scan
 * walks the frame's text, and Beneath mixes the quads drawn earlier, using fills that PanelColours
 * reads from the SVG art and caches in Panels. Pairs below Readable are listed in the failure.
 * Other theories skip the frame and check button captions and inks against panel fills directly.
 * Scan sees only what has been drawn, so the host must run after every change.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Precinct.Engine.Core;
using Precinct.Engine.Rendering;
using Precinct.Engine.Text;
using Precinct.Game.Core;
using Precinct.Game.Economy;
using Precinct.Game.Missions;
using Precinct.Game.Tests.Support;
using Precinct.Game.UI;

namespace Precinct.Game.Tests.UI;

/// <summary>
/// Every coloured run of every label on every screen, as the frame draws it, is read against the
/// panel drawn beneath it: the panel's own colours come from its art, multiplied by its tint.
/// </summary>
public partial class LabelContrastTests
{
    /// <summary>
    /// The WCAG AA minimum for normal text. The limit itself passes; grey #777777 on white, at
    /// about 4.48, does not.
    /// </summary>
    private const double Readable = 4.5;

    // The player is at UTC+2 (TestGame); Double Experience runs 5–7 January 2027, announced two days before.
    private static readonly DateTime DuringDoubleXp = new(2027, 1, 6, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Within the two days of notice, so the event button opens the announcement instead of the
    /// running event.
    /// </summary>
    private static readonly DateTime BeforeDoubleXp = new(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Each name needs a case in Open; without one no screen is opened and Scan fails on the
    /// missing top screen. Names that begin with First are opened in an early game, the others in a
    /// late one.
    /// </summary>
    public static TheoryData<string> Screens() => new()
    {
        "Build", "FirstBuild", "Details", "FirstDetails", "StaffForRoom", "StaffList", "Hire", "Missions", "MissionStart", "Inventory", "MissionRewards", "LevelUp",
        "LiveEvent", "LiveEventAnnouncement", "QuitDialog", "RushDialog",
        "MissionUnderWay", "Wheel", "BuyGems", "BuyMoney", "BuyEnergy", "Settings", "Saves", "Terms", "RateApp",
        "FastForward", "LevelUpPromotion", "NewStaffUnlocked", "Bundle",
    };

    /// <summary>What lies over the station and the map without a screen: the HUD's pills, buttons and badges, the room overlays, the toast.</summary>
    public static TheoryData<string> Surfaces() => new() { "Station", "FirstStation", "Map", "Toast", "BuildMode" };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Every_label_over_the_station_reads_against_the_panel_beneath_it(string surface)
    {
        var game = new TestGame();
        game.Host.Step();
        var g = game.Game;
        if (surface == "FirstStation")
        {
            Player.Build(game, Precinct.Game.Station.Room.ReceptionId);
            game.Wait(TimeSpan.FromSeconds(2));
        }
        else
        {
            LateGameState.Apply(g);
            game.Host.Step(5);
        }

        // Station and FirstStation have no case, because they are scanned just as they were set up
        // above.
        switch (surface)
        {
            case "Map": g.SwitchToMap(); break;
            case "Toast": ((NotificationToast)game.Stage.Canvas.FindChild("NotificationToast")!).Show("Training finished", "Sam is back from the shooting range."); break;
            case "BuildMode": g.SwitchToMoveMode(g.roomsController.GetRoom(2)!); break;
        }

        game.Host.RunFor(1f);
        // With a screen open its labels would be left out of this scan, while its panels could
        // still lie behind or over the HUD.
        Assert.Null(g.navigationController.Top);
        var pieces = Scan(game, screen: null);
        // An empty scan would otherwise pass without having checked anything.
        Assert.NotEmpty(pieces);
        if (surface == "Toast")
        {
            // Shows that the toast was still drawn after the one-second run and was part of the
            // scan.
            Assert.Contains(pieces, p => p.label == "NotificationTitle");
        }

        // A label gives one piece for each possible panel colour, and the same text can occur in
        // many rows, so equal lines are merged. All failures are reported at once.
        var unreadable = pieces.Where(p => p.ratio < Readable).Select(p => p.ToString()).Distinct().ToList();
        Assert.True(unreadable.Count == 0, surface + ":\n" + string.Join("\n", unreadable));
    }

    /// <summary>
    /// Every button picture with the caption every text button writes on it, outline and all, and
    /// the badge with its white count: whichever screen puts them together next.
    /// </summary>
    public static TheoryData<string> CaptionsOnButtons()
    {
        var data = new TheoryData<string>();
        foreach (var sprite in new[] { "ui/button_green", "ui/button_blue", "ui/button_red", "ui/button_grey", "ui/badge", "ui/pill" })
        {
            data.Add(sprite);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CaptionsOnButtons))]
    public void A_caption_reads_on_every_colour_of_its_button(string sprite)
    {
        // Built under a bare parent without a game: the caption's colour and outline are all that
        // is needed, so no frame has to be drawn.
        var button = Ui.TextButton(new Precinct.Engine.UI.UIObject("Parent"), "Button", sprite, "Start", Ui.Center, Vector2.Zero, new Vector2(200f, 80f));
        // Relies on the caption being the button's first child; the cast fails if another kind of
        // object comes before it.
        var label = (Precinct.Engine.UI.UILabel)button.GetChild(0);
        var (colours, _) = PanelColours(sprite)!.Value;
        foreach (var under in colours)
        {
            // The outline is mixed over the button by its own alpha. Black at alpha 0.5 over
            // white, for example, gives a mid grey, and the caption is measured against that.
            var beneath = Rgba.Lerp(under, label.outlineColor.WithAlpha(1f), label.outlineColor.a);
            double ratio = Contrast(label.color, beneath);
            Assert.True(ratio >= Readable, sprite + " " + Hex(under) + ": " + ratio.ToString("F2", CultureInfo.InvariantCulture));
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_label_reads_against_the_panel_beneath_it(string screen)
    {
        var game = Open(screen);
        var pieces = Scan(game);
        Assert.NotEmpty(pieces);
        var unreadable = pieces.Where(p => p.ratio < Readable).Select(p => p.ToString()).Distinct().ToList();
        Assert.True(unreadable.Count == 0, screen + ":\n" + string.Join("\n", unreadable));
    }

    /// <summary>The inks for light places against every light panel and row the screens tint, and the gold against the dark ones.</summary>
    public static TheoryData<string, string> InkOnPanel()
    {
        // The screens are constructed here only to read the colours they start with, so a change
        // to one of those colours is tested without editing this list. For panel_body only the
        // first fill, that of its body, is taken.
        var lights = new (string name, Rgba colour)[]
        {
            ("panel_body", PanelColours("ui/panel_body")!.Value.colours[0]),
            ("white", Rgba.White),
            ("even row", MissionsCellParts.EvenRow),
            ("odd row", MissionsCellParts.OddRow),
            ("item slot", new MissionStartVC().itemBackgroundColor),
            ("reward item", new Precinct.Game.Monetisation.RewardsVC().itemBgColor),
            ("reward injured", new Precinct.Game.Monetisation.RewardsVC().injuredBgColor),
        };
        var data = new TheoryData<string, string>();
        // Every ink is paired with every light panel: 4 inks and 7 panels give 28 rows. Name and
        // colour travel together in one string, so the test's name shows both.
        foreach (var (ink, colour) in new[] { ("GoldInk", Palette.GoldInk), ("RedInk", Palette.RedInk), ("BlueInk", Palette.BlueInk), ("GreenInk", Palette.GreenInk) })
        {
            foreach (var (panel, under) in lights)
            {
                data.Add(ink + " " + Hex(colour), panel + " " + Hex(under));
            }
        }

        // The team's chance is written in one of three colours (with its word beside), and a running pin's countdown in its own.
        var vc = new MissionStartVC();
        var onDark = new (string name, Rgba colour, string panel)[]
        {
            ("Highlight", Colour(Palette.Highlight), "ui/panel"),
            ("Highlight", Colour(Palette.Highlight), "ui/pill"),
            ("high chance", vc.highWinChanceColor, "ui/panel"),
            ("medium chance", vc.mediumWinChanceColor, "ui/panel"),
            ("low chance", vc.lowWinChanceColor, "ui/panel"),
            ("running pin", MapPin.RunningTextColor, "ui/pill"),
        };
        foreach (var (name, colour, panel) in onDark)
        {
            // A picture may use one fill for several shapes; without Distinct the same row would
            // be added more than once.
            foreach (var dark in PanelColours(panel)!.Value.colours.Distinct())
            {
                data.Add(name + " " + Hex(colour), panel + " " + Hex(dark));
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(InkOnPanel))]
    public void An_ink_meant_for_a_panel_reads_on_it(string ink, string panel)
    {
        // The last seven characters are the # and six digits written by Hex, so "white #FFFFFF"
        // yields "#FFFFFF". Both strings must therefore end in the colour.
        Assert.True(Contrast(Parse(ink[^7..]), Parse(panel[^7..])) >= Readable, ink + " on " + panel);
    }

    /// <summary>
    /// Turns an opening colour tag into its colour by laying out one tagged letter and reading the
    /// colour of the first run. This uses the game's own markup parser; a tag that sets no colour
    /// makes Value throw.
    /// </summary>
    private static Rgba Colour(string openingTag)
    {
        var layout = new TextLayout();
        layout.Build(openingTag + "x</color>", true, ApproximateFontMetrics.Instance, 20f, 20f, false, false, new RectF(0f, 0f, 100f, 40f), TextAlignment.Left);
        return layout.Runs[0].color!.Value;
    }

    /// <summary>
    /// White on black is (1 + 0.05) / (0 + 0.05) = 21. Both sides are rounded to one decimal before
    /// they are compared, so 4.48 stands for any result that rounds to 4.5.
    /// </summary>
    [Theory]
    [InlineData(0xFFFFFF, 0x000000, 21.0)]
    [InlineData(0xFFE678, 0x1E2A44, 11.5)]
    [InlineData(0xFFE678, 0xF5F0E8, 1.1)]
    [InlineData(0x777777, 0xFFFFFF, 4.48)]
    public void Contrast_is_the_ratio_of_relative_luminances(uint text, uint panel, double expected)
    {
        Assert.Equal(expected, Contrast(Rgba.FromRgb(text), Rgba.FromRgb(panel)), 1);
    }

    /// <summary>
    /// Starts a game at a fitting date and stage, opens the named screen and runs on until it has
    /// been drawn. The late state has to come before the switch, because several cases pick a room,
    /// a mission or a staff member from it, and First throws when no mission is in the wanted
    /// state.
    /// </summary>
    private static TestGame Open(string screen)
    {
        var start = screen switch
        {
            "LiveEvent" => DuringDoubleXp,
            "LiveEventAnnouncement" => BeforeDoubleXp,
            _ => TestGame.DefaultStart,
        };
        var game = new TestGame(utcStart: start);
        game.Host.Step();
        var g = game.Game;
        var hud = g.hudVC;
        if (screen.StartsWith("First", StringComparison.Ordinal))
        {
            // Early on, most rooms and upgrades still wait for a level.
            Player.Build(game, Precinct.Game.Station.Room.ReceptionId);
            game.Wait(TimeSpan.FromSeconds(10));
        }
        else
        {
            LateGameState.Apply(g);
            game.Host.Step(5);
        }

        switch (screen)
        {
            case "FirstBuild": hud.OpenBuildScreen(); break;
            case "FirstDetails": hud.OpenBuildingDetails(g.roomsController.GetRoom(Precinct.Game.Station.Room.ReceptionId)!); break;
            case "StaffForRoom":
                var list = hud.staffOverviewVC;
                // Mode, room and index are set before the list is presented, since presenting it
                // passes none of them.
                list.mode = Precinct.Game.Staff.StaffOverviewVC.Mode.SelectStaffForRoom;
                list.room = g.roomsController.GetRoom(2);
                list.staffIdx = 0;
                g.navigationController.PresentViewController(list);
                break;
            case "Build": hud.OpenBuildScreen(); break;
            case "Details": hud.OpenBuildingDetails(g.roomsController.GetRoom(2)!); break;
            case "StaffList": game.Host.Tap("StaffButton"); break;
            case "Hire": g.navigationController.PresentViewController(hud.hireMoreStaffVC); break;
            case "Missions": game.Host.Tap("DailyMissionsButton"); break;
            case "MissionStart":
                hud.missionStartVC.Setup(g.missionController.activeMissions.First(m => m.state == MissionState.Appeared));
                g.navigationController.PresentViewController(hud.missionStartVC);
                break;
            case "Inventory": hud.OpenInventory(InventoryVC.BrowseMode); break;
            case "MissionRewards":
                var mission = g.missionController.activeMissions[0];
                var item = g.inventoryController.itemTemplates[0];
                // A result made by hand with coins, experience, gems and an item all above zero,
                // so that the scan has reward texts to read without playing a mission.
                hud.rewardsVC.SetupForMission(mission, new MissionResult { success = true, coinsGained = 1234, xpGained = 56, itemIdGained = item.id, itemAmountGained = 1, gemsGained = 2, levelUp = null, injuredStaffIds = Array.Empty<int>() });
                g.navigationController.PresentViewController(hud.rewardsVC);
                break;
            case "LevelUp":
                hud.rewardsVC.SetupForLevelUp(new LevelUp { level = 6, rewards = { new LevelReward(LevelRewardType.RoomUnlock, 2, 0), new LevelReward(LevelRewardType.Currency, Currency.DiamondsId, 5) } });
                g.navigationController.PresentViewController(hud.rewardsVC);
                break;
            case "LiveEvent":
            // Both names tap the same button; the start date chosen above decides which of the two
            // screens opens.
            case "LiveEventAnnouncement": game.Host.Tap("LiveEventButton"); break;
            // Back on the bare station, with no screen to close, brings up the quit question.
            case "QuitDialog": game.Host.PressBack(); break;
            case "MissionUnderWay":
                hud.missionStartVC.Setup(g.missionController.activeMissions.First(m => m.state == MissionState.Started));
                g.navigationController.PresentViewController(hud.missionStartVC);
                break;
            case "Wheel": hud.fortuneWheelVC.Open(); break;
            case "BuyGems": hud.OpenShop("Gems"); break;
            case "BuyMoney": hud.OpenShop("Coins"); break;
            case "BuyEnergy": hud.OpenShop("Energy"); break;
            case "Settings": hud.settingsVC.Open(); break;
            case "Saves": hud.savesVC.Open(); break;
            case "Terms": g.navigationController.PresentViewController(hud.termsVC); break;
            case "RateApp": g.navigationController.PresentViewController(hud.rateAppVC); break;
            case "FastForward": hud.fastForwardVC.Open(); break;
            case "LevelUpPromotion": hud.levelUpPromotionVC.Open(); break;
            case "NewStaffUnlocked":
                hud.newStaffUnlockedVc.Setup(g.staffController.staffs[0]);
                g.navigationController.PresentViewController(hud.newStaffUnlockedVc);
                break;
            case "Bundle":
                hud.rewardsVC.SetupForBundle(new[] { new Precinct.Game.Monetisation.RewardLine(Precinct.Game.Monetisation.RewardLine.CurrencyType, Currency.DiamondsId, 25), new Precinct.Game.Monetisation.RewardLine(Precinct.Game.Monetisation.RewardLine.ItemType, g.inventoryController.itemTemplates[0].id, 2) }, "The wheel stopped on diamonds.");
                g.navigationController.PresentViewController(hud.rewardsVC);
                break;
            case "RushDialog":
                hud.rushDialogVC.Setup(g, "RUSH", "Do you want to finish the medical treatment of Sam now?", 5, "Yes", "No", null);
                g.navigationController.PresentViewController(hud.rushDialogVC);
                break;
        }

        game.Host.RunFor(0.5f);
        return game;
    }

    private static bool IsGold(Rgba c) => c.r > 0.6f && c.g > 0.4f && c.b < 0.6f * c.g && c.r - c.b > 0.3f;

    /// <summary>
    /// One run of text against one possible colour beneath it. Its text form is also what Distinct
    /// compares. The ratio is printed to two decimals, so a failing 4.496 appears as 4.50.
    /// </summary>
    private readonly record struct Piece(string label, string run, Rgba text, Rgba panel, double ratio)
    {
        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"{label} \"{run}\": {Hex(text)} on {Hex(panel)} = {ratio:F2}");
    }

    /// <summary>Each run of the last frame with the colour it is drawn in and the colour beneath its middle.</summary>
    private static List<Piece> Scan(TestGame game)
    {
        var screen = game.Game.navigationController.Top;
        // The overload below takes null to mean labels outside every screen, so a screen that
        // failed to open must stop here or the HUD would be scanned in its place.
        Assert.NotNull(screen);
        return Scan(game, screen);
    }

    /// <summary>The runs of the labels on a screen, or with none, of every label outside the screens.</summary>
    private static List<Piece> Scan(TestGame game, ViewController? screen)
    {
        var pieces = new List<Piece>();
        var items = game.Host.LastFrame.Items;
        var metrics = game.Stage.FontMetrics;
        for (int i = 0; i < items.Length; i++)
        {
            // Text drawn at less than half alpha, such as a label fading in or out, is not judged.
            if (items[i].kind != DrawKind.Text || items[i].color.a < 0.5f)
            {
                continue;
            }

            var label = items[i].label!;
            // The label's parent screen must be the very one asked for. For the surfaces screen is
            // null, which matches labels that have no screen above them.
            if (!ReferenceEquals(label.GetComponentInParent<ViewController>(), screen))
            {
                continue;
            }

            // Without a screen the overlay sheets (the ad, the payment sheet) are not looked at.
            if (screen is null && label.GetComponentInParent<OverlayLayer>() is not null)
            {
                continue;
            }

            var layout = label.Layout;
            foreach (var run in layout.Runs)
            {
                if (run.text.Trim().Length == 0)
                {
                    continue;
                }

                float width = metrics.MeasureWidth(run.source, run.start, run.length, layout.FontSize, label.bold);
                // The middle of the run in the label's own space, where y grows upwards, carried
                // into frame space. With x 10, width 40, yTop 20 and line height 24 it is (30, 8)
                // before the transform. Only this point is looked up, so it stands for the whole
                // run.
                var middle = items[i].transform.Transform(run.x + width * 0.5f, run.yTop - metrics.LineHeight(layout.FontSize) * 0.5f);
                // A colour from markup wins over the label's own colour.
                var text = run.color ?? items[i].color;
                // Null means that no opaque panel lies under the point, as for text straight over
                // the scene, so there is nothing to measure against.
                if (Beneath(game, items, i, middle) is not Rgba[] panels)
                {
                    continue;
                }

                // Where in a gradient or a shape the point falls is not worked out. Each colour
                // the panel can show gives a piece, and all of them have to be readable.
                foreach (var panel in panels)
                {
                    // An outline lies between the letters and the panel: they are read against it.
                    var beneath = label.outlineWidth > 0f ? Rgba.Lerp(panel, label.outlineColor.WithAlpha(1f), label.outlineColor.a) : panel;
                    pieces.Add(new Piece(label.name, run.text, text, beneath, Contrast(text, beneath)));
                }
            }
        }

        return pieces;
    }

    /// <summary>The colours of the panels under a point, drawn before the text, composited down to the first opaque one; null when none is opaque.</summary>
    private static Rgba[]? Beneath(TestGame game, ReadOnlySpan<DrawItem> items, int textIndex, Vector2 point)
    {
        var layers = new List<(Rgba[] colours, float alpha)>();
        // Items are in drawing order, so walking back from the text meets the nearest layer first;
        // layers is therefore ordered from top to bottom.
        for (int k = textIndex - 1; k >= 0; k--)
        {
            ref readonly var item = ref items[k];
            if (item.kind != DrawKind.Quad || !Contains(item, point))
            {
                continue;
            }

            var id = game.Stage.Assets.Sprites[item.sprite].Id;
            // Icons, portraits and rings are looked through as if they were not there.
            if (PanelColours(id) is not (Rgba[] colours, float opacity))
            {
                continue;
            }

            var tint = item.color;
            // The tint's alpha and the picture's own opacity multiply: 0.5 and 0.8 give 0.4, so
            // the walk goes on to what lies below. The colours are made opaque because alpha is
            // kept beside them.
            float alpha = tint.a * opacity;
            var tinted = colours.Select(c => c.Multiply(tint).WithAlpha(1f)).ToArray();
            layers.Add((tinted, alpha));
            // The small margin lets a panel count as opaque despite rounding. Nothing below it can
            // show, so the walk ends here.
            if (alpha >= 0.99f)
            {
                var result = tinted;
                // Mixes upwards from the layer just above the opaque one to the one nearest the
                // text. Every colour so far is combined with every colour of the next layer, so 2
                // below and 3 above give 6.
                for (int l = layers.Count - 2; l >= 0; l--)
                {
                    var (over, a) = layers[l];
                    result = result.SelectMany(b => over.Select(o => Rgba.Lerp(b, o, a))).ToArray();
                }

                return result;
            }
        }

        return null;
    }

    /// <summary>
    /// Tests the upright box around the four corners, edges included. The minimum and maximum make
    /// the order of the corners irrelevant, so mirrored quads work too.
    /// </summary>
    private static bool Contains(in DrawItem item, Vector2 p)
    {
        float x0 = MathF.Min(MathF.Min(item.p0.X, item.p1.X), MathF.Min(item.p2.X, item.p3.X));
        float x1 = MathF.Max(MathF.Max(item.p0.X, item.p1.X), MathF.Max(item.p2.X, item.p3.X));
        float y0 = MathF.Min(MathF.Min(item.p0.Y, item.p1.Y), MathF.Min(item.p2.Y, item.p3.Y));
        float y1 = MathF.Max(MathF.Max(item.p0.Y, item.p1.Y), MathF.Max(item.p2.Y, item.p3.Y));
        return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1;
    }

    /// <summary>
    /// Fills by picture id, shared by all tests of the class and touched only under the lock in
    /// PanelColours. A stored null means the picture is known not to be a panel, so it is not read
    /// again.
    /// </summary>
    private static readonly Dictionary<string, (Rgba[], float)?> Panels = new();

    /// <summary>
    /// The fills of a panel picture (the ui/ pictures: panels, pills, buttons, badges, the plain white):
    /// each solid shape's colour or every stop of its gradient, and the body's opacity. Pictures
    /// without a filled body (rings) and all other pictures (icons, portraits) are not panels.
    /// </summary>
    private static (Rgba[] colours, float opacity)? PanelColours(string id)
    {
        lock (Panels)
        {
            if (Panels.TryGetValue(id, out var known))
            {
                return known;
            }

            // The file is read before the id is looked at, so any sprite found under a text needs
            // an SVG of the same id in the art folder; a missing one throws.
            string svg = File.ReadAllText(Path.Combine(RepositoryContent.Folder, "art", id + ".svg"));
            (Rgba[], float)? found = null;
            var shapes = Shape().Matches(svg);
            if (id.StartsWith("ui/", StringComparison.Ordinal) && shapes.Count > 0)
            {
                // The first shape is the panel's body; every other solid fill (a lip, an inner face) may lie under the text too.
                float opacity = Opacity(shapes[0].Groups[1].Value);
                var colours = new List<Rgba>();
                for (int k = 0; k < shapes.Count; k++)
                {
                    string attributes = shapes[k].Groups[1].Value;
                    // The body counts at any opacity, because that is returned separately for
                    // Beneath to apply. Other shapes count only when fully opaque, so a
                    // translucent shine is left out, as is a shape with no fill or "none".
                    if ((k == 0 || Opacity(attributes) >= 1f) && Attribute(attributes, "fill") is string fill && fill != "none")
                    {
                        // Cuts the id out of a gradient reference: "url(#body)" becomes "body".
                        // Any other fill has to be a hex colour that Parse can read.
                        colours.AddRange(fill.StartsWith("url(#", StringComparison.Ordinal) ? Stops(svg, fill[5..^1]) : [Parse(fill)]);
                    }
                }

                found = colours.Count > 0 ? (colours.ToArray(), opacity) : null;
            }

            Panels[id] = found;
            return found;
        }
    }

    private static Rgba[] Stops(string svg, string gradientId)
    {
        // The slice runs from the gradient's id to its closing tag, so stops of later gradients
        // stay out. If the id is missing, the search from -1 throws instead of returning no
        // colours.
        int at = svg.IndexOf("id=\"" + gradientId + "\"", StringComparison.Ordinal);
        int end = svg.IndexOf("Gradient>", at, StringComparison.Ordinal);
        return StopColour().Matches(svg[at..end]).Select(m => Parse(m.Groups[1].Value)).ToArray();
    }

    /// <summary>
    /// A shape without the attribute is fully opaque, as in SVG. Only opacity itself is read, not
    /// fill-opacity.
    /// </summary>
    private static float Opacity(string attributes) =>
        Attribute(attributes, "opacity") is string o ? float.Parse(o, CultureInfo.InvariantCulture) : 1f;

    private static string? Attribute(string attributes, string name)
    {
        // The name must stand at the start or after white space; otherwise "opacity" would also
        // match inside "fill-opacity".
        var m = Regex.Match(attributes, "(?:^|\\s)" + name + "=\"([^\"]*)\"");
        return m.Success ? m.Groups[1].Value : null;
    }

    /// <summary>
    /// Skips the leading # and reads the rest as one number, so "#FFE678" becomes 0xFFE678. Six
    /// digits are expected; a colour name throws.
    /// </summary>
    private static Rgba Parse(string hex) => Rgba.FromRgb(uint.Parse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    /// <summary>
    /// Group 1 holds the attributes of one filled shape, and matches come in document order, which
    /// is how PanelColours knows the body. Other elements, such as polygons, are not seen.
    /// </summary>
    [GeneratedRegex("<(?:rect|path|circle|ellipse)\\s([^>]*)>")]
    private static partial Regex Shape();

    [GeneratedRegex("stop-color=\"(#[0-9A-Fa-f]{6})\"")]
    private static partial Regex StopColour();

    /// <summary>The contrast ratio of two colours by their relative luminance: 1 (the same) to 21 (black on white).</summary>
    public static double Contrast(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // Taking the larger luminance on top makes the order of the arguments irrelevant, and the
        // 0.05 keeps black from dividing by zero.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Rgba c)
    {
        // Undoes the sRGB curve for one channel before weighting. The weights add up to 1, so
        // white gives 1 and black 0. Alpha is ignored, so translucent colours have to be mixed
        // beforehand.
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);
    }

    private static string Hex(Rgba c)
    {
        // Rounds to the nearest byte, and X2 keeps the leading zero, so the result is always seven
        // characters for channels from 0 to 1; the ink test cuts its strings by that length.
        static int Byte(float v) => (int)MathF.Round(v * 255f);
        return "#" + Byte(c.r).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.g).ToString("X2", CultureInfo.InvariantCulture) + Byte(c.b).ToString("X2", CultureInfo.InvariantCulture);
    }
}
