# Fault cases of the crash test, sourced by crash-test.sh after the kills: uses its $work, $save, "${play[@]}",
# "${game[@]}", snapshot, not_lower and sets fail=1 on a failure. Cases that need root say so and are skipped.

is_root=0; [ "$(id -u)" = 0 ] && is_root=1

# a run in the background on $1 with its log in $2
start_play() { "${play[@]}" --seconds 1000000 --save "$1" --seed 5 >"$2" 2>&1 & bg=$!; }
stop_play() { kill -KILL "$bg" 2>/dev/null || true; wait "$bg" 2>/dev/null || true; }

# no stack trace and no game error in a run's output
clean_log() { ! grep -qE '^\s+at |^error: |Unhandled exception' "$1"; }

wait_for() { # seconds, file, pattern
  local n=$(( $1 * 10 ))
  while [ "$n" -gt 0 ]; do grep -q "$3" "$2" && return 0; sleep 0.1; n=$((n - 1)); done
  return 1
}

nfault=0
fault() { echo "crash-test: $*"; fail=1; nfault=$((nfault + 1)); }

# every key stored before a spell of play is still stored after it (play may lower counts, not drop keys)
keys_kept() {
  awk 'NR == FNR { before[$1] = 1; next } { after[$1] = 1 }
       END { bad = 0; for (k in before) if (!(k in after)) { printf "  %s: gone\n", k; bad = 1 }; exit bad }' "$1" "$2"
}

# the case's line, only when it found nothing wrong
ok_line() { [ "$nfault" = "$1" ] && echo "  $2"; return 0; }

# ---- a second instance through a symbolic and a hard link to the running save ----
links() {
  local n0=$nfault
  start_play "$save" "$work/first.log"
  sleep 1
  ln -sf "$save" "$work/sym.db"
  ln -f "$save" "$work/hard.db"
  for other in "$work/sym.db" "$work/hard.db" "$save"; do
    if "${game[@]}" --headless --seconds 1 --save "$other" >"$work/second.log" 2>&1; then
      fault "a second instance through $(basename "$other") was not refused"
    elif ! grep -q "already running" "$work/second.log" || [ "$(wc -l <"$work/second.log")" != 1 ]; then
      fault "a second instance through $(basename "$other") got:"; cat "$work/second.log"
    fi
  done
  kill -0 "$bg" 2>/dev/null || fault "the first instance stopped while the second was refused"
  stop_play
  rm -f "$work/sym.db" "$work/hard.db"
  ok_line "$n0" "links: a second instance by the same path, a symbolic and a hard link was refused in one line"
}

# ---- the save made read-only during play, then writable again ----
read_only_in_play() {
  local n0=$nfault
  snapshot "$work/ro-before" || { fail=1; return; }
  start_play "$save" "$work/ro.log"
  sleep 1
  chattr +i "$save" "$save-wal" 2>/dev/null || chattr +i "$save"
  if ! wait_for 10 "$work/ro.log" "the save file is read-only"; then
    fault "a save made read-only during play was not noticed:"; tail -5 "$work/ro.log"; chattr -i "$save" "$save-wal" 2>/dev/null; stop_play; return
  fi
  sleep 2
  kill -0 "$bg" 2>/dev/null || { fault "the game stopped on a read-only save:"; tail -5 "$work/ro.log"; chattr -i "$save" "$save-wal" 2>/dev/null; return; }
  chattr -i "$save" "$save-wal" 2>/dev/null || chattr -i "$save"
  wait_for 15 "$work/ro.log" "saving again" || fault "the game never saved again once the file was writable:"
  stop_play
  clean_log "$work/ro.log" || { fault "the read-only run logged errors:"; grep -E '^\s+at |^error: ' "$work/ro.log" | head -5; }
  [ "$(grep -c 'read-only' "$work/ro.log")" = 1 ] || fault "the read-only notice was logged more than once"
  snapshot "$work/ro-after" || { fail=1; return; }
  keys_kept "$work/ro-before" "$work/ro-after" >"$work/diff" || { fault "the read-only spell lost stored values:"; cat "$work/diff"; }
  cmp -s "$work/ro-before" "$work/ro-after" && fault "nothing played while read-only reached the file afterwards"
  ok_line "$n0" "read-only during play: noticed once, played on, wrote what it held once writable, no value lost"
}

# ---- the save read-only at start-up ----
read_only_at_start() {
  local n0=$nfault
  snapshot "$work/ro-before" || { fail=1; return; }
  chattr +i "$save"
  "${play[@]}" --seconds 5 --save "$save" --seed 6 >"$work/ro-start.log" 2>&1 || true
  chattr -i "$save"
  head -1 "$work/ro-start.log" | grep -q "read-only" || { fault "a read-only save at start-up was not said at once:"; head -3 "$work/ro-start.log"; }
  grep -q '^headless:' "$work/ro-start.log" || { fault "the game did not play on a read-only save:"; tail -5 "$work/ro-start.log"; }
  clean_log "$work/ro-start.log" || fault "the read-only start logged errors"
  snapshot "$work/ro-after" || { fail=1; return; }
  cmp -s "$work/ro-before" "$work/ro-after" || { fault "the read-only save changed:"; diff "$work/ro-before" "$work/ro-after" | head -5; }
  ok_line "$n0" "read-only at start-up: said in the first line, played on, the file unchanged"
}

