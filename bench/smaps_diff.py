#!/usr/bin/env python3
"""Where resident memory moved between two copies of /proc/PID/smaps (bench/hold_memory.sh keeps them):
resident kB by kind of mapping, before, after and the change, largest changes first. Anonymous mappings
are told apart by size, since the collector's regions, glibc's arenas and blocks with a mapping of their
own look alike otherwise.
    python3 bench/smaps_diff.py BEFORE.smaps AFTER.smaps [rows=25]
"""
import os
import re
import sys

HEADER = re.compile(r"^([0-9a-f]+)-([0-9a-f]+) \S+ \S+ \S+ \S+\s*(.*)$")


def kind(name, size_kb):
    if name == "":
        # Sizes group what allocates them: glibc arenas reserve 64 MB, the collector's regions are 4 MB
        # or more, a block of its own is anything else.
        if size_kb == 65536 or size_kb == 65532:
            return "anon 64 MB reservation (glibc arena)"
        bucket = 1 << max(0, (size_kb - 1).bit_length())
        return f"anon <= {bucket} kB"
    if name.startswith("["):
        return name
    return os.path.basename(name.replace(" (deleted)", "")) + (" (deleted)" if name.endswith("(deleted)") else "")


def read(path):
    totals = {}
    current = None
    with open(path) as f:
        for line in f:
            m = HEADER.match(line)
            if m:
                size_kb = (int(m.group(2), 16) - int(m.group(1), 16)) // 1024
                current = kind(m.group(3).strip(), size_kb)
                continue
            if line.startswith("Rss:") and current is not None:
                totals[current] = totals.get(current, 0) + int(line.split()[1])
    return totals


def main():
    before, after = read(sys.argv[1]), read(sys.argv[2])
    rows = int(sys.argv[3]) if len(sys.argv) > 3 else 25
    names = sorted(set(before) | set(after), key=lambda k: -abs(after.get(k, 0) - before.get(k, 0)))
    print(f"{'mapping':48} {'before kB':>10} {'after kB':>10} {'change':>8}")
    for name in names[:rows]:
        b, a = before.get(name, 0), after.get(name, 0)
        print(f"{name[:48]:48} {b:10d} {a:10d} {a - b:+8d}")
    tb, ta = sum(before.values()), sum(after.values())
    print(f"{'all':48} {tb:10d} {ta:10d} {ta - tb:+8d}")


if __name__ == "__main__":
    main()
