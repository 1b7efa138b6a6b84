#!/usr/bin/env bash
# Builds the releases under dist/:
#   linux-x64: seafloor-VERSION-linux-x64.tar.gz (unpack and run) and seafloor_VERSION_amd64.deb (dpkg-deb)
#   win-x64:   seafloor-VERSION-win-x64.zip (unpack and run) and seafloor-VERSION-setup.exe (NSIS, when makensis is there)
# Each archive holds one folder with the program, the .NET runtime and the native libraries (self-contained: no .NET
# needed on the player's machine), the game's font, a short README and, for Linux, the desktop entry and icons.
# Usage: scripts/publish.sh [RID ...]   (default: linux-x64 win-x64)
set -euo pipefail

cd "$(dirname "$0")/.."
repo=$PWD
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)

project=src/Seafloor.Desktop/Seafloor.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version </dev/null)
[ -n "$version" ] || { echo "publish: cannot read the version from $project"; exit 1; }
dist="$repo/dist"
# a build tree of its own, so publishing never disturbs the bin/ and obj/ of the ordinary build
work="$dist/.build"
mkdir -p "$dist"
icon_sizes=(256 128 64 48 32 24 16)

# The Debian package: the program where Debian keeps programs (/usr/lib/seafloor), a seafloor command on the PATH,
# the desktop entry and the icons in the hicolor theme. Nothing is written outside them, and no script runs.
make_deb() {
  local out=$1 arch=$2
  local root="$work/deb/seafloor_${version}_$arch" deb="$dist/seafloor_${version}_$arch.deb"
  rm -rf "$root"
  mkdir -p "$root/DEBIAN" "$root/usr/lib/seafloor" "$root/usr/bin" "$root/usr/share/doc/seafloor"
  cp -a "$out/." "$root/usr/lib/seafloor/"
  rm -rf "$root/usr/lib/seafloor/README.txt" "$root/usr/lib/seafloor/seafloor.desktop" "$root/usr/lib/seafloor/icons"
  ln -s ../lib/seafloor/Seafloor "$root/usr/bin/seafloor"
  sed 's/^Exec=.*/Exec=seafloor/' packaging/linux/seafloor.desktop | install -Dm644 /dev/stdin "$root/usr/share/applications/seafloor.desktop"
  for s in "${icon_sizes[@]}"; do
    install -Dm644 "packaging/icons/seafloor-$s.png" "$root/usr/share/icons/hicolor/${s}x$s/apps/seafloor.png"
  done
  {
    echo "Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/"
    echo "Upstream-Name: Seafloor"
    echo
    echo "Files: *"
    echo "Copyright: The Seafloor developers"
    echo "License: other"
    echo " The game itself; the .NET runtime it carries is the .NET Foundation's, under the MIT licence."
    echo
    echo "Files: usr/lib/seafloor/fonts/*"
    echo "Copyright: Bitstream, Inc. (Bitstream Vera); DejaVu changes are in the public domain"
    echo "License: bitstream-vera"
    sed -e 's/^$/./' -e 's/^/ /' src/Seafloor.Desktop/fonts/LICENSE.txt
  } > "$root/usr/share/doc/seafloor/copyright"
  find "$root" -type d -exec chmod 755 {} +
  find "$root" -type f -exec chmod 644 {} +
  chmod 755 "$root/usr/lib/seafloor/Seafloor"
  [ ! -f "$root/usr/lib/seafloor/createdump" ] || chmod 755 "$root/usr/lib/seafloor/createdump"
  local size
  size=$(du -sk "$root/usr" | cut -f1)
  cat > "$root/DEBIAN/control" <<CONTROL
Package: seafloor
Version: $version
Architecture: $arch
Maintainer: The Seafloor developers <seafloor@example.invalid>
Installed-Size: $size
Depends: libc6 (>= 2.35), libstdc++6, libgcc-s1, libx11-6, libgl1
Recommends: libasound2t64 | libasound2, libxrandr2, libxcursor1, libxi6, libxinerama1
Section: games
Priority: optional
Homepage: https://example.invalid/seafloor
Description: idle gathering game on a tiny round sea floor
 Walk a diver over a small spherical sea floor, break boats, plants and stones
 into pieces that fly into the bag, sell them at the shop and spend the coins
 on machines, air domes, gates and helper divers.
CONTROL
  (cd "$root" && find usr -type f -exec md5sum {} + | sort -k2) > "$root/DEBIAN/md5sums"
  rm -f "$deb"
  # zstd: about as small as xz here and packed in a fraction of the time (Debian 12 and Ubuntu 21.10 on read it)
  dpkg-deb --root-owner-group -Zzstd --build "$root" "$deb" >/dev/null
  echo "publish: $deb ($(du -h "$deb" | cut -f1))"
}

