#!/usr/bin/env bash
# Builds self-contained single-file releases of the desktop game, one archive per platform.
#
#   scripts/release.sh [--out DIR] [RID...]
#
# RIDs: linux-x64, win-x64, osx-arm64 (default: all three). Archives go to DIR (default: artifacts/release):
# twofold-VERSION-RID.tar.gz, or .zip for Windows, each holding one folder with the executable, the raylib
# library, levels/, settings/ and README.txt. Prints each archive's path on the standard output.
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
project="$repo/src/Twofold.Desktop/Twofold.Desktop.csproj"
# The packs that the registry holds for every target; a newer SDK would otherwise reach for packs that are not there.
runtime_version=${TWOFOLD_RUNTIME_VERSION:-10.0.12}

out="$repo/artifacts/release"
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { echo "release: --out needs a folder" >&2; exit 2; }; out=$2; shift 2 ;;
    --out=*) out=${1#--out=}; shift ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
    *) echo "release: unknown platform or option '$1' (linux-x64, win-x64, osx-arm64, --out DIR)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
[ -n "$version" ] || { echo "release: cannot read the version of $project" >&2; exit 1; }

# The release's README: how to start it, then the player's sections of the repository README.
readme() {
  local rid=$1 exe=$2
  echo "Twofold $version ($rid)"
  echo
  echo "A 3D physics puzzle game: shoot numbered cubes down the board; two cubes of the same value that"
  echo "touch merge into one of twice the value. A cube that comes back into the red end zone ends the game."
  echo
  echo "Start"
  echo
  case "$rid" in
    linux-*)
      echo "  ./$exe"
      echo
      echo "  Needs OpenGL, X11 and ALSA libraries and ICU (on Debian: libgl1, libx11-6, libasound2 and a libicu package)." ;;
    osx-*)
      echo "  ./$exe"
      echo
      echo "  The build is not notarized: if macOS refuses to open it, run"
      echo "  xattr -dr com.apple.quarantine ." ;;
    win-*)
      echo "  $exe (double-click, or from a console to see the command line's output)" ;;
  esac
  echo
  echo "Keep the files of this folder together: the game reads levels/ and settings/ beside the executable"
  echo "and loads the raylib library from there. --help lists every option."
  # Code fences are dropped: the text is read as plain text.
  awk '
    /^## / { keep = ($0 == "## Controls" || $0 == "## Keys" || $0 == "## Command line" || $0 == "## Data folder" || $0 == "## Replays")
             if (keep) { print ""; print substr($0, 4) }
             next }
    keep && !/^```/ { print (length($0) ? "  " $0 : "") }
  ' "$repo/README.md"
}

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64) exe=Twofold; native=libraylib.so ;;
    osx-arm64) exe=Twofold; native=libraylib.dylib ;;
    win-x64) exe=Twofold.exe; native=raylib.dll ;;
  esac
  name="twofold-$version-$rid"
  stage="$out/stage/$name"
  rm -rf "$stage"
  echo "release: building $name" >&2
  # Own artifacts path: the publish neither touches nor depends on the repository's bin/ and obj/.
  # The raylib library stays beside the executable, loaded from there without extracting anything.
  # ReadyToRun for our own assemblies only: the runtime's are precompiled already, and a composite image of
  # the whole runtime (the single-file default) takes a minute for no faster start.
  # A release adds the runtime packs of its platform, which the lock files of the everyday build do not
  # name: it restores on its own, into its own folder, and leaves the lock files as they are.
  dotnet publish "$project" -nologo -v:q -c Release -r "$rid" --self-contained true \
    --artifacts-path "$out/build" -o "$stage" \
    -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=false -p:DebugType=embedded \
    -p:RuntimeFrameworkVersion="$runtime_version" \
    -p:ReleaseLockDir="$out/build/locks" -p:RestoreLockedMode=false >&2

  for f in "$exe" "$native"; do
    [ -f "$stage/$f" ] || { echo "release: $name lacks $f" >&2; exit 1; }
  done
  for d in levels settings; do
    src="$repo/src/Twofold.Game/$d"
    for f in "$src"/*.json; do
      cmp -s "$f" "$stage/$d/$(basename "$f")" || { echo "release: $name lacks $d/$(basename "$f")" >&2; exit 1; }
    done
  done
  extra=$(cd "$stage" && ls -A | grep -vxF -e "$exe" -e "$native" -e levels -e settings || true)
  [ -z "$extra" ] || { echo "release: $name has unexpected files: $extra" >&2; exit 1; }

  readme "$rid" "$exe" | cat -s > "$stage/README.txt"
  find "$stage" -type d -exec chmod 755 {} +
  find "$stage" -type f -exec chmod 644 {} +
  chmod 755 "$stage/$exe"

  case "$rid" in
    win-*)
      archive="$out/$name.zip"
      rm -f "$archive"
      if command -v zip >/dev/null 2>&1; then
        (cd "$out/stage" && find "$name" | LC_ALL=C sort | zip -qX "$archive" -@)
      elif command -v python3 >/dev/null 2>&1; then
        (cd "$out/stage" && python3 -m zipfile -c "$archive" "$name")
      else
        echo "release: neither zip nor python3 is there to write $archive" >&2; exit 1
      fi ;;
    *)
      archive="$out/$name.tar.gz"
      # GNU tar can leave out who built it and keep the order stable; other tars write it as it comes.
      if tar --version 2>/dev/null | grep -q GNU; then
        tar -C "$out/stage" --owner=0 --group=0 --numeric-owner --sort=name -czf "$archive" "$name"
      else
        tar -C "$out/stage" -czf "$archive" "$name"
      fi ;;
  esac
  echo "$archive"
done
