#!/usr/bin/env bash
# Builds the Linux release archive and plays it from a fresh folder with no .NET on PATH and no SDK variables:
# --version must print the project's version, and 30 s of headless autoplay must end with 0 errors and exit 0.
set -euo pipefail

cd "$(dirname "$0")/.."
version=$(dotnet msbuild src/Seafloor.Desktop/Seafloor.Desktop.csproj -getProperty:Version </dev/null)
start=$(date +%s)
bash scripts/publish.sh linux-x64
archive="dist/seafloor-$version-linux-x64.tar.gz"
[ -f "$archive" ] || { echo "release-test: $archive was not written"; exit 1; }

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
tar -C "$tmp" -xzf "$archive"
dir="$tmp/seafloor-$version-linux-x64"
for f in Seafloor README.txt seafloor.desktop icons/seafloor-256.png icons/seafloor-64.png libraylib.so libe_sqlite3.so; do
  [ -e "$dir/$f" ] || { echo "release-test: the archive has no $f"; exit 1; }
done

# a clean environment: a PATH with nothing on it (the system's /usr/bin has dotnet), a home of its own, no DOTNET_* variables
mkdir -p "$tmp/home" "$tmp/bin"
clean=(env -i PATH="$tmp/bin" HOME="$tmp/home" LANG=C.UTF-8)
if "${clean[@]}" /bin/sh -c 'command -v dotnet' >/dev/null; then echo "release-test: dotnet is still on the clean PATH"; exit 1; fi

got=$("${clean[@]}" "$dir/Seafloor" --version)
[ "$got" = "$version" ] || { echo "release-test: --version printed '$got', wanted '$version'"; exit 1; }

set +e
out=$(cd "$tmp" && "${clean[@]}" "$dir/Seafloor" --headless --autoplay --seconds 30 2>&1)
rc=$?
set -e
echo "$out" | tail -n 3
[ "$rc" = 0 ] || { echo "release-test: the headless run exited with $rc"; exit 1; }
echo "$out" | grep -q '^headless: 1800 frames, 30 s of game time .*, 0 errors$' || { echo "release-test: the headless run did not report 1800 frames and 0 errors"; exit 1; }
[ -f "$tmp/home/.local/share/seafloor/save.db" ] || { echo "release-test: no save was written in the user data folder"; exit 1; }
echo "release-test: ok in $(( $(date +%s) - start )) s ($(du -h "$archive" | cut -f1) archive)"
