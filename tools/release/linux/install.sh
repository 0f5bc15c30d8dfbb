#!/bin/sh
# Installs Tessel 3 for the current user, so it starts from the desktop menu; --uninstall removes it again.
#   the game:       ~/.local/lib/tessel3
#   the menu entry: ~/.local/share/applications/tessel3.desktop
#   the icon:       ~/.local/share/icons/hicolor/256x256/apps/tessel3.png
# The saved game and settings live apart, in ~/.local/share/tessel3, and stay.
set -eu

case "${1:-}" in
  "" | --uninstall) ;;
  *) echo "usage: $0 [--uninstall]" >&2; exit 2 ;;
esac
if [ -z "${HOME:-}" ] || [ "${HOME#/}" = "$HOME" ]; then
  echo "install.sh: HOME is not an absolute path" >&2
  exit 1
fi
share=${XDG_DATA_HOME:-}
case "$share" in /*) ;; *) share=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/tessel3
entry=$share/applications/tessel3.desktop
icon=$share/icons/hicolor/256x256/apps/tessel3.png

# the install is kept read-only; it has to be writable again to be replaced or removed
remove_tree() {
  if [ -e "$1" ]; then
    chmod -R u+w "$1"
    rm -rf "$1"
  fi
}

if [ "${1:-}" = --uninstall ]; then
  remove_tree "$lib"
  rm -f "$entry" "$icon"
  echo "Tessel 3 is removed. Your progress is still in $share/tessel3; delete that folder to forget it."
  exit 0
fi

here=$(CDPATH='' cd -- "$(dirname -- "$0")" && pwd)
if [ ! -x "$here/Tessel3" ] || [ ! -f "$here/tessel3.desktop" ]; then
  echo "install.sh: run it from the unpacked download, beside Tessel3" >&2
  exit 1
fi
if [ "$here" = "$lib" ]; then
  echo "install.sh: Tessel 3 is already installed here; run install.sh from a new download to replace it" >&2
  exit 1
fi
case "$lib" in *"
"*) echo "install.sh: the home folder's name holds a line break" >&2; exit 1 ;; esac

mkdir -p "$(dirname "$lib")" "$(dirname "$entry")" "$(dirname "$icon")"
# copied beside the old install first, so a failed copy leaves that one as it was
fresh=$lib.new.$$
remove_tree "$fresh"
cp -R "$here/." "$fresh"
remove_tree "$lib"
mv "$fresh" "$lib"
chmod -R a-w "$lib"

# The menu entry starts the installed executable by its absolute path, quoted as the desktop entry format
# wants: inside the quotes \ " ` $ take a backslash, and every backslash is doubled once more because the
# value is an escaped string; % is doubled for the field codes.
exec_path=$(printf '%s' "$lib/Tessel3" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$exec_path" | sed -e 's/[\\&|]/\\&/g')\"|" "$here/tessel3.desktop" > "$entry.new"
mv "$entry.new" "$entry"
cp "$here/tessel3.png" "$icon.new"
mv "$icon.new" "$icon"
# the desktop notices a new icon when its theme's folder changes
touch "$share/icons/hicolor" 2>/dev/null || true

echo "Tessel 3 is installed in $lib; start it from the desktop menu (Games), or with \"$lib/Tessel3\"."
echo "To remove it: \"$lib/install.sh\" --uninstall"
