#!/usr/bin/env bash
# Publishes the probe ahead of time (native code, linux-x64) into a temporary folder and runs the
# native program: exit 0 when every check passed, 1 with the failures printed.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

start=$(date +%s.%N)
dotnet publish "$here/MergeBattery.AotProbe.csproj" -c Release -r linux-x64 -p:PublishAot=true -o "$out" --nologo -v quiet
end=$(date +%s.%N)
echo "aot probe: published in $(awk -v s="$start" -v e="$end" 'BEGIN { printf "%.1f", e - s }') s"

"$out/MergeBattery.AotProbe" --native
