#!/usr/bin/env bash
# Release builds: bash packaging/build.sh [RID...] (default: linux-x64 win-x64 osx-arm64).
# Each RID becomes one self-contained folder in dist/ (the program, the content and font, the icon and raylib's
# native library for that system), packed as dist/strandbridge-VERSION-RID.tar.gz on Linux and .zip elsewhere.
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
project=src/Strandbridge.Desktop/Strandbridge.Desktop.csproj
version=$(dotnet msbuild "$project" -getProperty:Version -nologo)
mkdir -p dist

for rid in "${rids[@]}"; do
  case "$rid" in
    linux-x64 | win-x64 | osx-arm64 | osx-x64 | win-x86) ;;
    *) echo "error: no raylib library is shipped for '$rid'; use linux-x64, win-x64, win-x86, osx-arm64 or osx-x64" >&2; exit 2 ;;
  esac
  name="strandbridge-$version-$rid"
  folder="dist/$name"
  rm -rf "$folder" "dist/$name.tar.gz" "dist/$name.zip"
  echo "== $name"
  # Its own build folders, so a release build never mixes with the developer's bin/ and obj/.
  dotnet publish "$project" -c Release -r "$rid" --self-contained true -nologo -v quiet \
    --artifacts-path "artifacts/release-$rid" -p:DebugType=none -o "$folder"
  rm -f "$folder"/*.xml   # API docs of our own assemblies: of no use to a player
  case "$rid" in
    linux-*)
      cp packaging/strandbridge.desktop "$folder/"
      chmod +x "$folder/strandbridge"
      tar -C dist -czf "dist/$name.tar.gz" "$name"
      archive="dist/$name.tar.gz"
      ;;
    *)
      if command -v zip >/dev/null 2>&1; then (cd dist && zip -qr "$name.zip" "$name")
      else (cd dist && python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[1])' "$name"); fi
      archive="dist/$name.zip"
      ;;
  esac
  echo "$archive: $(du -m "$archive" | cut -f1) MB"
done
