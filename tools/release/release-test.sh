#!/usr/bin/env bash
# The release test. Makes the four downloads, then, as a player would: unpacks the Linux one under a path with
# spaces, installs it with install.sh as an ordinary user, makes the install read-only, starts it from its menu
# entry with no .NET to be found (the machine's .NET folder hidden, none on PATH) and checks that nothing was
# written into the install; then uninstalls it. The Windows and macOS downloads, which cannot run here, are
# unpacked and checked statically, by the release kit and again by binutils/LLVM and Python where installed.
# Runs as root (it makes the user, and hides .NET in a mount namespace of its own); needs xvfb, zip and unzip.
#
#   tools/release/release-test.sh [VERSION]     (RELEASE_TEST_SHOT=FILE keeps the game's first screen there)
set -euo pipefail

version=${1:-0.0.0-test}
repo=$(git -C "$(dirname "$0")" rev-parse --show-toplevel)
if [ "$(id -u)" != 0 ]; then
  echo "release-test: run it as root: it makes a user to install the game as" >&2
  exit 2
fi
for tool in Xvfb unshare runuser useradd zip unzip; do
  command -v "$tool" >/dev/null || { echo "release-test: $tool is missing" >&2; exit 2; }
done

work=$(mktemp -d "/tmp/tessel3 release test.XXXXXX")
chmod 755 "$work"
user=t3player$$
xvfb=
cleanup() {
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null
  userdel "$user" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "release-test: FAILED: $*" >&2; exit 1; }
step() { echo "release-test: $*"; }

"$repo/tools/release/make-release.sh" "$version" "$work/downloads"
dotnet build "$repo/tools/release/ReleaseKit" -c Release -o "$work/kit" -nologo -v quiet >"$work/kit.log" 2>&1 || { cat "$work/kit.log"; exit 1; }
kit() { dotnet "$work/kit/ReleaseKit.dll" "$@"; }
# what the downloads must hold of the source: data/ and resources/ of HEAD
mkdir "$work/source"
git -C "$repo" archive HEAD src/Tessel3/data src/Tessel3/resources | tar -x -C "$work/source"
source=$work/source/src/Tessel3

# ---- Linux, installed and started as a player would ------------------------------------------------------
home="$work/home of a player"
useradd --home-dir "$home" --create-home --shell /bin/sh "$user"
player() { runuser -u "$user" -- env -i HOME="$home" USER="$user" LANG=C.UTF-8 PATH=/usr/bin:/bin "$@"; }
downloads="$home/My Downloads"
linux=tessel3-$version-linux-x64
player mkdir -p "$downloads"
install -o "$user" -m 644 "$work/downloads/$linux.tar.gz" "$downloads/"
player tar -xzf "$downloads/$linux.tar.gz" -C "$downloads"
step "installing as $user from \"$downloads/$linux\""
player sh "$downloads/$linux/install.sh"

lib="$home/.local/lib/tessel3"
entry="$home/.local/share/applications/tessel3.desktop"
icon="$home/.local/share/icons/hicolor/256x256/apps/tessel3.png"
for f in "$lib/Tessel3" "$entry" "$icon"; do [ -e "$f" ] || fail "install.sh did not install $f"; done
player chmod -R a-w "$lib"
[ -z "$(find "$lib" -perm /222 -print -quit)" ] || fail "the install is still writable"
listing() { (cd "$lib" && find . -printf '%p %y %s %m %T@\n' | LC_ALL=C sort && find . -type f -print0 | LC_ALL=C sort -z | xargs -0 sha256sum); }
before=$(listing)

mapfile -d '' command < <(kit exec "$entry")
[ "${command[0]}" = "$lib/Tessel3" ] || fail "the menu entry runs '${command[0]}', not the installed game"
[ "${#command[@]}" = 1 ] || fail "the menu entry passes arguments: ${command[*]:1}"

# the machine's .NET, hidden from the game in a mount namespace of its own
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
# the virtual screen takes the first free display number and says which
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$work/display" >"$work/xvfb.log" 2>&1 &
xvfb=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
display=$(cat "$work/display")
[ -n "$display" ] || fail "the virtual screen did not start: $(cat "$work/xvfb.log")"
shot="$home/first start.png"
step "starting \"${command[0]}\" from its menu entry, with $dotnet_root hidden"
set +e
unshare --mount --propagation private -- bash -c '
  set -e
  root=$1 user=$2 home=$3 display=$4 shot=$5; shift 5
  mount -t tmpfs -o ro tmpfs "$root"
  run() { runuser -u "$user" -- env -i HOME="$home" USER="$user" LANG=C.UTF-8 PATH=/usr/bin:/bin DISPLAY=":$display" "$@"; }
  if run sh -c "command -v dotnet" >/dev/null || [ -n "$(ls -A "$root")" ]; then echo "release-test: .NET is still to be found" >&2; exit 3; fi
  cd "$home"
  run "$@" --version > "$home/version.txt"
  run "$@" --frames 90 --screenshot "$shot"
