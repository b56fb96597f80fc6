#!/bin/sh
# Removes what install.sh put in place for the current user: the game in ~/.local/lib/hillroute, the
# ~/.local/bin/hillroute link, the menu entry, the icons and the description. The settings, progress and log
# stay unless --purge is given. Screenshots in the pictures folder are always kept.
set -eu

# shellcheck source=paths.sh
. "$(dirname "$0")/paths.sh"

purge=0
for arg in "$@"; do
    case "$arg" in
        --purge) purge=1 ;;
        -h | --help)
            echo "usage: uninstall.sh [--purge]   (--purge also deletes the settings, progress and log)"
            exit 0
            ;;
        *) fail "unknown option $arg (try --help)." ;;
    esac
done

# The command link is removed only when it points at the installed game.
if [ -L "$bin/hillroute" ] && [ "$(readlink "$bin/hillroute")" = "$lib/HillRoute" ]; then
    rm -f "$bin/hillroute"
fi
rm -f "$data/applications/$APP_ID.desktop" "$data/metainfo/$APP_ID.metainfo.xml"
for icon in "$data"/icons/hicolor/*/apps/"$APP_ID".png "$data"/icons/hicolor/*/apps/"$APP_ID".svg; do
    rm -f "$icon"
done
if [ -d "$lib" ]; then
    if [ -f "$lib/$MARKER" ]; then
        rm -rf "$lib"
    else
        echo "uninstall: $lib was not made by the installer; left as it is." >&2
    fi
fi

if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -d "$data/icons/hicolor" ]; then
    gtk-update-icon-cache -q -t -f "$data/icons/hicolor" 2>/dev/null || true
fi

# The same folders the game uses: $XDG_CONFIG_HOME and $XDG_STATE_HOME when absolute, else under ~/.config and ~/.local/state.
config="${XDG_CONFIG_HOME:-}"
case "$config" in /*) ;; *) config="$HOME/.config" ;; esac
state="${XDG_STATE_HOME:-}"
case "$state" in /*) ;; *) state="$HOME/.local/state" ;; esac
if [ "$purge" -eq 1 ]; then
    rm -rf "$config/hillroute" "$state/hillroute"
    echo "HillRoute is removed, with its settings, progress and log."
else
    echo "HillRoute is removed. Your settings and progress are kept in $config/hillroute (uninstall.sh --purge deletes them)."
fi
