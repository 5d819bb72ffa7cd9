#!/usr/bin/env python3
"""Tortures Flipside's saved progress and prints the figures.

  save_torture.py kills [-n 1000] [--lanes 4]
      Starts the game's saving loop (tests/Flipside.SaveCrash: the game's own store and save code, folding one more run
      in and saving, again and again), kills it at a random moment, and checks after each kill that the save on disk
      opens (read as the game reads it: prefs.json, else prefs.json.bak) and that no progress went backwards: neither
      the stored run count nor what the next start loads is ever below the last save the game confirmed.

  save_torture.py flips [--jobs 6]
      Writes a small prefs.json and a good, older prefs.json.bak, then for every single-bit flip of prefs.json starts
      the real game headless on a copy and checks: no crash, and the progress either intact or recovered from the
      backup, with the damaged file kept aside as prefs.json.damaged.

The games are built first (Release) unless --no-build is given. Nothing is kept: each case runs in a fresh temporary
folder. Exit code 0 when every case passed, 1 otherwise.
"""

import argparse
import base64
import concurrent.futures
import json
import os
import random
import shutil
import signal
import subprocess
import sys
import tempfile
import threading
import time

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.dirname(HERE)
sys.path.insert(0, HERE)
import seal  # noqa: E402  (the sealed form, implemented independently of the game)

CHILD_PROJECT = os.path.join(ROOT, "tests", "Flipside.SaveCrash")
GAME_PROJECT = os.path.join(ROOT, "src", "Flipside.Desktop")


def built(project, name, configuration, build):
    if build:
        subprocess.run(["dotnet", "build", project, "-c", configuration, "-v", "q", "-nologo"], check=True,
                       stdout=subprocess.DEVNULL)
    path = os.path.join(project, "bin", configuration, "net10.0", name)
    if not os.path.exists(path):
        sys.exit(f"{path} is not built (run without --no-build)")
    return path


def read_store(folder):
    """The store as the game opens it: prefs.json when it reads as a JSON object of valid UTF-8, else the backup."""
    for name in ("prefs.json", "prefs.json.bak"):
        path = os.path.join(folder, name)
        try:
            with open(path, "rb") as f:
                prefs = json.loads(f.read().decode("utf-8"))
        except (OSError, UnicodeDecodeError, ValueError):
            continue
        if isinstance(prefs, dict):
            return name, prefs
    return None, {}


def open_record(text, secret):
    """The progress record of a sealed text, or None when it does not open."""
    if not isinstance(text, str) or not text.strip():
        return None
    try:
        plain = seal.open_sealed(base64.b64decode("".join(text.split()), validate=True), secret)
        record = json.loads(plain.decode("utf-8")) if plain is not None else None
    except (ValueError, UnicodeDecodeError):
        return None
    return record if isinstance(record, dict) else None


# --- kills -------------------------------------------------------------------------------------------------------

def kill_lane(child, folder, kills, seed, secret, results, lock):
    rng = random.Random(seed)
    stored = 0
    for k in range(kills):
        env = dict(os.environ)
        env.pop("FLIPSIDE_SAVE_PASSWORD", None)
        process = subprocess.Popen(["dotnet", child, folder], stdout=subprocess.PIPE, stderr=subprocess.DEVNULL,
                                   text=True, env=env, start_new_session=True)
        loaded, confirmed = None, 0
        first = process.stdout.readline().split()
        if first[:1] == ["loaded"]:
            loaded = int(first[1])

        # Read the confirmations while the child saves; kill it at a random moment.
        def reader():
            nonlocal confirmed
            for line in process.stdout:
                parts = line.split()
                if parts[:1] == ["saved"]:
                    confirmed = int(parts[1])

        thread = threading.Thread(target=reader, daemon=True)
        thread.start()
        time.sleep(rng.uniform(0, 0.25))
        alive = process.poll() is None
        os.killpg(process.pid, signal.SIGKILL)
        process.wait()
        thread.join()

        problems = []
        if not alive:
            problems.append(f"the child ended by itself with code {process.returncode}")
        if loaded is None:
            problems.append("the child never loaded")
        elif loaded < stored:
            problems.append(f"the start loaded run {loaded}, but run {stored} was stored")
        source, prefs = read_store(folder)
        record = open_record(prefs.get("data"), secret) if source else None
        now = 0
        if source is None:
            if stored > 0 or confirmed > 0:
                problems.append("neither prefs.json nor its backup reads")
        elif record is None:
            problems.append(f"the save in {source} does not open")
        else:
            now = record.get("RunCount", 0)
            if record.get("SoulsAvailable") != now * 3 or record.get("RegularRunDistance") != now * 7:
                problems.append(f"the record of run {now} is not consistent")
        newest = max(stored, confirmed)
        if now < newest:
            problems.append(f"progress went backwards: run {now} on disk after run {newest} was confirmed")
        with lock:
            results["kills"] += 1
            results["during_saves"] += 1 if confirmed > stored else 0
            results["from_backup"] += 1 if source == "prefs.json.bak" else 0
            results["highest"] = max(results["highest"], now)
            for p in problems:
                results["failures"].append(f"lane {seed} kill {k}: {p}")
        stored = max(now, stored)


