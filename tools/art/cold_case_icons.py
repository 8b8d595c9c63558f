#!/usr/bin/env python3
"""Writes the cold-case icons (content/art/coldcase/*.svg) and points coldcases.json at them.

Every cold case shows its icon at 92 x 92 in the missions screen, so every icon is drawn at
92 x 92 in one frame: a rounded tile with a navy outline over a soft gradient. Most cases borrow
the art of a room, skill, item or event, re-set inside that frame; the phone box and the alarm
bell are drawn here. Run it again after changing the borrowed art.
"""
import json
import os
import re

ROOT = os.path.join(os.path.dirname(__file__), "..", "..", "content")
ART = os.path.join(ROOT, "art")
SIZE = 92

# backgrounds of the tile, top and bottom of the gradient
BLUE = ("#8FD3FF", "#4FA3D6")
GOLD = ("#FFF2A8", "#F2C443")
GREEN = ("#9BE3AE", "#4CC46A")
GREY = ("#E4E6EA", "#B9BEC6")
ROSE = ("#FFC9CB", "#E5848A")

DRAWN = {
    "phone_box": """
  <!-- a red phone box with its handset ringing off the hook -->
  <ellipse cx="46" cy="82" rx="22" ry="4" fill="#1E2A44" opacity="0.25"/>
  <rect x="28" y="14" width="36" height="68" rx="6" fill="#E5484D" stroke="#1E2A44" stroke-width="3"/>
  <path d="M28 22 Q28 12 46 10 Q64 12 64 22 Z" fill="#D63C41" stroke="#1E2A44" stroke-width="3" stroke-linejoin="round"/>
  <rect x="32" y="22" width="28" height="7" rx="2" fill="#FFFFFF" stroke="#1E2A44" stroke-width="2"/>
  <rect x="33" y="33" width="26" height="38" rx="3" fill="#C8ECFF" stroke="#1E2A44" stroke-width="3"/>
  <path d="M46 33 L46 71 M33 46 L59 46 M33 58 L59 58" stroke="#1E2A44" stroke-width="2"/>
  <rect x="30" y="74" width="32" height="5" rx="2" fill="#D63C41" stroke="#1E2A44" stroke-width="2"/>
  <path d="M36 37 L40 37" stroke="#FFFFFF" stroke-width="2.5" stroke-linecap="round" opacity="0.8"/>
  <path d="M70 28 Q76 34 70 40 M75 24 Q84 34 75 44" fill="none" stroke="#1E2A44" stroke-width="3" stroke-linecap="round"/>
  <path d="M22 28 Q16 34 22 40 M17 24 Q8 34 17 44" fill="none" stroke="#1E2A44" stroke-width="3" stroke-linecap="round"/>
""",
    "alarm_bell": """
  <!-- an alarm bell ringing on its wall plate -->
  <ellipse cx="46" cy="80" rx="20" ry="4" fill="#1E2A44" opacity="0.25"/>
  <rect x="40" y="10" width="12" height="10" rx="3" fill="#3E5482" stroke="#1E2A44" stroke-width="3"/>
  <circle cx="46" cy="46" r="28" fill="#E5484D" stroke="#1E2A44" stroke-width="3"/>
  <circle cx="46" cy="46" r="19" fill="#F06A6E" stroke="#1E2A44" stroke-width="3"/>
  <path d="M36 36 Q40 30 48 30" fill="none" stroke="#FFFFFF" stroke-width="3" stroke-linecap="round" opacity="0.7"/>
  <circle cx="46" cy="46" r="6" fill="#FFE678" stroke="#1E2A44" stroke-width="3"/>
  <path d="M46 52 L46 66" stroke="#1E2A44" stroke-width="3" stroke-linecap="round"/>
  <circle cx="46" cy="70" r="5" fill="#C9CCD1" stroke="#1E2A44" stroke-width="3"/>
  <path d="M12 30 Q8 46 12 62 M80 30 Q84 46 80 62" fill="none" stroke="#1E2A44" stroke-width="3" stroke-linecap="round"/>
  <path d="M19 36 Q16 46 19 56 M73 36 Q76 46 73 56" fill="none" stroke="#1E2A44" stroke-width="3" stroke-linecap="round"/>
""",
}

