#!/usr/bin/env bash
# Opens the game in a real window (under Xvfb when there is no display), draws 30 frames, saves a
# screenshot and checks that it shows more than one flat colour.
set -euo pipefail
cd "$(dirname "$0")/.."

shot="${1:-/tmp/deepwake-smoke.png}"
xvfb_pid=""
if [ -z "${DISPLAY:-}" ]; then
    command -v Xvfb >/dev/null || { echo "Xvfb is missing: apt-get install -y xvfb" >&2; exit 1; }
    Xvfb :91 -screen 0 1280x720x24 >/dev/null 2>&1 &
    xvfb_pid=$!
    trap 'kill "$xvfb_pid" 2>/dev/null || true' EXIT
    export DISPLAY=:91
    sleep 1
fi

rm -f "$shot"
timeout 180 dotnet run --project src/Game -c Release -- --screenshot "$shot" --frames 30

python3 - "$shot" <<'PY'
import struct, sys, zlib

path = sys.argv[1]
data = open(path, "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
pos, idat, width, height, channels = 8, b"", 0, 0, 4
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, colour = struct.unpack(">IIBB", body[:10])
        channels = {2: 3, 6: 4}[colour]
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length

raw, stride = zlib.decompress(idat), width * channels
previous, colours = bytearray(stride), set()
for y in range(height):
    kind, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - channels] if i >= channels else 0
        b = previous[i]
        c = previous[i - channels] if i >= channels else 0
        p = a + b - c
        predictor = {0: 0, 1: a, 2: b, 3: (a + b) // 2,
                     4: a if abs(p - a) <= abs(p - b) and abs(p - a) <= abs(p - c) else (b if abs(p - b) <= abs(p - c) else c)}[kind]
        line[i] = (line[i] + predictor) & 0xFF
    for x in range(0, stride, channels * 7):
        colours.add(bytes(line[x:x + 3]))
    previous = line
print(f"{path}: {width}x{height}, {len(colours)} colours sampled")
sys.exit(0 if len(colours) > 8 else 1)
PY
