#!/usr/bin/env bash
# Start-up to the first frame on the screen: the game's home menu beside a bare window that only clears and shows one
# frame, both ahead-of-time compiled, run alternately RUNS times on the display in DISPLAY. Prints each median and
# their ratio. Usage: DISPLAY=:73 bash bench/startup.sh [RUNS]
set -euo pipefail
cd "$(dirname "$0")/.."
runs="${1:-7}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

dotnet build src/Game -c Release >/dev/null
dotnet publish bench/StartupWindow -c Release -r "$(dotnet --info | awk '/RID:/ {print $2; exit}')" --self-contained false \
    -p:PublishReadyToRun=true -o "$out/bare" >/dev/null

first_frame() { grep -o 'First frame shown [0-9]* ms' | grep -o '[0-9]*' | head -1; }
game=() bare=()
for i in $(seq "$runs"); do
    bare+=("$(dotnet "$out/bare/StartupWindow.dll" 2>/dev/null | first_frame)")
    game+=("$(timeout 60 dotnet src/Game/bin/Release/net10.0/Deepwake.dll --data-dir "$out/data" --screenshot "$out/shot.png" --frames 1 2>/dev/null | first_frame)")
done

median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
g="$(median "${game[@]}")"
b="$(median "${bare[@]}")"
echo "bare window: ${bare[*]} ms (median $b)"
echo "home menu:   ${game[*]} ms (median $g)"
awk -v g="$g" -v b="$b" 'BEGIN { printf "ratio %.2f, the game %d ms over the bare window\n", g / b, g - b }'
