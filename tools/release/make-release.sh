#!/usr/bin/env bash
# Makes the four downloads of a release from a clean clone of HEAD: self-contained builds for Linux (x64),
# Windows (x64) and macOS (Apple silicon and Intel), each checked for its executable's format and processor
# before it is packed.
#
#   tools/release/make-release.sh VERSION OUTDIR        for example: tools/release/make-release.sh 1.0.0 dist
set -euo pipefail

if [ $# -ne 2 ]; then
  echo "usage: $0 VERSION OUTDIR   (VERSION like 1.2.3 or 1.2.3-beta.1)" >&2
  exit 2
fi
version=$1
# Windows and macOS keep numbers of at most 65535 and a label that stays out of file names' trouble
if ! [[ $version =~ ^[0-9]{1,5}\.[0-9]{1,5}\.[0-9]{1,5}(-[0-9A-Za-z.]{1,20})?$ ]]; then
  echo "make-release: '$version' is not a version like 1.2.3 or 1.2.3-beta.1" >&2
  exit 2
fi
mkdir -p "$2"
out=$(cd "$2" && pwd)
repo=$(git -C "$(dirname "$0")" rev-parse --show-toplevel)
commit=$(git -C "$repo" rev-parse HEAD)
if [ -n "$(git -C "$repo" status --porcelain --untracked-files=no)" ]; then
  echo "make-release: the work tree has changes that are not committed; the release is built from HEAD ${commit:0:7} without them"
fi

work=$(mktemp -d "${TMPDIR:-/tmp}/tessel3-release.XXXXXX")
trap 'rm -rf "$work"' EXIT
# a clean clone: an incremental publish once kept an old executable's icon
git clone --quiet --shared --no-checkout "$repo" "$work/src"
git -C "$work/src" checkout --quiet --detach "$commit"
src=$work/src
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

dotnet build "$src/tools/release/ReleaseKit" -c Release -o "$work/kit" -nologo -v quiet >"$work/kit.log" 2>&1 || { cat "$work/kit.log"; exit 1; }
kit() { dotnet "$work/kit/ReleaseKit.dll" "$@"; }
kit icons "$src/src/Tessel3/resources/UI/AppIcon.png" "$work/icons"

publish() { # RID [extra msbuild options]
  local rid=$1; shift
  echo "make-release: publishing $rid"
  dotnet publish "$src/src/Tessel3/Tessel3.csproj" -c Release -r "$rid" --self-contained -nologo -v quiet \
    -p:Version="$version" "$@" -o "$work/publish/$rid" >"$work/publish-$rid.log" 2>&1 || { cat "$work/publish-$rid.log"; exit 1; }
}

game=$src/src/Tessel3
# the package cache leaves its files at 744: a folder unpacked by one user and run by another needs 644 and 755
modes() { # DIR EXECUTABLE...
  local dir=$1; shift
  find "$dir" -type d -exec chmod 755 {} + && find "$dir" -type f -exec chmod 644 {} +
  for f in "$@" createdump; do if [ -e "$dir/$f" ]; then chmod 755 "$dir/$f"; fi; done
}
stage=$work/stage
mkdir -p "$stage"
names=()

# Linux: one folder with the game, its menu entry, its icon and install.sh
publish linux-x64
linux=tessel3-$version-linux-x64
cp -a "$work/publish/linux-x64" "$stage/$linux"
cp "$src/tools/release/linux/install.sh" "$stage/$linux/install.sh"
cp "$game/resources/UI/AppIcon.png" "$stage/$linux/tessel3.png"
modes "$stage/$linux" Tessel3 install.sh
kit check linux-x64 "$stage/$linux" "$version" "$game"
tar -C "$stage" --owner=0 --group=0 --numeric-owner --sort=name -czf "$out/$linux.tar.gz" "$linux"
names+=("$linux.tar.gz")

# Windows: one folder with Tessel3.exe, a GUI program with the icon and the version
publish win-x64 -p:Tessel3WindowsIcon="$work/icons/Tessel3.ico"
windows=tessel3-$version-win-x64
cp -a "$work/publish/win-x64" "$stage/$windows"
modes "$stage/$windows"
kit check win-x64 "$stage/$windows" "$version" "$game"
rm -f "$out/$windows.zip"
(cd "$stage" && zip -q -r -X "$out/$windows.zip" "$windows")
names+=("$windows.zip")

# macOS: "Tessel 3.app" for each processor
for arch in arm64 x64; do
  publish "osx-$arch"
  mkdir -p "$stage/macos-$arch"
  app="$stage/macos-$arch/Tessel 3.app"
  modes "$work/publish/osx-$arch" Tessel3
  kit bundle "$work/publish/osx-$arch" "$app" "$version" "$work/icons/Tessel3.icns"
  kit check "osx-$arch" "$app" "$version" "$game"
  rm -f "$out/tessel3-$version-macos-$arch.zip"
  (cd "$stage/macos-$arch" && zip -q -r -X -y "$out/tessel3-$version-macos-$arch.zip" "Tessel 3.app")
  names+=("tessel3-$version-macos-$arch.zip")
done

echo "make-release: Tessel 3 $version from ${commit:0:7} in $out"
for name in "${names[@]}"; do
  printf '  %-36s %6s MB\n' "$name" "$(awk "BEGIN { printf \"%.1f\", $(stat -c %s "$out/$name") / 1048576 }")"
done
