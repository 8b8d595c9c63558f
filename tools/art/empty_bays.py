#!/usr/bin/env python3
"""Writes the empty-bay interiors of the vehicle rooms (content/art/interior/*_empty.svg).

Each is the room's own interior with its vehicles taken out and, where a car or scooter stood,
an oil stain, painted bay lines and a wheel stop, so the bay reads as a parking place whose
vehicle is out. Run it again after changing a vehicle room's interior.
"""
import os
import re

ART = os.path.join(os.path.dirname(__file__), "..", "..", "content", "art", "interior")


def car_bay(left, right):
    """A car's bay on the garage floor between x = left and x = right (floor from y 180)."""
    mid = (left + right) / 2
    return "\n".join([
        "  <!-- empty bay: the car is out -->",
        f'  <path d="M{left - 4} 228 L{left + 6} 190" stroke="#F4F6F8" stroke-width="6" stroke-linecap="round" opacity="0.85"/>',
        f'  <path d="M{right + 4} 228 L{right - 6} 190" stroke="#F4F6F8" stroke-width="6" stroke-linecap="round" opacity="0.85"/>',
        f'  <ellipse cx="{mid - 6}" cy="208" rx="40" ry="7" fill="#1E2A44" opacity="0.28"/>',
        f'  <ellipse cx="{mid + 30}" cy="214" rx="14" ry="3.5" fill="#1E2A44" opacity="0.22"/>',
        f'  <ellipse cx="{mid - 14}" cy="206" rx="12" ry="2.5" fill="#FFFFFF" opacity="0.12"/>',
        f'  <rect x="{mid - 34}" y="190" width="68" height="9" rx="4" fill="#FFE678" stroke="#1E2A44" stroke-width="4" stroke-linejoin="round"/>',
        f'  <path d="M{mid - 18} 191 L{mid - 24} 198 M{mid} 191 L{mid - 6} 198 M{mid + 18} 191 L{mid + 12} 198" stroke="#1E2A44" stroke-width="4" stroke-linecap="round"/>',
    ])


def scooter_bay(left, right):
    """A scooter's place: a painted box and a small drip where its engine stood."""
    mid = (left + right) / 2
    return "\n".join([
        "  <!-- empty bay: the scooter is out -->",
        f'  <path d="M{left} 226 L{left + 6} 192 L{right - 6} 192 L{right} 226" fill="none" stroke="#F4F6F8" stroke-width="5" stroke-linecap="round" stroke-linejoin="round" opacity="0.8"/>',
        f'  <ellipse cx="{mid}" cy="208" rx="20" ry="5" fill="#1E2A44" opacity="0.28"/>',
        f'  <ellipse cx="{mid + 18}" cy="214" rx="7" ry="2.5" fill="#1E2A44" opacity="0.22"/>',
    ])


def vehicle_groups(lines, is_vehicle):
    """(first, last) line indexes of each top-level <g> for which is_vehicle(lines, i) holds."""
    spans = []
    i = 0
    while i < len(lines):
        if lines[i].lstrip().startswith("<g") and is_vehicle(lines, i):
            depth = 0
            for j in range(i, len(lines)):
                depth += len(re.findall(r"<g[\s>]", lines[j])) - lines[j].count("</g>")
                if depth == 0:
                    spans.append((i, j))
                    i = j
                    break
        i += 1
    return spans


def by_clip(*ids):
    return lambda lines, i: any('clipPath id="' + c + '"' in lines[i + 1] for c in ids)


def by_comment(*words):
    return lambda lines, i: i > 0 and any(w in lines[i - 1] for w in words)


ROOMS = {
    # room: (how its vehicles are found, what replaces each one, in order)
    "patrol_west": (by_clip("car"), [car_bay(30, 214)]),
    "patrol_east": (by_clip("car"), [car_bay(386, 570)]),
    "scooter_west": (by_clip("scA", "scB"), [scooter_bay(20, 138), scooter_bay(460, 578)]),
    "scooter_east": (by_clip("scC"), [scooter_bay(430, 548)]),
    "helipad": (by_comment("helicopter"), [""]),
    "drone_pad": (by_comment("drone 1", "drone 2"), ["", ""]),
}


def main():
    for room, (is_vehicle, bays) in ROOMS.items():
        with open(os.path.join(ART, room + ".svg"), encoding="utf-8") as f:
            lines = f.read().split("\n")
        spans = vehicle_groups(lines, is_vehicle)
        if len(spans) != len(bays):
            raise SystemExit(f"{room}: found {len(spans)} vehicles, expected {len(bays)}")
        for (first, last), bay in reversed(list(zip(spans, bays))):
            start = first - 1 if lines[first - 1].lstrip().startswith("<!--") else first
            lines[start:last + 1] = [bay] if bay else []
        with open(os.path.join(ART, room + "_empty.svg"), "w", encoding="utf-8") as f:
            f.write("\n".join(lines))


if __name__ == "__main__":
    main()
