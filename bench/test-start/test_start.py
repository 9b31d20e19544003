#!/usr/bin/env python3
"""How long `./kesta test` takes, with nothing to build, before its tests start: two checkouts side by side.

    python3 bench/test-start/test_start.py BASELINE SUBJECT [--pairs N]

BASELINE and SUBJECT are each either a repository folder (its own `kesta` script and its own build: the way to
compare two versions of the test set-up, e.g. a clone of main against this tree) or the name of a script in this
tree's root (two scripts over this tree's one build). They run in pairs whose order alternates. Each run is
`kesta test 'FullyQualifiedName~TlsPolicyTests.Fingerprints'`, one small test class, from that repository's root,
and three moments are taken from the command's start:
  run    the runner's first line about the test run ("Test run for" or "VSTest version" from dotnet test,
         "Starting:" from a test assembly that runs its own tests)
  first  the first test starting: that class's constructor makes a folder kesta-tls-* in /tmp, seen with inotify
  total  the command's end
Build both first (./kesta build in each), and run nothing else from either tree meanwhile.
"""
import ctypes
import os
import select
import statistics
import struct
import subprocess
import sys
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.dirname(os.path.abspath(__file__))))
FILTER = "FullyQualifiedName~TlsPolicyTests.Fingerprints"
IN_CREATE = 0x100


RUN_MARKERS = ("Test run for", "VSTest version", "Starting:")


def command(subject):
    """The command and the folder it runs in: a repository folder's own script, or a script of this tree."""
    if os.path.isdir(subject):
        folder = os.path.abspath(subject)
        return [os.path.join(folder, "kesta"), "test", FILTER], folder
    return ["./" + subject, "test", FILTER], ROOT


def one_run(script):
    libc = ctypes.CDLL("libc.so.6", use_errno=True)
    fd = libc.inotify_init1(0)
    if fd < 0 or libc.inotify_add_watch(fd, b"/tmp", IN_CREATE) < 0:
        sys.exit("test_start: inotify is not available")
    start = time.monotonic()
    args, folder = command(script)
    process = subprocess.Popen(args, cwd=folder, stdout=subprocess.PIPE, stderr=subprocess.STDOUT)
    moments = {}
    lines = []

    def read_output():
        for raw in process.stdout:
            line = raw.decode(errors="replace")
            if "run" not in moments and any(marker in line for marker in RUN_MARKERS):
                moments["run"] = time.monotonic()
            lines.append(line.rstrip())

    reader = threading.Thread(target=read_output)
    reader.start()
    while "first" not in moments and process.poll() is None:
        ready, _, _ = select.select([fd], [], [], 0.01)
        if not ready:
            continue
        data = os.read(fd, 65536)
        offset = 0
        while offset < len(data):
            _, _, _, length = struct.unpack_from("iIII", data, offset)
            name = data[offset + 16:offset + 16 + length].rstrip(b"\0")
            offset += 16 + length
            if name.startswith(b"kesta-tls-") and "first" not in moments:
                moments["first"] = time.monotonic()
    process.wait()
    reader.join()
    os.close(fd)
    moments["total"] = time.monotonic()
    if process.returncode != 0 or "run" not in moments or "first" not in moments:
        sys.exit(f"test_start: {script}: kesta test did not run the test (exit {process.returncode}):\n" + "\n".join(lines[-20:]))
    return {k: (v - start) * 1000 for k, v in moments.items()}


def main():
    args = sys.argv[1:]
    pairs = 10
    if "--pairs" in args:
        i = args.index("--pairs")
        pairs = int(args[i + 1])
        del args[i:i + 2]
    if len(args) != 2:
        sys.exit(__doc__)
    baseline, ours = args
    runs = {baseline: [], ours: []}
    for n in range(pairs):
        order = (baseline, ours) if n % 2 == 0 else (ours, baseline)
        for script in order:
            runs[script].append(one_run(script))
    for moment in ("run", "first", "total"):
        b = [r[moment] for r in runs[baseline]]
        o = [r[moment] for r in runs[ours]]
        ratios = [x / y for x, y in zip(o, b)]
        print(f"{moment:5}: {baseline} median {statistics.median(b):.0f} ms ({min(b):.0f}-{max(b):.0f}), "
              f"{ours} median {statistics.median(o):.0f} ms ({min(o):.0f}-{max(o):.0f}); "
              f"{ours} / {baseline}: median of pairs {statistics.median(ratios):.2f} ({min(ratios):.2f}-{max(ratios):.2f}), {pairs} pairs")


if __name__ == "__main__":
    main()
