#!/usr/bin/env python3
"""Splits a process's resident memory (/proc/PID/smaps, Rss) into kinds, in MiB, one tab-separated line.

Kinds: code of the runtime (coreclr, the JIT, the framework's and the game's assemblies), of Mesa, of LLVM, of
the game's native libraries (Raylib, Skia, HarfBuzz, SQLite), other files; JIT code (the runtime's double-mapped
code heap, /memfd:doublemapper); the C heap's main arena ([heap]); glibc's thread arenas (anonymous memory in
64 MiB-aligned heaps); the managed heap (the GC's reserved range: adjacent anonymous mappings adding up to more
than 16 GiB); stacks and other anonymous memory.

  smaps_split.py [--gc] PID          one line of figures
  smaps_split.py [--gc] --header     the column names
"""
import re
import sys

KINDS = ["rss", "code_runtime", "code_mesa", "code_llvm", "code_native", "code_other", "jit", "c_heap",
         "arenas", "managed", "stacks", "anon_other"]
# With --gc (what memory-run.sh passes): "managed" is the GC's regions alone, from the start of its reserved range
# up to the range's reserved rest, and what the kernel placed right above that range (the GC's bookkeeping, other
# memory of the runtime) is "runtime_other". Without it (files of earlier runs), both count as "managed".
GC_KINDS = KINDS + ["runtime_other"]
ARENA = 64 << 20


def kind_of_file(path):
    name = path.rsplit("/", 1)[-1]
    if "doublemapper" in path:
        return "jit"
    if "libLLVM" in name:
        return "code_llvm"
    if re.search(r"libgallium|_dri\.so|libGL|libEGL|libglapi|libdrm|libxshmfence|libgbm|mesa", name):
        return "code_mesa"
    if re.search(r"libcoreclr|libclrjit|libhostfxr|libhostpolicy|libSystem\.|\.dll$|libclrgc|libmscordaccore", name):
        return "code_runtime"
    if re.search(r"libraylib|libSkiaSharp|libHarfBuzzSharp|libe_sqlite3|libsqlite", name):
        return "code_native"
    return "code_other"


def split(pid, gc=False):
    maps = []  # (start, end, perms, path, rss_kb)
    with open(f"/proc/{pid}/smaps") as f:
        cur = None
        for line in f:
            head = re.match(r"^([0-9a-f]+)-([0-9a-f]+) (\S+) \S+ \S+ \S+\s*(.*)$", line)
            if head:
                cur = [int(head.group(1), 16), int(head.group(2), 16), head.group(3), head.group(4).strip(), 0]
                maps.append(cur)
            elif line.startswith("Rss:") and cur is not None:
                cur[4] = int(line.split()[1])
    out = dict.fromkeys(GC_KINDS, 0.0)
    anon = [m for m in maps if m[3] == ""]
    # Runs of adjacent anonymous mappings: the GC's reservation is one huge run, a glibc arena one 64 MiB run.
    groups, run = [], []
    for m in anon:
        if run and run[-1][1] == m[0]:
            run.append(m)
        else:
            if run:
                groups.append(run)
            run = [m]
    if run:
        groups.append(run)
    rest = []
    for g in groups:
        if g[-1][1] - g[0][0] > (16 << 30):
            reserved = max(range(len(g)), key=lambda i: g[i][1] - g[i][0])
            out["managed"] += sum(m[4] for m in (g[:reserved + 1] if gc else g))
            out["runtime_other"] += sum(m[4] for m in g[reserved + 1:]) if gc else 0
        else:
            rest.extend(g)
    # glibc's thread arenas: 64 MiB blocks, aligned, that begin with the arena's used (rw) part and end in its
    # reserved (---) rest; neighbouring arenas touch, so each block is looked at by itself.
    starts = {m[0]: m for m in rest}
    ends = {m[1]: m for m in rest}
    arena_blocks = {b for b, m in starts.items() if b % ARENA == 0 and m[2].startswith("rw")
                    and b + ARENA in ends and ends[b + ARENA][2].startswith("---")}
    for m in rest:
        if (m[0] - m[0] % ARENA) in arena_blocks and m[1] <= (m[0] - m[0] % ARENA) + ARENA:
            out["arenas"] += m[4]
        elif m[2].startswith("---"):
            continue
        elif m[0] in ends and ends[m[0]][2].startswith("---") and ends[m[0]][1] - ends[m[0]][0] <= (64 << 10):
            # A thread's stack lies right above its guard page.
            out["stacks"] += m[4]
        else:
            out["anon_other"] += m[4]
    for m in maps:
        path = m[3]
        if path == "":
            continue
        if path == "[heap]":
            out["c_heap"] += m[4]
        elif path.startswith("[stack"):
            out["stacks"] += m[4]
        elif path.startswith("["):
            out["anon_other"] += m[4]
        else:
            out[kind_of_file(path)] += m[4]
    out["rss"] = sum(m[4] for m in maps)
    return {k: v / 1024.0 for k, v in out.items()}


if __name__ == "__main__":
    gc = "--gc" in sys.argv
    args = [a for a in sys.argv[1:] if a != "--gc"]
    kinds = GC_KINDS if gc else KINDS
    if args[0] == "--header":
        print("\t".join(kinds))
    else:
        fig = split(args[0], gc)
        print("\t".join(f"{fig[k]:.1f}" for k in kinds))