# ---- a good save this user may not read: refused in one line and left in place ----
no_permission() {
  local n0=$nfault dir="$work/perm"
  command -v setpriv >/dev/null || { echo "  permission: no setpriv here; skipped"; return; }
  mkdir -p "$dir"; chmod 777 "$dir"; chmod o+x "$work"
  "${game[@]}" --headless --seconds 0.5 --save "$dir/save.db" >/dev/null 2>&1 || { fault "no save for the permission case"; return; }
  chmod 000 "$dir/save.db"
  cp "$dir/save.db" "$work/perm-before"
  rc=0
  # root reads every file: the program runs as nobody
  HOME=$dir DOTNET_CLI_HOME=$dir setpriv --reuid=65534 --regid=65534 --clear-groups \
    "${game[@]}" --headless --seconds 0.5 --save "$dir/save.db" >"$work/perm.log" 2>&1 || rc=$?
  if [ "$rc" != 1 ] || [ "$(wc -l <"$work/perm.log")" != 1 ] || ! grep -q "permission denied" "$work/perm.log"; then
    fault "an unreadable save gave exit $rc and:"; head -5 "$work/perm.log"
  fi
  ls "$dir" | grep -q '\.bad$' && fault "an unreadable save was moved aside"
  cmp -s "$dir/save.db" "$work/perm-before" || fault "an unreadable save was changed"
  ok_line "$n0" "permission: an unreadable save is refused in one line and left in place"
}

# still running: not ended (a child that ended stays a zombie until waited for, and kill -0 still reaches it)
running() { [ -r "/proc/$1/status" ] && ! grep -q '^State:[[:space:]]*Z' "/proc/$1/status"; }

# ---- Ctrl-C and SIGTERM: the run ends as Quit does, the save written, one line, 128 + the signal ----
signals() {
  local n0=$nfault sig code
  for sig in INT TERM; do
    code=$([ "$sig" = INT ] && echo 130 || echo 143)
    # an ignored SIGINT stays ignored in every child, job control or not (this script started with `&` or nohup)
    if [ "$sig" = INT ] && (( 0x$(awk '/^SigIgn:/ { print $2 }' /proc/$$/status 2>/dev/null || echo 0) & 2 )); then
      echo "  SIGINT: ignored by whatever started this script, so no child can hear it; skipped"; continue
    fi
    snapshot "$work/sig-before" || { fail=1; return; }
    # job control on: a background job of a script would otherwise start with SIGINT ignored, as the shell's
    # rules give it, and no terminal's Ctrl-C ever reaches it that way
    set -m
    start_play "$save" "$work/sig.log"
    set +m
    sleep 1
    kill -"$sig" "$bg" 2>/dev/null || true
    local n=100 rc=0
    while running "$bg" && [ "$n" -gt 0 ]; do sleep 0.1; n=$((n - 1)); done
    if running "$bg"; then
      fault "a headless run went on after SIG$sig:"; tail -3 "$work/sig.log"; stop_play; continue
    fi
    wait "$bg" 2>/dev/null || rc=$?
    [ "$rc" = "$code" ] || fault "SIG$sig ended the run with exit $rc, not $code"
    if [ "$(wc -l <"$work/sig.log")" != 1 ] || ! grep -q "^Seafloor: stopped by SIG$sig" "$work/sig.log"; then
      fault "SIG$sig printed:"; head -5 "$work/sig.log"
    fi
    snapshot "$work/sig-after" || { fail=1; return; }
    keys_kept "$work/sig-before" "$work/sig-after" >"$work/diff" || { fault "SIG$sig lost stored values:"; cat "$work/diff"; }
    # the next start reads the file as it was left
    "${game[@]}" --headless --seconds 0.5 --save "$save" >"$work/sig-restart.log" 2>&1 || fault "the restart after SIG$sig failed"
    grep -q "could not be read" "$work/sig-restart.log" && fault "the restart after SIG$sig moved the save aside"
  done
  ok_line "$n0" "SIGINT and SIGTERM: the run stopped at once with exit 130 and 143, one line, the save closed and kept"
}

