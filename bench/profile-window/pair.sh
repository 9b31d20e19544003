#!/bin/bash
# The profiler's cost in a window run of the sample game, paired: ROUNDS rounds of 600 frames without and then with
# --profile, each printing "ROUND MODE user-s system-s wall-s" of the whole process. Run from the repository under a
# display, after ./kesta build:  xvfb-run -a -s "-screen 0 1280x1024x24" bench/profile-window/pair.sh 6
set -eu
rounds=${1:-6}
exe="$(cd "$(dirname "$0")/../.." && pwd)/.kesta/native/kesta"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
"$exe" run --frames 60 --data-dir "$work/data" > /dev/null 2>&1   # first run: keys, build and cache
for i in $(seq 1 "$rounds"); do
  for mode in off on; do
    extra=()
    [ "$mode" = on ] && extra=(--profile "$work/trace-$i.json")
    /usr/bin/time -f "%U %S %e" -o "$work/time" "$exe" run --frames 600 --data-dir "$work/data" "${extra[@]}" > /dev/null 2>&1
    echo "$i $mode $(cat "$work/time")"
  done
done | tee "$work/pairs"
# per pair: (user + system with the profiler) / (user + system without it)
awk '$2 == "off" { off = $3 + $4 } $2 == "on" { print ($3 + $4) / off }' "$work/pairs" | sort -n |
  awk '{ r[NR] = $1 } END { m = NR % 2 ? r[(NR + 1) / 2] : (r[NR / 2] + r[NR / 2 + 1]) / 2
    printf "on/off CPU, median of %d pairs: %.3f (%.3f-%.3f)\n", NR, m, r[1], r[NR] }'
