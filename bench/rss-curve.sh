#!/usr/bin/env bash
# Resident memory of one launch over time: a first launch with a fresh data folder (so the second one
# opens at home), then a second launch left alone (or autoplaying with --autoplay) for SECONDS, its
# VmRSS in kB every STEP seconds, one "seconds kB" line each, into OUT.
# Usage: bench/rss-curve.sh [--null-sound] [--autoplay] PATH/TO/Arcshot.dll SECONDS STEP OUT
set -euo pipefail
sound=""; extra=()
while [[ $# -gt 0 ]]; do
  case "$1" in
    --null-sound) sound=1; shift ;;
    --autoplay) extra=(--autoplay --seed 7); shift ;;
    *) break ;;
  esac
done
[[ $# -eq 4 ]] || { echo "usage: $0 [--null-sound] [--autoplay] Arcshot.dll SECONDS STEP OUT" >&2; exit 2; }
dll=$1; secs=$2; step=$3; out=$4
work=$(mktemp -d /tmp/rss-curve.XXXXXX)
if [[ -n "$sound" ]]; then
  mkdir -p "$work/home"
  echo 'pcm.!default { type plug slave.pcm "nullout" } pcm.nullout { type null }' > "$work/home/.asoundrc"
  export HOME="$work/home"
fi
data="$work/data"
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --data-dir "$data" --frames 300 --size 1280x720 >/dev/null 2>&1 || true
xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$dll" --data-dir "$data" --size 1280x720 "${extra[@]}" >/dev/null 2>&1 &
sleep 1
pid=$(pgrep -n -f "dotnet $dll --data-dir $data" || true)
start=$(date +%s)
: > "$out"
while kill -0 "$pid" 2>/dev/null; do
  t=$(( $(date +%s) - start ))
  (( t >= secs )) && break
  echo "$t $(awk '/VmRSS/ {print $2}' "/proc/$pid/status")" >> "$out"
  sleep "$step"
done
kill "$pid" 2>/dev/null || true
wait || true
rm -rf "$work"
