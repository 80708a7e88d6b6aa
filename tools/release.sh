#!/usr/bin/env bash
# Makes the release archives players download: for each runtime a self-contained build (the .NET
# runtime inside, the framework trimmed), the content folder, the fonts, the players' read-me, a
# licence file for every library inside, and on Linux the desktop entry, its icons and install.sh;
# on macOS an application bundle. The version is Directory.Build.props' <Version>.
#
#   tools/release.sh [--out DIR] [RUNTIME ...]
#
# RUNTIME: linux-x64, win-x64, osx-arm64, osx-x64 (all four by default). Archives go to DIR
# (out/release by default): Arcshot-VERSION-RUNTIME.tar.gz (Linux, macOS) or .zip (Windows), with
# SHA256SUMS beside them. tools/check-release.sh checks what they hold.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
release="$root/tools/release"
out="$root/out/release"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1"); shift ;;
    *) echo "release.sh: unknown runtime or option '$1' (linux-x64, win-x64, osx-arm64, osx-x64, --out DIR)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
command -v zip >/dev/null 2>&1 || [[ ! " ${rids[*]} " =~ " win-x64 " ]] || { echo "release.sh: the Windows archive needs zip (apt install zip)" >&2; exit 1; }

project="$root/src/Arcshot/Arcshot.csproj"
version=$(dotnet msbuild "$project" -getProperty:Version -nologo | tr -d '[:space:]')
commit=$(git -C "$root" rev-parse HEAD 2>/dev/null || echo unknown)
pkgs=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//' | tr -d '\r')
# Files in the archives belong to no one in particular (GNU tar; bsdtar spells it differently).
if tar --version 2>/dev/null | grep -q GNU; then owner=(--owner=0 --group=0); else owner=(--uid 0 --gid 0); fi
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d "${TMPDIR:-/tmp}/arcshot-release.XXXXXX")
trap 'rm -rf "$stage"' EXIT
echo "Arcshot $version (commit ${commit:0:12}): ${rids[*]} -> $out"

# The icons, painted by the game's own ball painter.
dotnet run -c Release --project "$project" -v q -- --icons "$stage/icons" >/dev/null

package_version() { sed -n "s/.*Include=\"$1\" Version=\"\([^\"]*\)\".*/\1/p" "$2" | head -1; }
jitter_version=$(package_version Jitter2 "$root/src/Arcshot.Engine/Arcshot.Engine.csproj")

fill() { # template output: the placeholders filled in
  sed -e "s|@VERSION@|$version|g" -e "s|@COMMIT@|$commit|g" -e "s|@ARCH@|${arch:-}|g" \
      -e "s|@MACHINE@|${machine:-}|g" -e "s|@MINOS@|${minos:-}|g" "$1" > "$2"
}

# Every library in the build must have its licence among these; a new one stops the release
# until its licence is added (tools/release/licenses) and named here.
licence_of() {
  case "$1" in
    Arcshot|Arcshot.exe|Arcshot.dll|Arcshot.Engine.dll|Arcshot.Game.dll) echo ours ;;
    Jitter2.dll) echo Jitter2.txt ;;
    Raylib-cs.dll) echo Raylib-cs.txt ;;
    raylib.dll|libraylib.so|libraylib.dylib) echo raylib.txt ;;
    Microsoft.Data.Sqlite.dll) echo Microsoft.Data.Sqlite.txt ;;
    SQLitePCLRaw.*.dll) echo SQLitePCLRaw.txt ;;
    e_sqlite3.dll|libe_sqlite3.so|libe_sqlite3.dylib) echo SQLite.txt ;;
    *) echo "" ;;
  esac
}

