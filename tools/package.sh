#!/usr/bin/env bash
# Builds the self-contained releases of HillRoute: the game with the .NET runtime inside, its native raylib
# library and its assets, so a player needs no .NET installed.
#
#   tools/package.sh [--version V] [--out DIR] [--screenshots] [RUNTIME ...]
#
# RUNTIME is any of linux-x64 win-x64 osx-x64 osx-arm64 (default: all four). The archives are written to
# DIR (default out/packages): HillRoute-<version>-linux-x64.tar.gz (with install.sh and uninstall.sh for the
# application menu), HillRoute-<version>-win-x64.zip, HillRoute-<version>-osx-<arch>.tar.gz (HillRoute.app).
# The version is Directory.Build.props' Version unless --version gives another; the game shows the one it was
# built with. --screenshots also takes the screenshots the metainfo file names, from the Linux build (needs a
# display or xvfb-run). The build runs in a copy of the sources, so the working tree's outputs stay as they are.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

APP_ID=org.hillroute.HillRoute
ALL_RUNTIMES=(linux-x64 win-x64 osx-x64 osx-arm64)

usage() {
    sed -n '4,12p' "$0" | sed 's/^# \{0,1\}//'
}
fail() {
    echo "package: $*" >&2
    exit 1
}

version=""
out="$root/out/packages"
screenshots=0
runtimes=()
while (($#)); do
    case "$1" in
        --version) (($# >= 2)) || fail "--version needs a value."; version="$2"; shift 2 ;;
        --out) (($# >= 2)) || fail "--out needs a folder."; out="$2"; shift 2 ;;
        --screenshots) screenshots=1; shift ;;
        -h | --help) usage; exit 0 ;;
        -*) fail "unknown option $1 (try --help)." ;;
        *)
            case " ${ALL_RUNTIMES[*]} " in
                *" $1 "*) runtimes+=("$1") ;;
                *) fail "unknown runtime $1; choose from ${ALL_RUNTIMES[*]}." ;;
            esac
            shift
            ;;
    esac
done
((${#runtimes[@]})) || runtimes=("${ALL_RUNTIMES[@]}")
command -v dotnet >/dev/null 2>&1 || fail "the .NET SDK (dotnet) is needed to build the packages."

if [[ -z "$version" ]]; then
    version="$(dotnet msbuild src/Desktop/HillRoute.Desktop.csproj -nologo -getProperty:Version)"
fi
# The version becomes part of file names and of the assembly's version.
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]] || fail "version '$version' is not of the form 1.2.3 or 1.2.3-beta.1."
# A release (no pre-release suffix) needs its notes in the metainfo file.
if [[ "$version" != *-* ]] && ! grep -q "<release version=\"$version\"" "packaging/linux/$APP_ID.metainfo.xml"; then
    echo "package: warning: packaging/linux/$APP_ID.metainfo.xml has no release notes for $version." >&2
fi

mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d "${TMPDIR:-/tmp}/hillroute-package.XXXXXX")"
trap 'rm -rf "$work"' EXIT

# A copy of what the build reads, without the working tree's bin and obj folders.
mkdir "$work/src"
tar --exclude=bin --exclude=obj -cf - Directory.Build.props Directory.Packages.props .editorconfig src assets packaging \
    | tar -xf - -C "$work/src"
revision=()
if commit="$(git -C "$root" rev-parse HEAD 2>/dev/null)"; then revision=("-p:SourceRevisionId=$commit"); fi

# Publishes one runtime into $work/publish/RUNTIME and checks that raylib's native library came along.
# Linux and macOS get one executable with the runtime inside; Windows gets the runtime's files beside the game,
# the layout that also starts under Wine.
publish() {
    local rid="$1" native single=true
    [[ "$rid" == win-* ]] && single=false
    echo "== Publishing $rid ($version)"
    dotnet publish "$work/src/src/Desktop/HillRoute.Desktop.csproj" -c Release -r "$rid" --self-contained true \
        -p:PublishSingleFile=$single -p:DebugType=embedded -p:Version="$version" "${revision[@]}" \
        -o "$work/publish/$rid" -nologo -v quiet -clp:ErrorsOnly
    case "$rid" in
        linux-*) native=libraylib.so ;;
        win-*) native=raylib.dll ;;
        osx-*) native=libraylib.dylib ;;
    esac
    [[ -f "$work/publish/$rid/$native" ]] || fail "$rid: raylib's native library $native is missing from the build."
    [[ -f "$work/publish/$rid/assets/fonts/DejaVuSans.ttf" && -f "$work/publish/$rid/assets/icons/hillroute-256.png" ]] ||
        fail "$rid: the assets are missing from the build."
}

