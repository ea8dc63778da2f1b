#!/usr/bin/env bash
# Installs what the tests need on a fresh Debian machine with the .NET SDK, then runs every test.
# Ends with "N passed, N failed" on a line of its own.
set -uo pipefail
cd "$(dirname "$0")/.."

# System packages: a virtual display, xdotool and a window manager for window tests, CJK fonts for text, PostgreSQL for server tests, sox to look at sounds.
PACKAGES=(xvfb xauth x11-apps xdotool openbox imagemagick fonts-noto-cjk fonts-dejavu-core postgresql libasound2 sox)
missing=()
for p in "${PACKAGES[@]}"; do
  dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq >/dev/null 2>&1
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${missing[@]}" >/dev/null 2>&1 \
    || echo "warning: could not install: ${missing[*]}" >&2
fi

dotnet build Ghostlane.sln -c Release 2>&1 | tail -3
results=$(mktemp -d)
status=0
# The display is shared by the window tests; xvfb-run gives each run its own server number.
xvfb-run -a -s "-screen 0 1280x1400x24" \
  dotnet test Ghostlane.sln -c Release --no-build --logger "trx" --results-directory "$results" 2>&1 | tee "$results/log.txt" | grep -vE '^\s*$' | tail -40 || status=$?

passed=0; failed=0; skipped=0
for f in "$results"/*.trx; do
  [ -f "$f" ] || continue
  c=$(grep -o '<Counters [^>]*>' "$f" | head -1)
  p=$(echo "$c" | sed -n 's/.* passed="\([0-9]*\)".*/\1/p'); passed=$((passed + ${p:-0}))
  fl=$(echo "$c" | sed -n 's/.* failed="\([0-9]*\)".*/\1/p'); failed=$((failed + ${fl:-0}))
  t=$(echo "$c" | sed -n 's/.* total="\([0-9]*\)".*/\1/p'); e=$(echo "$c" | sed -n 's/.* executed="\([0-9]*\)".*/\1/p')
  skipped=$((skipped + ${t:-0} - ${e:-0}))
done
if [ "$passed" -eq 0 ] && [ "$failed" -eq 0 ]; then failed=1; echo "no test results were produced" >&2; fi
[ "$status" -ne 0 ] && [ "$failed" -eq 0 ] && failed=1
echo "$passed passed, $failed failed, $skipped skipped"
[ "$failed" -eq 0 ]
