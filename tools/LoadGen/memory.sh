#!/usr/bin/env bash
# The standalone services and the load tool's echo, each in a process of its own, under the same load (512 players,
# 10 s by default); each process's memory is read right after the run and printed as bench: lines.
# Usage: tools/LoadGen/memory.sh [PLAYERS] [SECONDS]
#   MEMORY_SETTINGS='"SqliteCacheMegabytes": 64'   more "Storage" settings for the server
#   MEMORY_SERVICES_ENV='DOTNET_gcServer=0'         environment of the server process only
#   MEMORY_NO_RECEIPTS=1                            credits with made-up signs, receipts not required
#   MEMORY_PUBLISHED=1                              the server as the package ships it (tools/Package/publish)
set -euo pipefail
players=${1:-512}
seconds=${2:-10}
root=$(cd "$(dirname "$0")/../.." && pwd)
work=$(mktemp -d /tmp/blokari-memory-XXXXXX)
pids=()
trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; wait 2>/dev/null; [ -n "${MEMORY_KEEP:-}" ] || rm -rf "$work"' EXIT

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])'; }
services_port=$(free_port)
echo_port=$(free_port)
# A cipher pair of this run's own, as a deployment has.
key=$(head -c 24 /dev/urandom | base64 | tr -d '/+=')
iv=$(od -An -N8 -tx1 /dev/urandom | tr -d ' \n')
cat > "$work/settings.json" <<JSON
{
  "Crypto": { "KeyText": "$key", "Iv": "$iv" },
  "Services": { "Urls": "http://127.0.0.1:$services_port" },
  "Storage": { "DataDirectory": "$work/data"${MEMORY_SETTINGS:+, $MEMORY_SETTINGS} },
  "Logging": { "LogLevel": { "Default": "Warning" } },
  "RateLimit": { "RequestsPerSecond": 0, "NewSessionsPerMinute": 0, "NewAccountsPerAddressPerDay": 0, "UnknownTokensPerMinute": 0 },
  "AdNetwork": { "ImpressionsPerSecond": 0, "CompletionsPerSecond": 0 },
  "Reward": { "RequireAdReceipt": $([ -n "${MEMORY_NO_RECEIPTS:-}" ] && echo false || echo true) }
}
JSON

dotnet build -c Release "$root/tools/LoadGen" -v q -nologo >/dev/null
if [ -n "${MEMORY_PUBLISHED:-}" ]; then
  bash "$root/tools/Package/publish" "$root/src/Services" linux-x64 "$work/services"
  services_bin=$work/services/Blokari.Services
else
  dotnet build -c Release "$root/src/Services" -v q -nologo >/dev/null
  services_bin=$(ls "$root"/src/Services/bin/Release/net*/Blokari.Services)
fi
loadgen_bin=$(ls "$root"/tools/LoadGen/bin/Release/net*/Blokari.LoadGen)

# The malloc arena limit the package's unit sets; MEMORY_SERVICES_ENV may override it.
env MALLOC_ARENA_MAX=4 ${MEMORY_SERVICES_ENV:-} "$services_bin" --settings-file "$work/settings.json" >"$work/services.log" 2>&1 & pids+=($!)
services_pid=$!
"$loadgen_bin" echo-server "http://127.0.0.1:$echo_port" "$work/settings.json" >"$work/echo.log" 2>&1 & pids+=($!)
echo_pid=$!
for port in "$services_port" "$echo_port"; do
  for _ in $(seq 1 300); do
    (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break
    sleep 0.1
  done
done

"$loadgen_bin" --url "http://127.0.0.1:$services_port" --echo-url "http://127.0.0.1:$echo_port" \
  --settings "$work/settings.json" --players "$players" --seconds "$seconds" ${MEMORY_NO_RECEIPTS:+--no-receipts} | tee "$work/load.log"

# Resident memory and its proportional share (shared pages split among their users), in MiB.
kib() { awk -v k="$2:" '$1 == k { print $2 }' "/proc/$1/$3"; }
mib() { awk -v v="$1" 'BEGIN { printf "%.1f", v / 1024 }'; }
s_rss=$(kib "$services_pid" VmRSS status); e_rss=$(kib "$echo_pid" VmRSS status)
s_pss=$(kib "$services_pid" Pss smaps_rollup); e_pss=$(kib "$echo_pid" Pss smaps_rollup)
echo "bench: services_rss_mib $(mib "$s_rss") MiB"
echo "bench: echo_rss_mib $(mib "$e_rss") MiB"
echo "bench: services_pss_mib $(mib "$s_pss") MiB"
echo "bench: echo_pss_mib $(mib "$e_pss") MiB"
echo "bench: services_to_echo_memory_ratio $(awk -v a="$s_rss" -v b="$e_rss" 'BEGIN { printf "%.2f", a / b }') ratio"
echo "bench: services_to_echo_pss_ratio $(awk -v a="$s_pss" -v b="$e_pss" 'BEGIN { printf "%.2f", a / b }') ratio"
