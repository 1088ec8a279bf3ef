#!/usr/bin/env bash
# The start-up benchmark: makes a release of the game exactly as the README says, and a bare Raylib-cs
# window published the same way (self-contained, ReadyToRun), then starts the two in turns and times
# each from its launch to its first frame on the screen. Prints every pair and the medians.
#   bash bench/startup.sh [RUNS]      (20 pairs by default; under xvfb-run when there is no display)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-20}

case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) rid=linux-x64 ;;
  Linux-aarch64) rid=linux-arm64 ;;
  Darwin-arm64) rid=osx-arm64 ;;
  *) echo "startup.sh: no release is made for $(uname -s) $(uname -m)" >&2; exit 2 ;;
esac

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "publishing the game and the bare window for $rid ..." >&2
dotnet publish src/Grimbo.Desktop -r "$rid" -o "$out/game" -v quiet -nologo >/dev/null
dotnet publish bench/Grimbo.StartupBench -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -o "$out/bare" -v quiet -nologo >/dev/null
mkdir "$out/saves"

bench=("$out/bare/startup-bench" compare --runs "$runs" "$out/game/Grimbo" --bench-startup --save-dir "$out/saves")
if [ "$(uname -s)" = Linux ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  xvfb-run -a -s "-screen 0 1280x1024x24" "${bench[@]}"
else
  "${bench[@]}"
fi
# The game's own account of its last start (phases on the window thread and the start-up thread).
grep -o 'start-up: .*' "$out/saves/grimbo.log" >&2 || true
