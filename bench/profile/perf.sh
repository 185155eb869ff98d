#!/bin/bash
# Samples the horde benchmark at one size with the kernel's timer (perf) and prints where its
# frames go, as shares of World.Step: inclusive, then exclusive. Unlike horde.sh (the runtime's
# own sampler, which stops a thread only at a safe point and so books much of a method's own
# time to its caller), each sample here is the instruction running, so a wait on memory shows
# up where it happens.
#   bench/profile/perf.sh [N] [TOP]      (default 2000, 45; needs perf)
set -eu
n="${1:-2000}"
top="${2:-45}"
here="$(cd "$(dirname "$0")" && pwd)"
out="$(mktemp -d)"
dotnet build -c Release "$here/../Shamble.Bench" -v q > /dev/null
# No double-mapped code, so perf can name the compiled methods from the runtime's perf map.
DOTNET_TieredCompilation=0 DOTNET_EnableWriteXorExecute=0 DOTNET_PerfMapEnabled=3 \
  perf record -q -g -F 1999 -e cpu-clock -o "$out/perf.data" \
  dotnet "$here/../Shamble.Bench/bin/Release/net10.0/Shamble.Bench.dll" horde "$n"
perf script -i "$out/perf.data" -F ip,sym 2>/dev/null > "$out/stacks.txt"
python3 - "$out/stacks.txt" "$top" <<'PY'
import collections, re, sys
# Each sample is a block of frames, innermost first; only samples inside World.Step count.
inc, exc, total = collections.Counter(), collections.Counter(), 0
def tidy(frame):
    name = frame.split(None, 1)[1] if ' ' in frame else frame
    name = re.sub(r'\[[A-Za-z.]+\] |\[Optimized\]|instance |class |valuetype ', '', name)
    return re.sub(r'\(.*', '', name).strip()[:110]
def count(block):
    global total
    names = [tidy(f) for f in block]
    root = next((k for k, n in enumerate(names) if n.endswith(' Shamble.Platform.Core.World::Step')), None)
    if root is None:
        return
    total += 1
    inside = names[:root + 1]
    for n in set(inside):
        inc[n] += 1
    exc[inside[0]] += 1
block = []
for line in open(sys.argv[1]):
    line = line.strip()
    if line:
        block.append(line)
    elif block:
        count(block)
        block = []
if block:
    count(block)
top = int(sys.argv[2])
print(f'--- inclusive, share of World.Step ({total} samples)')
for n, k in inc.most_common(top):
    print(f'{100 * k / total:5.1f}% {n}')
print('--- exclusive, share of World.Step')
for n, k in exc.most_common(top):
    print(f'{100 * k / total:5.1f}% {n}')
PY
echo "(perf data kept in $out)"
