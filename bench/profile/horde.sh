#!/bin/bash
# Samples the horde benchmark at one size and prints where its frames go.
#   bench/profile/horde.sh [N]      (default 2000; needs `dotnet tool install -g dotnet-trace`)
set -eu
n="${1:-2000}"
here="$(cd "$(dirname "$0")" && pwd)"
out="$(mktemp -d)"
dotnet build -c Release "$here/../Shamble.Bench" -v q > /dev/null
DOTNET_TieredCompilation=0 DOTNET_EnableEventPipe=1 DOTNET_EventPipeOutputPath="$out/horde.nettrace" \
  DOTNET_EventPipeConfig='Microsoft-DotNETCore-SampleProfiler:0:5,Microsoft-Windows-DotNETRuntime:4c14fccbd:5' \
  dotnet "$here/../Shamble.Bench/bin/Release/net10.0/Shamble.Bench.dll" horde "$n"
"${DOTNET_TOOLS:-$HOME/.dotnet/tools}/dotnet-trace" convert --format speedscope "$out/horde.nettrace" > /dev/null
python3 "$here/summary.py" "$out/horde.speedscope.json" 'World.Step(' 70
echo "(trace kept in $out)"