' run "$dotnet_root" "$user" "$home" "$display" "$shot" "${command[@]}" >"$work/game.log" 2>&1
status=$?
set -e
cat "$work/game.log"
[ $status = 0 ] || fail "the installed game exited with $status"
grep -qx "Tessel 3 $version ([0-9a-f]\{7\})" "$home/version.txt" || fail "--version printed '$(cat "$home/version.txt")'"
log="$home/.local/share/tessel3/tessel3.log"
[ -f "$log" ] || fail "the game wrote no log into its data folder"
head -n 1 "$log" | grep -q "I Tessel 3 $version (" || fail "the log does not start with the version: $(head -n 1 "$log")"
grep -q "I OpenGL: " "$log" || fail "the log names no GL renderer"
! grep -q '^[0-9:.]* E ' "$log" || fail "the game logged errors: $(grep '^[0-9:.]* E ' "$log")"
[ "$(stat -c %s "$shot" 2>/dev/null || echo 0)" -gt 20000 ] || fail "the screenshot is missing or blank"
[ "$before" = "$(listing)" ] || fail "the game wrote into its install folder: $(diff <(echo "$before") <(listing) | head)"
if [ -n "${RELEASE_TEST_SHOT:-}" ]; then cp "$shot" "$RELEASE_TEST_SHOT"; fi
step "the installed game started from its menu entry and wrote only into $home/.local/share/tessel3"

player sh "$lib/install.sh" --uninstall
for f in "$lib" "$entry" "$icon"; do [ ! -e "$f" ] || fail "install.sh --uninstall left $f"; done

# ---- Windows and macOS, checked without running them ---------------------------------------------------
unpacked=$work/unpacked
mkdir -p "$unpacked/win" "$unpacked/macos-arm64" "$unpacked/macos-x64"
unzip -q "$work/downloads/tessel3-$version-win-x64.zip" -d "$unpacked/win"
win=$unpacked/win/tessel3-$version-win-x64
kit check win-x64 "$win" "$version" "$source"
for arch in arm64 x64; do
  unzip -q "$work/downloads/tessel3-$version-macos-$arch.zip" -d "$unpacked/macos-$arch"
  kit check "osx-$arch" "$unpacked/macos-$arch/Tessel 3.app" "$version" "$source"
done

# the same facts read by other tools, where the machine has them
if command -v file >/dev/null; then
  file -b "$win/Tessel3.exe" | grep -q '^PE32+ executable (GUI) x86-64' || fail "file(1) says Tessel3.exe is: $(file -b "$win/Tessel3.exe")"
  file -b "$win/raylib.dll" | grep -q '^PE32+ executable (DLL) .*x86-64' || fail "file(1) says raylib.dll is: $(file -b "$win/raylib.dll")"
  for arch in arm64 x64; do
    want=$([ $arch = arm64 ] && echo arm64 || echo x86_64)
    for f in Tessel3 libraylib.dylib; do
      file -b "$unpacked/macos-$arch/Tessel 3.app/Contents/MacOS/$f" | grep -q "^Mach-O 64-bit $want" || fail "file(1) says macos-$arch's $f is not $want"
    done
  done
  step "file(1) agrees on the executables' formats and processors"
fi
if command -v llvm-readobj >/dev/null; then
  resources=$(llvm-readobj --coff-resources "$win/Tessel3.exe")
  for type in "ICON (ID 3)" "GROUP_ICON (ID 14)" "VERSIONINFO (ID 16)"; do
    grep -qF "Type: $type" <<<"$resources" || fail "llvm-readobj finds no $type resource in Tessel3.exe"
  done
  step "llvm-readobj finds the icon and the version in Tessel3.exe"
fi
if command -v llvm-objdump >/dev/null && command -v python3 >/dev/null; then
  for arch in arm64 x64; do
    app="$unpacked/macos-$arch/Tessel 3.app"
    needed=$(llvm-objdump --macho --private-headers "$app/Contents/MacOS/libraylib.dylib" | awk '$1 == "minos" { print $2 }')
    stated=$(python3 -c 'import plistlib, sys; print(plistlib.load(open(sys.argv[1], "rb"))["LSMinimumSystemVersion"])' "$app/Contents/Info.plist")
    python3 -c 'import sys; v = lambda s: [int(x) for x in s.split(".")]; sys.exit(v(sys.argv[1]) < v(sys.argv[2]))' "$stated" "$needed" \
      || fail "macos-$arch asks for macOS $stated while its raylib needs $needed"
  done
  step "llvm-objdump and plistlib agree on the macOS minimum ($stated)"
fi

step "passed"
for f in "$work/downloads"/*; do printf '  %-38s %s bytes\n' "$(basename "$f")" "$(stat -c %s "$f")"; done
