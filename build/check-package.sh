#!/usr/bin/env bash
# Builds the linux-x64 download, unpacks it into a fresh folder and plays it there with no .NET on PATH: two
# headless autoplay matches, then one window screenshot under Xvfb. A missing native library, a file left out
# of the package or a type the trimmer took away fails here, as it would on a player's machine.
set -euo pipefail
cd "$(dirname "$0")/.."
version=0.0.0-check
work=$(mktemp -d)
xvfb_pid=
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work" "dist/Ragline-$version-linux-x64.tar.gz"; }
trap cleanup EXIT

build/package.sh "$version" linux-x64
mkdir -p "$work/unpacked" "$work/bin" "$work/data-headless" "$work/data-window"
tar -C "$work/unpacked" -xzf "dist/Ragline-$version-linux-x64.tar.gz"
game=$work/unpacked/Ragline-$version-linux-x64/ragline

# a PATH with only what the launcher itself uses: no dotnet anywhere on it
for tool in sh dirname readlink; do ln -s "$(command -v "$tool")" "$work/bin/$tool"; done
run() { env -i HOME="$work" PATH="$work/bin" DOTNET_ROOT="$work/no-dotnet" ${DISPLAY:+DISPLAY=$DISPLAY} "$game" "$@"; }
if env -i PATH="$work/bin" sh -c 'command -v dotnet' >/dev/null 2>&1; then echo "check-package: dotnet is still on the PATH"; exit 1; fi

[ "$(run --version)" = "Ragline $version" ] || { echo "check-package: --version printed '$(run --version)'"; exit 1; }
out=$(run --headless --autoplay --matches 2 --seed 1 --data-dir "$work/data-headless" 2>"$work/headless.log") || { tail -n 20 "$work/headless.log"; echo "check-package: the headless run failed"; exit 1; }
grep -q '^{"summary":true,"matches":2' <<<"$out" || { echo "$out" | tail -n 3; echo "check-package: no summary of two matches"; exit 1; }
echo "check-package: two headless matches played: $(grep '^{"summary"' <<<"$out" | cut -c1-120)..."

if command -v Xvfb >/dev/null 2>&1; then
  exec 3< <(Xvfb -displayfd 1 -screen 0 1280x720x24 -nolisten tcp 2>/dev/null & echo "pid $!")
  read -r _ xvfb_pid <&3
  read -r number <&3 || true
  [ -n "${number:-}" ] || { echo "check-package: Xvfb did not start"; exit 1; }
  export DISPLAY=:$number
  shot=$work/shot.png
  run --screenshot "$shot" --frames 120 --data-dir "$work/data-window" 2>"$work/window.log" || { tail -n 20 "$work/window.log"; echo "check-package: the window run failed"; exit 1; }
  size=$(stat -c %s "$shot" 2>/dev/null || echo 0)
  # a real frame of the game is hundreds of kilobytes; an empty or black window compresses to almost nothing
  [ "$size" -gt 50000 ] || { echo "check-package: the screenshot is $size bytes: no picture"; exit 1; }
  grep -q "first frame shown" "$work/window.log" || { echo "check-package: the window never showed a frame"; exit 1; }
  echo "check-package: the window showed the game ($(grep -oE 'first frame shown [0-9]+ ms' "$work/window.log"), $size-byte screenshot)"
else
  echo "check-package: no Xvfb; the window run is skipped"
fi
echo "check-package: the linux-x64 package plays"
