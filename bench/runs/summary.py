"""Tables of the runs that bench/runs/measure.sh made: python3 bench/runs/summary.py OUTDIR"""
import glob, json, os, re, sys

out = sys.argv[1]
songs = ["Paper Lanterns", "Say Were Sorry", "Warehouse Sunrise"]


def read(path):
    with open(path, encoding="utf-8") as f:
        return f.read()


def number(text, pattern):
    m = re.search(pattern, text)
    return m.groups() if m else None


def lags(report):
    values = [l["landTime"] - l["noteTime"] for l in report["landings"]]
    return (min(values), max(values)) if values else (0, 0)


def fig(d):
    return f"{d['median']:g} / {d['p99']:g} / {d['max']:g}"


print("Headless, perfect autoplay")
print()
print("| song | fps | finished | full combo | score / every hop perfect | stars | sync error ms (median / p99 / max) | landing lag ms (min / max) | lag beyond its own frame, ms |")
print("|---|---|---|---|---|---|---|---|---|")
for song in songs:
    for fps in (30, 60, 144):
        tag = os.path.join(out, f"headless-{song.replace(' ', '_')}-{fps}")
        if not os.path.exists(tag + ".json"):
            print(f"| {song} | {fps} | no report | | | | | | |")
            continue
        r, log = json.loads(read(tag + ".json")), read(tag + ".log")
        score = number(log, r"Score (\d+) of (\d+)")
        beyond = number(log, r"beyond the song time of its own frame: (-?[\d.]+) ms")
        lo, hi = lags(r)
        print(f"| {song} | {fps} | {r['finished']} | {r['fullCombo']} | {score[0]} / {score[1]} | {r['stars']} | {fig(r['syncErrorMs'])} | {lo:.3f} / {hi:.3f} | {float(beyond[0]):.3f} |")

clock = r"Song clock against the music's position, ms: median ([\d.]+), p99 ([\d.]+), max ([\d.]+)"
first = r"Song clock against the music's position in the first second, ms: median ([\d.]+), p99 ([\d.]+), max ([\d.]+)"
device = r"device's own last report, ms: median ([\d.]+), p99 ([\d.]+), max ([\d.]+); first second: median ([\d.]+), p99 ([\d.]+), max ([\d.]+)"
print()
print("Window (Xvfb, pulseaudio null sink), perfect autoplay")
print()
print("| song | finished / full combo / score | sync error ms (median / p99 / max) | clock vs music, whole run (median / p99 / max) | clock vs music, first second | clock vs device's last report, whole run | … first second | landing lag ms (min / max) | lag beyond its own frame, ms | frames |")
print("|---|---|---|---|---|---|---|---|---|---|")
for tag in [f"window-{s.replace(' ', '_')}" for s in songs] + ["bench-high", "bench-low"]:
    path = os.path.join(out, tag)
    if not os.path.exists(path + ".json"):
        print(f"| {tag} | no report | | | | | | | | |")
        continue
    r, log = json.loads(read(path + ".json")), read(path + ".log")
    c, f, d = number(log, clock), number(log, first), number(log, device)
    beyond = number(log, r"beyond the song time of its own frame: (-?[\d.]+) ms")
    silent = " (no sound device)" if "No sound device could be opened" in log else ""
    lo, hi = lags(r)
    print(f"| {r['song']}{' ' + tag if tag.startswith('bench') else ''}{silent} | {r['finished']} / {r['fullCombo']} / {r['score']} | {fig(r['syncErrorMs'])} | {' / '.join(c)} | {' / '.join(f)} | {' / '.join(d[:3])} | {' / '.join(d[3:])} | {lo:.3f} / {hi:.3f} | {float(beyond[0]):.3f} | {r['frames']} |")

print()
print("Window benchmark, Warehouse Sunrise")
for quality in ("high", "low"):
    path = os.path.join(out, f"bench-{quality}.log")
    if not os.path.exists(path):
        continue
    print()
    print("```")
    for line in read(path).splitlines():
        if re.match(r"^(bench:|graphics quality|frame time|frame interval|empty frame|run / empty|allocated|GC heap)", line):
            print(line)
    print("```")
