#!/usr/bin/env bash
# Installs what the art tool needs beyond NuGet: the font it bakes into the glyph atlas.
set -euo pipefail
if ! fc-list 2>/dev/null | grep -q Comfortaa-Bold && [ ! -f /usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf ]; then
  SUDO=""
  [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y --no-install-recommends fonts-comfortaa
fi
