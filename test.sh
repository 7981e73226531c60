#!/usr/bin/env bash
# Runs every test (headless ones, and the window ones under Xvfb when it is installed).
set -euo pipefail
cd "$(dirname "$0")"
dotnet test Gunfray.sln -c Release "$@"
