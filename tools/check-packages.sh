#!/usr/bin/env bash
# Checks the packages tools/package.sh made, as a player would meet them:
# - the desktop entry and the AppStream file inside the .deb validate, the icons are there;
# - the .deb installs (apt-get fetches what it depends on), and the installed `kestrune`
#   started from an empty folder, with a PATH that has no dotnet, prints its version and help,
#   draws the start screen under Xvfb, keeps its save, log and crash reports in the XDG data
#   folder and replays the committed recordings; then it is removed again;
# - the tarball, unpacked into an empty folder, does the same, and passes the window tests;
# - the Windows zip holds the program, raylib's library, the runtime and the assets.
# Needs root (or sudo) for dpkg, xvfb-run, desktop-file-validate, appstream-util and unzip.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
packages="$root/artifacts/packages"
version="$(dotnet msbuild src/Kestrune.Desktop/Kestrune.Desktop.csproj -getProperty:Version)"
deb="$packages/kestrune_${version}_amd64.deb"
tarball="$packages/kestrune-$version-linux-x64.tar.gz"
zip_file="$packages/kestrune-$version-win-x64.zip"
for f in "$deb" "$tarball" "$zip_file"; do
  [[ -f "$f" ]] || { echo "check-packages: $f is missing; run tools/package.sh first" >&2; exit 1; }
done
sudo=""
if [[ "$(id -u)" -ne 0 ]]; then sudo="sudo"; fi

tmp="$(mktemp -d)"
installed=0
cleanup() {
  if ((installed)); then $sudo dpkg -r kestrune >/dev/null || true; fi
  rm -rf "$tmp"
}
trap cleanup EXIT

fail() { echo "check-packages: $*" >&2; exit 1; }
step() { echo "== $*"; }

# --- what the .deb carries
step "desktop entry, AppStream metadata and icons in $(basename "$deb")"
dpkg-deb -x "$deb" "$tmp/deb"
desktop-file-validate "$tmp/deb/usr/share/applications/kestrune.desktop"
appstream-util validate-relax --nonet "$tmp/deb/usr/share/metainfo/kestrune.metainfo.xml"
grep -q "<release version=\"$version\"" "$tmp/deb/usr/share/metainfo/kestrune.metainfo.xml" || fail "the AppStream file does not name version $version"
for size in 16 32 48 64 128 256; do
  [[ -s "$tmp/deb/usr/share/icons/hicolor/${size}x${size}/apps/kestrune.png" ]] || fail "no ${size}px icon"
done
[[ -s "$tmp/deb/usr/share/doc/kestrune/copyright" ]] || fail "no copyright file"
[[ "$(dpkg-deb -f "$deb" Version)" == "$version" ]] || fail "the package's version is not $version"
echo "Depends: $(dpkg-deb -f "$deb" Depends)"