def run_kills(args, secret):
    child = built(CHILD_PROJECT, "Flipside.SaveCrash.dll", "Release", not args.no_build)
    results = {"kills": 0, "during_saves": 0, "from_backup": 0, "highest": 0, "failures": []}
    lock = threading.Lock()
    base = tempfile.mkdtemp(prefix="flipside-kills-")
    started = time.time()
    try:
        per_lane = [args.n // args.lanes + (1 if i < args.n % args.lanes else 0) for i in range(args.lanes)]
        threads = [threading.Thread(target=kill_lane, args=(child, os.path.join(base, str(i)), per_lane[i],
                                                            args.seed + i, secret, results, lock))
                   for i in range(args.lanes)]
        for t in threads:
            t.start()
        for t in threads:
            t.join()
    finally:
        shutil.rmtree(base, ignore_errors=True)
    print(f"kills: {results['kills']} in {time.time() - started:.0f} s, {results['during_saves']} while a save was "
          f"being confirmed, {results['from_backup']} read from the backup, highest run stored "
          f"{results['highest']} (over {args.lanes} lanes); failures: {len(results['failures'])}")
    for f in results["failures"][:20]:
        print("  " + f)
    return not results["failures"]


# --- flips -------------------------------------------------------------------------------------------------------

def small_prefs(secret):
    older = {"RunCount": 5, "SoulsAvailable": 40, "RegularRunDistance": 900, "HasCompletedTutorial": True}
    newer = dict(older, RunCount=6, SoulsAvailable=55, RegularRunDistance=1100)

    def prefs(record):
        sealed = base64.b64encode(seal.seal(json.dumps(record, separators=(",", ":")).encode("utf-8"), secret))
        return json.dumps({"data": sealed.decode("ascii"), "SFX": 10, "Music": 10},
                          separators=(",", ":")).encode("utf-8")

    return prefs(newer), prefs(older)


def flip_case(game, current, backup, bit):
    folder = tempfile.mkdtemp(prefix="flipside-flip-")
    try:
        damaged = bytearray(current)
        damaged[bit // 8] ^= 1 << (bit % 8)
        damaged = bytes(damaged)
        with open(os.path.join(folder, "prefs.json"), "wb") as f:
            f.write(damaged)
        with open(os.path.join(folder, "prefs.json.bak"), "wb") as f:
            f.write(backup)
        env = dict(os.environ)
        env.pop("FLIPSIDE_SAVE_PASSWORD", None)
        run = subprocess.run(["dotnet", game, "--headless", "--frames", "2", "--report", "--data-dir", folder],
                             capture_output=True, text=True, env=env, timeout=120)
        problems = []
        if run.returncode != 0:
            problems.append(f"exit code {run.returncode}")
        if "   at " in run.stderr or "Unhandled" in run.stderr:
            problems.append("a stack trace on standard error")
        try:
            runs = json.loads(run.stdout.strip().splitlines()[-1])["runCount"]
        except (IndexError, ValueError, KeyError):
            runs = None
            problems.append("no report")
        aside = os.path.join(folder, "prefs.json.damaged")
        kept = os.path.exists(aside)
        if runs == 5:
            outcome = "backup"
            with open(aside if kept else os.devnull, "rb") as f:
                if f.read() != damaged:
                    problems.append("recovered from the backup, but the damaged file was not kept aside")
        elif runs == 6:
            outcome = "intact"
        else:
            problems.append(f"progress lost: run count {runs}")
            outcome = "lost"
        return bit, outcome, kept, problems
    finally:
        shutil.rmtree(folder, ignore_errors=True)


def run_flips(args, secret):
    game = built(GAME_PROJECT, "Flipside.Desktop.dll", "Release", not args.no_build)
    current, backup = small_prefs(secret)
    bits = range(len(current) * 8) if args.limit is None else range(min(args.limit, len(current) * 8))
    counts = {"intact": 0, "backup": 0, "lost": 0}
    failures = []
    started = time.time()
    with concurrent.futures.ThreadPoolExecutor(max_workers=args.jobs) as pool:
        for bit, outcome, kept, problems in pool.map(lambda b: flip_case(game, current, backup, b), bits):
            counts[outcome] += 1
            failures += [f"bit {bit} (byte {bit // 8} {chr(current[bit // 8])!r}): {p}" for p in problems]
    print(f"flips: {sum(counts.values())} single-bit flips of a {len(current)}-byte prefs.json in "
          f"{time.time() - started:.0f} s: {counts['intact']} intact, {counts['backup']} recovered from the backup "
          f"(damaged copy kept), {counts['lost']} lost; failures: {len(failures)}")
    for f in failures[:20]:
        print("  " + f)
    return not failures


def main():
    parser = argparse.ArgumentParser(description="Torture Flipside's saved progress.")
    sub = parser.add_subparsers(dest="mode", required=True)
    kills = sub.add_parser("kills", help="kill the game while it saves, N times")
    kills.add_argument("-n", type=int, default=1000, help="number of kills (default 1000)")
    kills.add_argument("--lanes", type=int, default=4, help="data folders tortured side by side (default 4)")
    kills.add_argument("--seed", type=int, default=20261224, help="seed of the kill moments")
    flips = sub.add_parser("flips", help="start the game on every single-bit flip of a small prefs.json")
    flips.add_argument("--jobs", type=int, default=6, help="games run side by side (default 6)")
    flips.add_argument("--limit", type=int, help="only the first LIMIT bits")
    for p in (kills, flips):
        p.add_argument("--no-build", action="store_true", help="use the games as they are built")
    args = parser.parse_args()
    secret = seal.password()
    ok = run_kills(args, secret) if args.mode == "kills" else run_flips(args, secret)
    sys.exit(0 if ok else 1)


if __name__ == "__main__":
    main()
