#!/usr/bin/env bash
# Checks release archives (tools/release.sh) without running them: each unpacks to one folder with
# the game, its content, the players' read-me, the licences, the native libraries its platform
# loads (built for its processor), and is under the size limit. Linux: the desktop entry, the icons
# and install.sh too; macOS: the application bundle.
#
#   tools/check-release.sh [--version V] ARCHIVE ...
#
# Prints what takes the space in each; exits 1 naming every fault found.
set -euo pipefail
limit_mb=120
version=""
[ "${1:-}" = "--version" ] && { version=$2; shift 2; }
[ $# -gt 0 ] || { echo "usage: check-release.sh [--version V] ARCHIVE ..." >&2; exit 2; }
faults=0
fault() { echo "  FAULT: $*"; faults=$((faults + 1)); }

hex() { od -An -tx1 -j "$2" -N "$3" "$1" | tr -d ' \n'; }
# Little-endian number of LEN bytes at OFFSET.
le() { local h; h=$(hex "$1" "$2" "$3"); local r=""; for ((i=${#h}-2; i>=0; i-=2)); do r+=${h:i:2}; done; echo $((16#$r)); }

# "elf-x64", "macho-arm64", "macho-x64", "pe-x64-gui", "pe-x64-console", or what it is not.
kind() {
  local f=$1
  [ -f "$f" ] || { echo missing; return; }
  case "$(hex "$f" 0 4)" in
    7f454c46) [ "$(le "$f" 18 2)" = 62 ] && echo elf-x64 || echo "elf-machine-$(le "$f" 18 2)" ;;
    cffaedfe)
      case "$(le "$f" 4 4)" in 16777228) echo macho-arm64 ;; 16777223) echo macho-x64 ;; *) echo macho-other ;; esac ;;
    4d5a*)
      local pe; pe=$(le "$f" 60 4)
      [ "$(hex "$f" "$pe" 4)" = 50450000 ] || { echo pe-broken; return; }
      [ "$(le "$f" $((pe + 4)) 2)" = 34404 ] || { echo pe-not-x64; return; }
      case "$(le "$f" $((pe + 24 + 68)) 2)" in 2) echo pe-x64-gui ;; 3) echo pe-x64-console ;; *) echo pe-x64-other ;; esac ;;
    *) echo "not-a-binary" ;;
  esac
}

# Whether a Mach-O file carries a code signature (LC_CODE_SIGNATURE): an Apple silicon Mac kills
# unsigned code at once, so every one must be at least ad-hoc signed.
macho_signed() {
  local f=$1 n off cmd i
  n=$(le "$f" 16 4); off=32
  for ((i = 0; i < n; i++)); do
    cmd=$(le "$f" "$off" 4)
    [ "$cmd" = 29 ] && return 0
    off=$((off + $(le "$f" $((off + 4)) 4)))
  done
  return 1
}

need_kind() { # file expected-kind
  local k; k=$(kind "$1")
  case "$k" in $2) ;; *) fault "$(basename "$1"): $k, not $2" ;; esac
}
need() { for f in "$@"; do [ -e "$f" ] || fault "missing ${f#"$top"/}"; done; }

