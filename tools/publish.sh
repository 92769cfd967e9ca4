#!/usr/bin/env bash
# Builds the downloadable game for every desktop platform into dist/runnel-<platform>/ (self-contained: the
# runtime and the assets sit beside the executable) and packs each folder as an archive beside it.
# Usage: tools/publish.sh [platform ...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
platforms=("$@")
[ ${#platforms[@]} -eq 0 ] && platforms=(linux-x64 win-x64 osx-arm64)
for rid in "${platforms[@]}"; do
  profile="src/Runnel.Desktop/Properties/PublishProfiles/$rid.pubxml"
  [ -f "$profile" ] || { echo "no publish profile for '$rid'" >&2; exit 2; }
  out="dist/runnel-$rid"
  rm -rf "$out"
  echo "== $rid"
  dotnet publish src/Runnel.Desktop -p:PublishProfile="$rid" -nologo -v:q
  [ -d "$out/assets" ] || { echo "$out has no assets folder" >&2; exit 1; }
  # An ahead-of-time build is one native executable (the level tool's code inside it): the tool's own launcher
  # files that the reference copies beside it are not part of the game.
  if [ ! -f "$out/Runnel.dll" ] && [ ! -f "$out/Runnel.exe.dll" ]; then rm -f "$out/Runnel.LevelGen" "$out"/Runnel.LevelGen.* "$out"/*.pdb; fi
  if command -v tar >/dev/null; then tar -C dist -czf "dist/runnel-$rid.tar.gz" "runnel-$rid"; fi
done
echo "Built: ${platforms[*]} in dist/"
