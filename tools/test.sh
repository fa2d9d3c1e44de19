#!/usr/bin/env bash
# Runs every test project and prints one closing line with the totals; skipped tests are listed
# with their reason before it. Builds in Release unless a configuration is given (-c/--configuration);
# extra arguments go to `dotnet test` (CI: `tools/test.sh -c Release --no-build`).
set -uo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
config=()
has_config=0
for a in "$@"; do
  case "$a" in -c|--configuration|-c=*|--configuration=*) has_config=1 ;; esac
done
[ "$has_config" = 1 ] || config=(-c Release)
dotnet test Zov.sln "${config[@]}" --logger "trx" --results-directory "$out" "$@"
rc=$?
passed=0; failed=0; skipped=0
for f in "$out"/*.trx; do
  [ -f "$f" ] || continue
  # Count results by outcome: the file's counters leave skipped tests out of notExecuted.
  p=$(grep -o 'outcome="Passed"' "$f" | wc -l)
  x=$(grep -oE 'outcome="(Failed|Error|Timeout|Aborted)"' "$f" | wc -l)
  s=$(grep -o 'outcome="NotExecuted"' "$f" | wc -l)
  passed=$((passed + p)); failed=$((failed + x)); skipped=$((skipped + s))
  awk '/<UnitTestResult / && /outcome="NotExecuted"/ { match($0, /testName="[^"]*"/); name = substr($0, RSTART + 10, RLENGTH - 11); want = 1; next }
       want && /<Message>/ { sub(/.*<Message>/, ""); sub(/<\/Message>.*/, ""); print "  skipped: " name ": " $0; want = 0 }' "$f" \
    | sed 's/&quot;/"/g; s/&apos;/'"'"'/g; s/&lt;/</g; s/&gt;/>/g; s/&amp;/\&/g'
done
echo "Tests: $passed passed, $failed failed, $skipped skipped"
exit $rc
