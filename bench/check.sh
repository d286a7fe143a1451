#!/usr/bin/env bash
# The quick pass of every benchmark that states a target, as a player's build runs: publishes the game, the
# bench and a minimal Raylib-cs program ReadyToRun into a temporary folder, then prints measured, target and
# verdict for each (exit code 1 when a target is missed). Extra arguments go to the check, e.g. --only SplitCutBench.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT
publish() { dotnet publish "$1" -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$2" -nologo -v quiet; }
publish "$root/src/App" "$out/app"
publish "$root/bench/MinimalWindow" "$out/minimal"
publish "$root/bench" "$out/bench"
ln -s "$root/content" "$out/content" # the bench finds the game's content from its own folder up
run=()
if [ -z "${DISPLAY:-}" ]; then run=(xvfb-run -a -s "-screen 0 1280x1024x24"); fi
"${run[@]}" "$out/bench/Erasewise.Bench" --check --app "$out/app" --minimal "$out/minimal" "$@"