# ---- the save file emptied, then replaced by another file, while the game runs ----
lost_in_play() {
  local n0=$nfault how
  for how in emptied replaced; do
    snapshot "$work/lost-before" || { fail=1; return; }
    start_play "$save" "$work/lost.log"
    sleep 1
    if [ "$how" = emptied ]; then : >"$save"; else echo "not a save" >"$save.other" && mv "$save.other" "$save"; fi
    # emptied in the middle of a checkpoint, the file is seen with zeros where its header was: said as no longer a database
    if ! wait_for 10 "$work/lost.log" " while the game ran; wrote the"; then
      fault "a save $how during play was not noticed:"; tail -5 "$work/lost.log"; stop_play; return
    fi
    sleep 1
    kill -0 "$bg" 2>/dev/null || fault "the game stopped on a save $how during play:"
    stop_play
    clean_log "$work/lost.log" || { fault "the run on a save $how logged errors:"; grep -E '^\s+at |^error: ' "$work/lost.log" | head -5; }
    [ "$(grep -c 'while the game ran' "$work/lost.log")" = 1 ] || fault "the save $how was said more than once"
    snapshot "$work/lost-after" || { fault "the file written after the save was $how is not sound"; return; }
    keys_kept "$work/lost-before" "$work/lost-after" >"$work/diff" || { fault "the save $how lost stored values:"; cat "$work/diff"; }
    "${game[@]}" --headless --seconds 0.5 --save "$save" >"$work/lost-restart.log" 2>&1 || fault "the restart after the save was $how failed"
    grep -q "could not be read" "$work/lost-restart.log" && { fault "the restart after the save was $how moved it aside:"; cat "$work/lost-restart.log"; }
  done
  if ! grep -qx "not a save" "$work"/*.bad 2>/dev/null; then
    fault "what replaced the save was not kept aside"
  fi
  rm -f "$work"/*.bad
  ok_line "$n0" "save emptied or replaced during play: noticed once, everything held written into a new file, what stood there kept, no value lost"
}

fill() { dd if=/dev/zero of="$small/filler" bs=4k 2>/dev/null || true; sync; }

# ---- a small file system that fills during play, then gets room again ----
disk_full_in_play() {
  local n0=$nfault
  small="$work/small"; mkdir -p "$small"
  mount -t tmpfs -o size=4m tmpfs "$small" || { echo "  disk full: no tmpfs mount here; skipped"; return; }
  cp "$save" "$small/save.db"
  local keep=$save; save="$small/save.db"
  snapshot "$work/full-before" || { fail=1; save=$keep; umount "$small"; return; }
  start_play "$save" "$work/full.log"
  sleep 1
  fill
  if ! wait_for 15 "$work/full.log" "the disk is full"; then
    fault "a disk filling during play was not noticed:"; tail -5 "$work/full.log"
  else
    sleep 2
    kill -0 "$bg" 2>/dev/null || fault "the game stopped on a full disk:"
    rm -f "$small/filler"
    wait_for 15 "$work/full.log" "saving again" || fault "the game never saved again once the disk had room"
  fi
  stop_play
  clean_log "$work/full.log" || { fault "the full-disk run logged errors:"; grep -E '^\s+at |^error: ' "$work/full.log" | head -5; }
  [ "$(grep -c 'disk is full' "$work/full.log")" -le 1 ] || fault "the full-disk notice was logged more than once"
  snapshot "$work/full-after" || fail=1
  keys_kept "$work/full-before" "$work/full-after" >"$work/diff" || { fault "the full disk lost stored values:"; cat "$work/diff"; }
  cmp -s "$work/full-before" "$work/full-after" && fault "nothing played while the disk was full reached the file afterwards"
  ok_line "$n0" "disk full during play: noticed once, played on, wrote what it held once there was room, no value lost"

  # ---- and full before the game starts, on a cleanly closed save (no journal files to reuse) ----
  n0=$nfault
  "${game[@]}" --headless --seconds 0.5 --save "$save" >/dev/null 2>&1 || fault "the save on the small disk did not close cleanly"
  snapshot "$work/full-before" || fail=1
  fill
  rc=0; "${game[@]}" --headless --seconds 2 --save "$save" >"$work/full-start.log" 2>&1 || rc=$?
  rm -f "$small/filler"
  if [ "$rc" = 0 ]; then
    grep -q "disk is full" "$work/full-start.log" || { fault "a full disk at start-up was not said:"; head -3 "$work/full-start.log"; }
  elif [ "$rc" != 1 ] || [ "$(wc -l <"$work/full-start.log")" != 1 ]; then
    fault "a full disk at start-up gave exit $rc and:"; head -5 "$work/full-start.log"
  fi
  clean_log "$work/full-start.log" || fault "a full disk at start-up printed a stack trace"
  ls "$small" | grep -q '\.bad$' && fault "a full disk at start-up moved the good save aside"
  snapshot "$work/full-after" || fail=1
  cmp -s "$work/full-before" "$work/full-after" || { fault "a full disk at start-up changed the save:"; diff "$work/full-before" "$work/full-after" | head -5; }
  ok_line "$n0" "disk full at start-up: exit $rc, the save untouched: $(head -1 "$work/full-start.log" | cut -c1-110)"
  save=$keep
  umount "$small"
}

echo "crash-test: faults"
links
signals
lost_in_play
if [ "$is_root" = 1 ] && command -v chattr >/dev/null && chattr +i "$save" 2>/dev/null && chattr -i "$save"; then
  no_permission
  read_only_in_play
  read_only_at_start
  disk_full_in_play
else
  echo "  read-only and full-disk cases need root (chattr, mount); skipped"
fi
