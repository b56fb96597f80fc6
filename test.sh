#!/usr/bin/env bash
# Builds the solution and runs every test project: the headless ones, then the window tests under a
# virtual screen when there is no display, then the checks of the Linux package. Prints each project's result and, as the very last line,
# "N passed, N failed". Exits non-zero if the build or any test fails.
set -uo pipefail
cd "$(dirname "$0")"

CONFIG=Release
RESULTS="$(mktemp -d "${TMPDIR:-/tmp}/hillroute-tests.XXXXXX")"
trap 'rm -rf "$RESULTS"' EXIT
HEADLESS=(tests/HillRoute.Platform.Tests tests/HillRoute.Game.Tests)
WINDOW=tests/HillRoute.Window.Tests

total_passed=0
total_failed=0
status=0

summary() {
    echo "$total_passed passed, $total_failed failed"
}

echo "== Building HillRoute.sln ($CONFIG)"
if ! dotnet build HillRoute.sln -c "$CONFIG" -nologo -v quiet -clp:ErrorsOnly; then
    echo "Build failed: no tests were run."
    summary
    exit 1
fi

# Reads the counters of a .trx file: prints "passed failed total".
trx_counts() {
    local line
    line="$(grep -o '<Counters [^>]*>' "$1" | head -n 1)"
    local passed failed total
    passed="$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$line")"
    failed="$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$line")"
    total="$(sed -n 's/.* total="\([0-9]*\)".*/\1/p' <<<"$line")"
    echo "${passed:-0} ${failed:-0} ${total:-0}"
}

# run_project DIR [launcher...]: runs one test project and adds its counts to the totals.
run_project() {
    local dir="$1"; shift
    local name trx code
    name="$(basename "$dir")"
    trx="$RESULTS/$name.trx"
    echo "== $name"
    "$@" dotnet test "$dir" -c "$CONFIG" --no-build -nologo \
        --logger "trx;LogFileName=$trx" --logger "console;verbosity=minimal" \
        --blame-hang-timeout 10m
    code=$?
    if [[ -f "$trx" ]]; then
        read -r passed failed total < <(trx_counts "$trx")
        # A test run that stopped early (crash, hang) counts as one more failure.
        if [[ $code -ne 0 && $failed -eq 0 ]]; then failed=1; fi
        grep -o '<UnitTestResult [^>]*outcome="Failed"[^>]*>' "$trx" \
            | sed -n 's/.*testName="\([^"]*\)".*/   failed: \1/p' \
            | sed "s/&quot;/\"/g; s/&apos;/'/g; s/&lt;/</g; s/&gt;/>/g; s/&amp;/\&/g"
    else
        passed=0
        failed=1
        echo "   no results were written (the test run did not complete)"
    fi
    echo "   $name: $passed passed, $failed failed"
    total_passed=$((total_passed + passed))
    total_failed=$((total_failed + failed))
    if [[ $code -ne 0 || $failed -ne 0 ]]; then status=1; fi
}

for project in "${HEADLESS[@]}"; do
    run_project "$project"
done

if [[ -n "${DISPLAY:-}" ]]; then
    run_project "$WINDOW"
elif command -v xvfb-run >/dev/null 2>&1; then
    run_project "$WINDOW" xvfb-run -a -s "-screen 0 1280x720x24"
else
    echo "== $(basename "$WINDOW")"
    echo "   skipped: there is no DISPLAY and xvfb-run is missing (install the xvfb package, or run .ci/run)."
    total_failed=$((total_failed + 1))
    status=1
fi

# The Linux package: built, unpacked, started with no .NET in sight, its menu files validated, installed and
# removed again (tests/package/test-package.sh; each of its checks counts as one test).
echo "== package (tests/package/test-package.sh)"
package_log="$RESULTS/package.log"
tests/package/test-package.sh 2>&1 | tee "$package_log" | sed 's/^/   /'
code=${PIPESTATUS[0]}
passed="$(grep -c '^PASS: ' "$package_log")"
failed="$(grep -c '^FAIL: ' "$package_log")"
if [[ $code -ne 0 && $failed -eq 0 ]]; then failed=1; fi
total_passed=$((total_passed + passed))
total_failed=$((total_failed + failed))
if [[ $code -ne 0 || $failed -ne 0 ]]; then status=1; fi

summary
exit $status
