#!/usr/bin/env bash
# Builds the downloadable game for every desktop platform into dist/runnel-<platform>/ (self-contained: the
# runtime and the assets sit beside the executable) and packs each folder as an archive beside it.
# Usage: tools/publish.sh [platform ...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
platforms=("$@")
[ ${#platforms[@]} -eq 0 ] && platforms=(linux-x64 win-x64 osx-arm64)

# What makes each build feel at home on its desktop, added after the publish: for Linux a menu entry, the hicolor
# icons and an install script for the player's own menu; for macOS the Runnel.app bundle with the program and its
# assets in Contents/MacOS, the icon in Contents/Resources and Info.plist. Windows has its icon inside Runnel.exe.
icon_sizes=(16 24 32 48 64 128 256 512)
bundle() {
  local rid=$1 out=$2
  case "$rid" in
    linux-*)
      cp tools/packaging/linux/runnel.desktop "$out/runnel.desktop"
      install -m 755 tools/packaging/linux/install.sh "$out/install.sh"
      for s in "${icon_sizes[@]}"; do
        mkdir -p "$out/icons/hicolor/${s}x${s}/apps"
        cp "assets/icons/runnel-$s.png" "$out/icons/hicolor/${s}x${s}/apps/runnel.png"
      done
      ;;
    osx-*)
      local app="$out/Runnel.app/Contents"
      local staged="$out.staged"
      rm -rf "$staged"
      mv "$out" "$staged"
      mkdir -p "$app/Resources"
      mv "$staged" "$app/MacOS"
      cp tools/packaging/macos/Info.plist "$app/Info.plist"
      cp assets/icons/runnel.icns "$app/Resources/runnel.icns"
      printf 'APPL????' > "$app/PkgInfo"
      chmod +x "$app/MacOS/Runnel"
      ;;
  esac
}

for rid in "${platforms[@]}"; do
  profile="src/Runnel.Desktop/Properties/PublishProfiles/$rid.pubxml"
  [ -f "$profile" ] || { echo "no publish profile for '$rid'" >&2; exit 2; }
  out="dist/runnel-$rid"
  rm -rf "$out"
  echo "== $rid"
  dotnet publish src/Runnel.Desktop -p:PublishProfile="$rid" -nologo -v:q
  [ -d "$out/assets" ] || { echo "$out has no assets folder" >&2; exit 1; }
  # An ahead-of-time build is one native executable: no symbol files beside it.
  if [ ! -f "$out/Runnel.dll" ] && [ ! -f "$out/Runnel.exe.dll" ]; then rm -f "$out"/*.pdb; fi
  # The game is built without the tools (the level generator and its authoring scene are programs of their own).
  tools_found=$(find "$out" -name 'Runnel.LevelGen*' -o -name 'Runnel.Authoring*')
  [ -z "$tools_found" ] || { echo "$out holds the level tool: $tools_found" >&2; exit 1; }
  bundle "$rid" "$out"
  if command -v tar >/dev/null; then tar -C dist -czf "dist/runnel-$rid.tar.gz" "runnel-$rid"; fi
done
echo "Built: ${platforms[*]} in dist/"
