#!/usr/bin/env bash
# Runs the window benchmark (the bench host's --benchmark option) at every quality level and prints, per level,
# the median of several runs: frames a second, CPU ms a frame on the main thread and over all threads,
# the engine's ms, draw calls, triangles, render scale, and bytes allocated a frame (over all measured frames,
# and over their second half on the main thread and in the process; -1 when a build does not report it).
# Uses a virtual screen when there is no display. --level stores the level to play (0 by default, no traffic).
#   bench/window-benchmark.sh [--game DLL] [--frames N] [--runs N] [--levels "0 1 2 3 4 5"] [--scene N] [--level N]
# With several --game options the builds take turns run by run, so they share the machine's state. A --game is the
# bench host's DLL (HillRoute.BenchHost.dll), or the game's own (HillRoute.dll) of a build from before the measuring
# options moved out of it.
set -euo pipefail
cd "$(dirname "$0")/.."
games=() frames=600 runs=3 levels="0 1 2 3 4 5" scene=1 level=0
while [[ $# -gt 0 ]]; do
    case "$1" in
        --game) games+=("$2"); shift 2 ;;
        --frames) frames="$2"; shift 2 ;;
        --runs) runs="$2"; shift 2 ;;
        --levels) levels="$2"; shift 2 ;;
        --scene) scene="$2"; shift 2 ;;
        --level) level="$2"; shift 2 ;;
        *) echo "unknown option $1" >&2; exit 2 ;;
    esac
done
if [[ ${#games[@]} -eq 0 ]]; then
    dotnet build bench/HillRoute.BenchHost -c Release -nologo -v quiet -clp:ErrorsOnly >&2
    games=(bench/HillRoute.BenchHost/bin/Release/net10.0/HillRoute.BenchHost.dll)
fi
launch=()
if [[ -z "${DISPLAY:-}" ]]; then launch=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
work="$(mktemp -d)"
out="$work/results"
touch "$out"
trap 'rm -rf "$work"' EXIT

for q in $levels; do
    # A scene that applies the stored quality level (the settings' own) must find this one stored.
    settings="$work/settings-$q.json"
    for ((r = 0; r < runs; r++)); do
        for g in "${games[@]}"; do
            printf '{"version": 1, "ints": {"levelnumber": %s, "quality": %s}, "floats": {}}\n' "$level" "$q" > "$settings"
            line="$("${launch[@]}" dotnet "$g" --scene "$scene" --quality "$q" --benchmark "$frames" --settings "$settings" 2>/dev/null | grep '^benchmark:' || true)"
            if [[ -n "$line" ]]; then echo "$g|$q|$line" >> "$out"
            else echo "$g printed no benchmark: line (a game built after the measuring options moved out takes the bench host's DLL)" >&2; fi
        done
    done
done

# Median per build and level.
printf '%-44s %2s %7s %8s %8s %8s %6s %9s %6s %7s %7s %7s\n' build q fps main_ms all_ms engine calls triangles scale alloc steady proc
for g in "${games[@]}"; do
    for q in $levels; do
        # Exact build and level: one build's path may end another's.
        awk -F'|' -v g="$g" -v q="$q" '$1 == g && $2 == q' "$out" | perl -ne 'print "$1 $2 $3 $4 $5 $6 $7 $8 ", (defined $9 ? "$9 $10" : "-1 -1"), "\n" if
            /: ([0-9.]+) frames a second; CPU a frame: main thread ([0-9.]+) ms, all threads ([0-9.]+) ms; engine ([0-9.]+) ms; ([0-9]+) draw calls, ([0-9]+) triangles; render scale ([0-9.]+); ([0-9]+) bytes allocated a frame(?: \(last [0-9]+ frames: ([0-9.]+) on the main thread, ([0-9.]+) in the process\))?/' |
            awk -v g="$g" -v q="$q" '
                { for (i = 1; i <= 10; i++) v[i, NR] = $i; n = NR }
                END {
                    if (n == 0) exit;
                    printf "%-44s %2s", g, q;
                    for (i = 1; i <= 10; i++) {
                        for (a = 1; a <= n; a++) s[a] = v[i, a];
                        for (a = 1; a <= n; a++) for (b = a + 1; b <= n; b++) if (s[b] + 0 < s[a] + 0) { t = s[a]; s[a] = s[b]; s[b] = t }
                        m = s[int((n + 1) / 2)];
                        printf(i <= 4 ? " %8.1f" : (i == 7 ? " %6.2f" : (i >= 9 ? " %7.1f" : (i == 8 ? " %7d" : " %8d"))), m);
                    }
                    printf "   (runs: %d)\n", n;
                }'
    done
done
