#!/usr/bin/env python3
"""Time from start to the first drawn frame: the game's window against a bare raylib window.

Run under a display, after a Release build of both programs:
  dotnet build -c Release src/Ridevale.Desktop && dotnet build -c Release bench/Ridevale.Bench.Window
  xvfb-run -a -s "-screen 0 540x960x24" python3 bench/first-frame.py [--runs N]

Both start as a fresh process and save their first frame as a PNG (the game through --screenshot FILE
--frames 1, on a fresh data folder); the time is from the process start to the line saying so. Runs
alternate, and the medians and their ratio are printed. --old DIR adds, in the same turns, the game
of another checkout built the same way (the program before a change), so both are measured against
the same bare window.
"""
import argparse
import os
import statistics
import subprocess
import sys
import tempfile
import time

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
game = os.path.join(root, "src/Ridevale.Desktop/bin/Release/net10.0/Ridevale.dll")
bare = os.path.join(root, "bench/Ridevale.Bench.Window/bin/Release/net10.0/Ridevale.Bench.Window.dll")


def timed(command):
    start = time.monotonic()
    process = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    seconds = None
    for line in process.stdout:
        if line.startswith("Saved ") and seconds is None:
            seconds = time.monotonic() - start
    process.wait()
    if seconds is None or process.returncode != 0:
        sys.exit(f"{' '.join(command)} ended with {process.returncode} before its first frame")
    return seconds


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--runs", type=int, default=5)
    parser.add_argument("--old", help="another checkout whose game runs in the same turns")
    arguments = parser.parse_args()
    runs = arguments.runs
    old = os.path.join(arguments.old, "src/Ridevale.Desktop/bin/Release/net10.0/Ridevale.dll") if arguments.old else None
    for path in (game, bare, old):
        if path and not os.path.exists(path):
            sys.exit(f"{path} is missing: build it in Release first")
    game_times, bare_times, old_times = [], [], []
    with tempfile.TemporaryDirectory() as work:
        for i in range(runs):
            shot = os.path.join(work, f"bare{i}.png")
            bare_times.append(timed(["dotnet", bare, "first-frame", shot]))
            data = os.path.join(work, f"data{i}")
            shot = os.path.join(work, f"game{i}.png")
            game_times.append(timed(["dotnet", game, "--data-dir", data, "--screenshot", shot, "--frames", "1"]))
            if old:
                data = os.path.join(work, f"old{i}")
                shot = os.path.join(work, f"old{i}.png")
                old_times.append(timed(["dotnet", old, "--data-dir", data, "--screenshot", shot, "--frames", "1"]))
    b = statistics.median(bare_times)

    def report(name, times):
        ratios = [t / w for t, w in zip(times, bare_times)]
        print(f"{name} first frame: median {statistics.median(times) * 1000:.0f} ms of {runs} ({', '.join(f'{t * 1000:.0f}' for t in times)})")
        print(f"ratio {name} / bare: {statistics.median(times) / b:.2f} (per turn {min(ratios):.2f} to {max(ratios):.2f})")

    print(f"bare window first frame: median {b * 1000:.0f} ms of {runs} ({', '.join(f'{t * 1000:.0f}' for t in bare_times)})")
    report("game window", game_times)
    if old:
        report("old game window", old_times)


if __name__ == "__main__":
    main()
