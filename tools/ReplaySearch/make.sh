#!/bin/sh
# Regenerates one committed replay: searches with the rider, then proves the script in a fresh process (a ride
# replayed inside the search's own process is not proof), retrying with new seeds until it holds.
#   tools/ReplaySearch/make.sh LEVEL OUT.txt STARS
level=$1; out=$2; stars=${3:-0}
cd "$(dirname "$0")/../.."
dotnet build tools/ReplaySearch >/dev/null || exit 1
for seed in ${SEEDS:-0 1 2 3 4 5 6 7 8 9 10 11}; do
  dotnet run --no-build --project tools/ReplaySearch -- "$level" "$out" --stars "$stars" --tries 80 --seed "$seed" | tail -1
  d=$(mktemp -d)
  src/App/bin/Debug/net10.0/TorqueTrails --headless --scene $((level + 1)) --data-dir "$d" --input "$out" --seconds 200 --report "$d/r.json" >/dev/null 2>&1
  if python3 -c "
import json,sys
r=json.load(open('$d/r.json'));k={1:'2',2:'3',3:'5',4:'7',5:'11',6:'13',7:'17',8:'19',9:'23',10:'29',11:'31',12:'37',13:'41',14:'43',15:'47',16:'53',17:'59',18:'61',19:'67',20:'71'}[$level]
ok=k in r['prefs'] and r['level']['lives']==3 and r['prefs'].get(str(int(k)**2),0)>=$stars
print('fresh process:', 'finished' if k in r['prefs'] else 'NOT finished', 'stars', r['level']['stars'], 'time %.1f' % r['level']['runTime'])
sys.exit(0 if ok else 1)"; then rm -rf "$d"; echo "kept $out (seed $seed)"; exit 0; fi
  rm -rf "$d"
done
echo "no replay held in a fresh process"; exit 1
