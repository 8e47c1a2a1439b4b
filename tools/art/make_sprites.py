#!/usr/bin/env python3
"""Draws the game's pictures from the game-icons set (CC BY 3.0).

Usage: npm pack @iconify-json/game-icons, unpack it, then
    python3 tools/art/make_sprites.py PACKAGE/icons.json assets/sprites [OBJECTS_JSON]
Needs rsvg-convert (Debian: librsvg2-bin). Every picture is one icon tinted for its kind, with a
dark outline so it reads on the dark board; some carry a second, smaller icon in a badge in
the upper-right corner, so that kinds sharing a body (the goblins, the bats) stay distinct. The
upper right is the one corner of a board cell that no number, timer or marker covers.

A board object's picture is drawn as its entry in objects.json says ("sprite" and "art"; the
shipped src/Kestrune/content/objects.json unless OBJECTS_JSON is given), so a new kind needs no
line here; the script stops on an entry whose picture has no recipe. The table below holds the
pictures that are no board object's: portraits, display icons and effects.
"""
import json
import subprocess
import sys
from pathlib import Path

SIZE = 128
OUTLINE = "#120c14"

# Tints by family, so a kind reads at a glance: goblins green, undead bone, poison green-yellow,
# blood red, demons crimson, magic purple, gold for riches, light blue for purity. A recipe names
# one of these or gives a colour as #rrggbb.
PALETTE = {
    "GOBLIN": "#7cc85a",
    "BONE": "#e8dfc8",
    "POISON": "#a8e04a",
    "BLOOD": "#e0464a",
    "DEMON": "#ff5a3c",
    "MAGIC": "#b77cf0",
    "DARK": "#8a7fb8",
    "GOLD": "#f4c84e",
    "HOLY": "#ffe98a",
    "PURE": "#8fdcff",
    "STEEL": "#c8d2e0",
    "BEAST": "#c9a27a",
    "HEAL": "#66e07a",
    "WHITE": "#ffffff",
}

# Pictures that are no board object's. key: (icon, tint, badge icon or None, badge tint, turn in degrees)
SPRITES = {
    # characters
    "adventurer": ("swordman", "BEAST", None, None, 0),
    "archer": ("bowman", "HEAL", None, None, 0),
    "assassin": ("hooded-assassin", "#9aa0b8", "flying-dagger", "STEEL", 0),
    "hunter": ("hunting-horn", "BEAST", "footprint", "BEAST", 0),
    "pharmacist": ("caduceus", "HEAL", "medicine-pills", "WHITE", 0),
    "paladin": ("templar-shield", "HOLY", None, None, 0),
    "vampire": ("vampire-dracula", "#e06a78", None, None, 0),
    "heavy_knight": ("black-knight-helm", "STEEL", None, None, 0),
    # display icons
    "icon_hp": ("heart-drop", "BLOOD", None, None, 0),
    "icon_hp_poison": ("heart-drop", "POISON", "poison", "POISON", 0),
    "icon_armor": ("checked-shield", "STEEL", None, None, 0),
    "icon_crystal": ("crystal-growth", "#b98cff", None, None, 0),
    "icon_coin": ("two-coins", "GOLD", None, None, 0),
    "tap_unused": ("plain-circle", "#ece8f4", None, None, 0),
    "tap_used": ("plain-circle", "GOLD", None, None, 0),
    "lock": ("padlock", "STEEL", None, None, 0),
    "disabled_skill": ("cancel", "#ff6060", None, None, 0),
    "timer": ("hourglass", "HOLY", None, None, 0),
    "mark_alone": ("shattered-sword", "HEAL", None, None, 0),
    "arrow_left": ("play-button", "GOLD", None, None, 180),
    "arrow_right": ("play-button", "GOLD", None, None, 0),
    "help": ("help", "PURE", None, None, 0),
    "info": ("info", "PURE", None, None, 0),
    # effects (flying ones point along +x, the way they fly)
    "fx_hit": ("claw-slashes", "WHITE", None, None, 0),
    "fx_arrow": ("broadhead-arrow", "BEAST", None, None, -45),
    "fx_heal": ("health-increase", "HEAL", None, None, 0),
    "fx_holy": ("sunbeams", "HOLY", None, None, 0),
    "fx_purify": ("star-swirl", "PURE", None, None, 0),
    "fx_escape": ("dust-cloud", "#c8c0d0", None, None, 0),
    "fx_demon": ("flame-claws", "DEMON", None, None, 180),
    "fx_mark": ("crosshair", "#ff8a3c", None, None, 0),
    "fx_poison": ("poison-cloud", "POISON", None, None, 0),
    "fx_aura": ("circle-sparks", "#ffb050", None, None, 0),
    "fx_drain": ("bleeding-heart", "BLOOD", None, None, 0),
    "fx_knife": ("thrown-knife", "STEEL", None, None, -45),
    "fx_coin": ("two-coins", "GOLD", None, None, 0),
    "fx_medicine": ("medicine-pills", "WHITE", None, None, 0),
    "fx_explosion": ("bright-explosion", "#ffb040", None, None, 0),
}


