#!/usr/bin/env python3
"""Checks a zubrik run report and screenshot.

  check_run.py perfect REPORT   the run finished, full combo, every landing perfect and on its frame
  check_run.py death REPORT     the run ended by exactly one death, at a miss
  check_run.py revive REPORT    the bot took the run's revive offer: revived, charged once per revival,
                                and the run went on to its end (the song's end, or a later death)
  check_run.py png FILE         the screenshot is a PNG that is not blank
  check_run.py frames LOG       the run's log says every landing fell on the first frame at or after its note
"""
import json
import struct
import sys
import zlib

# A landing is judged on the first frame at or after its note, so it is never early and at most one
# frame late. The song clock is pulled toward the sound device by up to a few milliseconds per frame
# on top of the frame's wall time, and the ball's hop clock is single precision: hence the slack.
LAG_SLACK_MS = 2.0


def fail(message):
    sys.exit("check failed: " + message)


def report(path):
    try:
        with open(path, encoding="utf-8") as f:
            return json.load(f)
    except (OSError, ValueError) as e:
        fail(f"report {path} unreadable: {e}")


def summary(r, lags):
    s = r["syncErrorMs"]
    f = r["frameTimeMs"]
    lag = sorted(lags) or [0]
    print(f"{r['song']} ({r['difficulty']}): score {r['score']}, stars {r['stars']}, finished {r['finished']}, "
          f"deaths {r['deaths']}, {len(r['landings'])} landings, {r['frames']} frames")
    print(f"  frame time ms median {f['median']} p99 {f['p99']} max {f['max']}; "
          f"sync error ms median {s['median']} p99 {s['p99']} max {s['max']}")
    print(f"  landing lag ms median {lag[len(lag) // 2]:.3f} p99 {lag[min(len(lag) - 1, int(len(lag) * 0.99))]:.3f} max {lag[-1]:.3f}")


def perfect(path):
    r = report(path)
    landings = r["landings"]
    lags = [l["landTime"] - l["noteTime"] for l in landings]
    summary(r, lags)
    if not r["finished"]: fail("the run did not finish")
    if r["deaths"] != 0: fail(f"{r['deaths']} deaths")
    if not r["fullCombo"]: fail("no full combo")
    if len(landings) < 10: fail(f"only {len(landings)} landings")
    bad = [l for l in landings if l["result"] != "perfect"]
    if bad: fail(f"{len(bad)} landings not perfect, first {bad[0]}")
    bound = r["frameTimeMs"]["max"] + LAG_SLACK_MS
    early = [x for x in lags if x < -0.01]
    if early: fail(f"{len(early)} landings before their note, earliest {min(early):.3f} ms")
    if max(lags) > bound: fail(f"a landing {max(lags):.3f} ms after its note, beyond one frame ({bound:.3f} ms)")


def death(path):
    r = report(path)
    summary(r, [l["landTime"] - l["noteTime"] for l in r["landings"]])
    if r["deaths"] != 1: fail(f"{r['deaths']} deaths, expected 1")
    if r["finished"]: fail("the run finished")
    misses = [l for l in r["landings"] if l["result"] == "miss"]
    if len(misses) != 1: fail(f"{len(misses)} misses, expected 1")


# One revival per run: the first death opens the offer, a later one goes straight to the results.
REVIVALS_PER_RUN = 1


def revive(path):
    r = report(path)
    summary(r, [l["landTime"] - l["noteTime"] for l in r["landings"]])
    v = r.get("revive")
    if not isinstance(v, dict): fail("the report has no revive record (run with --revive)")
    events = [e["name"] for e in v["analytics"]]
    coin, video = v["coinRevivals"], v["videoRevivals"]
    revivals = v["revivals"]
    deaths = r["deaths"]
    print(f"  revive ({v['choice']}): {v['offers']} offer(s), {revivals} revival(s) ({coin} by coins, {video} by video), "
          f"coins {v['coinsBefore']} -> {v['coinsAfter']}, outcomes {v['outcomes']}, ads {v['ads']}")
    print(f"  analytics: {events}")
    for t in v["tasks"]:
        print(f"  task {t['id']} {t['type']}{' (achievement)' if t['achievement'] else ''}: {t['before']} -> {t['after']}")
    if revivals < 1: fail(f"no revival (outcomes {v['outcomes']})")
    if revivals != coin + video: fail(f"{revivals} revivals but {coin} by coins and {video} by video")
    if v["offers"] != min(deaths, REVIVALS_PER_RUN): fail(f"{v['offers']} offers for {deaths} deaths")
    if revivals > v["offers"]: fail(f"{revivals} revivals from {v['offers']} offers")
    misses = [l for l in r["landings"] if l["result"] == "miss"]
    if len(misses) != deaths: fail(f"{len(misses)} misses for {deaths} deaths")
    # Charged once per revival, and only for those bought with coins; the results then book the coins the run collected.
    spent = v["coinsBefore"] - v["coinsAfter"] + r["extraCoins"]
    if spent != coin * v["price"]: fail(f"{spent} coins spent for {coin} coin revival(s) at {v['price']} (the run collected {r['extraCoins']})")
    if events.count("coin_revive") != coin: fail(f"{events.count('coin_revive')} coin_revive events for {coin} coin revival(s)")
    watched = events.count("video_revive") + events.count("complete_ourvideo")
    if watched != video: fail(f"{watched} completed-video events for {video} video revival(s)")
    for t in v["tasks"]:
        want = revivals if t["type"] == "REVIVE" else video
        if t["after"] - t["before"] != want: fail(f"task {t['id']} {t['type']} grew by {t['after'] - t['before']}, expected {want}")
    if deaths == revivals:
        if not r["finished"]: fail("every death was revived, yet the run did not finish")
    elif deaths == revivals + 1:
        if r["finished"]: fail("the run finished after a death that was not revived")
        last = r["landings"][-1]
        if last["result"] != "miss": fail(f"the run did not end at its last death: last landing {last}")
    else:
        fail(f"{deaths} deaths with {revivals} revival(s)")


def png(path):
    try:
        data = open(path, "rb").read()
    except OSError:
        fail(f"screenshot missing: {path}")
    if data[:8] != b"\x89PNG\r\n\x1a\n": fail(f"{path} is not a PNG")
    pos, idat, width, height = 8, b"", 0, 0
    while pos < len(data):
        n, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + n]
        if kind == b"IHDR": width, height = struct.unpack(">II", body[:8])
        if kind == b"IDAT": idat += body
        pos += 12 + n
    distinct = len(set(zlib.decompress(idat)))
    print(f"screenshot {path}: {width}x{height}, {distinct} distinct byte values")
    if width < 100 or height < 100 or distinct < 24: fail(f"{path} looks blank")


def frames(path):
    import re
    try:
        text = open(path, encoding="utf-8", errors="replace").read()
    except OSError:
        fail(f"log missing: {path}")
    found = re.findall(r"Worst landing lag beyond the song time of its own frame: (-?[0-9.]+) ms", text)
    if not found: fail(f"{path} names no landing lag")
    beyond = float(found[-1])
    print(f"worst landing lag beyond its own frame: {beyond} ms")
    # The ball's hop clock is single precision: a few microseconds.
    if beyond > 0.05: fail(f"a landing came {beyond} ms after the frame it was due in")


if __name__ == "__main__":
    checks = {"perfect": perfect, "death": death, "revive": revive, "png": png, "frames": frames}
    if len(sys.argv) != 3 or sys.argv[1] not in checks:
        sys.exit(__doc__)
    checks[sys.argv[1]](sys.argv[2])
