#!/usr/bin/env bash
# Plays a fixed table of headless battles (every stage, several waves, seeds, speeds, builders,
# with and without the quick start) with `sim --json` and prints one line per run:
# the arguments, then the outcome, the step counts and the state hash. Two tables made from the
# same content before and after a change to the battle code must be identical (diff them):
#
#   bench/hashes/record.sh > /tmp/before.tsv          # on the old commit
#   bench/hashes/record.sh > /tmp/after.tsv           # on the new one
#   diff /tmp/before.tsv /tmp/after.tsv && echo same
#
# It builds the tool in Release first unless TOOL names a grimbo-tool.dll to run instead.
# JOBS sets how many runs go at once (default: the number of cores).
set -euo pipefail
cd "$(dirname "$0")/../.."

tool="${TOOL:-}"
if [ -z "$tool" ]; then
  dotnet build -c Release src/Grimbo.Tool -v q -nologo >&2
  tool=src/Grimbo.Tool/bin/Release/net10.0/grimbo-tool.dll
fi
jobs="${JOBS:-$(nproc)}"

cases() {
  local stage wave seed speed strategy debug
  for stage in 0:0 0:1 0:2 0:3 0:4 0:5 0:6 0:7 0:8 0:9 1:0; do
    for wave in 0 2 3 5 7; do
      for seed in 1 42; do
        for speed in 1 2 3; do
          for strategy in bot none; do
            for debug in "" --debug; do
              echo "--stage $stage --wave $wave --seed $seed --speed $speed --strategy $strategy $debug"
            done
          done
        done
      done
    done
  done
}

run_one() {
  local args="$1" out
  # shellcheck disable=SC2086
  out=$(dotnet "$TOOL_DLL" sim $args --json 2>&1) || true
  local hash outcome fixed sub
  hash=$(sed -n 's/.*"stateHash":"\([0-9a-f]*\)".*/\1/p' <<<"$out")
  if [ -z "$hash" ]; then
    # No battle (a wave that does not exist, a gate kept shut): keep the first line of the message.
    printf '%s\tno-run\t%s\n' "$args" "$(head -n1 <<<"$out")"
    return
  fi
  outcome=$(sed -n 's/.*"outcome":"\([a-z]*\)".*/\1/p' <<<"$out")
  fixed=$(sed -n 's/.*"fixedSteps":\([0-9]*\).*/\1/p' <<<"$out")
  sub=$(sed -n 's/.*"subSteps":\([0-9]*\).*/\1/p' <<<"$out")
  printf '%s\t%s\t%s\t%s\t%s\n' "$args" "$outcome" "$fixed" "$sub" "$hash"
}
export -f run_one
export TOOL_DLL="$tool"

cases | xargs -P "$jobs" -I{} bash -c 'run_one "$@"' _ {} | sort
