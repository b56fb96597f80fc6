#!/usr/bin/env bash
# Runs the switch benchmark (the bench host's --benchmark-switch option) several times and prints the medians: the
# first frame after the process started (wall, CPU of the main thread and of all threads up to then), the
# home → play switch from the front end's request to the play scene's first frame (wall, CPU), and the
# peak memory. Uses a virtual screen when there is no display.
#   bench/startup-benchmark.sh [--game DLL]... [--runs N] [--quality N]
# With several --game options the builds take turns run by run, so they share the machine's state. A --game is the
# bench host's DLL (HillRoute.BenchHost.dll), or the game's own (HillRoute.dll) of a build from before the measuring
# options moved out of it.
set -euo pipefail
cd "$(dirname "$0")/.."
games=() runs=3 quality=2
while [[ $# -gt 0 ]]; do
    case "$1" in
        --game) games+=("$2"); shift 2 ;;
        --runs) runs="$2"; shift 2 ;;
        --quality) quality="$2"; shift 2 ;;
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

settings="$work/settings.json"
for ((r = 0; r < runs; r++)); do
    for g in "${games[@]}"; do
        printf '{"version": 1, "ints": {"quality": %s}, "floats": {}}\n' "$quality" > "$settings"
        line="$("${launch[@]}" dotnet "$g" --benchmark-switch --settings "$settings" 2>/dev/null | grep '^benchmark-switch:' || true)"
        if [[ -n "$line" ]]; then echo "$g|$line" >> "$out"
        else echo "$g printed no benchmark-switch: line (a game built after the measuring options moved out takes the bench host's DLL)" >&2; fi
    done
done

printf '%-44s %9s %9s %9s %9s %9s %9s %7s\n' build first_s main_s all_s switch_s main_s all_s peak_MB
for g in "${games[@]}"; do
    awk -F'|' -v g="$g" '$1 == g { print $2 }' "$out" | sed -E 's/.*first frame of scene [0-9]+ ([0-9.]+) s after the request \([0-9]+ frames; CPU main thread ([0-9.]+) s, all threads ([0-9.]+) s\); first frame ([0-9.]+) s after start \(CPU main thread ([0-9.]+) s, all threads ([0-9.]+) s\); peak memory ([0-9]+) MB/\4 \5 \6 \1 \2 \3 \7/' |
        awk -v g="$g" '
            { for (i = 1; i <= 7; i++) v[i, NR] = $i; n = NR }
            END {
                if (n == 0) exit;
                printf "%-44s", g;
                for (i = 1; i <= 7; i++) {
                    for (a = 1; a <= n; a++) s[a] = v[i, a];
                    for (a = 1; a <= n; a++) for (b = a + 1; b <= n; b++) if (s[b] + 0 < s[a] + 0) { t = s[a]; s[a] = s[b]; s[b] = t }
                    m = s[int((n + 1) / 2)];
                    printf(i < 7 ? " %9.3f" : " %7d", m);
                }
                printf "   (runs: %d; first frame %s–%s s, switch %s–%s s)\n", n, lo(1), hi(1), lo(4), hi(4);
            }
            function lo(i,  a, m) { m = v[i, 1]; for (a = 2; a <= n; a++) if (v[i, a] + 0 < m + 0) m = v[i, a]; return m }
            function hi(i,  a, m) { m = v[i, 1]; for (a = 2; a <= n; a++) if (v[i, a] + 0 > m + 0) m = v[i, a]; return m }'
done
