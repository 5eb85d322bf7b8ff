#!/usr/bin/env python3
"""Writes the level scene's level list and the level controller's allLevels from content/levels/levelNN.json.

Levels are played by position (level N is allLevels[N-1]); a number with no file yet gets a null there.
Run it after adding a level file: python3 tools/list-levels.py
"""
import os, re, sys

root = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
scene = os.path.join(root, "scenes", "Ingamenew-2db.scene.json")
numbers = sorted(int(m.group(1)) for f in os.listdir(os.path.join(root, "levels"))
                 if (m := re.fullmatch(r"level(\d\d)\.json", f)))
last = max(numbers)
text = open(scene, encoding="utf-8").read()

refs = ", ".join(f'"@/Levels/Level{n}"' if n in numbers else "null" for n in range(1, last + 1))
text, count = re.subn(r'"allLevels": \[[^\]]*\]', f'"allLevels": [{refs}]', text, flags=re.S)
if count != 1: sys.exit("allLevels not found once in the level scene")

lines = ",\n".join(f'        {{ "prefab": "levels/level{n:02d}", "name": "Level{n}", "active": false, "lazy": true }}' for n in numbers)
text, count = re.subn(r'(\{ "name": "Levels", "children": \[\n).*?(\n    \] \})',
                      lambda m: m.group(1) + lines + m.group(2), text, flags=re.S)
if count != 1: sys.exit("the Levels object not found once in the level scene")
open(scene, "w", encoding="utf-8").write(text)
print(f"{len(numbers)} levels listed, up to {last}")