# One runtime: published into its own artifacts folder (its own restore, obj and bin, so that the
# runtimes build side by side without sharing a file), packed and archived. It prints what it did.
package() {
  local rid=$1
  name="Arcshot-$version-$rid"
  pub="$stage/$rid/publish"
  extra=()
  [ "$rid" = win-x64 ] && extra+=("-p:ApplicationIcon=$stage/icons/arcshot.ico")
  echo "  $rid: publishing"
  # Trim warnings on the game's own reflection are expected (its assemblies are kept whole, see
  # Arcshot.csproj): they are counted; any other warning or error is shown.
  dotnet publish "$project" -c Release -r "$rid" -p:ArcshotRelease=true "${extra[@]}" --artifacts-path "$stage/$rid/artifacts" \
    -o "$pub" -v q -nologo > "$stage/$rid.log" 2>&1 \
    || { cat "$stage/$rid.log" >&2; echo "release.sh: the $rid build failed" >&2; exit 1; }
  own=$(grep "Trim analysis warning" "$stage/$rid.log" | grep -cE "src/Arcshot(\.Engine|\.Game)?/" || true)
  grep -E "error|warning" "$stage/$rid.log" | grep -vE "src/Arcshot(\.Engine|\.Game)?/.*warning IL2" | sort -u || true
  echo "  $rid: $own trim warnings on the game's own reflection (kept whole)"
  [ -f "$pub/Arcshot.dll" ] || { echo "release.sh: the $rid build failed" >&2; exit 1; }

  runtime_version=$(grep -o "runtimepack.Microsoft.NETCore.App.Runtime.$rid/[0-9A-Za-z.-]*" "$pub/Arcshot.deps.json" | head -1 | cut -d/ -f2)
  runtime_pack="$pkgs/microsoft.netcore.app.runtime.$rid/$runtime_version"
  [ -d "$runtime_pack" ] || { echo "release.sh: the runtime pack $runtime_pack is missing" >&2; exit 1; }
  # The runtime's own files: whatever its pack holds for this runtime.
  runtime_files=$( (ls "$runtime_pack/runtimes/$rid/lib/"*/ "$runtime_pack/runtimes/$rid/native/") 2>/dev/null | grep -v ':$' | sort -u)

  dir="$stage/$rid/$name"
  case "$rid" in
    osx-*)
      contents="$dir/Arcshot.app/Contents"
      game="$contents/MacOS"
      mkdir -p "$game" "$contents/Resources"
      cp -a "$pub/." "$game/"
      cp "$stage/icons/arcshot.icns" "$contents/Resources/"
      if [ "$rid" = osx-arm64 ]; then arch="Apple silicon: M1 and later"; machine="It needs an Apple silicon Mac (M1 or later) with macOS 12 or later; for an Intel Mac take the osx-x64 archive."; minos=12.0
      else arch="Intel"; machine="It needs an Intel Mac with macOS 12 or later; for an Apple silicon Mac take the osx-arm64 archive."; minos=12.0; fi
      fill "$release/Info.plist" "$contents/Info.plist"
      fill "$release/README-macos.txt" "$dir/README.txt"
      ;;
    win-*)
      game="$dir"
      mkdir -p "$dir"
      cp -a "$pub/." "$dir/"
      fill "$release/README-windows.txt" "$dir/README.txt"
      ;;
    linux-*)
      game="$dir"
      mkdir -p "$dir/share/icons"
      cp -a "$pub/." "$dir/"
      cp "$stage/icons/"arcshot-*.png "$dir/share/icons/"
      cp "$release/arcshot.desktop" "$dir/share/"
      cp "$release/install.sh" "$dir/"
      chmod 755 "$dir/install.sh" "$dir/Arcshot"
      fill "$release/README-linux.txt" "$dir/README.txt"
      ;;
  esac

  # Licences: ours for the libraries, the packages' own where they ship one, the fonts' beside them.
  lic="$dir/licenses"
  mkdir -p "$lic"
  cp "$release/licenses/"*.txt "$lic/"
  cp "$pkgs/jitter2/$jitter_version/LICENSE" "$lic/Jitter2.txt"
  cp "$pkgs/jitter2/$jitter_version/THIRD-PARTY-NOTICES.txt" "$lic/Jitter2-third-party-notices.txt"
  cp "$runtime_pack/LICENSE.TXT" "$lic/dotnet-runtime.txt"
  cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$lic/dotnet-runtime-third-party-notices.txt"
  fonts_missing=0
  if [ -d "$game/Fonts" ]; then
    mkdir -p "$lic/fonts"
    # Named by their place under Fonts (DejaVu/LICENSE becomes DejaVu-LICENSE), so two fonts' LICENSE files both stay.
    while IFS= read -r -d '' f; do
      rel=${f#"$game/Fonts/"}
      cp "$f" "$lic/fonts/${rel//\//-}"
    done < <(find "$game/Fonts" -type f \( -iname '*licen*' -o -iname '*ofl*' -o -iname '*copying*' -o -iname '*notice*' \) -print0)
    if find "$game/Fonts" -type f \( -iname '*.ttf' -o -iname '*.otf' \) | grep -q . && [ -z "$(ls -A "$lic/fonts")" ]; then fonts_missing=1; fi
  fi
  [ "$fonts_missing" = 0 ] || { echo "release.sh: the fonts in $game/Fonts have no licence file beside them" >&2; exit 1; }
  unknown=()
  for f in "$game"/*; do
    base=$(basename "$f")
    case "$base" in *.dll|*.so|*.dylib|*.exe|Arcshot) ;; *) continue ;; esac
    printf '%s\n' "$runtime_files" | grep -qxF "$base" && continue
    [ -n "$(licence_of "$base")" ] || unknown+=("$base")
  done
  [ ${#unknown[@]} -eq 0 ] || { echo "release.sh: no licence is known for ${unknown[*]} ($rid): add it to tools/release/licenses and to licence_of in $0" >&2; exit 1; }

  case "$rid" in
    win-*) archive="$out/$name.zip"; rm -f "$archive"; (cd "$stage/$rid" && zip -qr -9 "$archive" "$name") ;;
    *) archive="$out/$name.tar.gz"; tar -C "$stage/$rid" "${owner[@]}" -czf "$archive" "$name" ;;
  esac
  echo "  $rid: $(du -h "$archive" | cut -f1) $archive (unpacked $(du -sh "$dir" | cut -f1))"
}

# Every runtime at once, each in its own process; their reports are shown in order once all are done.
pids=()
for rid in "${rids[@]}"; do
  ( set -euo pipefail; package "$rid" ) > "$stage/$rid.report" 2>&1 &
  pids+=($!)
done
failed=0
for i in "${!rids[@]}"; do
  wait "${pids[$i]}" || failed=1
  cat "$stage/${rids[$i]}.report"
done
[ "$failed" = 0 ] || { echo "release.sh: a runtime failed (above)" >&2; exit 1; }

( cd "$out" && for a in Arcshot-"$version"-*; do [ -f "$a" ] && case "$a" in *.tar.gz|*.zip) echo "$a" ;; esac; done \
  | xargs sha256sum > SHA256SUMS 2>/dev/null ) || true
