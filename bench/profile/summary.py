# Sums a speedscope profile (evented, as dotnet-trace convert writes it) per method under one root frame:
# python3 summary.py FILE [ROOT] [TOP]; inclusive then exclusive shares.
import json,sys,collections
d=json.load(open(sys.argv[1])); frames=[f['name'] for f in d['shared']['frames']]
root=sys.argv[2] if len(sys.argv)>2 else 'World.Step('
top=int(sys.argv[3]) if len(sys.argv)>3 else 60
inc=collections.Counter(); exc=collections.Counter(); total=0.0
p=d['profiles'][0]
stack=[]; last=None
for e in p['events']:
    t=e['at']
    if last is not None and stack:
        dt=t-last
        names=[frames[i] for i in stack]
        k=next((k for k,n in enumerate(names) if root in n),None)
        if k is not None and dt>0:
            sub=names[k:]; total+=dt
            for n in set(sub): inc[n]+=dt
            leaf=[n for n in sub if n not in ('CPU_TIME','UNMANAGED_CODE_TIME')]
            exc[leaf[-1]]+=dt
    last=t
    if e['type']=='O': stack.append(e['frame'])
    else:
        # close: pop to that frame
        while stack and stack[-1]!=e['frame']: stack.pop()
        if stack: stack.pop()
def short(n): return n.split('!')[-1][:140]
print('total',total)
print('--- inclusive')
for n,w in inc.most_common(top): print(f'{100*w/total:5.1f}% {short(n)}')
print('--- exclusive')
for n,w in exc.most_common(45): print(f'{100*w/total:5.1f}% {short(n)}')
