#!/usr/bin/env bash
# Runs a coverage-guided fuzzer (AFL++ with SharpFuzz) on one reader of outside input.
#
#   tools/fuzz.sh TARGET [SECONDS] [CORES]     fuzz TARGET for SECONDS (default 600) on CORES (default 1)
#   tools/fuzz.sh TARGET --minimise            shrink the corpus of TARGET with what the last run found
#                                              (afl-cmin, then afl-tmin per file) and put it in its place
#   tools/fuzz.sh --list                       the targets
#
# The game's assemblies are built and instrumented in artifacts/fuzz/TARGET-bin (never in the ordinary
# build output); the fuzzer starts from fuzz/corpus/TARGET and works in artifacts/fuzz/TARGET.
# Inputs that broke the reader end up in artifacts/fuzz/TARGET/*/crashes and .../hangs; the
# script lists them at the end and exits 1 when there are any.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
cd "$root"
work="$root/artifacts/fuzz"

need() {
  if ! command -v afl-fuzz >/dev/null; then
    echo "afl-fuzz is missing: apt-get install -y afl++" >&2
    exit 2
  fi
  export PATH="$PATH:$HOME/.dotnet/tools"
  if ! command -v sharpfuzz >/dev/null; then
    dotnet tool install --global SharpFuzz.CommandLine --version 2.3.0 >/dev/null
  fi
}

build() {
  # Plain IL (no ahead-of-time code, which instrumenting would leave stale), then the game's
  # own assemblies instrumented; System.Text.Json and the runtime are not. Each target gets
  # its own copy, so several can run at once; their builds take turns.
  local log="$work/$target-build.log"
  rm -rf "$bin"
  (
    flock 9
    dotnet build -c Release -p:PublishReadyToRun=false -o "$bin" fuzz/Kestrune.Fuzz >"$log" 2>&1
  ) 9>"$work/build.lock" || { cat "$log" >&2; exit 2; }
  for asm in Kestrune.dll Kestrune.Desktop.dll; do
    sharpfuzz "$bin/$asm" >>"$log" 2>&1 || { cat "$log" >&2; exit 2; }
  done
}

mkdir -p "$work"
if [[ "${1:-}" == "--list" || $# -eq 0 ]]; then
  dotnet run --project fuzz/Kestrune.Fuzz -- --list
  exit 0
fi

target="$1"
corpus="$root/fuzz/corpus/$target"
[[ -d "$corpus" ]] || { echo "no corpus for '$target' (fuzz/corpus/$target); tools/fuzz.sh --list names the targets" >&2; exit 2; }
bin="$work/$target-bin"
need
build

# A run counts as hung after 2 s, and the collector refuses to grow past 512 MB, so a memory
# blow-up ends in OutOfMemoryException, which afl-fuzz sees as a crash. The virtual memory the
# runtime reserves is not limited (-m none): it is far larger than what is used.
export DOTNET_GCHeapHardLimit=0x20000000
export DOTNET_TieredPGO=0
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_SKIP_CPUFREQ=1
run=("$(command -v dotnet)" "$bin/Kestrune.Fuzz.dll" "$target")
# The parsers are not instrumented, so the fuzzer is told the words of each kind of file.
case "$target" in
  replay | input) dict="$root/fuzz/dict/lines.dict" ;;
  *) dict="$root/fuzz/dict/json.dict" ;;
esac

if [[ "${2:-}" == "--minimise" ]]; then
  # The corpus and what the last run's fuzzers kept, cut to the files that each add an edge of
  # coverage, each then shrunk to the fewest bytes that take the same edges; the result replaces
  # the corpus.
  all="$work/$target-all" min="$work/$target-min" small="$work/$target-small"
  rm -rf "$all" "$min" "$small"
  mkdir -p "$all" "$small"
  cp "$corpus"/* "$all"/
  for queue in "$work/$target"/*/queue; do
    [[ -d "$queue" ]] && find "$queue" -maxdepth 1 -type f -name 'id:*' -exec cp {} "$all"/ \;
  done
  afl-cmin -e -i "$all" -o "$min" -t 5000 -m none -- "${run[@]}" >"$work/$target-cmin.log" 2>&1 \
    || { tail -20 "$work/$target-cmin.log" >&2; exit 2; }
  k=0
  for f in "$min"/*; do
    name=$(printf '%s-%03d' "$target" "$k")
    k=$((k + 1))
    # A file past 4 KB (a whole objects.json, which must name every template spawn.json lists)
    # would take many minutes to shrink and could not get much smaller: it stays as it is.
    if (($(stat -c %s "$f") > 4096)); then
      cp "$f" "$small/$name"
    else
      timeout 120 afl-tmin -e -i "$f" -o "$small/$name" -t 5000 -m none -- "${run[@]}" >/dev/null 2>&1 || cp "$f" "$small/$name"
    fi
  done
  before=$(ls "$corpus" | wc -l)
  rm -rf "$corpus"
  cp -r "$small" "$corpus"
  echo "corpus of $target: $before files before, $(ls "$corpus" | wc -l) now ($(du -sh "$corpus" | cut -f1)); review with git status fuzz/corpus/$target"
  exit 0
fi

seconds="${2:-600}"
cores="${3:-1}"
out="$work/$target"
rm -rf "$out"
pids=()
for ((k = 0; k < cores; k++)); do
  if ((k == 0)); then role=(-M main); else role=(-S "second$k"); fi
  afl-fuzz -i "$corpus" -o "$out" "${role[@]}" -x "$dict" -V "$seconds" -t 2000 -m none -- "${run[@]}" \
    >"$work/$target-$k.log" 2>&1 &
  pids+=($!)
done
status=0
for pid in "${pids[@]}"; do wait "$pid" || status=$?; done
((status == 0)) || { echo "afl-fuzz failed; see $work/$target-*.log" >&2; tail -20 "$work/$target-0.log" >&2; exit 2; }

for stats in "$out"/*/fuzzer_stats; do
  awk -F' *: *' '$1 ~ /^(execs_done|execs_per_sec|corpus_count|saved_crashes|saved_hangs|bitmap_cvg)$/ { printf "%s=%s ", $1, $2 } END { print "" }' "$stats"
done
found=$(find "$out" -path '*/crashes/id:*' -o -path '*/hangs/id:*' | sort)
if [[ -n "$found" ]]; then
  echo "inputs that broke the $target reader (see one: dotnet run --project fuzz/Kestrune.Fuzz -- $target FILE):"
  echo "$found"
  exit 1
fi
echo "no crash and no hang in $seconds s"
