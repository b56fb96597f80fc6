#!/usr/bin/env bash
# Builds the Linux package with tools/package.sh, unpacks it and checks it as a player's machine would see
# it: the game starts from it with no .NET anywhere to be found, the desktop entry and the metainfo file pass
# their validators, and install.sh / uninstall.sh put the game into and take it out of a user's own menu.
# Prints "PASS: <check>" or "FAIL: <check>" per check and then "package: N passed, N failed"; exits non-zero
# when a check failed. The game's runs need a display: DISPLAY, or xvfb-run for a virtual one.
set -uo pipefail
root="$(cd "$(dirname "$0")/../.." && pwd)"
cd "$root"

APP_ID=org.hillroute.HillRoute
passed=0
failed=0
work="$(mktemp -d "${TMPDIR:-/tmp}/hillroute-package-test.XXXXXX")"
trap 'rm -rf "$work"' EXIT

pass() { echo "PASS: $1"; passed=$((passed + 1)); }
fail() { echo "FAIL: $1"; failed=$((failed + 1)); }
# check NAME COMMAND...: one check, passed when the command succeeds.
check() {
    local name="$1"; shift
    if "$@"; then pass "$name"; else fail "$name"; fi
}
finish() {
    echo "package: $passed passed, $failed failed"
    ((failed == 0))
    exit $?
}

# The build's own version with a pre-release tag, so the game's report of it can only come from the build.
base_version="$(dotnet msbuild src/Desktop/HillRoute.Desktop.csproj -nologo -getProperty:Version)"
version="$base_version-ci.1"
name="HillRoute-$version-linux-x64"

echo "== tools/package.sh --version $version linux-x64"
if tools/package.sh --version "$version" --out "$work/out" linux-x64; then pass "the Linux package builds"; else fail "the Linux package builds"; finish; fi
archive="$work/out/$name.tar.gz"
check "the archive's name carries the version ($name.tar.gz)" test -f "$archive"
[[ -f "$archive" ]] || finish
echo "   archive size: $(du -h "$archive" | cut -f1)"
mkdir -p "$work/unpacked"
tar -xzf "$archive" -C "$work/unpacked"
pkg="$work/unpacked/$name"

contents() {
    local f
    for f in HillRoute libraylib.so assets/fonts/DejaVuSans.ttf assets/icons/hillroute-64.png install.sh uninstall.sh paths.sh \
        "share/applications/$APP_ID.desktop" "share/metainfo/$APP_ID.metainfo.xml" \
        "share/icons/hicolor/16x16/apps/$APP_ID.png" "share/icons/hicolor/256x256/apps/$APP_ID.png" \
        "share/icons/hicolor/scalable/apps/$APP_ID.svg"; do
        [[ -e "$pkg/$f" ]] || { echo "   missing: $f"; return 1; }
    done
    [[ -x "$pkg/HillRoute" && -x "$pkg/install.sh" && -x "$pkg/uninstall.sh" ]] || { echo "   not executable"; return 1; }
    # raylib's native library for this runtime: an x86-64 ELF shared object.
    [[ "$(od -An -tx1 -j0 -N4 "$pkg/libraylib.so" | tr -d ' ')" == 7f454c46 &&
        "$(od -An -tu2 -j18 -N2 "$pkg/libraylib.so" | tr -d ' ')" == 62 ]] || { echo "   libraylib.so is not an x86-64 ELF library"; return 1; }
}
check "the package holds the game, raylib's native library, the assets, the menu files and the install scripts" contents

validate_desktop() {
    local out
    out="$(desktop-file-validate "$1" 2>&1)"; local code=$?
    echo "   desktop-file-validate $(basename "$1"): ${out:-no findings}"
    ((code == 0)) && [[ -z "$out" ]]
}
validate_metainfo() {
    local out
    out="$(appstreamcli validate --no-net "$1" 2>&1)"; local code=$?
    sed 's/^/   appstreamcli: /' <<<"$out"
    ((code == 0))
}
if command -v desktop-file-validate >/dev/null 2>&1; then
    check "the desktop entry passes desktop-file-validate" validate_desktop "$pkg/share/applications/$APP_ID.desktop"
else
    fail "the desktop entry passes desktop-file-validate (desktop-file-validate is missing: Debian package desktop-file-utils)"
