#!/usr/bin/env python3
"""Draws the game's application icon, at every size the packages install, from the game-icons set.

Usage: npm pack @iconify-json/game-icons, unpack it, then
    python3 tools/art/make_icons.py PACKAGE/icons.json packaging/icons
Writes OUT/hicolor/SIZExSIZE/apps/kestrune.png for each size. Needs rsvg-convert, like
make_sprites.py, whose tints and outline it shares: the icon is the goblin soldier of the first
floor on a board cell, each size drawn from the vectors rather than scaled from one picture.
Below 48 px the dagger badge would be a smudge, so the small sizes show the head alone.
"""
import json
import subprocess
import sys
from pathlib import Path

from make_sprites import GOBLIN, STEEL, body, layer

SIZES = (16, 32, 48, 64, 128, 256)
CELL = "#3a3345"
CELL_EDGE = "#6a5d80"


def icon_svg(icons, with_badge):
    parts = [
        f'<rect x="8" y="8" width="496" height="496" rx="84" fill="{CELL}" stroke="{CELL_EDGE}" stroke-width="16"/>',
        f'<g transform="translate(72 88) scale(0.72)">{layer(body(icons, "goblin-head"), GOBLIN, 0)}</g>',
    ]
    if with_badge:
        parts.append('<circle cx="384" cy="128" r="100" fill="#1c1524" stroke="#e8c060" stroke-width="10"/>')
        parts.append(f'<g transform="translate(304 48) scale(0.3125)">{layer(body(icons, "broad-dagger"), STEEL, 0)}</g>')
    return ('<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512" width="512" height="512">'
            + "".join(parts) + "</svg>")


def main():
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    icons = json.loads(Path(sys.argv[1]).read_text())
    out = Path(sys.argv[2])
    for size in SIZES:
        folder = out / "hicolor" / f"{size}x{size}" / "apps"
        folder.mkdir(parents=True, exist_ok=True)
        svg = icon_svg(icons, with_badge=size >= 48)
        subprocess.run(["rsvg-convert", "-w", str(size), "-h", str(size), "-o", str(folder / "kestrune.png")],
                       input=svg.encode(), check=True)
    print(f"{len(SIZES)} sizes")


if __name__ == "__main__":
    main()
