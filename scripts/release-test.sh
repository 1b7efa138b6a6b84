#!/usr/bin/env bash
# Builds the releases (scripts/publish.sh) and tries each as a player gets it:
#  - the Linux archive, unpacked in a fresh folder, with no .NET on PATH, no SDK variables and a home of its own:
#    --version, 30 s of headless autoplay, and a window screenshot with an empty PATH that must show the game's text
#    drawn in its shipped font;
#  - the .deb (as root, where dpkg is): installed, seafloor --version and a headless minute from the PATH, removed,
#    and nothing of it left outside the player's own files;
#  - the Windows build under Wine (where wine is): --version, a headless minute and a window screenshot; then the
#    installer, silently: installed, run, uninstalled, and nothing of it left.
# A part whose tool is missing here says so and is skipped; CI installs them all.
set -euo pipefail

cd "$(dirname "$0")/.."
version=$(dotnet msbuild src/Seafloor.Desktop/Seafloor.Desktop.csproj -getProperty:Version </dev/null)
start=$(date +%s)
rids=(linux-x64)
command -v wine >/dev/null && rids+=(win-x64)
bash scripts/publish.sh "${rids[@]}"
archive="dist/seafloor-$version-linux-x64.tar.gz"
[ -f "$archive" ] || { echo "release-test: $archive was not written"; exit 1; }

tmp=$(mktemp -d)
cleanup() {
  [ -z "${WINEPREFIX:-}" ] || wineserver -k >/dev/null 2>&1 || true
  rm -rf "$tmp"
}
trap cleanup EXIT
fail() { echo "release-test: $*"; exit 1; }

