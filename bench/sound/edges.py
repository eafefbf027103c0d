"""Finds where captured sound output leaves or enters silence and how big that first or last step is (a click if
above -40 dBFS), and single stray samples. usage: edges.py OUT.f32 (raw float32 stereo, 48 kHz)"""
import sys, array, math
a = array.array('f'); a.frombytes(open(sys.argv[1], 'rb').read())
n = len(a) // 2
x = [max(abs(a[2*i]), abs(a[2*i+1])) for i in range(n)]
EPS = 1e-5          # -100 dBFS counts as silence
MIN_QUIET = 48      # 1 ms of it makes a gap
LIMIT = 10 ** (-40 / 20)
db = lambda v: 20 * math.log10(v) if v > 0 else -999
# sounding runs between gaps of silence
runs, i = [], 0
while i < n:
    while i < n and x[i] < EPS: i += 1
    if i >= n: break
    s = i; quiet = 0; j = i
    while j < n:
        if x[j] < EPS:
            quiet += 1
            if quiet >= MIN_QUIET: break
        else: quiet = 0
        j += 1
    e = j - quiet  # one past the last sounding sample
    runs.append((s, e)); i = j
starts = [x[s] for s, e in runs]
stops = [x[e - 1] for s, e in runs]
stray = [(s, e) for s, e in runs if e - s <= 4]
print(f"{sys.argv[1]}: {n/48000:.1f} s, {len(runs)} sounding runs, peak {db(max(x)):.1f} dBFS")
bad_start = [(s, v) for (s, e), v in zip(runs, starts) if v > LIMIT]
bad_stop = [(e, v) for (s, e), v in zip(runs, stops) if v > LIMIT]
print(f"  starts with a step above -40 dBFS: {len(bad_start)}   worst {db(max(starts)) if starts else -999:.1f} dBFS")
print(f"  stops with a step above -40 dBFS:  {len(bad_stop)}   worst {db(max(stops)) if stops else -999:.1f} dBFS")
print(f"  stray runs of 4 samples or fewer:  {len(stray)}")
for e, v in sorted(bad_stop, key=lambda t: -t[1])[:8]: print(f"    stop  at {e/48000:7.3f} s  {db(v):6.1f} dBFS")
for s, v in sorted(bad_start, key=lambda t: -t[1])[:8]: print(f"    start at {s/48000:7.3f} s  {db(v):6.1f} dBFS")
for s, e in stray[:8]: print(f"    stray at {s/48000:7.3f} s  {e-s} samples, {db(max(x[s:e], default=0)):6.1f} dBFS")
