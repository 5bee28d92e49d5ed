#!/usr/bin/env bash
# Builds everything and runs every test project; the last line is "N passed, N failed[, N skipped]".
set -uo pipefail
cd "$(dirname "$0")"
. scripts/deps.sh
ensure_dotnet || exit 1
ensure_packages "${TEST_PACKAGES[@]}" || exit 1

if [ -f native/CMakeLists.txt ]; then
  cmake -S native -B native/build -DCMAKE_BUILD_TYPE=Release >/dev/null && cmake --build native/build -j >/dev/null \
    || { echo "native build failed" >&2; echo "0 passed, 1 failed"; exit 1; }
fi

log=artifacts/test-output.log
mkdir -p artifacts
# Tests that measure (fuzz counts, the fault matrix, kills, load) leave their figures here.
rm -rf artifacts/reports
dotnet build Halden.slnx -c Debug -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }
# One test project at a time, each on an X server of its own: window tests move the real pointer, and two
# projects sharing a screen would click into each other's windows.
: > "$log"
rc=0
for project in tests/*.Tests/*.Tests.csproj; do
  xvfb-run -a -s "-screen 0 1280x720x24 -noreset" \
    dotnet test "$project" -c Debug --no-build "$@" 2>&1 | tee -a "$log"
  [ "${PIPESTATUS[0]}" -eq 0 ] || rc=1
done

# One summary line per test project: "Passed!  - Failed: F, Passed: P, Skipped: S, Total: T, ...".
passed=0; failed=0; skipped=0
while read -r f p s; do
  passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + s))
done < <(sed -n 's/.*Failed: *\([0-9]*\), Passed: *\([0-9]*\), Skipped: *\([0-9]*\), Total:.*/\1 \2 \3/p' "$log")
if [ "$rc" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
for report in artifacts/reports/*.txt; do
  [ -f "$report" ] && { echo "== ${report#artifacts/reports/}"; cat "$report"; }
done
echo "$passed passed, $failed failed, $skipped skipped"
[ "$rc" -eq 0 ] && [ "$failed" -eq 0 ]
