#!/usr/bin/env python3
"""Renames test methods to the one naming style of the tests: Words_of_a_sentence.

The first word starts with a capital, the words after it are lower case, and code identifiers
(QRewardView, PingPong, b_Show, f_IsLock, SetParent) keep their spelling. PascalCase names are split
into words; identifiers are recognised from the code itself (every name written in src/ and in the
tests' helpers), so the script can run again on tests that arrive later.

    python3 tools/naming/test_names.py            # lists what would change
    python3 tools/naming/test_names.py --write    # renames the methods in place
    python3 tools/naming/test_names.py --check    # exit 1 when a test name is off the style

Only the method names of [Fact]/[Theory] tests change, and only on their declaration line. Beside
this file: keep.txt (words spelled as given whatever their case in a name, such as iOS), words.txt (identifiers that read as plain
words inside a sentence), overrides.txt (whole names chosen by hand: "Old_or_new_name Chosen_name").
"""

import argparse
import pathlib
import re
import sys

ROOT = pathlib.Path(__file__).resolve().parents[2]
HERE = pathlib.Path(__file__).resolve().parent

TEST_ATTRIBUTE = re.compile(r"^\s*\[(?:[A-Za-z]*Fact|[A-Za-z]*Theory)\b")
DECLARATION = re.compile(r"^(\s*public\s+(?:async\s+)?(?:void|Task|ValueTask)\s+)([A-Za-z_][A-Za-z0-9_]*)(\s*\()")
IDENTIFIER = re.compile(r"[A-Za-z_][A-Za-z0-9_]*")
# One word of a PascalCase name: an acronym (URL in OpensTheURL), a capitalised or lower-case word, a number.
HUMP = re.compile(r"[A-Z]+(?![a-z])|[A-Z]?[a-z]+|[0-9]+")
COMMENT = re.compile(r"//[^\n]*|/\*.*?\*/", re.S)


def read_list(name):
    path = HERE / name
    if not path.exists():
        return []
    lines = (line.split("#", 1)[0].strip() for line in path.read_text(encoding="utf-8").splitlines())
    return [line for line in lines if line]


def source_files(folder):
    for path in sorted((ROOT / folder).rglob("*.cs")):
        parts = path.relative_to(ROOT).parts
        if "obj" not in parts and "bin" not in parts:
            yield path


def test_methods(path):
    """(line index, name) of every test method declared in the file."""
    pending = False
    for i, line in enumerate(path.read_text(encoding="utf-8").splitlines(keepends=True)):
        stripped = line.strip()
        if TEST_ATTRIBUTE.match(line):
            pending = True
            continue
        match = DECLARATION.match(line)
        if match and pending:
            yield i, match.group(2)
        if stripped and not stripped.startswith("["):
            pending = False


def known_identifiers(test_names):
    """Every name written in the code (comments left out), less the test names themselves."""
    names = set()
    for folder in ("src", "tests"):
        for path in source_files(folder):
            names.update(IDENTIFIER.findall(COMMENT.sub("", path.read_text(encoding="utf-8"))))
    names -= test_names
    names -= set(read_list("words.txt"))
    return names


def is_plain_word(word):
    return word.islower() or word.isdigit() or (word[:1].islower() and word[1:].isalnum() and word[1:].islower())


def is_distinctive(name, keep):
    """An identifier recognisable inside a sentence: more than one word, a prefix, an acronym, or a kept word."""
    if name.lower() in keep:
        return True
    if "_" in name:
        return True
    if len(HUMP.findall(name)) > 1:
        return True
    return len(name) > 1 and name.isupper()


def split_pascal(segment, known, keep):
    """Words of one PascalCase segment; runs of words that spell a known identifier stay as one word."""
    humps = HUMP.findall(segment)
    if "".join(humps) != segment:
        return [segment]
    words = []
    i = 0
    while i < len(humps):
        for j in range(len(humps), i, -1):
            candidate = "".join(humps[i:j])
            if candidate.lower() in keep:
                words.append((keep[candidate.lower()], True))
                i = j
                break
            if candidate in known and is_distinctive(candidate, keep):
                words.append((candidate, True))
                i = j
                break
        else:
            hump = humps[i]
            # An acronym stays in capitals; the single letter "A" is the article.
            words.append((hump, len(hump) > 1 and hump.isupper()))
            i += 1
    return words


def sentence(name, known, keep):
    """The name in the sentence style."""
    segments = [s for s in name.split("_")]
    if any(s == "" for s in segments):
        # A leading, trailing or double underscore is spelled on purpose; leave the name alone.
        return name
    # Join the segments that spell an identifier with underscores (f_IsLock, b_Show, C_Menu).
    joined = []
    i = 0
    while i < len(segments):
        for j in range(len(segments), i + 1, -1):
            candidate = "_".join(segments[i:j])
            if candidate in known:
                joined.append(candidate)
                i = j
                break
        else:
            joined.append(segments[i])
            i += 1
    words = []
    sentence_form = len(joined) > 1
    for index, segment in enumerate(joined):
        if segment.lower() in keep:
            words.append((keep[segment.lower()], True))
        elif "_" in segment:
            words.append((segment, True))
        elif is_plain_word(segment):
            words.append((segment, False))
        elif sentence_form and segment in known and (index > 0 or is_distinctive(segment, keep)):
            # A capitalised word inside a sentence name was written as an identifier (Init, Drag, String).
            words.append((segment, True))
        else:
            words.extend(split_pascal(segment, known, keep))
    out = []
    for index, (word, kept) in enumerate(words):
        if kept:
            out.append(word)
        elif index == 0:
            out.append(word[:1].upper() + word[1:].lower())
        else:
            out.append(word.lower())
    return "_".join(out)


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--write", action="store_true", help="rename in place")
    parser.add_argument("--check", action="store_true", help="exit 1 when a name is off the style")
    parser.add_argument("folders", nargs="*", default=["tests"], help="folders to look at (default: tests)")
    args = parser.parse_args()

    files = [p for folder in args.folders for p in source_files(folder)]
    found = {path: list(test_methods(path)) for path in files}
    all_names = {name for methods in found.values() for _, name in methods}
    known = known_identifiers(all_names)
    keep = {word.lower(): word for word in read_list("keep.txt")}
    overrides = dict(line.split() for line in read_list("overrides.txt"))

    changes = 0
    problems = 0
    for path, methods in found.items():
        if not methods:
            continue
        text = path.read_text(encoding="utf-8")
        members = set(IDENTIFIER.findall(text))
        lines = text.splitlines(keepends=True)
        taken = {name for _, name in methods}
        renamed = {}
        for index, name in methods:
            new = overrides.get(name) or sentence(name, known, keep)
            new = overrides.get(new, new)
            if new == name:
                continue
            if new in taken or new in members or new in renamed.values():
                print(f"{path.relative_to(ROOT)}: {name} -> {new} clashes with a name in the file; left alone", file=sys.stderr)
                problems += 1
                continue
            renamed[name] = new
            lines[index] = DECLARATION.sub(lambda m: m.group(1) + new + m.group(3), lines[index], count=1)
            print(f"{path.relative_to(ROOT)}: {name} -> {new}")
            changes += 1
        if args.write and renamed:
            path.write_text("".join(lines), encoding="utf-8")
    print(f"{changes} test names {'renamed' if args.write else 'to rename'}, {problems} left alone", file=sys.stderr)
    if args.check and (changes or problems):
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
