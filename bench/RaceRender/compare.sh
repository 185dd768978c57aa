#!/bin/bash
# The client's speed against an older build of the game, in one run: builds the baseline commit in a
# temporary folder with this same benchmark source, then alternates the two programs so both see the
# same load. Prints, for each, the median uncapped frames per second of the four-racer race (and the
# ratio), the real-time race's longest frame and frames over 50 ms, and the home screen's delay.
# Usage: bench/RaceRender/compare.sh [BASELINE_COMMIT (default 1eb768b)] [ROUNDS (default 5)] [extra args]
set -euo pipefail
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
fps() { local tree=$1; shift; dotnet "$tree/bench/RaceRender/bin/Release/net10.0/RaceRender.dll" "$@" 2>/dev/null | sed -n 's/^uncapped: \([0-9.]*\) fps.*/\1/p'; }
base_runs=(); new_runs=()
for i in $(seq 1 "$rounds"); do
  b=$(fps "$work/tree" "${extra[@]}"); n=$(fps "$repo" "${extra[@]}")
  echo "round $i: baseline $b fps, now $n fps"
  base_runs+=("$b"); new_runs+=("$n")
done
echo "real-time race, countdown to results:"
for i in $(seq 1 "$rounds"); do
  for tree in "$work/tree" "$repo"; do
    echo "  $([ "$tree" = "$repo" ] && echo now || echo baseline): $(dotnet "$tree/bench/RaceRender/bin/Release/net10.0/RaceRender.dll" --realtime "${extra[@]}" 2>/dev/null | grep '^realtime')"
  done
done
echo "splash to home:"
for i in $(seq 1 "$rounds"); do
  for tree in "$work/tree" "$repo"; do
    echo "  $([ "$tree" = "$repo" ] && echo now || echo baseline): $(dotnet "$tree/bench/RaceRender/bin/Release/net10.0/RaceRender.dll" --home 2>/dev/null | grep '^home')"
  done
done
median() { printf '%s\n' "$@" | sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
mb=$(median "${base_runs[@]}"); mn=$(median "${new_runs[@]}")
echo "baseline $base: median $mb fps; now $(git -C "$repo" rev-parse --short HEAD): median $mn fps; ratio $(awk -v a="$mn" -v b="$mb" 'BEGIN {printf "%.2f", a / b}')x"
