#!/usr/bin/env python3
"""Where a running process's resident memory is, from /proc/PID/smaps, by kind of mapping.

    python3 bench/resident-map.py PID

Anonymous mappings are told apart by their shape: glibc's thread arenas are 64 MiB-aligned
reservations, thread stacks sit right above a small guard mapping, executable ones that are
not the runtime's double-mapped code are the GL driver's compiled shaders. What is left
("anonymous, other") is the managed heap's regions and blocks the C library mapped on its own
(large allocations, such as the driver's textures); the runtime's counters
(dotnet-counters) and malloc_stats() split those further.
"""
import collections
import os
import re
import sys

HEAP_MAX = 64 << 20
HEADER = re.compile(r'^([0-9a-f]+)-([0-9a-f]+) (\S+) \S+ \S+ \d+\s*(.*)$')


def read_maps(pid):
    maps, current = [], None
    with open(f'/proc/{pid}/smaps') as f:
        for line in f:
            m = HEADER.match(line)
            if m:
                current = dict(start=int(m[1], 16), end=int(m[2], 16), perm=m[3], name=m[4].strip(), rss=0)
                maps.append(current)
            elif line.startswith('Rss:'):
                current['rss'] = int(line.split()[1])
    return maps


def kind(maps, i):
    m = maps[i]
    name, perm, size = m['name'], m['perm'], m['end'] - m['start']
    if name.startswith('/memfd:doublemapper'):
        return 'runtime: JIT code and stubs'
    if name.startswith('/'):
        base = os.path.basename(name.split(' ')[0])
        if base.endswith('.dll'):
            return 'managed assemblies (.dll)'
        for prefix in ('libLLVM', 'swrast_dri', 'libcoreclr', 'libclrjit', 'libraylib'):
            if base.startswith(prefix):
                return 'library ' + base
        return 'other libraries and files'
    if name == '[heap]':
        return 'C heap: main arena'
    if name.startswith('['):
        return name
    prev = maps[i - 1] if i else None
    if 'x' in perm:
        return 'anonymous, executable (GL driver shaders)'
    if perm.startswith('rw') and m['start'] % HEAP_MAX == 0 and size <= HEAP_MAX:
        return 'C heap: thread arenas'
    if (perm.startswith('rw') and prev and prev['perm'].startswith('---') and prev['end'] == m['start']
            and prev['end'] - prev['start'] <= 65536 and size <= 16 << 20):
        return 'thread stacks'
    return 'anonymous, other (managed heap, large C blocks)'


def main():
    pid = sys.argv[1]
    maps = read_maps(pid)
    groups = collections.defaultdict(lambda: [0, 0])
    for i, m in enumerate(maps):
        g = groups[kind(maps, i)]
        g[0] += m['rss']
        g[1] += 1
    total = sum(g[0] for g in groups.values())
    for k, (rss, count) in sorted(groups.items(), key=lambda x: -x[1][0]):
        if rss >= 512:
            print(f'{rss / 1024:8.1f} MB  {count:5d} mappings  {k}')
    threads = len(os.listdir(f'/proc/{pid}/task'))
    print(f'{total / 1024:8.1f} MB  resident in all; {threads} threads')


if __name__ == '__main__':
    main()
