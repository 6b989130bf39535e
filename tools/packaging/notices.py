#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES.txt for one published build: every package its deps.json says was
bundled, with version and licence text, then the bundled font and icons with theirs.

    notices.py PUBLISH_DIR OUT_FILE

A bundled package this script knows no licence for fails the build, so a new dependency cannot
ship without its notice."""
import glob
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(os.path.dirname(HERE))
NUGET = os.environ.get("NUGET_PACKAGES") or os.path.expanduser("~/.nuget/packages")

# What each bundled package is, and where its licence text comes from: a file of ours for
# packages whose nuspec gives only a licence expression, the package's own files otherwise.
KNOWN = {
    "Raylib-cs": {
        "what": "Raylib-cs, the C# binding of raylib, with the native raylib library it ships "
                "(https://github.com/raylib-cs/raylib-cs, https://www.raylib.com/)",
        "copyright": "Copyright (c) the raylib-cs contributors; raylib: Copyright (c) "
                     "2013-2024 Ramon Santamaria (@raysan5)",
        "licence": "zlib/libpng licence",
        "files": [os.path.join(HERE, "licenses", "Zlib.txt")],
        "note": "raylib embeds GLFW (zlib licence), miniaudio (public domain or MIT No "
                "Attribution), the stb libraries (public domain or MIT) and other small "
                "single-file libraries under their own permissive licences, as its LICENSE lists.",
    },
    "Aether.Physics2D": {
        "what": "Aether.Physics2D, 2D physics (https://github.com/nkast/Aether.Physics2D), "
                "derived from Farseer Physics Engine and Box2D",
        "copyright": "Copyright (c) Kastellanos Nikolaos 2015-2024; Farseer Physics Engine: "
                     "Copyright (c) Ian Qvist; Box2D: Copyright (c) Erin Catto",
        "licence": "Microsoft Public License (MS-PL)",
        "files": [os.path.join(HERE, "licenses", "MS-PL.txt")],
    },
}


def runtime_files(name, version):
    folder = os.path.join(NUGET, name.lower(), version)
    files = [os.path.join(folder, f) for f in ("LICENSE.TXT", "THIRD-PARTY-NOTICES.TXT")]
    missing = [f for f in files if not os.path.isfile(f)]
    if missing:
        sys.exit(f"notices.py: the runtime pack's licence files are missing: {missing}")
    return files


def section(title, lines, files):
    out = ["=" * 78, title, "=" * 78, ""]
    out += lines
    for f in files:
        out.append("")
        with open(f, encoding="utf-8") as fh:
            out.append(fh.read().rstrip())
    out.append("")
    return out


def main(publish_dir, out_path):
    deps = glob.glob(os.path.join(publish_dir, "*.deps.json"))
    if len(deps) != 1:
        sys.exit(f"notices.py: expected one deps.json in {publish_dir}, found {len(deps)}")
    with open(deps[0], encoding="utf-8") as fh:
        libraries = json.load(fh)["libraries"]
    out = ["Spokes bundles the software listed here. Each entry names what it is, its version and",
           "its licence, whose full text follows. The game's own licence is in LICENSE.txt.", ""]
    for key in sorted(libraries):
        kind = libraries[key]["type"]
        name, version = key.split("/", 1)
        if kind == "project":
            continue
        if kind == "runtimepack":
            pack = name[len("runtimepack."):]
            out += section(f".NET runtime {version} ({pack})",
                           ["The .NET runtime and libraries, Copyright (c) .NET Foundation and Contributors.",
                            "Licence: MIT; the runtime's own third-party notices follow it."],
                           runtime_files(pack, version))
            continue
        known = KNOWN.get(name)
        if known is None:
            sys.exit(f"notices.py: no licence known for the bundled package {name} {version}: add it to KNOWN")
        lines = [f"{known['what']}", f"Version {version}. {known['copyright']}.", f"Licence: {known['licence']}."]
        if "note" in known:
            lines.append(known["note"])
        out += section(f"{name} {version}", lines, known["files"])
    fonts = sorted(glob.glob(os.path.join(REPO, "assets", "fonts", "*LICENSE*")))
    if not fonts:
        sys.exit("notices.py: the bundled font has no licence file in assets/fonts")
    out += section("Fonts (assets/fonts)", ["The font the game draws its texts with."], fonts)
    with open(out_path, "w", encoding="utf-8", newline="\n") as fh:
        fh.write("\n".join(out))


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    main(sys.argv[1], sys.argv[2])