# the program drew the picture with text in it: enough light text pixels, in a 1280 x 720 frame
check_text_png() {
  python3 - "$1" <<'PY' || fail "the screenshot $1 shows no text"
import struct, sys, zlib
data = open(sys.argv[1], 'rb').read()
assert data[:8] == b'\x89PNG\r\n\x1a\n'
pos, idat = 8, b''
while pos < len(data):
    n, kind = struct.unpack('>I4s', data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + n]
    if kind == b'IHDR': w, h, depth, colour = struct.unpack('>IIBB', body[:10])
    if kind == b'IDAT': idat += body
    pos += 12 + n
bpp = {2: 3, 6: 4}[colour]
raw, stride, prev, light = zlib.decompress(idat), w * bpp, bytearray(w * bpp), 0
for y in range(h):
    f, row = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = row[i - bpp] if i >= bpp else 0
        b, c = prev[i], prev[i - bpp] if i >= bpp else 0
        if f == 1: row[i] = (row[i] + a) & 255
        elif f == 2: row[i] = (row[i] + b) & 255
        elif f == 3: row[i] = (row[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            row[i] = (row[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    light += sum(1 for i in range(0, stride, bpp) if min(row[i], row[i + 1], row[i + 2]) > 235)
    prev = row
print(f"release-test: {sys.argv[1].rsplit('/', 1)[-1]} is {w}x{h} with {light} light text pixels")
sys.exit(0 if (w, h) == (1280, 720) and light > 500 else 1)
PY
}

# ---- the Linux archive ----
tar -C "$tmp" -xzf "$archive"
dir="$tmp/seafloor-$version-linux-x64"
for f in Seafloor README.txt seafloor.desktop icons/seafloor-256.png icons/seafloor-16.png libraylib.so libe_sqlite3.so fonts/DejaVuSans.ttf fonts/LICENSE.txt; do
  [ -e "$dir/$f" ] || fail "the archive has no $f"
done
! grep -q 'Seafloor.exe' "$dir/README.txt" || fail "the Linux README speaks of Windows"

# a clean environment: a PATH with nothing on it (the system's /usr/bin has dotnet), a home of its own, no DOTNET_* variables
mkdir -p "$tmp/home" "$tmp/bin"
clean=(env -i PATH="$tmp/bin" HOME="$tmp/home" LANG=C.UTF-8)
if "${clean[@]}" /bin/sh -c 'command -v dotnet' >/dev/null; then fail "dotnet is still on the clean PATH"; fi

got=$("${clean[@]}" "$dir/Seafloor" --version)
[ "$got" = "$version" ] || fail "--version printed '$got', wanted '$version'"

set +e
out=$(cd "$tmp" && "${clean[@]}" "$dir/Seafloor" --headless --autoplay --seconds 30 2>&1)
rc=$?
set -e
echo "$out" | tail -n 3
[ "$rc" = 0 ] || fail "the headless run exited with $rc"
echo "$out" | grep -q '^headless: 1800 frames, 30 s of game time .*, 0 errors$' || fail "the headless run did not report 1800 frames and 0 errors"
[ -f "$tmp/home/.local/share/seafloor/save.db" ] || fail "no save was written in the user data folder"

if command -v xvfb-run >/dev/null; then
  # the window from the unpacked folder with an empty PATH: no font lookup can help it, the shipped font must draw
  xvfb-run -a -s "-screen 0 1280x720x24" /bin/sh -c 'exec env -i PATH= HOME="$1" DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" LANG=C.UTF-8 "$2" --frames 120 --screenshot "$1/shot.png"' \
    sh "$tmp/home" "$dir/Seafloor" >"$tmp/window.txt" 2>&1 || { cat "$tmp/window.txt"; fail "the window run failed"; }
  log="$tmp/home/.local/share/seafloor/seafloor.log"
  grep -q 'font DejaVuSans.ttf' "$log" || { cat "$log"; fail "the window did not draw with the shipped font"; }
  check_text_png "$tmp/home/shot.png"
  grep 'window .*font' "$log" | sed 's/^[0-9:.]* /release-test: /'
else
  echo "release-test: no xvfb-run here: the window screenshot is skipped"
fi

# ---- the .deb: install, play, remove, and nothing of it left ----
deb="dist/seafloor_${version}_amd64.deb"
[ -f "$deb" ] || fail "$deb was not written"
if [ "$(id -u)" = 0 ] && command -v dpkg >/dev/null; then
  if dpkg-query -W -f='${Status}' seafloor 2>/dev/null | grep -q 'installed'; then fail "a seafloor package is already installed here; remove it first"; fi
  snapshot() { find /usr /etc /opt /var/lib -xdev -path /var/lib/dpkg -prune -o -path /var/lib/apt -prune -o -print 2>/dev/null | sort; }
  snapshot > "$tmp/before.txt"
  dpkg -i "$deb" >"$tmp/dpkg.txt" 2>&1 || { cat "$tmp/dpkg.txt"; fail "dpkg -i $deb failed"; }
  [ -x /usr/lib/seafloor/Seafloor ] && [ -L /usr/bin/seafloor ] && [ -f /usr/share/applications/seafloor.desktop ] \
    && [ -f /usr/share/icons/hicolor/256x256/apps/seafloor.png ] && [ -f /usr/share/icons/hicolor/16x16/apps/seafloor.png ] \
    || fail "the package did not install the program, the command, the desktop entry and the icons"
  if command -v desktop-file-validate >/dev/null; then desktop-file-validate /usr/share/applications/seafloor.desktop || fail "the desktop entry does not validate"; fi
  mkdir -p "$tmp/debhome"
  debenv=(env -i PATH=/usr/bin:/bin HOME="$tmp/debhome" LANG=C.UTF-8)
  got=$("${debenv[@]}" seafloor --version)
  [ "$got" = "$version" ] || fail "seafloor --version from the package printed '$got'"
  out=$(cd "$tmp" && "${debenv[@]}" seafloor --headless --autoplay --seconds 60 2>&1) || { echo "$out"; fail "the headless minute from the package failed"; }
  echo "$out" | grep -q '^headless: 3600 frames, 60 s of game time .*, 0 errors$' || { echo "$out"; fail "the headless minute from the package did not report 3600 frames and 0 errors"; }
  [ -f "$tmp/debhome/.local/share/seafloor/save.db" ] || fail "the packaged game wrote no save in the player's folder"
  dpkg --purge seafloor >"$tmp/dpkg.txt" 2>&1 || { cat "$tmp/dpkg.txt"; fail "dpkg --purge seafloor failed"; }
  snapshot > "$tmp/after.txt"
  left=$(comm -13 "$tmp/before.txt" "$tmp/after.txt")
  [ -z "$left" ] || { echo "$left" | head -20; fail "the removed package left files behind"; }
  [ ! -e /usr/lib/seafloor ] && [ ! -e /usr/bin/seafloor ] || fail "the removed package left the program"
  echo "release-test: the .deb installs, plays a headless minute from the PATH and leaves nothing when removed"
else
  echo "release-test: not root (or no dpkg): the .deb is built but not installed"
fi

# ---- the Windows build and its installer under Wine ----
if command -v wine >/dev/null; then
  # no HTML engine to offer to download (the game needs none; the loader needs mscoree for the .NET files)
  export WINEPREFIX="$tmp/wine" WINEDEBUG=-all WINEDLLOVERRIDES="mshtml="
  win="dist/seafloor-$version-win-x64"
  [ -f "dist/seafloor-$version-win-x64.zip" ] || fail "the Windows archive was not written"
  grep -q 'Seafloor.exe' "$win/README.txt" && ! grep -q 'XDG_DATA_HOME' "$win/README.txt" || fail "the Windows README carries the Linux lines"
  wstart=$(date +%s)
  # no display but the virtual one of the window run: on a desktop a dialog of Wine's could wait for ever; and a fresh
  # prefix with no runtime or HTML engine to offer to download
  unset DISPLAY WAYLAND_DISPLAY
  WINEDLLOVERRIDES="mscoree,mshtml=" wineboot --init >/dev/null 2>&1 || fail "Wine could not make its prefix"
  wineserver -w
  # the sound layer under Wine writes its complaints to stderr: only the output and the exit code count
  got=$(wine "$win/Seafloor.exe" --version 2>"$tmp/wine-stderr.txt" | tr -d '\r') || { tail -5 "$tmp/wine-stderr.txt"; fail "Seafloor.exe --version failed under Wine"; }
  [ "$got" = "$version" ] || { tail -5 "$tmp/wine-stderr.txt"; fail "Seafloor.exe --version printed '$got' under Wine"; }
  out=$(wine "$win/Seafloor.exe" --headless --autoplay --seconds 60 2>>"$tmp/wine-stderr.txt" | tr -d '\r') || { echo "$out"; fail "the headless minute failed under Wine"; }
  echo "$out" | grep -q '^headless: 3600 frames, 60 s of game time .*, 0 errors$' || { echo "$out"; fail "the headless minute under Wine did not report 3600 frames and 0 errors"; }
  if command -v xvfb-run >/dev/null; then
    # a screen larger than the window: on a screen of the window's size Wine makes the window shorter than drawn;
    # Wine's server, still up from the runs before, knows no display: let it end first (and after, for the same reason)
    wineserver -w
    xvfb-run -a -s "-screen 0 1600x1000x24" wine "$win/Seafloor.exe" --frames 120 --screenshot 'Z:'"${tmp//\//\\}"'\wine-shot.png' \
      >"$tmp/wine-window.txt" 2>>"$tmp/wine-stderr.txt" || { cat "$tmp/wine-window.txt"; tail -5 "$tmp/wine-stderr.txt"; fail "the window run failed under Wine"; }
    wineserver -w
    check_text_png "$tmp/wine-shot.png"
    wlog=$(find "$WINEPREFIX/drive_c/users" -path '*AppData/Local/seafloor/seafloor.log' | head -n1)
    grep -q 'font DejaVuSans.ttf' "$wlog" || { cat "$wlog"; fail "the Windows build did not draw with the shipped font"; }
  fi
  echo "release-test: the Windows build runs under Wine (--version, a headless minute, a window) in $(( $(date +%s) - wstart )) s"

  setup="dist/seafloor-$version-setup.exe"
  if [ -f "$setup" ]; then
    pf="$WINEPREFIX/drive_c/Program Files/Seafloor"
    menu="$WINEPREFIX/drive_c/ProgramData/Microsoft/Windows/Start Menu/Programs/Seafloor.lnk"
    key='HKLM\Software\Microsoft\Windows\CurrentVersion\Uninstall\Seafloor'
    wine "$setup" /S 2>>"$tmp/wine-stderr.txt" || fail "the installer failed under Wine"
    wineserver -w
    [ -x "$pf/Seafloor.exe" ] && [ -f "$pf/fonts/DejaVuSans.ttf" ] && [ -f "$pf/Uninstall.exe" ] || fail "the installer did not put the game in Program Files"
    [ -f "$menu" ] || fail "the installer made no Start-menu entry"
    wine reg query "$key" /v DisplayVersion 2>>"$tmp/wine-stderr.txt" | tr -d '\r' | grep -q "$version" || fail "the game is not listed under installed programs"
    got=$(wine "$pf/Seafloor.exe" --version 2>>"$tmp/wine-stderr.txt" | tr -d '\r')
    [ "$got" = "$version" ] || fail "the installed Seafloor.exe printed '$got'"
    wine "$pf/Uninstall.exe" /S 2>>"$tmp/wine-stderr.txt" || fail "the uninstaller failed under Wine"
    wineserver -w
    [ ! -e "$pf" ] || { find "$pf" | head; fail "the uninstaller left files in Program Files"; }
    [ ! -e "$menu" ] || fail "the uninstaller left the Start-menu entry"
    if wine reg query "$key" >/dev/null 2>&1; then fail "the uninstaller left the entry under installed programs"; fi
    echo "release-test: the installer installs, runs and uninstalls cleanly under Wine"
  else
    echo "release-test: no installer was built (makensis missing): the installer is not tried"
  fi
else
  echo "release-test: no wine here (apt-get install wine wine64): the Windows build is not tried"
fi
echo "release-test: ok in $(( $(date +%s) - start )) s ($(du -h "$archive" | cut -f1) archive)"
