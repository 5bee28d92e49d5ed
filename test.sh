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

results=artifacts/test-results
rm -rf "$results"
dotnet build Halden.slnx -c Debug -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet test Halden.slnx -c Debug --no-build --logger trx --results-directory "$results" "$@"
rc=$?

passed=0; failed=0; skipped=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  line=$(grep -o '<Counters [^>]*>' "$f" | head -n 1)
  get() { echo "$line" | sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p"; }
  total=$(get total); exe=$(get executed); p=$(get passed); fl=$(get failed); er=$(get error); to=$(get timeout); ab=$(get aborted)
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${fl:-0} + ${er:-0} + ${to:-0} + ${ab:-0}))
  skipped=$((skipped + ${total:-0} - ${exe:-0}))
done
if [ $rc -ne 0 ] && [ $failed -eq 0 ]; then failed=1; fi
echo "$passed passed, $failed failed, $skipped skipped"
[ $rc -eq 0 ] && [ $failed -eq 0 ]