# Replaces @VERSION@ and @ARCH@ in a text file while copying it.
fill() {
    sed -e "s/@VERSION@/$version/g" -e "s/@ARCH@/${3:-}/g" "$1" >"$2"
}

size_of() {
    du -h "$1" | cut -f1
}

package_linux() {
    local rid="$1" name="HillRoute-$version-$1" dir
    dir="$work/$name"
    mkdir -p "$dir"
    cp -R "$work/publish/$rid/." "$dir/"
    mkdir -p "$dir/share/applications" "$dir/share/metainfo" "$dir/share/icons/hicolor/scalable/apps"
    cp "packaging/linux/$APP_ID.desktop" "$dir/share/applications/"
    cp "packaging/linux/$APP_ID.metainfo.xml" "$dir/share/metainfo/"
    for png in assets/icons/hillroute-*.png; do
        local s="${png##*-}"
        s="${s%.png}"
        mkdir -p "$dir/share/icons/hicolor/${s}x${s}/apps"
        cp "$png" "$dir/share/icons/hicolor/${s}x${s}/apps/$APP_ID.png"
    done
    cp assets/icons/hillroute.svg "$dir/share/icons/hicolor/scalable/apps/$APP_ID.svg"
    install -m 755 packaging/linux/install.sh packaging/linux/uninstall.sh "$dir/"
    install -m 644 packaging/linux/paths.sh "$dir/"
    fill packaging/linux/README.txt "$dir/README.txt"
    tar -C "$work" -czf "$out/$name.tar.gz" "$name"
    echo "   $out/$name.tar.gz ($(size_of "$out/$name.tar.gz"))"
}

package_windows() {
    local rid="$1" name="HillRoute-$version-$1" dir
    dir="$work/$name"
    mkdir -p "$dir"
    cp -R "$work/publish/$rid/." "$dir/"
    fill packaging/windows/README.txt "$dir/README.txt"
    sed -i 's/$/\r/' "$dir/README.txt"
    rm -f "$out/$name.zip"
    (cd "$work" && zip -q -r -9 "$out/$name.zip" "$name")
    echo "   $out/$name.zip ($(size_of "$out/$name.zip"))"
}

# An application bundle; the game finds its assets beside the executable, in Contents/MacOS.
package_macos() {
    local rid="$1" name="HillRoute-$version-$1" dir app arch="${1#osx-}"
    dir="$work/$name"
    app="$dir/HillRoute.app/Contents"
    mkdir -p "$app/MacOS" "$app/Resources"
    cp -R "$work/publish/$rid/." "$app/MacOS/"
    fill packaging/macos/Info.plist "$app/Info.plist"
    cp packaging/macos/hillroute.icns "$app/Resources/"
    fill packaging/macos/README.txt "$dir/README.txt" "$arch"
    tar -C "$work" -czf "$out/$name.tar.gz" "$name"
    echo "   $out/$name.tar.gz ($(size_of "$out/$name.tar.gz"))"
}

for rid in "${runtimes[@]}"; do
    if [[ "$rid" == win-* ]] && ! command -v zip >/dev/null 2>&1; then fail "the Windows package needs zip (Debian: apt-get install zip)."; fi
    publish "$rid"
    case "$rid" in
        linux-*) package_linux "$rid" ;;
        win-*) package_windows "$rid" ;;
        osx-*) package_macos "$rid" ;;
    esac
done

# The screenshots named in the metainfo file, taken by the Linux build in a settings file of their own.
if ((screenshots)); then
    [[ -d "$work/publish/linux-x64" ]] || fail "--screenshots needs the linux-x64 runtime in this run."
    shots="$out/screenshots"
    mkdir -p "$shots"
    printf '{ "version": 1, "ints": { "myconcent": 1 }, "floats": {} }\n' >"$work/shots.json"
    run=()
    if [[ -z "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ]]; then
        command -v xvfb-run >/dev/null 2>&1 || fail "--screenshots needs a display or xvfb-run."
        run=(xvfb-run -a -s "-screen 0 1280x720x24")
    fi
    "${run[@]}" "$work/publish/linux-x64/HillRoute" --settings "$work/shots.json" --windowed --seed 7 --frames 240 \
        --screenshot "$shots/hillroute-home.png"
    "${run[@]}" "$work/publish/linux-x64/HillRoute" --settings "$work/shots.json" --windowed --seed 7 --scene 1 --frames 360 \
        --screenshot "$shots/hillroute-driving.png"
    echo "   screenshots in $shots"
fi
