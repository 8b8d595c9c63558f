/*
 * Holds one fixed table of picture ids, with no logic of its own. Each id is a folder and a
 * picture name joined by a slash, without a file extension. The table is kept by hand: nothing
 * here gathers ids from the drawing code, so a picture newly drawn by name must be added here
 * before a check against this list can cover it.
 */
namespace Precinct.Game.Content;

/// <summary>The pictures the game's own code draws by name; the content check makes sure each exists.</summary>
public static class RequiredArt
{
    /// <summary>
    /// Numbered families are written out one by one, such as figure/officer_1 to figure/officer_8,
    /// because an entry is a plain id and not a pattern; a ninth officer would need its own entry.
    /// The readonly keyword protects the reference and not the elements, so code that reads this
    /// shared array must leave its contents alone.
    /// </summary>
    public static readonly string[] Ids =
    {
        "ui/white", "ui/panel", "ui/panel_body", "ui/button_green", "ui/button_blue", "ui/button_red", "ui/button_close",
        "ui/pill", "ui/hud_bar", "ui/ring", "ui/ring_back", "icon/level", "icon/experience", "icon/staff", "icon/build",
        "icon/coins", "icon/diamonds", "icon/energy", "icon/lock", "mark/done", "mark/warning", "mark/warning_yellow", "mark/health", "mark/upgrade_arrow", "mark/place_outline", "mark/place_arrow", "mark/move_origin",
        "mark/strength_strong", "mark/strength_close", "mark/strength_weak", "ui/badge",
        "building/back_wall", "building/wall_side", "building/divider_v", "building/divider_h", "building/roof",
        "building/slot_indoor", "building/slot_outdoor",
        "parallax/wall", "parallax/ceiling", "parallax/ceiling_corner", "parallax/floor", "parallax/floor_corner", "parallax/door", "parallax/window",
        "figure/officer_1", "figure/officer_2", "figure/officer_3", "figure/officer_4", "figure/officer_5", "figure/officer_6", "figure/officer_7", "figure/officer_8",
        "building/energy_stack", "interior/patrol_west_empty", "interior/patrol_east_empty", "interior/scooter_west_empty",
        "interior/scooter_east_empty", "interior/helipad_empty", "interior/drone_pad_empty", "building/slot_layout_1", "building/slot_layout_2", "building/slot_layout_3",
        "env/sky", "env/skyline", "env/street", "env/near_walk", "env/lawn", "env/hedge", "env/footpath", "env/bench", "env/park_tree", "env/cloud_1", "env/cloud_2", "env/cloud_3", "env/tree", "env/lamp",
        "car/sedan", "car/taxi", "car/van", "car/shadow", "icon/missions", "icon/clock", "icon/saves",
        "ped/shirt", "ped/sleeve", "ped/hand", "ped/trousers_front", "ped/trousers_back", "ped/shoe_front", "ped/shoe_back", "ped/tie",
        "ped/head_m1", "ped/head_m2", "ped/head_m3", "ped/head_f1", "ped/head_f2", "ped/head_f3", "ped/thief",
        "wheel/rim", "wheel/wedges", "wheel/hub", "wheel/pointer", "wheel/light", "wheel/light_off", "wheel/wheel_icon",
        "icon/fast_forward", "icon/offer", "ui/overlay_circle", "shop/offer_panel", "ui/button_grey",
        "tutorial/chief", "tutorial/arrow", "tutorial/dialog_box", "tutorial/hole_frame", "tutorial/continue",
    };
}
