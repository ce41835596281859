#!/usr/bin/env python3
"""Kills the game with SIGKILL at random moments of play and checks the progress it leaves.

Each round starts a headless bot run that continues from the saved level, lets it play for a random
time (saves happen at every win, several a second), kills it with -9 and reads the data folder as
the game would: the progress file, else its backup, else the unfinished temporary file. Counted:

  unreadable   the progress file itself is not a whole settings file (must be 0)
  unrecoverable not even the backup or the temporary file holds the progress (must be 0)
  behind       the progress is behind a win the game had already reported as saved (must be 0)

Usage: kill-test.py PATH/FlingHand.dll [--rounds 1000] [--workers 4] [--out DIR] [--seed N]
Not part of CI: a thousand rounds take several minutes.
"""
import argparse
import json
import os
import random
import re
import shutil
import signal
import subprocess
import sys
import tempfile
import threading
import time

WIN = re.compile(r'^\[bot\] level (\d+) .*: WIN ')


def read_values(path):
    """The 'values' object of a settings file, or None when it is not a whole settings file."""
    try:
        with open(path, 'rb') as f:
            data = f.read()
    except OSError:
        return None
    if data.startswith(b'\xef\xbb\xbf'):
        data = data[3:]
    try:
        doc = json.loads(data.decode('utf-8'))
    except (ValueError, UnicodeDecodeError):
        return None
    if not isinstance(doc, dict) or not isinstance(doc.get('values'), dict):
        return None
    return doc['values']


def level_index(values):
    v = values.get('levelIndex')
    if isinstance(v, dict) and isinstance(v.get('i'), int):
        return v['i']
    return 0


class Worker:
    def __init__(self, dll, folder, rng, stats, lock):
        self.dll, self.folder, self.rng, self.stats, self.lock = dll, folder, rng, stats, lock
        os.makedirs(folder, exist_ok=True)

    def saved_progress(self):
        main = os.path.join(self.folder, 'settings.json')
        if not os.path.exists(main):
            return 'missing', 0
        for name, kind in (('settings.json', 'main'), ('settings.json.bak', 'backup'), ('settings.json.tmp', 'temporary')):
            values = read_values(os.path.join(self.folder, name))
            if values is not None:
                return kind, level_index(values)
        return 'none', -1

    def round(self, number):
        kind, before = self.saved_progress()
        first = before + 1
        args = ['dotnet', self.dll, '--headless', '--bot', '--levels', f'{first}-100000',
                '--seed', str(number), '--data-dir', self.folder]
        proc = subprocess.Popen(args, stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, bufsize=1)
        last_win = [before]

        def read():
            for line in proc.stdout:
                m = WIN.match(line)
                if m:
                    last_win[0] = max(last_win[0], int(m.group(1)))

        reader = threading.Thread(target=read, daemon=True)
        reader.start()
        time.sleep(self.rng.uniform(0.3, 3.5))
        seen = last_win[0]  # wins reported before the kill
        proc.send_signal(signal.SIGKILL)
        proc.wait()
        reader.join(timeout=5)

        main_values = read_values(os.path.join(self.folder, 'settings.json'))
        kind, after = self.saved_progress()
        with self.lock:
            s = self.stats
            s['rounds'] += 1
            s['wins_seen'] += max(0, seen - before)
            if os.path.exists(os.path.join(self.folder, 'settings.json')) and main_values is None:
                s['unreadable'] += 1
            if kind == 'none':
                s['unrecoverable'] += 1
            if after < seen:
                s['behind'] += 1
                s['behind_examples'].append((self.folder, number, seen, after, kind))
            s['from_' + kind] = s.get('from_' + kind, 0) + 1


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument('dll')
    ap.add_argument('--rounds', type=int, default=1000)
    ap.add_argument('--workers', type=int, default=4)
    ap.add_argument('--out', default=None)
    ap.add_argument('--seed', type=int, default=1)
    a = ap.parse_args()
    out = a.out or tempfile.mkdtemp(prefix='fh-kill-')
    stats = {'rounds': 0, 'wins_seen': 0, 'unreadable': 0, 'unrecoverable': 0, 'behind': 0, 'behind_examples': []}
    lock = threading.Lock()
    workers = [Worker(os.path.abspath(a.dll), os.path.join(out, f'w{i}'), random.Random(a.seed * 100 + i), stats, lock)
               for i in range(a.workers)]
    counter = iter(range(a.rounds))
    counter_lock = threading.Lock()
    started = time.time()

    def run(w):
        while True:
            with counter_lock:
                n = next(counter, None)
            if n is None:
                return
            w.round(n)
            if stats['rounds'] % 50 == 0:
                print(f"{stats['rounds']} rounds, {time.time() - started:.0f} s", flush=True)

    threads = [threading.Thread(target=run, args=(w,)) for w in workers]
    for t in threads:
        t.start()
    for t in threads:
        t.join()

    final = {w.folder: w.saved_progress() for w in workers}
    print(f"rounds: {stats['rounds']} kills in {time.time() - started:.0f} s")
    print(f"wins reported before a kill: {stats['wins_seen']}")
    print(f"progress read from: " + ", ".join(f"{k[5:]} {v}" for k, v in sorted(stats.items()) if k.startswith('from_')))
    print(f"unreadable progress files: {stats['unreadable']}")
    print(f"unrecoverable progress: {stats['unrecoverable']}")
    print(f"progress behind the last reported save: {stats['behind']}")
    for ex in stats['behind_examples'][:10]:
        print(f"  behind: {ex}")
    for folder, (kind, level) in final.items():
        print(f"  {folder}: level index {level} ({kind})")
    if a.out is None:
        shutil.rmtree(out, ignore_errors=True)
    return 0 if stats['unreadable'] == 0 and stats['unrecoverable'] == 0 and stats['behind'] == 0 else 1


if __name__ == '__main__':
    sys.exit(main())
