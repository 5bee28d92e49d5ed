#!/usr/bin/env bash
# Builds everything and runs every test project; the last line is "N passed, N failed, N skipped".
# TEST_JOBS (default 5) test projects run at once, each on an X server of its own; arguments go to every dotnet test.
set -uo pipefail
cd "$(dirname "$0")"
. scripts/deps.sh
ensure_dotnet || exit 1
ensure_packages "${TEST_PACKAGES[@]}" || exit 1

if [ -f native/CMakeLists.txt ]; then
  cmake -S native -B native/build -DCMAKE_BUILD_TYPE=Release >/dev/null && cmake --build native/build -j >/dev/null \
    || { echo "native build failed" >&2; echo "0 passed, 1 failed, 0 skipped"; exit 1; }
fi

log=artifacts/test-output.log
runs=artifacts/test-runs
times=artifacts/test-times.txt
mkdir -p artifacts
# Tests that measure (fuzz counts, the fault matrix, kills, load) leave their figures here.
rm -rf artifacts/reports "$runs"
mkdir -p "$runs"
dotnet build Halden.slnx -c Debug -nologo -v q || { echo "0 passed, 1 failed, 0 skipped"; exit 1; }

# One project's run on an X server of its own (window tests move the real pointer, and two projects sharing a
# screen would click into each other's windows). Two servers started at the same moment can pick the same
# display number; the loser fails before any test ran and is started again.
run_project() {
  local project=$1 name out attempt start
  name=$(basename "$project" .csproj)
  out="$runs/$name"
  start=$(date +%s)
  for attempt in 1 2 3 4 5; do
    xvfb-run -a -s "-screen 0 1280x720x24 -noreset" \
      dotnet test "$project" -c Debug --no-build "${test_args[@]}" >"$out.log" 2>&1
    echo $? >"$out.rc"
    grep -q "Xvfb failed to start" "$out.log" && ! grep -q "^Test run for" "$out.log" || break
    sleep "$attempt"
  done
  echo $(( $(date +%s) - start )) >"$out.seconds"
}

# Slowest first (as the last run measured them; a fresh checkout guesses), so the long ones do not start last.
guess_seconds() {
  case $1 in Game.Tests | Hardening.Tests | Online.Tests) echo 60 ;; Desktop.Tests | Release.Tests) echo 30 ;; *) echo 0 ;; esac
}
projects=()
while read -r project; do projects+=("$project"); done < <(
  for project in tests/*.Tests/*.Tests.csproj; do
    name=$(basename "$project" .csproj)
    seconds=$(awk -v n="$name" '$1 == n { print $2 }' "$times" 2>/dev/null)
    echo "${seconds:-$(guess_seconds "$name")} $project"
  done | sort -k1,1nr -k2,2 | awk '{ print $2 }')

test_args=("$@")
jobs=${TEST_JOBS:-5}
: >"$log"
# Each project's output goes to the log in one piece, as it finishes.
report_finished() {
  local done_file name
  for done_file in "$runs"/*.seconds; do
    [ -f "$done_file" ] || continue
    name=$(basename "$done_file" .seconds)
    [ -f "$runs/$name.reported" ] && continue
    : >"$runs/$name.reported"
    { echo "=== $name ($(cat "$done_file") s)"; cat "$runs/$name.log"; } | tee -a "$log"
  done
}
running=0
for project in "${projects[@]}"; do
  if [ "$running" -ge "$jobs" ]; then
    wait -n
    running=$((running - 1))
    report_finished
  fi
  run_project "$project" &
  running=$((running + 1))
done
wait
report_finished

rc=0
: >"$times"
for project in "${projects[@]}"; do
  name=$(basename "$project" .csproj)
  [ "$(cat "$runs/$name.rc" 2>/dev/null || echo 1)" -eq 0 ] || rc=1
  echo "$name $(cat "$runs/$name.seconds" 2>/dev/null || echo 0)" >>"$times"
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
echo "== seconds per test project"
sort -rn -k2,2 "$times"
echo "$passed passed, $failed failed, $skipped skipped"
[ "$rc" -eq 0 ] && [ "$failed" -eq 0 ]