# The Windows installer, made here with NSIS. Its uninstaller removes exactly the files listed at build time.
make_installer() {
  local out=$1
  local setup="$dist/seafloor-$version-setup.exe" list="$work/nsis-files.nsh"
  if ! command -v makensis >/dev/null; then
    echo "publish: makensis is not installed (apt-get install nsis): no Windows installer"
    return 0
  fi
  (cd "$out" && find . -type f | sed 's|^\./||' | sort | while read -r f; do printf 'Delete "$INSTDIR\\%s"\n' "${f//\//\\}"; done
   cd "$out" && find . -mindepth 1 -type d | sed 's|^\./||' | sort -r | while read -r d; do printf 'RMDir "$INSTDIR\\%s"\n' "${d//\//\\}"; done) > "$list"
  rm -f "$setup"
  makensis -V2 -DVERSION="$version" -DSOURCE="$out" -DICON="$repo/packaging/icons/seafloor.ico" -DFILES="$list" \
    -DSIZE_KB="$(du -sk "$out" | cut -f1)" -DOUTFILE="$setup" packaging/windows/seafloor.nsi </dev/null >"$dist/seafloor-$version-setup.log" \
    || { tail -n 20 "$dist/seafloor-$version-setup.log"; echo "publish: makensis failed (log: $dist/seafloor-$version-setup.log)"; exit 1; }
  echo "publish: $setup ($(du -h "$setup" | cut -f1))"
}

for rid in "${rids[@]}"; do
  name="seafloor-$version-$rid"
  out="$dist/$name"
  rm -rf "$out"
  echo "publish: $name"
  # a plain folder, not single-file or trimmed: see docs/performance.md for the measurements behind this;
  # ContinuousIntegrationBuild maps the source paths in the stacks to /_/, so a crash report names no build machine's folders
  dotnet publish "$project" -c Release -r "$rid" --self-contained true \
    --artifacts-path "$work" -o "$out" -p:GenerateDocumentationFile=false -p:ContinuousIntegrationBuild=true </dev/null >"$dist/$name.log" \
    || { tail -n 30 "$dist/$name.log"; echo "publish: $name failed (log: $dist/$name.log)"; exit 1; }
  case "$rid" in
    linux-*)
      chmod +x "$out/Seafloor"
      case "$rid" in linux-x64) make_deb "$out" amd64 ;; linux-arm64) make_deb "$out" arm64 ;; esac
      sed "s/@VERSION@/$version/g" packaging/linux/README.txt > "$out/README.txt"
      cp packaging/linux/seafloor.desktop "$out/"
      mkdir -p "$out/icons"
      for s in "${icon_sizes[@]}"; do cp "packaging/icons/seafloor-$s.png" "$out/icons/"; done
      tar -C "$dist" -czf "$dist/$name.tar.gz" "$name"
      echo "publish: $dist/$name.tar.gz ($(du -h "$dist/$name.tar.gz" | cut -f1))"
      ;;
    win-*)
      sed -e "s/@VERSION@/$version/g" -e 's/$/\r/' packaging/windows/README.txt > "$out/README.txt"
      make_installer "$out"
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
