#!/usr/bin/env bash
# Makes the packages a player installs, in artifacts/packages/:
#   kestrune-VERSION-linux-x64.tar.gz  self-contained Linux build, unpack and run ./kestrune
#   kestrune_VERSION_amd64.deb         the same under /opt/kestrune, `kestrune` on the PATH,
#                                      a desktop entry, icons and AppStream metadata
#   kestrune-VERSION-win-x64.zip       self-contained Windows build
# No .NET is needed where they are installed. The version is Directory.Build.props' <Version>.
# Needs the .NET SDK, dpkg-deb, gzip and zip.
set -euo pipefail
umask 022

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

for tool in dotnet dpkg-deb gzip zip; do
  command -v "$tool" >/dev/null || { echo "package.sh: $tool is missing (Debian: apt-get install ${tool/dpkg-deb/dpkg})" >&2; exit 1; }
done

out="$root/artifacts/packages"
work="$out/work"
stage="$work/stage"
rm -rf "$stage"
mkdir -p "$stage"

version="$(dotnet msbuild src/Kestrune.Desktop/Kestrune.Desktop.csproj -getProperty:Version)"
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([.+~-][0-9A-Za-z.+~-]*)?$ ]] || { echo "package.sh: unusable version '$version'" >&2; exit 1; }
# Every file gets the last commit's time, so the same commit gives the same archives.
epoch="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}"
release_date="$(date -u -d "@$epoch" +%F)"
nuget_root="$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')"

# A self-contained build of the window for one runtime into $2 (more MSBuild properties after).
# Invariant globalization: the game's text needs no culture data, and a player's machine need
# not have ICU. SatelliteResourceLanguages=en drops the translated messages of the libraries,
# which an invariant culture never loads.
publish() {
  local rid="$1" dest="$2"
  shift 2
  echo "publishing $rid"
  dotnet publish src/Kestrune.Desktop/Kestrune.Desktop.csproj -c Release -r "$rid" --self-contained \
    -p:InvariantGlobalization=true -p:SatelliteResourceLanguages=en "$@" \
    --artifacts-path "$work/build" -o "$dest" -v quiet -nologo
  [[ -f "$dest/assets/fonts/DroidSansFallbackFull.ttf" ]] || { echo "package.sh: $rid build has no assets" >&2; exit 1; }
}

# The player's README, the attributions and the runtime's own licence beside the program.
add_documents() {
  local rid="$1" dest="$2" runtime_version pack
  sed "s/@VERSION@/$version/" packaging/README-players.txt > "$dest/README.txt"
  cp packaging/COPYRIGHT.txt "$dest/COPYRIGHT.txt"
  # The runtime the build carries, as its runtimeconfig names it, and that runtime's pack.
  runtime_version="$(grep -A1 '"Microsoft.NETCore.App"' "$dest/Kestrune.Desktop.runtimeconfig.json" | sed -n 's/.*"version": *"\([^"]*\)".*/\1/p')"
  pack="$nuget_root/microsoft.netcore.app.runtime.$rid/$runtime_version"
  [[ -f "$pack/THIRD-PARTY-NOTICES.TXT" ]] || { echo "package.sh: no runtime pack for $rid $runtime_version in $nuget_root" >&2; exit 1; }
  mkdir -p "$dest/licenses"
  cp "$pack/LICENSE.TXT" "$dest/licenses/dotnet-LICENSE.txt"
  cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dest/licenses/dotnet-THIRD-PARTY-NOTICES.txt"
}

same_times() { find "$1" -exec touch -h -d "@$epoch" {} +; }

# --- linux-x64: the tarball
linux_name="kestrune-$version-linux-x64"
linux="$stage/$linux_name"
# The Linux build is trimmed: the unused parts of the runtime's libraries go (92 MB become 38).
# Partial trimming keeps the game's own assemblies and the libraries not marked trimmable whole,
# so what the game finds by reflection (its behaviours, the JSON of saves and content) stays;
# the analyzer's warnings about exactly that are therefore not errors here. check-packages.sh
# runs the window tests against this build. The Windows build, which cannot be run here, is not
# trimmed.
publish linux-x64 "$linux" -p:PublishTrimmed=true -p:TrimMode=partial -p:JsonSerializerIsReflectionEnabledByDefault=true \
  -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true
add_documents linux-x64 "$linux"
ln -s Kestrune.Desktop "$linux/kestrune"
same_times "$linux"
tarball="$out/$linux_name.tar.gz"
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$stage" -cf - "$linux_name" | gzip -n > "$tarball"

# --- the Debian package: the same files under /opt/kestrune
deb_root="$stage/deb"
mkdir -p "$deb_root/opt" "$deb_root/usr/bin" "$deb_root/usr/share/applications" "$deb_root/usr/share/metainfo" \
  "$deb_root/usr/share/doc/kestrune" "$deb_root/DEBIAN"
cp -a "$linux" "$deb_root/opt/kestrune"
rm "$deb_root/opt/kestrune/kestrune"
ln -s /opt/kestrune/Kestrune.Desktop "$deb_root/usr/bin/kestrune"
cp packaging/kestrune.desktop "$deb_root/usr/share/applications/"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$release_date/" packaging/kestrune.metainfo.xml.in \
  > "$deb_root/usr/share/metainfo/kestrune.metainfo.xml"
cp -r packaging/icons "$deb_root/usr/share/icons"
cp packaging/COPYRIGHT.txt "$deb_root/usr/share/doc/kestrune/copyright"
chmod -R u+rwX,go+rX,go-w "$deb_root"
installed_kib="$(du -sk --exclude=DEBIAN "$deb_root" | cut -f1)"
# Depends: what the window loads (ldd on libraylib.so shows only libc; GLFW and the game's own
# input reader dlopen the X libraries, raylib libGL), and libssl, which .NET loads for the font
# cache's SHA-256 and without which the runtime aborts. libc6, libgcc-s1 and libstdc++6 are on
# every Debian system that has apt; ICU is not needed (invariant globalization).
sed -e "s/@VERSION@/$version/" -e "s/@INSTALLED_SIZE@/$installed_kib/" packaging/debian-control.in > "$deb_root/DEBIAN/control"
same_times "$deb_root"
deb="$out/kestrune_${version}_amd64.deb"
SOURCE_DATE_EPOCH="$epoch" dpkg-deb --root-owner-group -Zxz --build "$deb_root" "$deb" >/dev/null

# --- win-x64: the zip
win_name="kestrune-$version-win-x64"
win="$stage/$win_name"
publish win-x64 "$win"
add_documents win-x64 "$win"
# Windows readers expect CRLF in a text file.
sed -i 's/$/\r/' "$win/README.txt" "$win/COPYRIGHT.txt"
same_times "$win"
zip_file="$out/$win_name.zip"
rm -f "$zip_file"
(cd "$stage" && find "$win_name" -print | LC_ALL=C sort | zip -X -q -9 "$zip_file" -@)

rm -rf "$stage"
echo "packages of version $version in ${out#"$root/"}:"
for f in "$tarball" "$deb" "$zip_file"; do
  printf '  %-36s %6s MB\n' "$(basename "$f")" "$(awk -v b="$(stat -c %s "$f")" 'BEGIN { printf "%.1f", b / 1048576 }')"
done
printf '  %-36s %6s MB\n' "installed (/opt/kestrune and the rest)" "$(awk -v k="$installed_kib" 'BEGIN { printf "%.1f", k / 1024 }')"
