#!/bin/sh
# Replays a control script N times, each in a fresh process from a fresh store, and prints how each run ended:
#   tools/ReplaySearch/check.sh LEVEL SCRIPT [N]
# A run counts as finished when it saved the level's best time. Rides are not yet bit-identical from one process to the next, so a script is only as good as its worst run.
level=$1; script=$2; n=${3:-8}
cd "$(dirname "$0")/../.."
for i in $(seq 1 "$n"); do
  d=$(mktemp -d)
  src/App/bin/Debug/net10.0/TorqueTrails --headless --scene $((level + 1)) --data-dir "$d" --input "$script" --seconds 200 --report "$d/r.json" >/dev/null 2>&1 &
  echo "$d" >> /tmp/check.$$
done
wait
ok=0
while read -r d; do
  python3 -c "import json,sys;r=json.load(open('$d/r.json'));L=r['level'];keys={1:'2',2:'3',3:'5',4:'7',5:'11',6:'13',7:'17',8:'19',9:'23',10:'29',11:'31',12:'37',13:'41',14:'43',15:'47',16:'53',17:'59',18:'61',19:'67',20:'71'};print('finished' if keys.get($level) in r['prefs'] else 'NOT finished', 'stars', L['stars'], 'lives', L['lives'], 'time %.1f' % L['runTime'], 'flips', L['flips'], 'air %.2f' % L['airTime'])"
  rm -rf "$d"
done < /tmp/check.$$
rm -f /tmp/check.$$
