#!/usr/bin/env bash
# Runs every test project and prints one closing line with the totals.
set -uo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
dotnet test Zov.sln --logger "trx" --results-directory "$out" "$@"
rc=$?
passed=0; failed=0; skipped=0
for f in "$out"/*.trx; do
  [ -f "$f" ] || continue
  c=$(grep -o '<Counters [^>]*>' "$f" | head -1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$c"); f2=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$c")
  s=$(sed -n 's/.* notExecuted="\([0-9]*\)".*/\1/p' <<<"$c")
  passed=$((passed + ${p:-0})); failed=$((failed + ${f2:-0})); skipped=$((skipped + ${s:-0}))
done
rm -rf "$out"
echo "Tests: $passed passed, $failed failed, $skipped skipped"
exit $rc