# cold case title: (icon name, borrowed art or a drawn one, how it sits in the frame, background)
#   "tile": the art has its own full tile (outer edge given), which fills the frame
#   "art": the art stands on the frame's gradient, fitted inside a margin
CASES = {
    "The Missing Garden Gnome": ("garden_gnome", "skill/research", ("tile", 2, 62), None),
    "The Bakery Break-In": ("bakery", "skill/cooking", ("tile", 2, 62), None),
    "The Silent Alarm": ("silent_alarm", "alarm_bell", ("drawn",), BLUE),
    "The Painted Bicycle": ("painted_bicycle", "skill/driving", ("tile", 2, 62), None),
    "The Lost Wedding Ring": ("wedding_ring", "skill/finance", ("tile", 2, 62), None),
    "The Midnight Jogger": ("midnight_jogger", "skill/strength", ("tile", 2, 62), None),
    "The Lucky Ticket": ("lucky_ticket", "room/forensics_lab", ("tile", 0, 240), None),
    "The Vanishing Van": ("vanishing_van", "room/patrol_west", ("tile", 0, 240), None),
    "The Mystery Caller": ("mystery_caller", "phone_box", ("drawn",), GOLD),
    "The Museum Mix-Up": ("museum", "room/research_library", ("tile", 0, 240), None),
    "The Forgotten Fingerprints": ("fingerprints", "room/cold_case_archive", ("tile", 0, 240), None),
    "The Handcuff Houdini": ("handcuff_houdini", "item/handcuffs", ("art", 8), GREY),
    "The Sunglasses Gang": ("sunglasses_gang", "item/sunglasses", ("art", 8), ROSE),
    "The Stolen Trophy": ("stolen_trophy", "event/badges", ("art", 5), BLUE),
    "The Counterfeit Coins": ("counterfeit_coins", "icon/coins", ("art", 12), GREEN),
    "The Rooftop Prowler": ("rooftop_prowler", "room/detective_office", ("tile", 0, 240), None),
    "The Runaway Parade Float": ("parade_float", "room/traffic_control", ("tile", 0, 240), None),
    "The Pumpkin Patch Prank": ("pumpkin_patch", "event/pumpkins", ("art", 5), GREEN),
    "The Snowman Suspect": ("snowman_suspect", "event/snowflakes", ("art", 5), BLUE),
    "The Secret Diary": ("secret_diary", "skill/research", ("tile", 2, 62), None),
    "The Empty Safe": ("empty_safe", "room/asset_recovery", ("tile", 0, 240), None),
    "The Masked Pickpocket": ("masked_pickpocket", "event/criminals", ("art", 5), ROSE),
}


def borrowed(art_id, prefix):
    """The inside of another picture, its ids made its own, and the picture's width."""
    with open(os.path.join(ART, art_id + ".svg"), encoding="utf-8") as f:
        text = f.read()
    head = re.match(r"\s*<svg[^>]*>", text)
    width = float(re.search(r'width="([\d.]+)"', head.group(0)).group(1))
    body = text[head.end():text.rindex("</svg>")]
    body = re.sub(r'id="([^"]+)"', lambda m: f'id="{prefix}{m.group(1)}"', body)
    body = re.sub(r"url\(#([^)]+)\)", lambda m: f"url(#{prefix}{m.group(1)})", body)
    body = re.sub(r'href="#([^"]+)"', lambda m: f'href="#{prefix}{m.group(1)}"', body)
    return body, width


def icon(source, placing, background):
    parts = [f'<svg xmlns="http://www.w3.org/2000/svg" width="{SIZE}" height="{SIZE}" viewBox="0 0 {SIZE} {SIZE}">',
             "  <!-- a cold case: one tile frame for every case, drawn at the size the missions screen shows it -->",
             "  <defs>",
             '    <clipPath id="cc-inside"><rect x="3" y="3" width="86" height="86" rx="16.5"/></clipPath>']
    if background:
        parts.append(f'    <linearGradient id="cc-bg" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{background[0]}"/><stop offset="1" stop-color="{background[1]}"/></linearGradient>')
    parts.append("  </defs>")
    if background:
        parts.append('  <rect x="1.5" y="1.5" width="89" height="89" rx="18" fill="url(#cc-bg)"/>')
        parts.append('  <path d="M12 26 Q12 12 26 12" fill="none" stroke="#FFFFFF" stroke-width="3" stroke-linecap="round" opacity="0.5"/>')
    parts.append('  <g clip-path="url(#cc-inside)">')
    if placing[0] == "drawn":
        parts.append(DRAWN[source])
    else:
        body, width = borrowed(source, "cc-")
        if placing[0] == "tile":
            lo, hi = placing[1], placing[2]
            k = SIZE / (hi - lo)
            parts.append(f'  <g transform="translate({-lo * k:.3f} {-lo * k:.3f}) scale({k:.5f})">{body}</g>')
        else:
            margin = placing[1]
            k = (SIZE - 2 * margin) / width
            parts.append(f'  <g transform="translate({margin} {margin}) scale({k:.5f})">{body}</g>')
    parts.append("  </g>")
    parts.append('  <rect x="1.5" y="1.5" width="89" height="89" rx="18" fill="none" stroke="#1E2A44" stroke-width="3"/>')
    parts.append("</svg>")
    return "\n".join(parts) + "\n"


def main():
    path = os.path.join(ROOT, "coldcases.json")
    with open(path, encoding="utf-8") as f:
        text = f.read()
    cases = json.loads(text)["coldCases"]
    os.makedirs(os.path.join(ART, "coldcase"), exist_ok=True)
    for case in cases:
        name, source, placing, background = CASES[case["title"]]
        with open(os.path.join(ART, "coldcase", name + ".svg"), "w", encoding="utf-8") as f:
            f.write(icon(source, placing, background))
        entry = re.compile(r'("title": ' + re.escape(json.dumps(case["title"])) + r',[^\n]*?"icon": )"[^"]*"')
        text, found = entry.subn(lambda m: m.group(1) + '"coldcase/' + name + '"', text)
        if found != 1:
            raise SystemExit("cannot find the entry of " + case["title"])
    with open(path, "w", encoding="utf-8") as f:
        f.write(text)


if __name__ == "__main__":
    main()