# Runs the packaged game the way a player does: from an empty folder, its own HOME, a PATH
# that holds only the `kestrune` command, nothing else from this shell's environment.
check_game() {
  local label="$1" exe="$2"
  local dir="$tmp/$label"
  local bin="$dir/bin" home="$dir/home" cwd="$dir/cwd" data="$dir/home/data/kestrune"
  mkdir -p "$bin" "$home" "$cwd"
  ln -s "$exe" "$bin/kestrune"
  local -a vars=("HOME=$home" "XDG_DATA_HOME=$home/data" "PATH=$bin")
  local -a clean=(env -i "${vars[@]}")
  if "${clean[@]}" /bin/sh -c 'command -v dotnet' >/dev/null; then fail "the clean PATH has dotnet"; fi

  step "$label: --version and --help"
  local printed
  printed="$(cd "$cwd" && "${clean[@]}" kestrune --version)"
  [[ "$printed" == "kestrune $version" || "$printed" == "kestrune $version+"* ]] || fail "--version printed '$printed'"
  echo "$printed"
  (cd "$cwd" && "${clean[@]}" kestrune --help) | grep -q -- "--screenshot" || fail "--help does not list --screenshot"

  step "$label: the start screen under Xvfb"
  # xvfb-run gives DISPLAY and XAUTHORITY; the game gets those two and nothing more.
  xvfb-run -a -s "-screen 0 1280x1024x24" /bin/sh -c \
    'cd "$1" && shift && exec env -i DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" "$@" kestrune --screenshot start.png --frames 30' \
    sh "$cwd" "${vars[@]}" > "$dir/screenshot.log" 2>&1 || { cat "$dir/screenshot.log"; fail "the game did not draw the start screen"; }
  dotnet run tools/check-picture.cs "$cwd/start.png" 540 960 200
  # The data folder is the developers' one: $XDG_DATA_HOME/kestrune, whatever the working folder.
  [[ -f "$data/kestrune.log" && -f "$data/SaveData.txt" ]] || fail "no log and save in $data"
  grep -q "data folder $data" "$data/kestrune.log" || fail "the log does not name the data folder $data"
  [[ "$(ls -A "$cwd")" == "start.png" ]] || fail "the game wrote into the working folder: $(ls -A "$cwd" | tr '\n' ' ')"

  step "$label: a crash report lands in the data folder"
  local status=0
  xvfb-run -a -s "-screen 0 1280x1024x24" /bin/sh -c \
    'cd "$1" && shift && exec env -i DISPLAY="$DISPLAY" XAUTHORITY="$XAUTHORITY" KESTRUNE_CRASH_AT_FRAME=5 "$@" kestrune --frames 20 --debug' \
    sh "$cwd" "${vars[@]}" > "$dir/crash.log" 2>&1 || status=$?
  ((status == 1)) || { cat "$dir/crash.log"; fail "a crash ended with exit code $status, not 1"; }
  compgen -G "$data/crash-*.log" >/dev/null || fail "no crash report in $data"

  step "$label: the committed recordings replay headless"
  local replay
  for replay in tests/Kestrune.Tests/Replays/*.replay; do
    (cd "$cwd" && "${clean[@]}" kestrune --replay "$root/$replay" --headless) || fail "$replay did not replay"
  done
}

# --- the .deb, installed and removed
step "installing $(basename "$deb")"
export DEBIAN_FRONTEND=noninteractive
installed=1
if ! $sudo dpkg -i "$deb"; then
  $sudo apt-get install -f -y -qq --no-install-recommends
fi
[[ "$(dpkg-query -W -f='${Status}' kestrune)" == "install ok installed" ]] || fail "the package did not install"
[[ "$(readlink -f "$(command -v kestrune)")" == /opt/kestrune/Kestrune.Desktop ]] || fail "kestrune on the PATH is not the installed one"
check_game deb /usr/bin/kestrune
step "removing the package"
$sudo dpkg -r kestrune
installed=0
[[ ! -e /opt/kestrune && ! -e /usr/bin/kestrune ]] || fail "dpkg -r left /opt/kestrune or /usr/bin/kestrune behind"

# --- the tarball, unpacked into an empty folder
step "unpacking $(basename "$tarball")"
mkdir "$tmp/unpacked"
tar -xzf "$tarball" -C "$tmp/unpacked"
check_game tarball "$tmp/unpacked/kestrune-$version-linux-x64/kestrune"

# The Linux build is trimmed: the window tests run against it, each starting the packaged program.
step "the window tests against the tarball's program"
KESTRUNE_TEST_GAME="$tmp/unpacked/kestrune-$version-linux-x64/kestrune" CI=true \
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/Kestrune.Desktop.Tests > "$tmp/window-tests.log" 2>&1 \
  || { grep -v '^ALSA' "$tmp/window-tests.log" | tail -40; fail "the window tests failed against the packaged program"; }
sed 's/\x1b\[[0-9;]*[A-Za-z]//g' "$tmp/window-tests.log" | grep -E '^ +(total|failed|succeeded|skipped):' | tr -s ' \n' ' '; echo

# --- the Windows zip: its contents
step "contents of $(basename "$zip_file")"
unzip -Z1 "$zip_file" > "$tmp/zip.txt"
top="kestrune-$version-win-x64"
for f in Kestrune.Desktop.exe Kestrune.Desktop.dll Kestrune.dll raylib.dll e_sqlite3.dll coreclr.dll hostfxr.dll \
  README.txt COPYRIGHT.txt licenses/dotnet-THIRD-PARTY-NOTICES.txt assets/fonts/glyphs.txt assets/sprites/LICENSE-game-icons.txt; do
  grep -qx "$top/$f" "$tmp/zip.txt" || fail "the zip has no $f"
done
for f in $(cd assets && git ls-files); do
  grep -qx "$top/assets/$f" "$tmp/zip.txt" || fail "the zip has no assets/$f"
done
if grep -q -E '\.so$|/Kestrune\.Desktop$' "$tmp/zip.txt"; then fail "the zip holds Linux files"; fi
echo "$(wc -l < "$tmp/zip.txt") entries, every asset, the program and raylib.dll"

echo "packages checked: $(basename "$deb"), $(basename "$tarball"), $(basename "$zip_file")"
