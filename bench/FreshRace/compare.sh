#!/bin/bash
# Headless four-bot races against an older build of the game, in one run: builds the baseline commit in a
# temporary folder with this same benchmark source, publishes both (framework-dependent ReadyToRun, and
# self-contained as one composite image, as the game is published), then alternates the programs so both
# see the same load; each run takes the shared benchmark lock. Prints per round the median over the maps of
# the first race of a fresh process (the dotnet build output, ReadyToRun, composite) and of warm races
# (bench/BotRace), each tree reading its own content, and the composite figure per CPU second of the main thread
# (a shared machine makes the wall clock wait for cores); then the medians of the rounds and their ratios.
# Usage: bench/FreshRace/compare.sh [BASELINE_COMMIT (default 341a3a2)] [ROUNDS (default 3)]
set -euo pipefail
repo=$(cd "$(dirname "$0")/../.." && pwd)
base=${1:-341a3a2}
rounds=${2:-3}
lock=${BENCH_LOCK:-/work/bench.lock}
work=$(mktemp -d /tmp/freshrace-baseline.XXXXXX)
git -C "$repo" worktree add --detach -q "$work/tree" "$base"
trap 'git -C "$repo" worktree remove --force "$work/tree"; rm -rf "$work"' EXIT
for b in FreshRace BotRace; do cp "$repo/bench/$b/Program.cs" "$repo/bench/$b/$b.csproj" "$work/tree/bench/$b/"; done
mkdir -p "$work/tree/bench/Shared" && cp "$repo/bench/Shared/"*.cs "$work/tree/bench/Shared/"
prepare() {
  local tree=$1 out=$2
  for b in FreshRace BotRace; do dotnet build "$tree/bench/$b" -c Release -v q -nologo > "$work/build.log" || { tail -20 "$work/build.log"; exit 1; }; done
  # Two publishes of one project: each from a clean intermediate folder.
  rm -rf "$tree/bench/FreshRace/obj/Release/net10.0/linux-x64"
  dotnet publish "$tree/bench/FreshRace" -c Release -r linux-x64 -o "$out/r2r" -p:SelfContained=false -p:PublishReadyToRunComposite=false -v q -nologo > "$work/build.log" || { tail -20 "$work/build.log"; exit 1; }
  rm -rf "$tree/bench/FreshRace/obj/Release/net10.0/linux-x64"
  dotnet publish "$tree/bench/FreshRace" -c Release -r linux-x64 -o "$out/composite" -v q -nologo > "$work/build.log" || { tail -20 "$work/build.log"; exit 1; }
  rm -rf "$tree/bench/FreshRace/obj/Release/net10.0/linux-x64"
}
prepare "$work/tree" "$work/base"
prepare "$repo" "$work/now"
median_of() { sed -n 's/^median over [0-9]* maps: \([0-9.]*\).*/\1/p'; }
cpu_median_of() { sed -n 's/^median over [0-9]* maps per CPU second of the main thread: \([0-9.]*\).*/\1/p'; }
run() { flock "$lock" "$@" 2>/dev/null | median_of; }
declare -A all
for i in $(seq 1 "$rounds"); do
  for side in base now; do
    tree=$repo; [ "$side" = base ] && tree=$work/tree
    export YOLKRUSH_CONTENT=$tree/content
    jit=$(run dotnet "$tree/bench/FreshRace/bin/Release/net10.0/FreshRace.dll")
    r2r=$(run dotnet "$work/$side/r2r/FreshRace.dll")
    compout=$(flock "$lock" "$work/$side/composite/FreshRace" 2>/dev/null || true)
    comp=$(echo "$compout" | median_of); compcpu=$(echo "$compout" | cpu_median_of)
    warm=$(run dotnet "$tree/bench/BotRace/bin/Release/net10.0/BotRace.dll" --seeds 1,2)
    echo "round $i $side: fresh build ${jit}x, fresh ReadyToRun ${r2r}x, fresh composite ${comp}x (${compcpu}x per main-thread CPU second), warm ${warm}x (load $(cut -d' ' -f1 /proc/loadavg))"
    all[$side-jit]+="$jit "; all[$side-r2r]+="$r2r "; all[$side-comp]+="$comp "; all[$side-compcpu]+="${compcpu:-0} "; all[$side-warm]+="$warm "
  done
done
median() { printf '%s\n' $1 | sort -g | awk '{a[NR]=$1} END {print (NR%2 ? a[(NR+1)/2] : (a[NR/2]+a[NR/2+1])/2)}'; }
for k in jit r2r comp compcpu warm; do
  b=$(median "${all[base-$k]}"); n=$(median "${all[now-$k]}")
  echo "$k: baseline $base median ${b}x, now $(git -C "$repo" rev-parse --short HEAD) median ${n}x, ratio $(awk -v a="$n" -v b="$b" 'BEGIN {printf "%.2f", a / b}')x"
done
