#!/usr/bin/env bash
# Crash test: plays the game headless with autoplay on a real save file, kills it with SIGKILL at random
# moments, and after each kill checks that the file passes PRAGMA integrity_check, that it holds every write
# the killed run was told had landed (its --journal: the last acknowledged value of each key; a write under
# way at the kill may be there or not), that a restart keeps every stored value (none reads back lower than
# the killed file had), and at the end that the game plays on.
#
# Then the faults (scripts/crash-faults.sh): a disk that fills during play and at start-up, a save made
# read-only during play and at start-up, a second instance through links, Ctrl-C (SIGINT) and SIGTERM, and the
# save file emptied and replaced during play.
#
#   scripts/crash-test.sh [--kills N] [--no-build] [--seed S] [--no-faults]
set -euo pipefail
cd "$(dirname "$0")/.."

kills=20 build=1 seed=$RANDOM faults=1 journaled=0
while [ $# -gt 0 ]; do
  case "$1" in
    --kills) kills=$2; shift 2 ;;
    --no-build) build=0; shift ;;
    --seed) seed=$2; shift 2 ;;
    --no-faults) faults=0; shift ;;
    *) echo "usage: $0 [--kills N] [--no-build] [--seed S] [--no-faults]" >&2; exit 2 ;;
  esac
done
RANDOM=$seed

if [ "$build" = 1 ]; then
  dotnet build -c Release src/Seafloor.Desktop >/dev/null
  dotnet build -c Release bench/Seafloor.Bench >/dev/null
fi
game=(dotnet src/Seafloor.Desktop/bin/Release/net10.0/Seafloor.dll)
bench=(dotnet bench/Seafloor.Bench/bin/Release/net10.0/Seafloor.Bench.dll)
dump=("${bench[@]}" store-dump)
# who plays: the program's own autoplay where the game has it, else the bench's scripted stick on the same save
if [ -d src/Seafloor.Game/autoplay ]; then
  play=("${game[@]}" --headless --autoplay); player="the program's --headless --autoplay"; journaled=1
else
  play=("${bench[@]}" drive); player="the bench's scripted stick (no autoplay in the game yet)"
fi

work=$(mktemp -d)
cleanup() {
  # a fault case may leave a mount or an immutable file behind when it fails
  if [ -n "${small:-}" ] && mountpoint -q "$small" 2>/dev/null; then umount "$small" || true; fi
  chattr -R -i "$work" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
save="$work/save.db"
fail=0

# values that may go down by the game's own rules when it starts: a pending restart flag, a try counter, and
# a tutorial task flag (a game stopped before its first upgrade resumes at the walk to the shop)
ignored='^(RestartGame|Tries|tutoDone[0-9]+) '

snapshot() { # file -> "key value" lines, after the integrity line
  if ! "${dump[@]}" "$save" >"$1.raw" 2>&1; then
    echo "crash-test: the save does not pass the integrity check:"; cat "$1.raw"; return 1
  fi
  tail -n +2 "$1.raw" | grep -Ev "$ignored" >"$1" || true
}

# the money machines' waiting coins are a count: never stored below zero
no_debt() {
  awk '$1 ~ /storedMoney$/ && $2 + 0 < 0 { printf "  %s: %s\n", $1, $2; bad = 1 } END { exit bad }' "$1"
}

# every write the killed run was told had landed ($1, its journal) is in the file ($2, a dump) with the value
# acknowledged last; for a write under way at the kill (tried, not yet acknowledged) either value may be there
acknowledged() {
  [ -s "$1" ] || { echo "  the killed run's journal is empty"; return 1; }
  awk 'NR == FNR {
         if ($1 == "try") pend[$2] = $3
         else if ($1 == "ok") { for (k in pend) acked[k] = pend[k]; split("", pend) }
         else if ($1 == "failed") split("", pend)
         next }
       FNR > 1 { file[$1] = $2 }
       END { bad = 0; n = 0
             for (k in acked) {
               n++
               have = (k in file) ? file[k] : "-"
               if (have == acked[k] || ((k in pend) && have == pend[k])) continue
               printf "  %s: %s acknowledged, %s in the file\n", k, acked[k], have; bad = 1
             }
             if (n == 0) { print "  the journal holds no acknowledged write"; bad = 1 }
             exit bad }' "$1" "$2"
}

