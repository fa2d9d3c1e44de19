#!/usr/bin/env bash
# Runs every test project and prints one closing line with the totals; skipped tests are listed
# with their reason before it. Builds the whole solution first (the window tests run the game's
# program), in Release unless a configuration is given (-c/--configuration); with --no-build it
# only runs what is built. Extra arguments go to `dotnet test` (CI: `tools/test.sh -c Release --no-build`).
set -uo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
configuration=Release
config=()
has_config=0
build=1
prev=
for a in "$@"; do
  case "$a" in
    -c|--configuration) has_config=1 ;;
    -c=*|--configuration=*) has_config=1; configuration=${a#*=} ;;
    --no-build) build=0 ;;
  esac
  case "$prev" in -c|--configuration) configuration=$a ;; esac
  prev=$a
done
[ "$has_config" = 1 ] || config=(-c Release)
if [ "$build" = 1 ]; then
  dotnet build Zov.sln -c "$configuration" || { echo "Tests: not run, the build failed"; exit 1; }
  config+=(--no-build)
fi
dotnet test Zov.sln "${config[@]}" --logger "trx" --results-directory "$out" "$@"
rc=$?
passed=0; failed=0; skipped=0
for f in "$out"/*.trx; do
  [ -f "$f" ] || continue
  # One count per test result: the run's summary and its messages carry outcomes of their own.
  outcomes=$(grep -oE '<UnitTestResult [^>]*' "$f" | grep -oE ' outcome="[A-Za-z]+"')
  p=$(grep -c '"Passed"' <<<"$outcomes")
  x=$(grep -cE '"(Failed|Error|Timeout|Aborted)"' <<<"$outcomes")
  s=$(grep -c '"NotExecuted"' <<<"$outcomes")
  passed=$((passed + p)); failed=$((failed + x)); skipped=$((skipped + s))
  awk '/<UnitTestResult / && /outcome="NotExecuted"/ { match($0, /testName="[^"]*"/); name = substr($0, RSTART + 10, RLENGTH - 11); want = 1; next }
       want && /<Message>/ { sub(/.*<Message>/, ""); sub(/<\/Message>.*/, ""); print "  skipped: " name ": " $0; want = 0 }' "$f" \
    | sed 's/&quot;/"/g; s/&apos;/'"'"'/g; s/&lt;/</g; s/&gt;/>/g; s/&amp;/\&/g'
done
echo "Tests: $passed passed, $failed failed, $skipped skipped"
exit $rc
