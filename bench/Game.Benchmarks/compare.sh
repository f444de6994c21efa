#!/usr/bin/env bash
# Runs the battle-loop benchmarks on an earlier commit and on the working tree, back to back, and prints both
# tables. The machine's load changes from minute to minute: only figures from one such run compare.
# Usage: bench/Game.Benchmarks/compare.sh [BASE] [BenchmarkDotNet filter ...]
#   BASE    the commit to compare with (default main)
#   filter  default '*BattleLoop*' '*VersusLoop*'
set -euo pipefail
cd "$(dirname "$0")/../.."
base="${1:-main}"
shift || true
filters=("$@")
[ ${#filters[@]} -gt 0 ] || filters=('*BattleLoop*' '*VersusLoop*')

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/base"
git archive "$base" | tar -x -C "$work/base"

dotnet build "$work/base/bench/Game.Benchmarks" -c Release -v quiet -nologo
dotnet build bench/Game.Benchmarks -c Release -v quiet -nologo

run() {
    (cd "$1/bench/Game.Benchmarks" && dotnet bin/Release/net10.0/Game.Benchmarks.dll --filter "${filters[@]}" --artifacts "$2" >"$2.log" 2>&1)
}
run "$work/base" "$work/before"
run "$PWD" "$work/after"

for side in before after; do
    echo "== $side ($([ $side = before ] && git rev-parse --short "$base" || echo "working tree"))"
    for report in "$work/$side"/results/*-report-github.md; do
        sed -n '/^| Method/,/^$/p' "$report" | sed 's/[*][*]//g'
    done
done
