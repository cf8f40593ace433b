#!/usr/bin/env bash
# Runs the game; any options are passed to the program (try --help).
# It builds only when a source, content or project file changed since the last build, then starts the
# built program directly, so a second launch pays no build check.
set -euo pipefail
cd "$(dirname "$0")/.."
out=src/Desktop/bin/Release/net10.0
exe=$out/Nightstep
stamp=$out/.run-stamp

changed() {
  [ -x "$exe" ] && [ -e "$stamp" ] || return 0
  [ -n "$(find src content Directory.Build.props Directory.Packages.props \
    \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit)" ]
}

if changed; then
  mkdir -p "$out"
  started=$(mktemp "$out/.run-stamp.XXXXXX")
  dotnet build src/Desktop -c Release --nologo -v quiet -clp:NoSummary >&2
  mv -f "$started" "$stamp"
fi
exec "$exe" "$@"