fi
if command -v appstreamcli >/dev/null 2>&1; then
    check "the metainfo file passes appstreamcli validate" validate_metainfo "$pkg/share/metainfo/$APP_ID.metainfo.xml"
else
    fail "the metainfo file passes appstreamcli validate (appstreamcli is missing: Debian package appstream)"
fi
newest_release() { grep -o '<release version="[^"]*"' "$1" | head -n 1 | sed 's/.*version="\([^"]*\)"/\1/'; }
release_notes() {
    local newest
    newest="$(newest_release "$pkg/share/metainfo/$APP_ID.metainfo.xml")"
    [[ "$newest" == "$base_version" ]] || { echo "   the newest release notes are for '$newest', the build is $base_version"; return 1; }
}
check "the metainfo file's newest release notes are for the build's version ($base_version)" release_notes

# Runs the game under the display with an empty environment, and with the machine's .NET out of sight: its
# folder is covered by an empty one (a private mount, where the system allows) and it is not on the PATH.
display=()
if [[ -z "${DISPLAY:-}" ]]; then
    if command -v xvfb-run >/dev/null 2>&1; then
        display=(xvfb-run -a -s "-screen 0 1280x720x24")
    else
        fail "the game's runs need a display: there is no DISPLAY and xvfb-run is missing (Debian package xvfb)"
        finish
    fi
fi
dotnet_home=""
if command -v dotnet >/dev/null 2>&1; then dotnet_home="$(dirname "$(readlink -f "$(command -v dotnet)")")"; fi
mkdir -p "$work/empty" "$work/nobin"
hide=()
if [[ -n "$dotnet_home" ]] && unshare -m true 2>/dev/null; then
    hide=(unshare -m sh -c 'mount --bind "$0" "$1" && shift && exec "$@"' "$work/empty" "$dotnet_home")
    run_path=/usr/bin:/bin
    echo "   the game runs with $dotnet_home covered by an empty folder, PATH=$run_path and no DOTNET_ROOT"
