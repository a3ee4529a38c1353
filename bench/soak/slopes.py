#!/usr/bin/env python3
"""Reads memory-run.sh's files: each kind at two minutes, its growth between them and its least-squares slope
over that stretch (MiB a minute), and the CPU the game used over it.

  slopes.py RUN.tsv [FROM TO]     (default: minute 60 to the last, at most 120)
"""
import sys


def main():
    path = sys.argv[1]
    rows = [line.rstrip("\n").split("\t") for line in open(path)]
    head, data = rows[0], [[float(x) for x in r] for r in rows[1:] if len(r) == len(rows[0])]
    last = int(data[-1][0])
    lo = int(sys.argv[2]) if len(sys.argv) > 2 else min(60, last)
    hi = int(sys.argv[3]) if len(sys.argv) > 3 else min(120, last)
    span = [r for r in data if lo <= r[0] <= hi]
    if len(span) < 2:
        sys.exit(f"{path}: fewer than two samples between minute {lo} and {hi} (last {last})")
    a, b = span[0], span[-1]
    cpu = 100 * (b[2] - a[2]) / ((b[0] - a[0]) * 60)
    loads = [r[1] for r in span]
    print(f"{path}: minutes {int(a[0])} to {int(b[0])}, CPU {cpu:.1f} % of a core, load average {min(loads):.0f} to {max(loads):.0f}")
    print(f"{'kind':<14}{'at ' + str(int(a[0])):>10}{'at ' + str(int(b[0])):>10}{'growth':>10}{'MiB/min':>10}")
    n = len(span)
    xs = [r[0] for r in span]
    mx = sum(xs) / n
    for i, name in enumerate(head[3:], start=3):
        ys = [r[i] for r in span]
        my = sum(ys) / n
        slope = sum((x - mx) * (y - my) for x, y in zip(xs, ys)) / sum((x - mx) ** 2 for x in xs)
        print(f"{name:<14}{a[i]:>10.1f}{b[i]:>10.1f}{b[i] - a[i]:>+10.1f}{slope:>+10.3f}")


main()
