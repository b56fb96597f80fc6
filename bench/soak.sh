#!/usr/bin/env bash
# Soak of scene switching in a real window: round after round of home → a career level (the bus driving
# itself for a few seconds) → the pause panel → home, for MINUTES (default 30) of real time. Prints the
# process's resident memory and managed heap at the start, after every minute (with the mean of that minute's
# returns home) and at the end. Usage: bench/soak.sh [MINUTES] [extra game options…]; --soak-mixed makes every
# fourth round a minute's drive, --soak-detail adds where the memory lies (C heap, JIT, GL objects).
set -euo pipefail
cd "$(dirname "$0")/.."
minutes="${1:-30}"
shift || true
dotnet build tests/HillRoute.TestHost -c Release -nologo -v quiet -clp:ErrorsOnly
work="$(mktemp -d "${TMPDIR:-/tmp}/hillroute-soak.XXXXXX")"
trap 'rm -rf "$work"' EXIT
# A private settings and log folder, and no sound card needed.
printf '</usr/share/alsa/alsa.conf>\npcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$work/alsa.conf"
# Run from a copy, so a build during a long soak cannot change the files the game has loaded.
cp -r tests/HillRoute.TestHost/bin/Release/net10.0 "$work/bin"
run=(dotnet "$work/bin/HillRoute.TestHost.dll" --soak "$minutes" --drive-demo
     --settings "$work/settings.json" "$@")
export XDG_STATE_HOME="$work" XDG_CONFIG_HOME="$work" ALSA_CONFIG_PATH="$work/alsa.conf"
launch() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x720x24" "$@"; fi; }
set +e
launch "${run[@]}" 2> "$work/log.txt" | grep --line-buffered '^soak:'
status=${PIPESTATUS[0]}
set -e
if [ "$status" -ne 0 ]; then echo "the game exited with $status:"; tail -20 "$work/log.txt"; exit "$status"; fi
