#!/usr/bin/env python3
"""Start to first frame, and peak memory, of the published game against `dotnet run` and the Debug build.

Run under a display, after the builds it compares:
  dotnet build src/Ridevale.Desktop
  dotnet publish src/Ridevale.Desktop -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o /tmp/ridevale-r2r
  dotnet publish src/Ridevale.Desktop -c Release -r linux-x64 --self-contained -o /tmp/ridevale-jit   (optional)
  xvfb-run -a -s "-screen 0 540x960x24" python3 bench/published-start.py --published /tmp/ridevale-r2r [--jit /tmp/ridevale-jit] [--runs N]

Each turn starts every program once, in the same order, on a fresh data folder, with --screenshot FILE
--frames 1: the time is from the process start to its line saying the first frame was saved. `dotnet run`
is the README's play command (its up-to-date check included, the build already done). The peak is the
largest VmHWM from /proc/PID/status, read every few milliseconds, of the process that runs the game (for
`dotnet run` the child it starts; the peak of the whole tree is printed beside it). Medians are printed.
"""
import argparse
import os
import statistics
import subprocess
import sys
import tempfile
import time

root = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
debug = os.path.join(root, "src/Ridevale.Desktop/bin/Debug/net10.0/Ridevale.dll")


def status_kib(pid, key):
    try:
        with open(f"/proc/{pid}/status") as status:
            for line in status:
                if line.startswith(key + ":"):
                    return int(line.split()[1])
    except (FileNotFoundError, ProcessLookupError, PermissionError):
        pass
    return 0


def descendants(pid):
    found, todo = [], [pid]
    while todo:
        current = todo.pop()
        found.append(current)
        try:
            for task in os.listdir(f"/proc/{current}/task"):
                with open(f"/proc/{current}/task/{task}/children") as children:
                    todo.extend(int(c) for c in children.read().split())
        except (FileNotFoundError, ProcessLookupError):
            pass
    return found


def is_game(pid):
    try:
        with open(f"/proc/{pid}/cmdline", "rb") as cmdline:
            parts = cmdline.read().split(b"\0")
    except (FileNotFoundError, ProcessLookupError):
        return False
    return any(p.endswith(b"Ridevale.dll") or p.endswith(b"/Ridevale") for p in parts) and b"--screenshot" in parts


def run(command, cwd):
    """(seconds to the first frame, peak KiB of the game's process, peak KiB of the whole tree)."""
    start = time.monotonic()
    process = subprocess.Popen(command, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, cwd=cwd)
    os.set_blocking(process.stdout.fileno(), False)
    seconds, peaks, buffered = None, {}, b""
    while True:
        for pid in descendants(process.pid):
            peaks[pid] = (max(peaks.get(pid, (0, False))[0], status_kib(pid, "VmHWM")), peaks.get(pid, (0, False))[1] or is_game(pid))
        chunk = process.stdout.read()
        if chunk:
            buffered += chunk
            if seconds is None and any(line.startswith(b"Saved ") for line in buffered.splitlines()):
                seconds = time.monotonic() - start
        if process.poll() is not None:
            break
        time.sleep(0.005)
    rest = process.stdout.read() or b""
    if seconds is None and any(line.startswith(b"Saved ") for line in (buffered + rest).splitlines()):
        seconds = time.monotonic() - start
    if seconds is None or process.returncode != 0:
        sys.exit(f"{' '.join(command)} ended with {process.returncode} before its first frame")
    game = max((kib for kib, game in peaks.values() if game), default=0)
    return seconds, game, sum(kib for kib, _ in peaks.values())


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--published", required=True, help="folder of the self-contained ReadyToRun publish")
    parser.add_argument("--jit", help="folder of a self-contained publish without ReadyToRun")
    parser.add_argument("--runs", type=int, default=5)
    arguments = parser.parse_args()
    programs = [("published (ReadyToRun)", [os.path.join(arguments.published, "Ridevale")])]
    if arguments.jit:
        programs.append(("published (no ReadyToRun)", [os.path.join(arguments.jit, "Ridevale")]))
    programs.append(("Debug dll", ["dotnet", debug]))
    programs.append(("dotnet run", ["dotnet", "run", "--project", os.path.join(root, "src/Ridevale.Desktop"), "--"]))
    for _, command in programs:
        if command[0] != "dotnet" and not os.path.exists(command[0]):
            sys.exit(f"{command[0]} is missing: publish it first")
    if not os.path.exists(debug):
        sys.exit(f"{debug} is missing: build it first")
    results = {name: [] for name, _ in programs}
    with tempfile.TemporaryDirectory() as work:
        for turn in range(arguments.runs):
            for index, (name, command) in enumerate(programs):
                where = os.path.join(work, f"{turn}-{index}")
                os.makedirs(where)
                args = command + ["--data-dir", os.path.join(where, "data"), "--screenshot", os.path.join(where, "shot.png"), "--frames", "1"]
                results[name].append(run(args, where))
    print(f"{'program':28} {'first frame ms':>15} {'game peak MiB':>14} {'tree peak MiB':>14}   (medians of {arguments.runs})")
    for name, values in results.items():
        frame = statistics.median(v[0] for v in values) * 1000
        game = statistics.median(v[1] for v in values) / 1024
        tree = statistics.median(v[2] for v in values) / 1024
        print(f"{name:28} {frame:15.0f} {game:14.0f} {tree:14.0f}   per turn: {', '.join(f'{v[0] * 1000:.0f}' for v in values)}")


if __name__ == "__main__":
    main()