else
    # No private mounts here: a PATH of links to the system's programs, dotnet left out.
    for tool in /bin/* /usr/bin/*; do
        [[ "$(basename "$tool")" == dotnet || -e "$work/nobin/$(basename "$tool")" ]] || ln -s "$tool" "$work/nobin/"
    done
    run_path="$work/nobin"
    echo "   the game runs with PATH=$run_path (the system's programs but dotnet) and no DOTNET_ROOT"
fi
# run_bare HOME LOG PROGRAM ARGS...: the game, or any command, with nothing but the display, HOME and PATH.
run_bare() {
    local home="$1" log="$2"; shift 2
    "${display[@]}" "${hide[@]}" bash -c 'exec env -i DISPLAY="$DISPLAY" ${XAUTHORITY:+XAUTHORITY="$XAUTHORITY"} HOME="$0" PATH="$1" "${@:2}"' \
        "$home" "$run_path" "$@" >"$log" 2>&1
}

no_dotnet_visible() {
    run_bare "$work" "$work/probe.log" sh -c '! command -v dotnet >/dev/null 2>&1 && [ -z "${DOTNET_ROOT:-}" ] && ! dotnet --version >/dev/null 2>&1'
}
check "no dotnet can be run in the game's environment" no_dotnet_visible

# start_game HOME PROGRAM: runs the game for a few frames with a screenshot and checks what it reported.
start_game() {
    local home="$1" program="$2" log="$work/run-$RANDOM.log" shot="$work/shot-$RANDOM.png"
    mkdir -p "$home"
    if ! run_bare "$home" "$log" "$program" --frames 20 --seed 3 --screenshot "$shot"; then
        echo "   the game exited with an error:"; tail -n 15 "$log" | sed 's/^/   | /'
        return 1
    fi
    grep -q "HillRoute $version starting" "$log" || { echo "   the log does not report version $version:"; grep -m1 "starting" "$log" | sed 's/^/   | /'; return 1; }
    [[ -s "$shot" && "$(od -An -tx1 -N4 "$shot" | tr -d ' ')" == 89504e47 ]] || { echo "   no screenshot was saved"; return 1; }
    ! grep -q "Window icon:" "$log" || { grep "Window icon:" "$log" | sed 's/^/   | /'; return 1; }
}
check "the unpacked game starts without .NET, reports the build's version, sets its icon and saves a frame" start_game "$work/player" "$pkg/HillRoute"

# A ~/.local/lib/hillroute that the installer did not make is neither replaced nor removed.
foreign() {
    local other="$work/other"
    mkdir -p "$other/.local/lib/hillroute"
    echo mine >"$other/.local/lib/hillroute/keep.txt"
    if run_bare "$other" "$work/foreign-install.log" "$pkg/install.sh"; then echo "   install.sh went ahead"; return 1; fi
    run_bare "$other" "$work/foreign-uninstall.log" "$pkg/uninstall.sh" || { sed 's/^/   | /' "$work/foreign-uninstall.log"; return 1; }
    [[ "$(cat "$other/.local/lib/hillroute/keep.txt")" == mine ]] || { echo "   the folder's file is gone"; return 1; }
}
check "install.sh and uninstall.sh leave a ~/.local/lib/hillroute they did not make alone" foreign

# Installed for a user whose home folder has a space in its name.
home="$work/home of player"
mkdir -p "$home"
data="$home/.local/share"
installed() {
    run_bare "$home" "$work/install.log" "$pkg/install.sh" || { sed 's/^/   | /' "$work/install.log"; return 1; }
    local f
    for f in ".local/lib/hillroute/HillRoute" ".local/lib/hillroute/uninstall.sh" ".local/share/applications/$APP_ID.desktop" \
        ".local/share/metainfo/$APP_ID.metainfo.xml" ".local/share/icons/hicolor/48x48/apps/$APP_ID.png" \
        ".local/share/icons/hicolor/scalable/apps/$APP_ID.svg"; do
        [[ -e "$home/$f" ]] || { echo "   missing after install: ~/$f"; return 1; }
    done
    [[ -L "$home/.local/bin/hillroute" ]] || { echo "   ~/.local/bin/hillroute is not a link"; return 1; }
}
check "install.sh puts the game, its command, menu entry, icons and metainfo under ~/.local" installed
if command -v desktop-file-validate >/dev/null 2>&1; then
    check "the installed menu entry passes desktop-file-validate" validate_desktop "$data/applications/$APP_ID.desktop"
fi

# The menu entry's Exec line, as a menu would run it: one quoted program path.
menu_program() {
    sed -n 's/^Exec="\(.*\)"$/\1/p' "$data/applications/$APP_ID.desktop"
}
from_menu() {
    local program
    program="$(menu_program)"
    [[ "$program" == "$home/.local/lib/hillroute/HillRoute" ]] || { echo "   Exec names '$program'"; return 1; }
    start_game "$home" "$program"
}
check "the installed menu entry starts the game" from_menu
check "the installed hillroute command starts the game" start_game "$home" "$home/.local/bin/hillroute"

settings="$home/.config/hillroute/settings.json"
update() {
    [[ -f "$settings" ]] || { echo "   the game wrote no settings"; return 1; }
    cp "$settings" "$work/settings.before"
    run_bare "$home" "$work/update.log" "$pkg/install.sh" || { sed 's/^/   | /' "$work/update.log"; return 1; }
    cmp -s "$settings" "$work/settings.before" || { echo "   the settings changed"; return 1; }
    [[ -x "$home/.local/lib/hillroute/HillRoute" ]] || { echo "   the game is gone after the update"; return 1; }
    ! ls -d "$home"/.local/lib/.hillroute-* >/dev/null 2>&1 || { echo "   the update left its temporary copy"; return 1; }
}
check "install.sh again replaces the installed game and keeps the settings" update

uninstalled() {
    run_bare "$home" "$work/uninstall.log" "$home/.local/lib/hillroute/uninstall.sh" || { sed 's/^/   | /' "$work/uninstall.log"; return 1; }
    local left
    left="$(cd "$home" && find .local/lib .local/bin .local/share \( -name "$APP_ID*" -o -name 'hillroute' \) -print)"
    [[ -z "$left" ]] || { echo "   left behind: $left"; return 1; }
    [[ -f "$settings" ]] || { echo "   the settings were removed"; return 1; }
    run_bare "$home" "$work/purge.log" "$pkg/uninstall.sh" --purge || { sed 's/^/   | /' "$work/purge.log"; return 1; }
    [[ ! -e "$home/.config/hillroute" && ! -e "$home/.local/state/hillroute" ]] || { echo "   --purge left the settings or log"; return 1; }
}
check "uninstall.sh removes what install.sh put in place, keeps the settings, and --purge deletes them" uninstalled

finish
