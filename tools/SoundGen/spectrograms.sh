#!/usr/bin/env bash
# Draws spectrograms of the clips into out/spectrograms, to look at what cannot be listened to here.
# Needs Debian's sox (apt-get install -y sox); installs nothing itself.
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
command -v sox >/dev/null || { echo "spectrograms.sh: needs sox: apt-get install -y sox" >&2; exit 1; }
content="$root/src/Game/Content"
out="$root/out/spectrograms"
mkdir -p "$out"
cd "$content"
find SoundEffect Audio Music -name '*.wav' | sort | while read -r f; do
    name="${f%.wav}"
    png="$out/$(echo "$name" | tr / _).png"
    # Music: the first 10 s; voices: the speech band in detail; everything else whole.
    case "$name" in
        Music/*|SoundEffect/bj/*) sox "$f" -n trim 0 10 spectrogram -x 1200 -y 400 -z 90 -t "$name" -o "$png" ;;
        SoundEffect/hurt/*) sox "$f" -n rate 11025 spectrogram -x 500 -y 300 -z 70 -t "$name" -o "$png" ;;
        *) sox "$f" -n spectrogram -x 600 -y 257 -z 90 -t "$name" -o "$png" ;;
    esac
    echo "$png"
done
