#!/bin/sh
# Installs HillRoute from this unpacked folder for the current user only (no root needed):
#   the game          ~/.local/lib/hillroute/
#   the command       ~/.local/bin/hillroute (a link to the game)
#   the menu entry    ~/.local/share/applications/org.hillroute.HillRoute.desktop
#   the icons         ~/.local/share/icons/hicolor/<size>/apps/org.hillroute.HillRoute.png (and .svg)
#   the description   ~/.local/share/metainfo/org.hillroute.HillRoute.metainfo.xml
# ~/.local/share is $XDG_DATA_HOME when that is set. Running it again replaces an earlier install (an update);
# the player's settings and progress are never touched. ~/.local/lib/hillroute/uninstall.sh removes it all.
set -eu

# shellcheck source=paths.sh
. "$(dirname "$0")/paths.sh"

here="$(cd "$(dirname "$0")" && pwd -P)"
[ -x "$here/HillRoute" ] && [ -f "$here/share/applications/$APP_ID.desktop" ] ||
    fail "run this script from the unpacked HillRoute folder ($here holds no game)."
if [ -d "$lib" ] && [ "$(cd "$lib" && pwd -P)" = "$here" ]; then
    fail "HillRoute is already installed in $lib; run install.sh from a newly unpacked download to update it."
fi

# The menu entry names the game by its full path; refuse the few characters a desktop entry would need escaped.
case "$lib" in
    *[\"\`\$\\%]* | *"
"*) fail "the path $lib holds a character a menu entry cannot carry (\" \` \$ \\ % or a line break)." ;;
esac
if [ -e "$lib" ] && [ ! -f "$lib/$MARKER" ]; then
    fail "$lib exists and was not made by this installer; move it away first."
fi

# The new copy is made beside the old one and swapped in, so a failed copy leaves the earlier install working.
mkdir -p "$HOME/.local/lib"
staging="$HOME/.local/lib/.hillroute-new.$$"
trap 'rm -rf "$staging"' EXIT
rm -rf "$staging"
mkdir "$staging"
cp -R "$here/." "$staging/"
rm -f "$staging/install.sh"
: >"$staging/$MARKER"
if [ -e "$lib" ]; then
    old="$HOME/.local/lib/.hillroute-old.$$"
    mv "$lib" "$old"
    mv "$staging" "$lib"
    rm -rf "$old"
else
    mv "$staging" "$lib"
fi
trap - EXIT

mkdir -p "$bin"
if [ -L "$bin/hillroute" ] || [ ! -e "$bin/hillroute" ]; then
    ln -sfn "$lib/HillRoute" "$bin/hillroute"
else
    echo "install: $bin/hillroute exists and is not a link; left as it is (the menu entry does not need it)." >&2
fi

mkdir -p "$data/applications" "$data/metainfo"
# Exec and TryExec name the installed game; the path is quoted for the spaces a home folder may hold.
target="$(printf '%s' "$lib/HillRoute" | sed 's/[&|]/\\&/g')"
sed -e "s|^Exec=.*|Exec=\"$target\"|" -e "/^Exec=/a TryExec=$lib/HillRoute" \
    "$lib/share/applications/$APP_ID.desktop" >"$data/applications/$APP_ID.desktop"
cp "$lib/share/metainfo/$APP_ID.metainfo.xml" "$data/metainfo/"
for icon in "$lib"/share/icons/hicolor/*/apps/"$APP_ID".*; do
    size="$(basename "$(dirname "$(dirname "$icon")")")"
    mkdir -p "$data/icons/hicolor/$size/apps"
    cp "$icon" "$data/icons/hicolor/$size/apps/"
done

# The menus pick up the entry by themselves; refreshing the caches where the tools exist makes it immediate.
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t -f "$data/icons/hicolor" || true; fi

echo "HillRoute is installed in $lib and is in your application menu."
case ":${PATH:-}:" in
    *":$bin:"*) echo "Start it from the menu or with: hillroute" ;;
    *) echo "Start it from the menu or with: $bin/hillroute ($bin is not on your PATH)" ;;
esac
echo "To remove it: $lib/uninstall.sh"
