#!/usr/bin/env bash
# Builds the release archives under dist/: seafloor-VERSION-linux-x64.tar.gz and seafloor-VERSION-win-x64.zip.
# Each holds one folder with the program, the .NET runtime and the native libraries (self-contained: no .NET needed
# on the player's machine), a short README and, for Linux, the desktop entry and icons.
# Usage: scripts/publish.sh [RID ...]   (default: linux-x64 win-x64)
set -euo pipefail

cd "$(dirname "$0")/.."
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)

project=src/Seafloor.Desktop/Seafloor.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version </dev/null)
[ -n "$version" ] || { echo "publish: cannot read the version from $project"; exit 1; }
dist="$PWD/dist"
# a build tree of its own, so publishing never disturbs the bin/ and obj/ of the ordinary build
work="$dist/.build"
mkdir -p "$dist"

for rid in "${rids[@]}"; do
  name="seafloor-$version-$rid"
  out="$dist/$name"
  rm -rf "$out"
  echo "publish: $name"
  # a plain folder, not single-file or trimmed: see docs/performance.md for the measurements behind this
  dotnet publish "$project" -c Release -r "$rid" --self-contained true \
    --artifacts-path "$work" -o "$out" -p:GenerateDocumentationFile=false </dev/null >"$dist/$name.log" \
    || { tail -n 30 "$dist/$name.log"; echo "publish: $name failed (log: $dist/$name.log)"; exit 1; }
  sed "s/@VERSION@/$version/g" packaging/README.txt > "$out/README.txt"
  case "$rid" in
    linux-*)
      cp packaging/linux/seafloor.desktop "$out/"
      mkdir -p "$out/icons"
      cp packaging/icons/seafloor-256.png packaging/icons/seafloor-64.png "$out/icons/"
      chmod +x "$out/Seafloor"
      tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
      echo "publish: $dist/$name.tar.gz ($(du -h "$dist/$name.tar.gz" | cut -f1))"
      ;;
    win-*)
      rm -f "$dist/$name.zip"
      if command -v zip >/dev/null; then (cd "$dist" && zip -qr "$name.zip" "$name")
      else (cd "$dist" && python3 -m zipfile -c "$name.zip" "$name")
      fi
      echo "publish: $dist/$name.zip ($(du -h "$dist/$name.zip" | cut -f1))"
      ;;
    *)
      tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
      ;;
  esac
done
