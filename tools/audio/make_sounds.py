#!/usr/bin/env python3
"""Synthesises the game's sound effects with sox (Debian: sox); they are our own work.

Usage: python3 tools/audio/make_sounds.py assets/sounds
Every sound is a few tones, sweeps and noise bursts, mixed and faded: short, quiet at the
edges, mono 22050 Hz 16-bit WAV. Running it again gives the same files.
"""
import subprocess
import sys
import tempfile
from pathlib import Path

RATE = ["-r", "22050", "-c", "1", "-b", "16"]


def tone(out, seconds, *synth, fade=None, gain=-6, effects=()):
    """One synthesised layer: `synth` arguments after the length, then a fade and a gain."""
    fade_in, fade_out = fade or (0.005, seconds * 0.8)
    # -R: noise is drawn from a fixed seed, so the same files come out every time. The filters
    # run on a quieter signal so that they do not clip.
    cmd = ["sox", "-R", "-n", *RATE, str(out), "synth", str(seconds), *synth, "gain", "-10", *effects,
           "fade", "q", str(fade_in), str(seconds), str(fade_out), "gain", str(gain + 10)]
    subprocess.run(cmd, check=True)


def mix(out, layers):
    """Layers played together (one layer is simply copied), brought to a common loudness."""
    together = ["-m"] if len(layers) > 1 else []
    subprocess.run(["sox", "-R", *together, *map(str, layers), *RATE, str(out), "norm", "-3"], check=True)


def chain(out, parts):
    """Parts played one after the other."""
    subprocess.run(["sox", "-R", *map(str, parts), *RATE, str(out), "norm", "-3"], check=True)


def notes(tmp, name, freqs, each, wave="sine", last=None, gain=-6):
    """A tune: one note per frequency, each `each` seconds long, the last one `last`."""
    parts = []
    for i, f in enumerate(freqs):
        p = tmp / f"{name}{i}.wav"
        length = last if (last and i == len(freqs) - 1) else each
        tone(p, length, wave, str(f), fade=(0.004, length * 0.9), gain=gain)
        parts.append(p)
    return parts


def main():
    if len(sys.argv) != 2:
        sys.exit(__doc__)
    out = Path(sys.argv[1])
    out.mkdir(parents=True, exist_ok=True)
    with tempfile.TemporaryDirectory() as t:
        tmp = Path(t)

        def L(n):
            return tmp / f"{n}.wav"

        # A light tap on a board cell, and the click of a button.
        tone(L("tap"), 0.05, "sine", "1200-700", gain=-10)
        mix(out / "tap.wav", [L("tap")])
        tone(L("btn1"), 0.04, "square", "880", gain=-16)
        tone(L("btn2"), 0.06, "sine", "1320", gain=-10)
        chain(out / "button.wav", [L("btn1"), L("btn2")])

        # The player's blow: a thump under a short crack of noise.
        tone(L("hit1"), 0.14, "sine", "160-50", gain=-3)
        tone(L("hit2"), 0.08, "whitenoise", effects=["lowpass", "3000"], gain=-10)
        mix(out / "hit.wav", [L("hit1"), L("hit2")])

        # A hit taken: a low buzz falling, with grit.
        tone(L("hurt1"), 0.28, "sawtooth", "260-90", effects=["lowpass", "1200"], gain=-8)
        tone(L("hurt2"), 0.12, "brownnoise", gain=-10)
        mix(out / "hurt.wav", [L("hurt1"), L("hurt2")])

        # An enemy killed: a thump and a bright falling ping.
        tone(L("kill1"), 0.12, "sine", "140-45", gain=-3)
        tone(L("kill2"), 0.3, "triangle", "1400-500", gain=-10)
        mix(out / "kill.wav", [L("kill1"), L("kill2")])

        # A miss: air moving past.
        tone(L("miss"), 0.3, "pinknoise", effects=["bandpass", "1800", "1.2k"], fade=(0.06, 0.2), gain=-6)
        tone(L("miss2"), 0.3, "sine", "700-300", fade=(0.05, 0.2), gain=-20)
        mix(out / "miss.wav", [L("miss"), L("miss2")])

        # A coin: two bright notes.
        tone(L("coin1"), 0.07, "square", "988", effects=["lowpass", "4000"], gain=-14)
        tone(L("coin2"), 0.22, "square", "1319", effects=["lowpass", "4000"], gain=-14)
        chain(out / "coin.wav", [L("coin1"), L("coin2")])

        # A heal: a soft rising chord, note by note.
        chain(out / "heal.wav", notes(tmp, "heal", [523, 659, 784, 1047], 0.07, wave="sine", last=0.3, gain=-8))

        # An arrow: a hiss that rises, then a dull stop.
        tone(L("arrow1"), 0.2, "whitenoise", effects=["highpass", "2500"], fade=(0.1, 0.1), gain=-12)
        tone(L("arrow2"), 0.2, "sine", "600-1400", fade=(0.1, 0.1), gain=-20)
        tone(L("arrow3"), 0.06, "sine", "180-80", gain=-6)
        mix(L("arrowa"), [L("arrow1"), L("arrow2")])
        chain(out / "arrow.wav", [L("arrowa"), L("arrow3")])

        # An explosion (and the demon general's blow): a deep boom with rumbling noise.
        tone(L("boom1"), 0.7, "brownnoise", effects=["lowpass", "500"], fade=(0.005, 0.6), gain=0)
        tone(L("boom2"), 0.4, "sine", "90-30", gain=-2)
        mix(out / "explosion.wav", [L("boom1"), L("boom2")])

        # A lock snapping shut: two metallic clicks.
        tone(L("lock1"), 0.04, "square", "420", effects=["highpass", "300"], gain=-12)
        tone(L("lock2"), 0.08, "square", "310", effects=["highpass", "300"], gain=-12)
        chain(out / "lock.wav", [L("lock1"), L("lock2")])

        # A floor cleared: a quick rising arpeggio.
        chain(out / "level_clear.wav", notes(tmp, "clear", [392, 523, 659, 784], 0.08, wave="triangle", last=0.35, gain=-6))

        # Game over: three falling notes, the last held.
        chain(out / "game_over.wav", notes(tmp, "over", [392, 330, 262], 0.22, wave="triangle", last=0.7, gain=-6))

        # Victory: a fanfare.
        chain(out / "victory.wav", notes(tmp, "win", [523, 523, 659, 784, 1047], 0.12, wave="square", last=0.6, gain=-16))
    print("sounds written")


if __name__ == "__main__":
    main()
