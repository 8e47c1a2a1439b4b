#!/usr/bin/env python3
"""Draws the game's pictures from the game-icons set (CC BY 3.0).

Usage: npm pack @iconify-json/game-icons, unpack it, then
    python3 tools/art/make_sprites.py PACKAGE/icons.json assets/sprites
Needs rsvg-convert (Debian: librsvg2-bin). Every picture is one icon tinted for its kind, with a
dark outline so it reads on the dark board; some carry a second, smaller icon in a badge in
the upper-right corner, so that kinds sharing a body (the goblins, the bats) stay distinct. The
upper right is the one corner of a board cell that no number, timer or marker covers.
"""
import json
import subprocess
import sys
from pathlib import Path

SIZE = 128
OUTLINE = "#120c14"

# Colours by family, so a kind reads at a glance: goblins green, undead bone, poison green-yellow,
# blood red, demons crimson, magic purple, gold for riches, light blue for purity.
GOBLIN = "#7cc85a"
BONE = "#e8dfc8"
POISON = "#a8e04a"
BLOOD = "#e0464a"
DEMON = "#ff5a3c"
MAGIC = "#b77cf0"
DARK = "#8a7fb8"
GOLD = "#f4c84e"
HOLY = "#ffe98a"
PURE = "#8fdcff"
STEEL = "#c8d2e0"
BEAST = "#c9a27a"
HEAL = "#66e07a"
WHITE = "#ffffff"

