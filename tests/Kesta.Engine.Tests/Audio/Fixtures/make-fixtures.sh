#!/usr/bin/env bash
# Makes the decoder tests' fixtures: one second of a 440 Hz sine at half amplitude, 44,100 Hz mono, as WAV,
# MP3 and Ogg Vorbis. Needs sox, lame and vorbis-tools (the ./kesta script installs them). The files are
# committed; run this only to make them again.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"
sox -D -n -r 44100 -c 1 -b 16 tone440.wav synth 1.0 sine 440 vol 0.5
# The info frame lame writes first tells the decoder how many samples of delay and padding to drop.
lame --quiet --noreplaygain -b 64 -m m tone440.wav tone440.mp3
oggenc --quiet -s 1 -q 3 -o tone440.ogg tone440.wav
ls -l tone440.*
