#!/usr/bin/env bash
# The engine's share of a frame against a bare program drawing the same frame. Per quality level and run,
# the bench host's window benchmark records what every few measured frames submit to raylib (--record-frame),
# then HillRoute.BareFrame draws that recording with raylib alone, uncapped, for as many frames; the two
# take turns. Prints, per level, the medians of both and the ratios game/bare of the frame time (1/fps),
# of the main thread's CPU and of all threads' CPU a frame, and the load average before and after.
#   bench/engine-share.sh [--frames N] [--runs N] [--levels "0 2 5"] [--scene N] [--keep DIR]
# --keep DIR leaves the recordings there (rec-LEVEL-RUN.bin) instead of deleting them.
set -euo pipefail
cd "$(dirname "$0")/.."
frames=600 runs=3 levels="0 2 5" scene=1 keep=""
while [[ $# -gt 0 ]]; do
    case "$1" in
        --frames) frames="$2"; shift 2 ;;
        --runs) runs="$2"; shift 2 ;;
        --levels) levels="$2"; shift 2 ;;
        --scene) scene="$2"; shift 2 ;;
        --keep) keep="$2"; shift 2 ;;
        *) echo "unknown option $1" >&2; exit 2 ;;
    esac
done
dotnet build bench/HillRoute.BenchHost -c Release -nologo -v quiet -clp:ErrorsOnly >&2
dotnet build bench/HillRoute.BareFrame -c Release -nologo -v quiet -clp:ErrorsOnly >&2
game=bench/HillRoute.BenchHost/bin/Release/net10.0/HillRoute.BenchHost.dll
bare=bench/HillRoute.BareFrame/bin/Release/net10.0/HillRoute.BareFrame.dll
launch=()
if [[ -z "${DISPLAY:-}" ]]; then launch=(xvfb-run -a -s "-screen 0 1280x720x24"); fi
work="$(mktemp -d)"
out="$work/results"
touch "$out"
trap 'rm -rf "$work"' EXIT
[[ -n "$keep" ]] && mkdir -p "$keep"

echo "load average before: $(cut -d' ' -f1-3 /proc/loadavg)"
for q in $levels; do
    settings="$work/settings-$q.json"
    for ((r = 1; r <= runs; r++)); do
        rec="${keep:-$work}/rec-$q-$r.bin"
        printf '{"version": 1, "ints": {"quality": %s}, "floats": {}}\n' "$q" > "$settings"
        line="$("${launch[@]}" dotnet "$game" --scene "$scene" --quality "$q" --seed 1 --benchmark "$frames" \
            --settings "$settings" --record-frame "$rec" 2>/dev/null | grep '^benchmark:' || true)"
        [[ -n "$line" ]] && echo "game|$q|$line" >> "$out"
        if [[ -f "$rec" ]]; then
            line2="$("${launch[@]}" dotnet "$bare" "$rec" --frames "$frames" 2>/dev/null | grep '^benchmark:' || true)"
            [[ -n "$line2" ]] && echo "bare|$q|$line2" >> "$out"
            [[ -z "$keep" ]] && rm -f "$rec"
            # Each pair as it comes, for the spread: fps and main-thread ms, game then bare.
            printf 'level %s run %d: game %s | bare %s | load %s\n' "$q" "$r" \
                "$(sed -E 's/.*: ([0-9.]+) frames a second; CPU a frame: main thread ([0-9.]+) ms, all threads ([0-9.]+) ms.*/\1 fps, \2 main, \3 all/' <<<"$line")" \
                "$(sed -E 's/.*: ([0-9.]+) frames a second; CPU a frame: main thread ([0-9.]+) ms, all threads ([0-9.]+) ms.*/\1 fps, \2 main, \3 all/' <<<"$line2")" \
                "$(cut -d' ' -f1 /proc/loadavg)"
        else
            echo "level $q run $r: the game wrote no recording" >&2
        fi
    done
done
echo "load average after:  $(cut -d' ' -f1-3 /proc/loadavg)"

# Medians per side and level: fps, main ms, all ms, draw calls, triangles.
median() {
    grep -F "$1|$2|" "$out" | sed -E 's/.*: ([0-9.]+) frames a second; CPU a frame: main thread ([0-9.]+) ms, all threads ([0-9.]+) ms; engine [0-9.]+ ms; ([0-9]+) draw calls, ([0-9]+) triangles.*/\1 \2 \3 \4 \5/' |
        awk '{ for (i = 1; i <= 5; i++) v[i, NR] = $i; n = NR }
            END {
                if (n == 0) { print "-"; exit }
                for (i = 1; i <= 5; i++) {
                    for (a = 1; a <= n; a++) s[a] = v[i, a];
                    for (a = 1; a <= n; a++) for (b = a + 1; b <= n; b++) if (s[b] + 0 < s[a] + 0) { t = s[a]; s[a] = s[b]; s[b] = t }
                    printf "%s ", s[int((n + 1) / 2)];
                }
                printf "%d\n", n;
            }'
}
printf '%2s %8s %8s %6s | %8s %8s %6s | %8s %8s %6s | %5s %5s %9s %4s\n' \
    q game_fps bare_fps frame game_main bare_main main game_all bare_all all calls bare tris runs
for q in $levels; do
    read -r gf gm ga gc gt gn < <(median game "$q")
    read -r bf bm ba bc bt bn < <(median bare "$q")
    if [[ "$gf" == "-" || "$bf" == "-" ]]; then echo "$q: no result"; continue; fi
    awk -v q="$q" -v gf="$gf" -v gm="$gm" -v ga="$ga" -v gc="$gc" -v gt="$gt" -v bf="$bf" -v bm="$bm" -v ba="$ba" -v bc="$bc" -v n="$gn" \
        'BEGIN { printf "%2s %8.1f %8.1f %6.2f | %8.1f %8.1f %6.2f | %8.1f %8.1f %6.2f | %5d %5d %9d %4d\n",
            q, gf, bf, bf / gf, gm, bm, gm / bm, ga, ba, ga / ba, gc, bc, gt, n }'
done
