#!/usr/bin/env python3
"""Writes the licence notices of everything a release ships for one runtime.

    notices.py PROJECT_ASSETS_JSON RID TEXTS_DIR OUT_DIR

Reads the restore's project.assets.json: every package that puts code or a native library into the RID's build, and
the runtime packs a self-contained build copies. Each package's own licence and notice files are copied; a package
that names its licence only by an SPDX expression gets the standard text from TEXTS_DIR (one file per expression).
NOTICES.txt lists them all. A package whose licence has no text here stops the release: nothing ships unlisted.
"""
import json
import os
import re
import shutil
import sys
import xml.etree.ElementTree as ET

NOTICE_FILE = re.compile(r"^(licen[cs]e|third-party-notices|notice|notices)(\.[a-z]+)?$", re.I)


def nuspec_facts(folder):
    for name in os.listdir(folder):
        if name.endswith(".nuspec"):
            root = ET.parse(os.path.join(folder, name)).getroot()
            meta = next(e for e in root if e.tag.endswith("metadata"))
            facts = {e.tag.split("}")[-1]: (e.text or "").strip() for e in meta}
            return facts
    return {}


def ships(entry):
    for kind in ("runtime", "native"):
        for path in entry.get(kind, {}):
            if not path.endswith("/_._"):
                return True
    return False


def main():
    assets_path, rid, texts, out = sys.argv[1:5]
    assets = json.load(open(assets_path))
    roots = list(assets["packageFolders"].keys())
    framework = next(iter(assets["project"]["frameworks"]))
    target = assets["targets"].get(f"{framework}/{rid}")
    if target is None:
        sys.exit(f"notices.py: {assets_path} has no restore for {rid}")

    packages = []
    for key, entry in sorted(target.items(), key=lambda kv: kv[0].lower()):
        if entry.get("type") == "package" and ships(entry):
            name, version = key.split("/")
            packages.append((name, version, assets["libraries"][key]["path"]))
    for dep in assets["project"]["frameworks"][framework].get("downloadDependencies", []):
        if dep["name"].endswith(f".Runtime.{rid}"):
            version = dep["version"].strip("[]").split(",")[0].strip()
            packages.append((dep["name"], version, f"{dep['name'].lower()}/{version}"))

    os.makedirs(out, exist_ok=True)
    used_texts = set()
    lines = []
    for name, version, rel in packages:
        folder = next((os.path.join(r, rel) for r in roots if os.path.isdir(os.path.join(r, rel))), None)
        if folder is None:
            sys.exit(f"notices.py: package folder of {name} {version} not found")
        facts = nuspec_facts(folder)
        licence = facts.get("license", "") or facts.get("licenseUrl", "")
        own = []
        # Notices sit at the package's top or in a top-level Notices folder.
        places = [folder] + [os.path.join(folder, d) for d in os.listdir(folder)
                             if d.lower() == "notices" and os.path.isdir(os.path.join(folder, d))]
        for place in places:
            for f in sorted(os.listdir(place)):
                if NOTICE_FILE.match(f) and os.path.isfile(os.path.join(place, f)):
                    target_name = f"{name}-{f}"
                    shutil.copyfile(os.path.join(place, f), os.path.join(out, target_name))
                    own.append(target_name)
        if not own:
            text = os.path.join(texts, f"{licence}.txt")
            if not os.path.isfile(text):
                sys.exit(f"notices.py: {name} {version} is under '{licence}', which has no text in {texts}: add the licence's text there as {licence}.txt")
            used_texts.add(licence)
            own.append(f"{licence}.txt")
        lines.append(f"{name} {version}\n    licence: {licence}\n    {facts.get('copyright', '') or 'by ' + facts.get('authors', '')}\n"
                     f"    text: {', '.join(own)}\n")
        if name == "Raylib-cs":
            # The package carries raylib's native library, which has its own licence and bundled code.
            used_texts.add("raylib")
            lines.append("raylib (native library shipped inside Raylib-cs)\n    licence: Zlib\n"
                         "    Copyright (c) 2013-2024 Ramon Santamaria (@raysan5); bundles GLFW (Zlib), miniaudio and stb\n"
                         "    (public domain or MIT-0), among others\n    text: raylib.txt\n")
        if name == "SQLitePCLRaw.lib.e_sqlite3":
            lines.append("SQLite (native library e_sqlite3 shipped inside SQLitePCLRaw.lib.e_sqlite3)\n"
                         "    in the public domain: https://sqlite.org/copyright.html\n")

    for licence in sorted(used_texts):
        shutil.copyfile(os.path.join(texts, f"{licence}.txt"), os.path.join(out, f"{licence}.txt"))

    with open(os.path.join(out, "NOTICES.txt"), "w") as f:
        f.write("Skyhaul ships the following libraries. Each is used under the licence named here; the texts are in\n"
                "this folder.\n\n")
        f.write("\n".join(lines))


if __name__ == "__main__":
    main()
