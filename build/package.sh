#!/usr/bin/env bash
# Builds the downloads a player runs without installing anything: one self-contained build per system, with
# raylib's native library for it, the game's icon and, for Linux, a desktop entry.
#
#   build/package.sh VERSION [RID ...]      e.g. build/package.sh 1.2.0
#
# RIDs default to linux-x64 win-x64 osx-x64 osx-arm64. Writes dist/Ragline-VERSION-RID.tar.gz (Linux, macOS) or
# .zip (Windows) and prints each file with its size. Needs the .NET SDK, tar and zip (or python3 for the zip).
set -euo pipefail
cd "$(dirname "$0")/.."

version=${1:-}
if [[ ! $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.]+)?$ ]]; then
  echo "usage: build/package.sh VERSION [RID ...]   (VERSION like 1.2.0 or 1.2.0-beta.1)" >&2
  exit 2
fi
shift
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-x64 osx-arm64)
for rid in "${rids[@]}"; do
  case $rid in linux-x64|win-x64|osx-x64|osx-arm64) ;; *) echo "build/package.sh: no package for '$rid' (linux-x64, win-x64, osx-x64, osx-arm64)" >&2; exit 2;; esac
done

dist=$PWD/dist
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$dist"

# The icon, drawn by the game's own art code (the build of this machine runs it; nothing is downloaded).
dotnet build src/Ragline.Desktop -c Release -p:Version="$version" -v quiet -nologo >/dev/null
dotnet run --no-build -c Release --project src/Ragline.Desktop -- --write-icons "$work/icons" >/dev/null

# Self-contained, trimmed where it is safe: TrimMode=partial trims only the framework's own assemblies (they are
# made for it) and keeps the game, the physics and raylib's bindings whole, since the game finds its components'
# hooks by reflection and reads its JSON files through the reflection-based serializer, which trimming would
# otherwise switch off. The analysis warnings are about exactly that kept code, so they are not errors here.
# ReadyToRun compiles the code ahead, so the first start does not wait on the JIT.
publish() {
  local rid=$1 out=$2
  dotnet publish src/Ragline.Desktop -c Release -r "$rid" --self-contained -nologo -v quiet \
    -p:Version="$version" \
    -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true \
    -p:JsonSerializerIsReflectionEnabledByDefault=true \
    -p:PublishReadyToRun=true \
    -p:DebugType=none -p:GenerateDocumentationFile=false \
    -o "$out" >/dev/null
  # the game is called ragline on the player's machine; the host finds its code by the name built into it
  local exe=Ragline.Desktop
  case $rid in win-*) exe=Ragline.Desktop.exe;; esac
  [ -f "$out/$exe" ] || { echo "build/package.sh: $rid built no $exe" >&2; exit 1; }
  local native
  case $rid in linux-*) native=libraylib.so;; win-*) native=raylib.dll;; osx-*) native=libraylib.dylib;; esac
  [ -f "$out/$native" ] || { echo "build/package.sh: $rid lacks raylib's $native" >&2; exit 1; }
}

for rid in "${rids[@]}"; do
  name=Ragline-$version-$rid
  stage=$work/$rid
  case $rid in
    linux-*)
      root=$stage/$name
      publish "$rid" "$root/lib"
      mv "$root/lib/Ragline.Desktop" "$root/lib/ragline"
      # a launcher at the top that works from any folder and through a link
      cat > "$root/ragline" <<'SH'
#!/bin/sh
here=$(dirname "$(readlink -f "$0")")
exec "$here/lib/ragline" "$@"
SH
      chmod 755 "$root/ragline" "$root/lib/ragline"
      mkdir -p "$root/icons"
      cp "$work/icons"/ragline-*.png "$work/icons/ragline.png" "$root/icons/"
      sed -e "s/@VERSION@/$version/" build/linux/ragline.desktop > "$root/ragline.desktop"
      cp build/linux/install-desktop-entry.sh "$root/"
      chmod 755 "$root/install-desktop-entry.sh"
      cp build/PLAYING.txt "$root/"
      tar -C "$stage" -czf "$dist/$name.tar.gz" "$name"
      file=$dist/$name.tar.gz
      ;;
    win-*)
      root=$stage/$name
      publish "$rid" "$root"
      mv "$root/Ragline.Desktop.exe" "$root/Ragline.exe"
      cp "$work/icons/ragline.ico" "$root/"
      cp build/PLAYING.txt "$root/"
      rm -f "$dist/$name.zip"
      if command -v zip >/dev/null 2>&1; then (cd "$stage" && zip -qr "$dist/$name.zip" "$name")
      else python3 -c 'import shutil,sys; shutil.make_archive(sys.argv[1], "zip", sys.argv[2], sys.argv[3])' "$dist/$name" "$stage" "$name"; fi
      file=$dist/$name.zip
      ;;
    osx-*)
      # an application bundle: Finder shows the icon and starts the game with a double click
      app=$stage/$name/Ragline.app
      publish "$rid" "$app/Contents/MacOS"
      mv "$app/Contents/MacOS/Ragline.Desktop" "$app/Contents/MacOS/Ragline"
      mkdir -p "$app/Contents/Resources"
      cp "$work/icons/ragline.icns" "$app/Contents/Resources/"
      sed -e "s/@VERSION@/$version/g" build/macos/Info.plist > "$app/Contents/Info.plist"
      cp build/PLAYING.txt "$stage/$name/"
      tar -C "$stage" -czf "$dist/$name.tar.gz" "$name"
      file=$dist/$name.tar.gz
      ;;
  esac
  printf '%s\t%s\t%s unpacked\n' "$file" "$(du -h "$file" | cut -f1)" "$(du -sh "$stage/$name" | cut -f1)"
done
