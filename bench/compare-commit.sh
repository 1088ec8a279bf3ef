#!/usr/bin/env bash
# Runs a benchmark of this tree and of an older commit in turn, in one session, so that the two
# figures meet the same machine:
#
#   bench/compare-commit.sh 14299d4 '*HeaviestWave*' [ROUNDS]
#
# The old commit is unpacked (git archive) into a temporary folder and built there in Release; then
# each round runs the filter once on the old build and once on this one (BenchmarkDotNet's short job)
# and prints the result rows, prefixed "old" and "new".
set -euo pipefail
cd "$(dirname "$0")/.."
old="${1:?usage: bench/compare-commit.sh COMMIT FILTER [ROUNDS]}"
filter="${2:?usage: bench/compare-commit.sh COMMIT FILTER [ROUNDS]}"
rounds="${3:-3}"
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
git archive "$old" | tar -x -C "$dir"
dotnet build -c Release "$dir/bench/Grimbo.Bench" -v q -nologo >&2
dotnet build -c Release bench/Grimbo.Bench -v q -nologo >&2
for _ in $(seq "$rounds"); do
  for side in old new; do
    root=$([ "$side" = old ] && echo "$dir" || pwd)
    (cd "$root" && dotnet bench/Grimbo.Bench/bin/Release/net10.0/Grimbo.Bench.dll --filter "$filter" --job short 2>&1) \
      | grep -E '^\| [A-Za-z]' | grep -v '^| Method' | sed "s/^/$side /"
  done
done
