#!/usr/bin/env bash
# Builds and runs the game. Any options are passed to the program (try --help).
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run --project src/Desktop -c Release -- "$@"
