#!/usr/bin/env bash
# Renders the game's icon, assets/icons/hillroute.svg, into the PNG sizes the desktop menus and the window use,
# the Windows icon file and the macOS one (both with PNG entries). The results are committed; run this after
# changing the SVG.
# Needs rsvg-convert (Debian: librsvg2-bin) and python3.
set -euo pipefail
cd "$(dirname "$0")/../assets/icons"

SIZES=(16 24 32 48 64 128 256)
for s in "${SIZES[@]}"; do
    rsvg-convert -w "$s" -h "$s" hillroute.svg -o "hillroute-$s.png"
done

python3 - "${SIZES[@]}" <<'PY'
import struct, sys
sizes = [int(s) for s in sys.argv[1:]]
images = [open(f"hillroute-{s}.png", "rb").read() for s in sizes]
header = struct.pack("<HHH", 0, 1, len(images))
offset = 6 + 16 * len(images)
entries = b""
for s, data in zip(sizes, images):
    entries += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(data), offset)
    offset += len(data)
with open("../../packaging/windows/hillroute.ico", "wb") as f:
    f.write(header + entries + b"".join(images))
PY

# macOS: 16, 32, 64, 128, 256 and 512 pixels, PNG data under their type codes.
big="$(mktemp)"
trap 'rm -f "$big"' EXIT
rsvg-convert -w 512 -h 512 hillroute.svg -o "$big"
python3 - "$big" <<'PY'
import struct, sys
parts = [(b"icp4", "hillroute-16.png"), (b"icp5", "hillroute-32.png"), (b"icp6", "hillroute-64.png"),
         (b"ic07", "hillroute-128.png"), (b"ic08", "hillroute-256.png"), (b"ic09", sys.argv[1])]
body = b""
for kind, path in parts:
    data = open(path, "rb").read()
    body += kind + struct.pack(">I", 8 + len(data)) + data
with open("../../packaging/macos/hillroute.icns", "wb") as f:
    f.write(b"icns" + struct.pack(">I", 8 + len(body)) + body)
PY
echo "Icons written to $(pwd)."