for archive in "$@"; do
  name=$(basename "$archive"); name=${name%.tar.gz}; name=${name%.zip}
  rid="${name%-*}"; rid="${rid##*-}-${name##*-}"
  echo "$archive ($rid)"
  work=$(mktemp -d "${TMPDIR:-/tmp}/arcshot-check.XXXXXX")
  case "$archive" in
    *.zip) unzip -q "$archive" -d "$work" ;;
    *.tar.gz) tar -xzf "$archive" -C "$work" ;;
    *) fault "not a .tar.gz or .zip"; continue ;;
  esac
  entries=$(ls -A "$work")
  [ "$entries" = "$name" ] || fault "the archive should unpack to one folder $name, not: $(echo $entries)"
  top="$work/$name"
  size_mb=$(( ($(wc -c < "$archive") + 1048575) / 1048576 ))
  [ "$size_mb" -le "$limit_mb" ] || fault "$size_mb MB, over $limit_mb MB"

  case "$rid" in
    osx-arm64|osx-x64)
      game="$top/Arcshot.app/Contents/MacOS"
      arch=$([ "$rid" = osx-arm64 ] && echo macho-arm64 || echo macho-x64)
      need "$top/Arcshot.app/Contents/Info.plist" "$top/Arcshot.app/Contents/Resources/arcshot.icns"
      grep -q "<string>Arcshot</string>" "$top/Arcshot.app/Contents/Info.plist" 2>/dev/null || fault "Info.plist does not name the program"
      need_kind "$game/Arcshot" "$arch"
      [ -x "$game/Arcshot" ] || fault "Arcshot is not executable"
      for lib in libraylib.dylib libe_sqlite3.dylib libcoreclr.dylib libclrjit.dylib libhostfxr.dylib libhostpolicy.dylib \
                 libSystem.Native.dylib libSystem.Globalization.Native.dylib; do need_kind "$game/$lib" "$arch"; done
      # (Intel Macs run unsigned code; Apple silicon ones do not.)
      for f in "$game"/*; do
        [ "$rid" = osx-arm64 ] && [ -f "$f" ] && [ "$(hex "$f" 0 4)" = cffaedfe ] || continue
        macho_signed "$f" || fault "$(basename "$f") is not signed (not even ad hoc): macOS would kill it"
      done
      grep -qi "xattr -dr com.apple.quarantine" "$top/README.txt" 2>/dev/null || fault "the read-me does not say how to open the unsigned build"
      ;;
    win-x64)
      game="$top"
      need_kind "$game/Arcshot.exe" pe-x64-gui
      for lib in raylib.dll e_sqlite3.dll coreclr.dll clrjit.dll hostfxr.dll hostpolicy.dll System.IO.Compression.Native.dll; do
        need_kind "$game/$lib" "pe-x64-*"; done
      ;;
    linux-x64)
      game="$top"
      need_kind "$game/Arcshot" elf-x64
      [ -x "$game/Arcshot" ] || fault "Arcshot is not executable"
      for lib in libraylib.so libe_sqlite3.so libcoreclr.so libclrjit.so libhostfxr.so libhostpolicy.so \
                 libSystem.Native.so libSystem.Globalization.Native.so; do need_kind "$game/$lib" elf-x64; done
      need "$top/share/arcshot.desktop" "$top/install.sh"
      [ -x "$top/install.sh" ] || fault "install.sh is not executable"
      for s in 16 24 32 48 64 128 256 512; do
        [ "$(hex "$top/share/icons/arcshot-$s.png" 0 4 2>/dev/null)" = 89504e47 ] || fault "share/icons/arcshot-$s.png is not a PNG"
      done
      grep -q "^Exec=@EXEC@" "$top/share/arcshot.desktop" 2>/dev/null || fault "the desktop entry's Exec line is not install.sh's to fill"
      grep -q "libicu" "$top/README.txt" 2>/dev/null || fault "the read-me does not list the ICU library"
      ;;
    *) fault "unknown runtime $rid"; continue ;;
  esac

  # The same on every platform: the managed game, self-contained, its content and licences.
  need "$game/Arcshot.dll" "$game/Arcshot.Engine.dll" "$game/Arcshot.Game.dll" "$game/Jitter2.dll" "$game/Raylib-cs.dll" \
       "$game/Microsoft.Data.Sqlite.dll" "$game/SQLitePCLRaw.core.dll" "$game/SQLitePCLRaw.provider.e_sqlite3.dll" \
       "$game/System.Private.CoreLib.dll" "$game/content/app-settings.json" "$game/content/Config/Balls" "$game/content/Material/Ball"
  grep -q '"includedFrameworks"' "$game/Arcshot.runtimeconfig.json" 2>/dev/null || fault "not self-contained (the runtime config names no included framework)"
  for l in raylib Raylib-cs Jitter2 Microsoft.Data.Sqlite SQLitePCLRaw SQLite Apache-2.0 dotnet-runtime dotnet-runtime-third-party-notices; do
    [ -s "$top/licenses/$l.txt" ] || fault "missing licenses/$l.txt"
  done
  if [ -d "$game/Fonts" ] && find "$game/Fonts" -type f \( -iname '*.ttf' -o -iname '*.otf' \) | grep -q .; then
    [ -n "$(ls -A "$top/licenses/fonts" 2>/dev/null)" ] || fault "fonts without their licences in licenses/fonts"
  fi
  need "$top/README.txt"
  [ -z "$version" ] || grep -q "Arcshot $version" "$top/README.txt" 2>/dev/null || fault "the read-me is not for version $version"

  # What takes the space.
  total=$(du -sk "$top" | cut -f1)
  runtime=$(find "$game" -maxdepth 1 -type f \( -name 'System.*' -o -name 'Microsoft.*' -o -name 'mscorlib.dll' -o -name 'netstandard.dll' -o -name '*coreclr*' -o -name '*clrjit*' -o -name '*clrgc*' -o -name '*hostfxr*' -o -name '*hostpolicy*' -o -name '*mscord*' -o -name 'createdump*' -o -name '*msquic*' -o -name 'WindowsBase.dll' -o -name 'api-ms-*' -o -name 'ucrtbase.dll' \) ! -name 'Microsoft.Data.Sqlite.dll' -print0 | du -ck --files0-from=- | tail -1 | cut -f1)
  natives=$(find "$game" -maxdepth 1 -type f \( -name '*raylib*' -o -name '*e_sqlite3*' \) ! -name 'Raylib-cs.dll' -print0 | du -ck --files0-from=- | tail -1 | cut -f1)
  fonts=$( [ -d "$game/Fonts" ] && du -sk "$game/Fonts" | cut -f1 || echo 0)
  content=$(du -sk "$game/content" | cut -f1)
  echo "  archive $size_mb MB; unpacked $((total / 1024)) MB: .NET runtime $((runtime / 1024)) MB, raylib and SQLite $((natives / 1024)) MB, fonts $((fonts / 1024)) MB, content $((content)) KB, the rest (game, libraries, licences, icons) $(((total - runtime - natives - fonts - content) / 1024)) MB"
  rm -rf "$work"
done
[ "$faults" -eq 0 ] || { echo "$faults fault(s)"; exit 1; }
echo "all archives hold what they need"
