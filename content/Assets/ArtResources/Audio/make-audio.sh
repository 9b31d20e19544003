#!/usr/bin/env bash
# Makes the sample game's music and sound effects from synthesised sound, so that every byte of them is ours:
#   BGM.mp3    16 s of music that loops (C, Am, F, G: bass, pad and arpeggio), 44,100 Hz mono, 96 kbit/s
#   Click.wav  a short tick for buttons
#   Pop.ogg    an item landing in a slot
#   Win.ogg    a rising chime for a cleared level
#   Lose.ogg   a falling three-note figure for a full tray
#   Guide.ogg  a soft two-note cue for the tutorial
# Needs sox, lame and vorbis-tools (the ./kesta script installs them). The results are committed; run this only
# to make them again (the output is the same on every run).
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
rate=44100
s() { sox -D -R -n -r "$rate" -c 1 -b 16 "$@"; }

# One chain per note, joined by ':' so that sox plays them one after another.
chain() { local len=$1 kind=$2; shift 2; local out=() n; for n in "$@"; do out+=(synth "$len" "$kind" "$n" fade 0 "$len" 0.05 :); done; unset 'out[${#out[@]}-1]'; echo "${out[@]}"; }

# Four chords of two seconds each (C, Am, F, G), twice: bass in quarter notes, a sustained pad, and an
# arpeggio in eighths that changes the second time round.
bass=(C2 C2 C2 C2 A1 A1 A1 A1 F1 F1 F1 F1 G1 G1 G1 G1)
pad=(C4 A3 F3 G3)
arp=(E5 G5 C5 E5 G5 E5 C5 G5  C5 E5 A4 C5 E5 C5 A4 E5  A4 C5 F4 A4 C5 A4 F4 C5  B4 D5 G4 B4 D5 B4 G4 D5)
arp2=(G5 E5 G5 C6 E5 G5 C5 E5  E5 C5 E5 A5 C5 E5 A4 C5  C5 A4 C5 F5 A4 C5 F4 A4  D5 B4 D5 G5 B4 D5 G4 B4)
s "$work/bass.wav" $(chain 0.5 pluck "${bass[@]}") vol 0.5
s "$work/pad.wav" $(chain 2 sine "${pad[@]}") tremolo 4 30 vol 0.12
s "$work/arp.wav" $(chain 0.25 pluck "${arp[@]}") vol 0.35
s "$work/arp2.wav" $(chain 0.25 pluck "${arp2[@]}") vol 0.35
sox "$work/bass.wav" "$work/bass.wav" "$work/bass16.wav"
sox "$work/pad.wav" "$work/pad.wav" "$work/pad16.wav"
sox "$work/arp.wav" "$work/arp2.wav" "$work/arp16.wav"
sox -D -m "$work/bass16.wav" "$work/pad16.wav" "$work/arp16.wav" "$work/bgm.wav" gain -n -3
lame --quiet --noreplaygain -b 96 -m m "$work/bgm.wav" BGM.mp3

s Click.wav synth 0.04 sine 2200 fade 0 0.04 0.03 vol 0.6
s "$work/pop.wav" synth 0.12 sine 300-900 fade 0 0.12 0.08 vol 0.7
oggenc --quiet -s 1 -q 4 -o Pop.ogg "$work/pop.wav"
s "$work/win.wav" $(chain 0.18 pluck C5 E5 G5 C6) : synth 0.6 pluck E6 fade 0 0.6 0.4 vol 0.6
oggenc --quiet -s 2 -q 4 -o Win.ogg "$work/win.wav"
s "$work/lose.wav" $(chain 0.22 pluck G4 E4 C4) : synth 0.7 sine 262-196 fade 0 0.7 0.5 vol 0.55
oggenc --quiet -s 4 -q 4 -o Lose.ogg "$work/lose.wav"
s "$work/guide.wav" synth 0.25 sine G5 fade 0.02 0.25 0.1 : synth 0.35 sine C6 fade 0.02 0.35 0.2 vol 0.4
oggenc --quiet -s 3 -q 4 -o Guide.ogg "$work/guide.wav"
ls -l BGM.mp3 Click.wav Pop.ogg Win.ogg Guide.ogg
# The audio example plays the same music and one effect.
cp BGM.mp3 Pop.ogg ../../../../examples/audio/Assets/Audio/