def body(icons, name):
    entry = icons["icons"].get(name)
    if entry is None:
        alias = icons.get("aliases", {}).get(name)
        if alias is None:
            sys.exit(f"no icon named {name}")
        entry = icons["icons"][alias["parent"]]
    return entry["body"]


def layer(svg_body, colour, turn):
    # The outline is the same shape stroked dark underneath, so the tint never bleeds into the board.
    return (f'<g transform="rotate({turn} 256 256)">'
            f'<g color="{OUTLINE}" stroke="{OUTLINE}" stroke-width="28" stroke-linejoin="round">{svg_body}</g>'
            f'<g color="{colour}">{svg_body}</g></g>')


def picture(icons, icon, colour, badge, badge_colour, turn):
    parts = [layer(body(icons, icon), colour, turn)]
    if badge:
        parts.append('<circle cx="392" cy="120" r="116" fill="#1c1524" stroke="#e8c060" stroke-width="10"/>')
        parts.append(f'<g transform="translate(300 28) scale(0.36)">{layer(body(icons, badge), badge_colour, 0)}</g>')
    return ('<svg xmlns="http://www.w3.org/2000/svg" viewBox="-16 -16 544 544" width="512" height="512">'
            + "".join(parts) + "</svg>")


def without_comments(text):
    """The JSON of a content file without its // and /* */ comments and trailing commas, as the game reads it."""
    out = []
    i = 0
    while i < len(text):
        c = text[i]
        if c == '"':
            j = i + 1
            while text[j] != '"':
                j += 2 if text[j] == "\\" else 1
            out.append(text[i:j + 1])
            i = j + 1
        elif text.startswith("//", i):
            j = text.find("\n", i)
            i = len(text) if j < 0 else j
        elif text.startswith("/*", i):
            i = text.index("*/", i) + 2
        else:
            if c in "]}":
                k = len(out) - 1
                while k >= 0 and out[k].isspace():
                    k -= 1
                if k >= 0 and out[k] == ",":
                    del out[k]
            out.append(c)
            i += 1
    return "".join(out)


def tint(value, where):
    if value.startswith("#"):
        return value
    if value not in PALETTE:
        sys.exit(f"{where}: no tint named {value} (one of {', '.join(PALETTE)}, or #rrggbb)")
    return PALETTE[value]


def object_recipes(objects_json):
    """The recipe of each picture the board objects name, from their "art"; stops on a picture without one."""
    recipes = {}
    named_by = {}
    for entry in json.loads(without_comments(Path(objects_json).read_text(encoding="utf-8")))["objects"]:
        name, key, art = entry["name"], entry["sprite"], entry.get("art")
        named_by.setdefault(key, name)
        if key in SPRITES:
            sys.exit(f"{objects_json}: {name}'s picture {key} is also one of the script's own")
        if art is None:
            continue  # entries may share a picture that one of them draws
        badge = art.get("badge")
        recipe = (art["icon"], art["tint"], badge, art["badgeTint"] if badge else None, 0)
        if recipes.setdefault(key, recipe) != recipe:
            sys.exit(f"{objects_json}: {name} draws the picture {key} otherwise than another entry does")
    missing = [f"{name} ({key})" for key, name in named_by.items() if key not in recipes]
    if missing:
        sys.exit(f"{objects_json}: no \"art\" draws the picture of " + ", ".join(missing))
    return recipes


def main():
    if len(sys.argv) not in (3, 4):
        sys.exit(__doc__)
    icons = json.loads(Path(sys.argv[1]).read_text())
    out = Path(sys.argv[2])
    objects_json = sys.argv[3] if len(sys.argv) == 4 else Path(__file__).resolve().parents[2] / "src/Kestrune/content/objects.json"
    # Every recipe is checked before the first picture is drawn over its old file.
    pictures = {key: picture(icons, icon, tint(colour, key), badge, tint(badge_colour, key) if badge else None, turn)
                for key, (icon, colour, badge, badge_colour, turn) in {**object_recipes(objects_json), **SPRITES}.items()}
    for key, svg in pictures.items():
        subprocess.run(["rsvg-convert", "-w", str(SIZE), "-h", str(SIZE), "-o", str(out / f"{key}.png")],
                       input=svg.encode(), check=True)
    print(f"{len(pictures)} pictures")


if __name__ == "__main__":
    main()
