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
# One-second sweeps at constant amplitude, for the exact length of MP3 after the info frame's delay and padding:
# CBR and VBR at 44.1 kHz mono, 48 kHz stereo, and 22.05 kHz mono (MPEG-2, 576 samples a frame; at 64 kbit/s, as
# below that its frames are too small for the info frame and lame writes none).
work=$(mktemp -d)
sox -D -n -r 44100 -c 1 -b 16 "$work/s44.wav" synth 1.0 sine 100-8000 vol 0.5
sox -D -n -r 48000 -c 2 -b 16 "$work/s48.wav" synth 1.0 sine 100-8000 vol 0.5
sox -D -n -r 22050 -c 1 -b 16 "$work/s22.wav" synth 1.0 sine 100-5000 vol 0.5
lame --quiet --noreplaygain -b 128 "$work/s44.wav" sweep44-cbr.mp3
lame --quiet --noreplaygain -V 4 "$work/s44.wav" sweep44-vbr.mp3
lame --quiet --noreplaygain -b 160 "$work/s48.wav" sweep48-stereo.mp3
lame --quiet --noreplaygain -b 64 -m m "$work/s22.wav" sweep22-mono.mp3
rm -r "$work"
ls -l tone440.* sweep*.mp3