# every key in $1 must be in $2 with a value not below it
not_lower() {
  awk 'NR == FNR { before[$1] = $2; next } { after[$1] = $2 }
       END { bad = 0
             for (k in before) {
               if (!(k in after)) { printf "  %s: %s before, gone after\n", k, before[k]; bad = 1 }
               else if (after[k] + 0 < before[k] + 0) { printf "  %s: %s before, %s after\n", k, before[k], after[k]; bad = 1 }
             }
             exit bad }' "$1" "$2"
}

echo "crash-test: $kills kills, seed $seed, played by $player"
start_keys=0
for i in $(seq 1 "$kills"); do
  # a random moment between 0.3 and 2.5 s of wall time (tens of thousands of frames headless)
  wait_ms=$(( 300 + RANDOM % 2200 ))
  rm -f "$work/journal"
  journal=(); [ "$journaled" = 1 ] && journal=(--journal "$work/journal")
  "${play[@]}" --seconds 1000000 --save "$save" --seed "$i" "${journal[@]}" >"$work/run.log" 2>&1 &
  pid=$!
  sleep "$(printf '%d.%03d' $((wait_ms / 1000)) $((wait_ms % 1000)))"
  if ! kill -0 "$pid" 2>/dev/null; then
    echo "crash-test: run $i ended before it was killed:"; cat "$work/run.log"; fail=1; break
  fi
  kill -KILL "$pid"
  wait "$pid" 2>/dev/null || true

  [ -f "$save" ] || { echo "crash-test: no save file after run $i"; fail=1; break; }
  snapshot "$work/killed" || { fail=1; break; }
  if [ "$journaled" = 1 ] && ! acknowledged "$work/journal" "$work/killed.raw" >"$work/diff"; then
    echo "crash-test: after kill $i the file lacks writes the run was told had landed:"; cat "$work/diff"; fail=1; break
  fi
  if ! no_debt "$work/killed" >"$work/diff"; then
    echo "crash-test: after kill $i a money machine stored waiting coins below zero:"; cat "$work/diff"; fail=1; break
  fi
  # a restart without input: loads, runs a moment, closes cleanly
  if ! "${game[@]}" --headless --seconds 0.5 --save "$save" --seed "$i" >"$work/restart.log" 2>&1; then
    echo "crash-test: the restart after kill $i failed:"; cat "$work/restart.log"; fail=1; break
  fi
  if grep -q "could not be read" "$work/restart.log"; then
    echo "crash-test: the restart after kill $i moved the save aside:"; cat "$work/restart.log"; fail=1; break
  fi
  snapshot "$work/restarted" || { fail=1; break; }
  if ! not_lower "$work/killed" "$work/restarted" >"$work/diff"; then
    echo "crash-test: after kill $i the restart lost stored progress:"; cat "$work/diff"; fail=1; break
  fi
  keys=$(wc -l <"$work/killed")
  [ "$i" = 1 ] && start_keys=$keys
  printf '  kill %2d after %4d ms: integrity ok, %5d acknowledged writes in the file, %3d values kept through the restart (coins %s)\n' \
    "$i" "$wait_ms" "$(grep -c '^ok' "$work/journal" 2>/dev/null || echo 0)" "$keys" "$(awk '$1 == "Coins" { print $2 }' "$work/killed")"
done

if [ "$fail" = 0 ]; then
  # the game plays on from the save the kills left
  cp "$work/restarted" "$work/before-final"
  if ! "${play[@]}" --seconds 120 --save "$save" --seed 99 >"$work/final.log" 2>&1; then
    echo "crash-test: the game did not play on after the kills:"; cat "$work/final.log"; fail=1
  else
    grep '^headless:' "$work/final.log" | sed 's/^/  /'
    snapshot "$work/final" || fail=1
    coins_before=$(awk '$1 == "Coins" { print $2 }' "$work/before-final")
    coins_after=$(awk '$1 == "Coins" { print $2 }' "$work/final")
    echo "  values stored: $start_keys after the first kill, $(wc -l <"$work/final") at the end; coins ${coins_before:-none} before the last run, ${coins_after:-none} after"
    # playing on means the save moves: coins, the bag, prices or the tutorial change
    if cmp -s "$work/before-final" "$work/final"; then
      echo "crash-test: the last run stored nothing new"; fail=1
    fi
  fi
fi

if [ "$fail" = 0 ] && [ "$faults" = 1 ]; then
  # shellcheck source=crash-faults.sh
  . scripts/crash-faults.sh
fi

if [ "$fail" = 0 ]; then echo "crash-test: passed"; else echo "crash-test: FAILED"; fi
exit "$fail"
