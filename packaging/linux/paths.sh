# The folders install.sh and uninstall.sh work in, for the current user; sourced by both.
# ~/.local/share is $XDG_DATA_HOME when that is set to an absolute folder, as the desktop reads it.
APP_ID=org.hillroute.HillRoute
MARKER=.hillroute-install

fail() {
    echo "${0##*/}: $*" >&2
    exit 1
}

case "${HOME:-}" in
    /*) ;;
    *) fail "HOME is not set to an absolute folder." ;;
esac
data="${XDG_DATA_HOME:-}"
case "$data" in
    /*) ;;
    *) data="$HOME/.local/share" ;;
esac
lib="$HOME/.local/lib/hillroute"
bin="$HOME/.local/bin"
