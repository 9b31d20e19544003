#!/usr/bin/env python3
"""The window run of examples/hello to its first frame, beside LÖVE 11.4 on bench/love-hello, whole process:
wall time from start to exit, CPU time (user + system) and peak memory (the kernel's maximum resident set, the
figure `/usr/bin/time -f %M` prints), in rounds whose order rotates.

    python3 bench/first-frame/first_frame.py [--rounds N] [--before EXECUTABLE] [--frames N] [--before-frames N] [EXECUTABLE]

EXECUTABLE is the native build to measure (default: this checkout's .kesta/native/kesta). --before names another
native build (an older checkout's publish output copied aside) that runs in the same rounds, so that a change is
measured beside the build before it; each round then runs LÖVE, the build before and this one, each in a rotating
position. Every side runs on one Xvfb screen of 1280 x 1024 x 24 that this script starts, with a data folder of its
own. The summary gives each side's median and range, and the median of per-round ratios with their range.
--frames and --before-frames (default 1 each) set each build's --frames, so that builds that count frames
differently can be compared doing the same number of frames.
"""
import argparse
import os
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))


def start_screen():
    read, write = os.pipe()
    server = subprocess.Popen(["Xvfb", "-displayfd", str(write), "-nolisten", "tcp", "-screen", "0", "1280x1024x24"],
                              pass_fds=(write,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(write)
    number = b""
    while not number.endswith(b"\n"):
        chunk = os.read(read, 16)
        if not chunk:
            sys.exit("first_frame: Xvfb did not start")
        number += chunk
    os.close(read)
    return server, ":" + number.decode().strip()


def one_run(argv, display):
    env = dict(os.environ, DISPLAY=display)
    start = time.monotonic()
    process = subprocess.Popen(argv, cwd=ROOT, env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
    # wait4 rather than wait: the child's own rusage (CPU and peak resident set) as the kernel kept it.
    _, status, usage = os.wait4(process.pid, 0)
    wall = time.monotonic() - start
    err = process.stderr.read().decode(errors="replace")
    process.stderr.close()
    process.returncode = os.waitstatus_to_exitcode(status)
    if process.returncode != 0:
        sys.exit(f"first_frame: {argv[0]} exited {process.returncode}:\n{err}")
    return {"wall": wall * 1000, "cpu": (usage.ru_utime + usage.ru_stime) * 1000, "peak": usage.ru_maxrss / 1024}


def summary(values):
    return f"{statistics.median(values):.1f} ({min(values):.1f}-{max(values):.1f})"


def ratio_summary(ours, theirs):
    ratios = [o / t for o, t in zip(ours, theirs)]
    return f"{statistics.median(ratios):.3f} ({min(ratios):.3f}-{max(ratios):.3f})"


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("executable", nargs="?", default=os.path.join(ROOT, ".kesta", "native", "kesta"))
    parser.add_argument("--before", help="another native build, measured in the same rounds")
    parser.add_argument("--rounds", type=int, default=15)
    parser.add_argument("--frames", default="1", help="--frames of this build's run (default 1)")
    parser.add_argument("--before-frames", default="1", help="--frames of the build before (default 1)")
    args = parser.parse_args()
    scratch = tempfile.mkdtemp(prefix=f"kesta-first-frame-{os.getpid()}-")
    hello = os.path.join(ROOT, "examples", "hello")

    def kesta(executable, name, frames):
        data = os.path.join(scratch, name)
        return [os.path.abspath(executable), "run", "--content", hello, "--frames", frames, "--data-dir", data]

    sides = [("LOVE", ["love", os.path.join(ROOT, "bench", "love-hello")])]
    if args.before:
        sides.append(("before", kesta(args.before, "before", args.before_frames)))
    sides.append(("kesta", kesta(args.executable, "kesta", args.frames)))
    server, display = start_screen()
    results = {name: {"wall": [], "cpu": [], "peak": []} for name, _ in sides}
    try:
        for name, argv in sides:
            one_run(argv, display)  # a warm-up each: the data folders and the page cache
        for r in range(args.rounds):
            order = sides[r % len(sides):] + sides[:r % len(sides)]
            for name, argv in order:
                for key, value in one_run(argv, display).items():
                    results[name][key].append(value)
    finally:
        server.terminate()
        server.wait()
        shutil.rmtree(scratch, ignore_errors=True)
    print(f"first frame: {args.rounds} rounds, load average {os.getloadavg()[0]:.1f}")
    for name, _ in sides:
        m = results[name]
        print(f"  {name:7} wall {summary(m['wall'])} ms, cpu {summary(m['cpu'])} ms, peak {summary(m['peak'])} MiB")
    compared = [("kesta", "LOVE")] + ([("before", "LOVE"), ("kesta", "before")] if args.before else [])
    for ours, theirs in compared:
        print(f"  {ours} / {theirs}: wall {ratio_summary(results[ours]['wall'], results[theirs]['wall'])},"
              f" cpu {ratio_summary(results[ours]['cpu'], results[theirs]['cpu'])},"
              f" peak {ratio_summary(results[ours]['peak'], results[theirs]['peak'])}")


if __name__ == "__main__":
    main()