# key: (icon, colour, badge icon or None, badge colour, turn in degrees)
SPRITES = {
    # board objects
    "floor": ("path-tile", "#77708a", None, None, 0),
    "coin_pile": ("coins-pile", GOLD, None, None, 0),
    "potion_heal": ("health-potion", BLOOD, None, None, 0),
    "potion_holy": ("holy-water", HOLY, "sparkles", WHITE, 0),
    "potion_purify": ("bubbling-flask", PURE, "bubbles", WHITE, 0),
    "potion_exheal": ("heart-bottle", "#ff7ab8", "health-increase", HEAL, 0),
    "curse_armor": ("breastplate", STEEL, "skull-crossed-bones", MAGIC, 0),
    "curse_coin": ("swap-bag", GOLD, "skull-crossed-bones", MAGIC, 0),
    "altar": ("star-altar", "#d9b8ff", None, None, 0),
    # enemies
    "goblin_soldier": ("goblin-head", GOBLIN, "broad-dagger", STEEL, 0),
    "thief": ("bandit", BEAST, "two-coins", GOLD, 0),
    "spider": ("spider-face", "#b0a4c8", None, None, 0),
    "wolf": ("wolf-head", "#b8b0a8", None, None, 0),
    "plague_bat": ("evil-bat", POISON, "poison-gas", POISON, 0),
    "blood_bat": ("bat", BLOOD, "drop", BLOOD, 0),
    "demon_general": ("devil-mask", DEMON, "crown", GOLD, 0),
    "skeleton_archer": ("skeleton", BONE, "bow-arrow", BEAST, 0),
    "poison_archer": ("skeleton", POISON, "chemical-arrow", POISON, 0),
    "goblin_scout": ("goblin-head", GOBLIN, "spyglass", BEAST, 0),
    "poison_warlock": ("warlock-hood", MAGIC, "poison-bottle", POISON, 0),
    "sweeper": ("magic-broom", BEAST, "goblin-head", GOBLIN, 0),
    "goblin_shaman": ("goblin-head", GOBLIN, "totem-head", MAGIC, 0),
    # A barricade, not a padlock: locked objects show a padlock in this corner.
    "robber": ("robber", "#d08a5a", "barricade", STEEL, 0),
    "goblin_captain": ("goblin-head", GOBLIN, "laurel-crown", GOLD, 0),
    "troll": ("troll", "#8fb07a", None, None, 0),
    "cultist_light": ("cultist", HOLY, "sun", GOLD, 0),
    "cultist_dark": ("cultist", DARK, "evil-moon", MAGIC, 0),
    "armor_breaker": ("goblin-head", GOBLIN, "warhammer", STEEL, 0),
    "blood_goblin": ("goblin-head", "#d0604a", "drop", BLOOD, 0),
    "explosion_goblin": ("goblin-head", GOBLIN, "unlit-bomb", "#ff9a3c", 0),
    "shield_goblin": ("goblin-head", GOBLIN, "round-shield", STEEL, 0),
    "treasure_goblin": ("goblin-head", GOLD, "open-treasure-chest", GOLD, 0),
    "slime": ("slime", "#6ee0a0", None, None, 0),
    "ghost": ("floating-ghost", "#d8e8ff", None, None, 0),
    # characters
    "adventurer": ("swordman", BEAST, None, None, 0),
    "archer": ("bowman", HEAL, None, None, 0),
    "assassin": ("hooded-assassin", "#9aa0b8", "flying-dagger", STEEL, 0),
    "hunter": ("hunting-horn", BEAST, "footprint", BEAST, 0),
    "pharmacist": ("caduceus", HEAL, "medicine-pills", WHITE, 0),
    "paladin": ("templar-shield", HOLY, None, None, 0),
    "vampire": ("vampire-dracula", "#e06a78", None, None, 0),
    "heavy_knight": ("black-knight-helm", STEEL, None, None, 0),
    # display icons
    "icon_hp": ("heart-drop", BLOOD, None, None, 0),
    "icon_hp_poison": ("heart-drop", POISON, "poison", POISON, 0),
    "icon_armor": ("checked-shield", STEEL, None, None, 0),
    "icon_crystal": ("crystal-growth", "#b98cff", None, None, 0),
    "icon_coin": ("two-coins", GOLD, None, None, 0),
    "tap_unused": ("plain-circle", "#ece8f4", None, None, 0),
    "tap_used": ("plain-circle", GOLD, None, None, 0),
    "lock": ("padlock", STEEL, None, None, 0),
    "disabled_skill": ("cancel", "#ff6060", None, None, 0),
    "timer": ("hourglass", HOLY, None, None, 0),
    "arrow_left": ("play-button", GOLD, None, None, 180),
    "arrow_right": ("play-button", GOLD, None, None, 0),
    "help": ("help", PURE, None, None, 0),
    "info": ("info", PURE, None, None, 0),
    # effects (flying ones point along +x, the way they fly)
    "fx_hit": ("claw-slashes", WHITE, None, None, 0),
    "fx_arrow": ("broadhead-arrow", BEAST, None, None, -45),
    "fx_heal": ("health-increase", HEAL, None, None, 0),
    "fx_holy": ("sunbeams", HOLY, None, None, 0),
    "fx_purify": ("star-swirl", PURE, None, None, 0),
    "fx_escape": ("dust-cloud", "#c8c0d0", None, None, 0),
    "fx_demon": ("flame-claws", DEMON, None, None, 180),
    "fx_mark": ("crosshair", "#ff8a3c", None, None, 0),
    "fx_poison": ("poison-cloud", POISON, None, None, 0),
    "fx_aura": ("circle-sparks", "#ffb050", None, None, 0),
    "fx_drain": ("bleeding-heart", BLOOD, None, None, 0),
    "fx_knife": ("thrown-knife", STEEL, None, None, -45),
    "fx_coin": ("two-coins", GOLD, None, None, 0),
    "fx_medicine": ("medicine-pills", WHITE, None, None, 0),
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


def main():
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    icons = json.loads(Path(sys.argv[1]).read_text())
    out = Path(sys.argv[2])
    for key, (icon, colour, badge, badge_colour, turn) in SPRITES.items():
        svg = picture(icons, icon, colour, badge, badge_colour, turn)
        subprocess.run(["rsvg-convert", "-w", str(SIZE), "-h", str(SIZE), "-o", str(out / f"{key}.png")],
                       input=svg.encode(), check=True)
    print(f"{len(SPRITES)} pictures")


if __name__ == "__main__":
    main()
