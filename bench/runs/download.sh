#!/usr/bin/env bash
# The downloader against curl on loopback from the content server: one large file (alternating
# rounds, medians), the breakdown of where the time goes, 20 files at once, memory while downloading.
# Usage: bench/runs/download.sh [MB] [ROUNDS]   (needs curl; builds the benchmarks in Release)
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build -c Release bench/Zubrik.Benchmarks >/dev/null
dotnet bench/Zubrik.Benchmarks/bin/Release/net10.0/Zubrik.Benchmarks.dll --download "${1:-200}" "${2:-7}"
