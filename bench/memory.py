#!/usr/bin/env python3
"""Peak memory of the game's window in a late city against a bare raylib window of the same size.

Run under a display, after a Release build of both programs:
  dotnet build -c Release src/Ridevale.Desktop && dotnet build -c Release bench/Ridevale.Bench.Window
  xvfb-run -a -s "-screen 0 540x960x24" python3 bench/memory.py [--runs N] [--frames N] [--old DIR]

A store is played headless first (`simulate --minutes 45 --bot greedy`), and each turn opens the game
on a fresh copy of it for N frames (default 300: the loading screen, the city and its icons, then the
city at play) and saves a screenshot; the bare window draws as many frames and saves one the same way.
The peak is VmHWM from /proc/PID/status, read every few milliseconds until the process ends. Runs
alternate; --old DIR adds, in the same turns, the game of another checkout built the same way.
"""
import argparse
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
game = os.path.join(root, "src/Ridevale.Desktop/bin/Release/net10.0/Ridevale.dll")
bare = os.path.join(root, "bench/Ridevale.Bench.Window/bin/Release/net10.0/Ridevale.Bench.Window.dll")


def peak_kib(pid):
    try:
        with open(f"/proc/{pid}/status") as status:
            for line in status:
                if line.startswith("VmHWM:"):
                    return int(line.split()[1])
    except (FileNotFoundError, ProcessLookupError):
        pass
    return None


def peak_of(command):
    process = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
    os.set_blocking(process.stdout.fileno(), False)
    peak, saved = 0, False
    while process.poll() is None:
        # The peak only grows: the last reading before the process is gone is the one that counts.
        reading = peak_kib(process.pid)
        if reading is not None:
            peak = max(peak, reading)
        for line in process.stdout:
            saved |= line.startswith("Saved ")
        time.sleep(0.005)
    for line in process.stdout:
        saved |= line.startswith("Saved ")
    if process.returncode != 0 or not saved:
        sys.exit(f"{' '.join(command)} ended with {process.returncode} without its screenshot")
    return peak / 1024


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--runs", type=int, default=5)
    parser.add_argument("--frames", type=int, default=300)
    parser.add_argument("--minutes", type=int, default=45, help="game minutes the store is played for")
    parser.add_argument("--old", help="another checkout whose game runs in the same turns")
    arguments = parser.parse_args()
    old = os.path.join(arguments.old, "src/Ridevale.Desktop/bin/Release/net10.0/Ridevale.dll") if arguments.old else None
    for path in (game, bare, old):
        if path and not os.path.exists(path):
            sys.exit(f"{path} is missing: build it in Release first")
    frames = str(arguments.frames)
    programs = [("game window", game)] + ([("old game window", old)] if old else [])
    peaks = {name: [] for name, _ in programs}
    bare_peaks = []
    with tempfile.TemporaryDirectory() as work:
        city = os.path.join(work, "city")
        subprocess.run(["dotnet", game, "simulate", "--minutes", str(arguments.minutes), "--bot", "greedy", "--data-dir", city],
                       check=True, stdout=subprocess.DEVNULL)
        for i in range(arguments.runs):
            bare_peaks.append(peak_of(["dotnet", bare, "first-frame", os.path.join(work, f"bare{i}.png"), "--frames", frames]))
            for name, program in programs:
                data = os.path.join(work, f"data{i}")
                shutil.rmtree(data, ignore_errors=True)
                shutil.copytree(city, data)
                peaks[name].append(peak_of(["dotnet", program, "--data-dir", data, "--screenshot", os.path.join(work, f"game{i}.png"), "--frames", frames]))
    b = statistics.median(bare_peaks)
    print(f"bare window peak: median {b:.0f} MiB of {arguments.runs} ({', '.join(f'{p:.0f}' for p in bare_peaks)})")
    for name, values in peaks.items():
        ratios = [p / w for p, w in zip(values, bare_peaks)]
        print(f"{name} peak: median {statistics.median(values):.0f} MiB ({', '.join(f'{p:.0f}' for p in values)})")
        print(f"ratio {name} / bare: {statistics.median(values) / b:.2f} (per turn {min(ratios):.2f} to {max(ratios):.2f})")


if __name__ == "__main__":
    main()
