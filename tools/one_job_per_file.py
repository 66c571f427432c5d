#!/usr/bin/env python3
"""Lists the source files that hold more than one job.

A job is a public command (a type that implements ICommand), a public flow runner (implements
IFlowRunner) or a public widget (derives from Widget, directly or through another widget). A command
may share its file with its handler, a flow runner with its flow and a widget with its state: those
are not jobs of their own. A file breaks the rule when it holds two jobs or more.

    python3 tools/one_job_per_file.py [--types N] [ROOT ...]

ROOT defaults to src/. With --types N the script also lists every file that declares N top-level
types or more (a hint of files that gather unrelated types). Exits with 1 when a file breaks the
rule, so that it can run as a check.
"""

import argparse
import os
import re
import sys

KEYWORD = re.compile(r"\b(class|struct|interface|record|enum)\s+(?:(?:class|struct)\s+)?([A-Za-z_]\w*)")
COMMENT = re.compile(r"//[^\n]*|/\*.*?\*/", re.S)
STRING = re.compile(r'@"(?:[^"]|"")*"|"(?:\\.|[^"\\\n])*"|\'(?:\\.|[^\'\\\n])+\'')


def strip(text):
    """Blanks out comments and string literals, keeping offsets and line breaks."""
    def blank(m):
        return re.sub(r"[^\n]", " ", m.group(0))
    text = STRING.sub(blank, text)
    return COMMENT.sub(blank, text)


def base_names(text, start):
    """Reads the base list after a type's name (and its type parameters and primary constructor)."""
    depth = 0
    i = start
    colon = None
    while i < len(text):
        c = text[i]
        if c in "(<[":
            depth += 1
        elif c in ")>]":
            depth -= 1
        elif depth == 0 and c in "{;":
            break
        elif depth == 0 and c == ":" and colon is None:
            colon = i
        elif depth == 0 and text.startswith("where", i) and colon is not None and not text[i - 1].isalnum():
            break
        i += 1
    if colon is None:
        return []
    bases, depth, cur = [], 0, ""
    for c in text[colon + 1:i]:
        if c in "(<[":
            depth += 1
        elif c in ")>]":
            depth -= 1
        if depth == 0 and c == ",":
            bases.append(cur)
            cur = ""
        else:
            cur += c
    bases.append(cur)
    names = []
    for b in bases:
        b = re.sub(r"\s+", "", b)
        b = re.sub(r"[<(].*", "", b)
        if b:
            names.append(b.split(".")[-1])
    return names


def scan(path):
    text = strip(open(path, encoding="utf-8").read())
    types = []
    # Types of a file-scoped namespace sit at brace depth 0, those of a namespace block at depth 1.
    top_depth = 0 if re.search(r"^\s*namespace\s+[\w.]+\s*;", text, re.M) or "namespace" not in text else 1
    depth = 0
    last = 0
    for m in KEYWORD.finditer(text):
        depth += text.count("{", last, m.start()) - text.count("}", last, m.start())
        last = m.start()
        line_start = text.rfind("\n", 0, m.start()) + 1
        prefix = text[line_start:m.start()]
        if re.search(r"[=(,.<]|\bnew\b|\bwhere\b", prefix):
            continue
        kind, name = m.group(1), m.group(2)
        after = m.end()
        types.append({
            "name": name,
            "kind": kind,
            "public": re.search(r"\bpublic\b", prefix) is not None,
            # An abstract widget or runner is a base that jobs build on, not a job of its own.
            "abstract": re.search(r"\babstract\b", prefix) is not None,
            "top": depth == top_depth,
            "bases": [] if kind == "enum" else base_names(text, after),
            "file": path,
        })
    return types


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("roots", nargs="*", default=["src"])
    parser.add_argument("--types", type=int, default=0)
    args = parser.parse_args()

    files = []
    for root in args.roots:
        for d, dirs, names in os.walk(root):
            dirs[:] = [x for x in dirs if x not in ("bin", "obj")]
            files += [os.path.join(d, n) for n in names if n.endswith(".cs")]
    files.sort()

    by_file = {f: scan(f) for f in files}
    bases = {}
    for ts in by_file.values():
        for t in ts:
            bases.setdefault(t["name"], set()).update(t["bases"])

    def derives(name, target, seen=None):
        seen = seen or set()
        for b in bases.get(name, ()):
            if b == target or (b not in seen and (seen.add(b) or derives(b, target, seen))):
                return True
        return False

    def job(t):
        if not t["public"] or t["abstract"] or t["kind"] in ("interface", "enum"):
            return None
        if derives(t["name"], "ICommand"):
            return "command"
        if derives(t["name"], "IFlowRunner"):
            return "flow runner"
        if derives(t["name"], "Widget"):
            return "widget"
        return None

    broken = 0
    for f, ts in by_file.items():
        jobs = [(job(t), t["name"]) for t in ts if job(t)]
        if len(jobs) > 1:
            broken += 1
            print(f"{f}: {len(jobs)} jobs: " + ", ".join(f"{n} ({k})" for k, n in jobs))
    if args.types:
        for f, ts in by_file.items():
            top = [t["name"] for t in ts if t["top"]]
            if len(top) >= args.types:
                print(f"{f}: {len(top)} types: " + ", ".join(top))
    print(f"{broken} file(s) hold more than one command, flow runner or widget", file=sys.stderr)
    return 1 if broken else 0


if __name__ == "__main__":
    sys.exit(main())
