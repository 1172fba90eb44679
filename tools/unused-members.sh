#!/usr/bin/env bash
# Lists the public and internal members of src/Engine, src/Sdk, src/Game and src/DevTools that
# nothing in src/, tools/, bench/ or tests/ refers to (IDE0051/IDE0052 catch the private ones).
# Members kept on purpose are listed with their reason in tools/UnusedMembers/keep.txt.
#   tools/unused-members.sh [--test-only]   (--test-only also lists members only tests use)
# Exit code 1 when something unlisted is unused. About half a minute; .ci/run runs it after the tests.
# ARTIFACTS sets the build folder (default /tmp/doubleroll-unused-members).
set -euo pipefail
cd "$(dirname "$0")/.."
art="${ARTIFACTS:-/tmp/doubleroll-unused-members}"
dotnet build tools/UnusedMembers -c Release --artifacts-path "$art" -v q -nologo >/dev/null
dotnet "$art/bin/UnusedMembers/release/UnusedMembers.dll" "$PWD" "$@"
