#!/usr/bin/env bash
# Runs every test of the solution. Installs what the tests need on a fresh machine (the window tests
# need an X server: xvfb, software OpenGL: Mesa, fontconfig for the game's font, and xdotool to drive the mouse), restores NuGet packages, builds, and
# prints one closing line "N passed, N failed".
set -euo pipefail
cd "$(dirname "$0")/.."

need_pkgs=()
command -v Xvfb >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v fc-match >/dev/null 2>&1 || need_pkgs+=(fontconfig)
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need_pkgs+=(fonts-dejavu-core)
# Software OpenGL (Mesa llvmpipe) for the window under Xvfb.
compgen -G '/usr/lib/*/dri/swrast_dri.so' >/dev/null || compgen -G '/usr/lib/*/dri/llvmpipe_dri.so' >/dev/null || need_pkgs+=(libgl1-mesa-dri)
compgen -G '/usr/lib/*/libGLX_mesa.so.0' >/dev/null || need_pkgs+=(libglx-mesa0)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${need_pkgs[*]} for the window tests..."
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need_pkgs[@]}" libgl1 libx11-6 libxcursor1 libxrandr2 libxi6 libxinerama1 libxext6 libxrender1 >/dev/null) \
      || echo "warning: could not install ${need_pkgs[*]}; window tests will be skipped"
  else
    echo "warning: ${need_pkgs[*]} missing and cannot be installed here; window tests will be skipped"
  fi
fi

dotnet restore Nightstep.sln --nologo -v quiet
dotnet build Nightstep.sln --nologo -v quiet --no-restore -c Release

log=$(mktemp)
trap 'rm -f "$log"' EXIT
status=0
dotnet test Nightstep.sln --nologo --no-build -c Release "$@" 2>&1 | tee "$log" || status=$?

passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
skipped=$(grep -Eo 'Skipped: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "${passed} passed, ${failed} failed, ${skipped} skipped"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ] || [ "$passed" -eq 0 ]; then
  exit 1
fi
