#!/bin/bash
# The client's speed against an older build of the game, in one run: builds the baseline commit in a
# temporary folder with this same benchmark source, then alternates the two programs so both see the
# same load. Prints, for each, the median uncapped frames per second of the four-racer race (and the
# ratio), the real-time race's longest frame and frames over 50 ms, and the home screen's delay.
# Usage: bench/RaceRender/compare.sh [BASELINE_COMMIT (default 1eb768b)] [ROUNDS (default 5)] [extra args]
# PARTS="fps realtime home" (the default) chooses the measurements. Every run is killed after
# RUN_TIMEOUT seconds (default 300): a process hung in the runtime's shutdown must not hold the lock.
set -euo pipefail
parts=${PARTS:-fps realtime home}
limit=${RUN_TIMEOUT:-300}
repo=$(cd "$(dirname "$0")/../.." && pwd)
base=${1:-1eb768b}
rounds=${2:-5}
extra=("${@:3}")
work=$(mktemp -d /tmp/racerender-baseline.XXXXXX)
git -C "$repo" worktree add --detach -q "$work/tree" "$base"
trap 'git -C "$repo" worktree remove --force "$work/tree"; rm -rf "$work"' EXIT
mkdir -p "$work/tree/bench/RaceRender"
cp "$repo/bench/RaceRender/Program.cs" "$repo/bench/RaceRender/RaceRender.csproj" "$work/tree/bench/RaceRender/"
dotnet build "$work/tree/bench/RaceRender" -c Release -v q -nologo > "$work/base-build.log" || { tail -20 "$work/base-build.log"; exit 1; }
dotnet build "$repo/bench/RaceRender" -c Release -v q -nologo > "$work/new-build.log" || { tail -20 "$work/new-build.log"; exit 1; }
run() { local tree=$1; shift; timeout -s KILL "$limit" dotnet "$tree/bench/RaceRender/bin/Release/net10.0/RaceRender.dll" "$@" 2>/dev/null || true; }
who() { [ "$1" = "$repo" ] && echo now || echo baseline; }
median() { printf '%s\n' "$@" | sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
if [[ " $parts " == *" fps "* ]]; then
  base_runs=(); new_runs=()
  for i in $(seq 1 "$rounds"); do
    b=$(run "$work/tree" "${extra[@]}" | grep '^uncapped' || true); n=$(run "$repo" "${extra[@]}" | grep '^uncapped' || true)
    bf=$(sed -n 's/^uncapped: \([0-9.]*\) fps.*/\1/p' <<< "$b"); nf=$(sed -n 's/^uncapped: \([0-9.]*\) fps.*/\1/p' <<< "$n")
    bc=$(sed -n 's/.*CPU \([0-9.]*\) ms a frame.*/\1/p' <<< "$b"); nc=$(sed -n 's/.*CPU \([0-9.]*\) ms a frame.*/\1/p' <<< "$n")
    echo "round $i: baseline ${bf:-failed} fps (CPU ${bc:-?} ms a frame), now ${nf:-failed} fps (CPU ${nc:-?} ms a frame); load $(cut -d' ' -f1-3 /proc/loadavg)"
    [ -n "$bf" ] && base_runs+=("$bf"); [ -n "$nf" ] && new_runs+=("$nf")
  done
  mb=$(median "${base_runs[@]}"); mn=$(median "${new_runs[@]}")
  echo "baseline $base: median $mb fps; now $(git -C "$repo" rev-parse --short HEAD): median $mn fps; ratio $(awk -v a="$mn" -v b="$mb" 'BEGIN {printf "%.2f", a / b}')x"
fi
if [[ " $parts " == *" realtime "* ]]; then
  echo "real-time race, countdown to results:"
  for i in $(seq 1 "$rounds"); do
    for tree in "$work/tree" "$repo"; do echo "  $(who "$tree"): $(run "$tree" --realtime "${extra[@]}" | grep '^realtime' || echo failed)"; done
  done
fi
if [[ " $parts " == *" home "* ]]; then
  echo "splash to home:"
  for i in $(seq 1 "$rounds"); do
    for tree in "$work/tree" "$repo"; do echo "  $(who "$tree"): $(run "$tree" --home | grep '^home' || echo failed)"; done
  done
fi
