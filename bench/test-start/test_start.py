#!/usr/bin/env python3
"""How long `./kesta test` takes, with nothing to build, before its tests start: two entry scripts side by side.

    python3 bench/test-start/test_start.py BASELINE_SCRIPT SCRIPT [--pairs N]

Both scripts are run from the repository root (copy an older `kesta` beside it, e.g. `git show main:kesta >
kesta-main`, so that both use this tree's build), in pairs whose order alternates. Each run is
`./SCRIPT test 'FullyQualifiedName~TlsPolicyTests.Fingerprints'`, one small test class, and three moments are taken
from the command's start:
  run    dotnet's first line about the test run ("Test run for" from a solution, "VSTest version" from assemblies)
  first  the first test starting: that class's constructor makes a folder kesta-tls-* in /tmp, seen with inotify
  total  the command's end
Build first (./kesta build), and run nothing else from this tree meanwhile.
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


def one_run(script):
    libc = ctypes.CDLL("libc.so.6", use_errno=True)
    fd = libc.inotify_init1(0)
    if fd < 0 or libc.inotify_add_watch(fd, b"/tmp", IN_CREATE) < 0:
        sys.exit("test_start: inotify is not available")
    start = time.monotonic()
    process = subprocess.Popen(["./" + script, "test", FILTER], cwd=ROOT, stdout=subprocess.PIPE, stderr=subprocess.STDOUT)
    moments = {}
    lines = []

    def read_output():
        for raw in process.stdout:
            line = raw.decode(errors="replace")
            if "run" not in moments and ("Test run for" in line or "VSTest version" in line):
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
        sys.exit(f"test_start: ./{script} test did not run the test (exit {process.returncode}):\n" + "\n".join(lines[-20:]))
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
