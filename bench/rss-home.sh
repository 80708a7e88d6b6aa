#!/usr/bin/env bash
# Resident memory of the home screen on a returning launch: each build given runs once with a fresh
# data folder (the first launch), then again with the same one; VmRSS is read at 10 s and 20 s of the
# second run. Builds alternate (A B A B ...) so they share the machine's load.
# Usage: bench/rss-home.sh [-n PAIRS] [--null-sound] PATH/TO/Arcshot.dll [OTHER/Arcshot.dll ...]
set -euo pipefail
pairs=3; sound=""
while [[ $# -gt 0 ]]; do
  case "$1" in
    -n) pairs="$2"; shift 2 ;;
    --null-sound) sound=1; shift ;;
    *) break ;;
  esac
done
[[ $# -ge 1 ]] || { echo "usage: $0 [-n PAIRS] [--null-sound] Arcshot.dll ..." >&2; exit 2; }
work=$(mktemp -d /tmp/rss-home.XXXXXX)
if [[ -n "$sound" ]]; then
  mkdir -p "$work/home"
  echo 'pcm.!default { type plug slave.pcm "nullout" } pcm.nullout { type null }' > "$work/home/.asoundrc"
  export HOME="$work/home"
fi
rss() { awk '/VmRSS/ {print int($2/1024)}' "/proc/$1/status" 2>/dev/null || echo "?"; }
for ((i = 1; i <= pairs; i++)); do
  b=0
  for dll in "$@"; do
    b=$((b + 1)); data="$work/data-$b-$i"
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --data-dir "$data" --frames 300 --size 1280x720 >/dev/null 2>&1 || true
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --data-dir "$data" --frames 1800 --size 1280x720 >/dev/null 2>&1 &
    sleep 1
    pid=$(pgrep -n -f "dotnet $dll --data-dir $data" || true)
    sleep 9; a=$(rss "$pid"); sleep 10; c=$(rss "$pid")
    echo "build $b ($dll) pair $i: 10s ${a} MB, 20s ${c} MB"
    wait || true
  done
done
rm -rf "$work"
