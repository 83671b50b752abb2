#!/usr/bin/env bash
# Frame rate and CPU of a window run of the shell under a virtual screen (Xvfb), next to a minimal MonoGame
# program that fills the window as often per frame. Needs Xvfb (Debian: xvfb). Extra arguments: --seconds N.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release -v q -nologo src/Desktop/Desktop.csproj > /dev/null
dotnet build -c Release -v q -nologo bench/WindowMeasure/WindowMeasure.csproj > /dev/null
dotnet bench/WindowMeasure/bin/Release/net10.0/WindowMeasure.dll --program src/Desktop/bin/Release/net10.0/Desktop.dll "$@"
