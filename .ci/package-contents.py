"""Checks what a player's package holds: one top folder named as the archive, the program, its
data, the fonts and their licence, the icon, the readme, and no debug files. Prints its size.
Usage: package-contents.py ARCHIVE MAX_MB (0: no size limit)."""
import os, sys, tarfile, zipfile

path, limit = sys.argv[1], float(sys.argv[2])
name = os.path.basename(path)
for ext in (".tar.gz", ".zip"):
    if name.endswith(ext):
        top = name[: -len(ext)]
rid = top.split("-", 3)[-1]

if path.endswith(".tar.gz"):
    with tarfile.open(path) as t:
        entries = {m.name.rstrip("/"): (m.mode & 0o111 != 0 and m.isfile()) for m in t.getmembers()}
else:
    with zipfile.ZipFile(path) as z:
        entries = {i.filename.rstrip("/"): bool((i.external_attr >> 16) & 0o111) and not i.is_dir() for i in z.infolist()}

problems = []
outside = sorted(e for e in entries if e != top and not e.startswith(top + "/"))
if outside:
    problems.append(f"entries outside the folder {top}/: {outside[:3]}")

if rid.startswith("osx"):
    app = f"{top}/Merge Battery.app/Contents"
    program, data = f"{app}/MacOS/MergeBattery", f"{app}/Resources"
    needed = [f"{app}/Info.plist", f"{data}/merge-battery.icns"]
elif rid.startswith("win"):
    program, data = f"{top}/MergeBattery.exe", top
    needed = [f"{top}/merge-battery.ico"]
else:
    program, data = f"{top}/MergeBattery", top
    needed = [f"{top}/merge-battery.png", f"{top}/merge-battery.desktop"]
needed += [program, f"{top}/README.txt", f"{data}/Fonts/DejaVuSans-Bold.ttf", f"{data}/Fonts/DejaVuSans.ttf",
           f"{data}/Fonts/LICENSE.txt", f"{data}/Content/Data/match.json", f"{data}/Content/Data/levels"]
problems += [f"missing {n}" for n in needed if n not in entries]
if not rid.startswith("win") and program in entries and not entries[program]:
    problems.append(f"{program} is not executable")
debug = sorted(e for e in entries if e.endswith((".pdb", ".dbg")) or ".dSYM" in e)
if debug:
    problems.append(f"debug files: {debug[:3]}")
tools = sorted(e for e in entries if e.rsplit("/", 1)[-1].startswith(("libSkiaSharp", "libHarfBuzzSharp")))
if tools:
    problems.append(f"the developer tools' native drawing library: {tools[:3]}")

mb = os.path.getsize(path) / 1048576
print(f"package: {name}: {mb:.1f} MB, {len(entries)} entries")
if limit > 0 and mb > limit:
    problems.append(f"{mb:.1f} MB, over the {limit:.0f} MB a download may take")
for p in problems:
    print(f"package: {name}: {p}", file=sys.stderr)
sys.exit(1 if problems else 0)
