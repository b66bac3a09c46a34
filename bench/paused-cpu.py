#!/usr/bin/env python3
"""CPU use of the real game window while it plays, while it is unfocused and while it is minimised.

Run under a display, after a Release build of the program:
  dotnet build -c Release src/Ridevale.Desktop
  xvfb-run -a -s "-screen 0 540x960x24" python3 bench/paused-cpu.py [--seconds 10]

The game starts on a fresh data folder; once its city is up the window is given the focus and its
process's CPU time (user + system, from /proc/PID/stat, every thread) is read over the given seconds
of wall time. Then the focus goes to the root window (unfocused: the game pauses) and it is read
again; then the window is minimised, which needs a window manager (Xvfb has none: the state is
skipped unless one runs, e.g. `openbox &` before the script). A window manager may hand the focus
straight back, so the unfocused figure is the one of a run without it. Each figure is the share of
one core. Needs xdotool, xwininfo and xprop (x11-utils).
"""
import argparse
import os
import shutil
import subprocess
import sys
import tempfile
import time

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
game = os.path.join(root, "src/Ridevale.Desktop/bin/Release/net10.0/Ridevale.dll")
ticks = os.sysconf("SC_CLK_TCK")


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        # The command name may hold spaces; the fields after its closing parenthesis are fixed.
        fields = f.read().rsplit(")", 1)[1].split()
    # utime and stime are the 14th and 15th fields, the 12th and 13th after the name.
    return (int(fields[11]) + int(fields[12])) / ticks


def share_of_core(pid, seconds):
    start_cpu, start = cpu_seconds(pid), time.monotonic()
    time.sleep(seconds)
    return (cpu_seconds(pid) - start_cpu) / (time.monotonic() - start)


def xdotool(*args):
    return subprocess.run(["xdotool", *args], capture_output=True, text=True, timeout=30)


def root_window():
    out = subprocess.run(["xwininfo", "-root"], capture_output=True, text=True, check=True).stdout
    for line in out.splitlines():
        if "Window id:" in line:
            return line.split("Window id:")[1].split()[0]
    sys.exit("xwininfo did not name the root window")


def is_minimised(window):
    out = subprocess.run(["xprop", "-id", window, "WM_STATE"], capture_output=True, text=True).stdout
    return "Iconic" in out


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--seconds", type=float, default=10.0)
    parser.add_argument("--settle", type=float, default=2.0, help="seconds after each change before reading")
    args = parser.parse_args()
    if not os.path.exists(game):
        sys.exit(f"{game} is missing: build it in Release first")
    for tool in ("xdotool", "xwininfo"):
        if shutil.which(tool) is None:
            sys.exit(f"{tool} is missing: apt-get install xdotool x11-utils")

    with tempfile.TemporaryDirectory() as work:
        log = open(os.path.join(work, "game.log"), "w")
        process = subprocess.Popen(["dotnet", game, "--data-dir", os.path.join(work, "data")], stdout=log, stderr=subprocess.STDOUT)
        try:
            found = xdotool("search", "--sync", "--name", "^Ridevale$")
            windows = found.stdout.split()
            if not windows:
                sys.exit("the game's window did not show")
            window = windows[0]
            # The loading screen stays at least 2 s; the city is up a little after.
            time.sleep(5)
            xdotool("windowfocus", "--sync", window)
            time.sleep(args.settle)
            results = [("playing (focused)", share_of_core(process.pid, args.seconds))]

            xdotool("windowfocus", root_window())
            time.sleep(args.settle)
            results.append(("unfocused (paused)", share_of_core(process.pid, args.seconds)))

            xdotool("windowfocus", "--sync", window)
            xdotool("windowminimize", "--sync", window)
            time.sleep(args.settle)
            if shutil.which("xprop") and is_minimised(window):
                results.append(("minimised (paused)", share_of_core(process.pid, args.seconds)))
            else:
                results.append(("minimised (paused)", None))
        finally:
            process.kill()
            process.wait()

    for name, share in results:
        shown = "skipped: no window manager minimised it" if share is None else f"{share * 100:5.1f} % of one core"
        print(f"{name:20} {shown}")


if __name__ == "__main__":
    main()
