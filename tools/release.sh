#!/usr/bin/env bash
# Makes the release players download: one self-contained archive per system, each holding the program, its settings
# file, a players' README, the licence notices of what it ships and (Linux) a desktop entry with icons.
#   tools/release.sh VERSION [RID...]
# VERSION looks like 1.0.0 (or 1.0.0-beta.1); RIDs default to linux-x64 win-x64 osx-arm64. The archives go to
# artifacts/release/: Skyhaul-VERSION-linux-x64.tar.gz, Skyhaul-VERSION-win-x64.zip, Skyhaul-VERSION-osx-arm64.tar.gz.
# OUT=DIR puts them elsewhere.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)

version=${1:-}
if [[ ! "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z][0-9A-Za-z.]*)?$ ]]; then
    echo "usage: tools/release.sh VERSION [RID...]   (VERSION like 1.0.0 or 1.0.0-beta.1, got '${version}')" >&2
    exit 2
fi
shift
rids=("$@")
if [[ ${#rids[@]} -eq 0 ]]; then
    rids=(linux-x64 win-x64 osx-arm64)
fi
for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64 | win-x64 | osx-arm64) ;;
        *) echo "tools/release.sh: no release for '$rid' (linux-x64, win-x64, osx-arm64)" >&2; exit 2 ;;
    esac
done

out=${OUT:-$root/artifacts/release}
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# The icons come from the game's own art, painted by the build machine's SDK build of the icon tool.
echo "== icons"
dotnet run --project "$root/tools/Icons" -c Release -v q -- "$work/icons" >/dev/null

for rid in "${rids[@]}"; do
    name="Skyhaul-$version-$rid"
    stage="$work/$name"
    echo "== $name"
    # ReadyToRun: the code is compiled at build time for the target, so the first frames run without the JIT.
    dotnet publish "$root/src/Desktop" -c Release -r "$rid" --self-contained -nologo -v q \
        -p:Version="$version" -p:PublishReadyToRun=true -p:PublishDocumentationFiles=false \
        -p:DebugType=portable -o "$stage" >"$work/publish-$rid.log" 2>&1 \
        || { cat "$work/publish-$rid.log" >&2; echo "tools/release.sh: publish for $rid failed" >&2; exit 1; }
    # The game hosts the publisher service in-process: the service's own launcher and start-up files are not the
    # player's. Static web asset manifests describe the build machine's folders.
    rm -f "$stage/Skyhaul.Backend" "$stage/Skyhaul.Backend.exe" "$stage/Skyhaul.Backend.deps.json" \
        "$stage/Skyhaul.Backend.runtimeconfig.json" "$stage"/*.staticwebassets*.json

    mkdir -p "$stage/licenses"
    python3 "$root/tools/release/notices.py" "$root/src/Desktop/obj/project.assets.json" "$rid" "$root/tools/release/licenses" "$stage/licenses"
    sed -e "s/@VERSION@/$version/g" "$root/tools/release/README-$rid.txt" >"$stage/README.txt"

    case "$rid" in
        linux-x64)
            mkdir -p "$stage/icons"
            cp "$work/icons"/skyhaul-*.png "$stage/icons/"
            sed -e "s/@VERSION@/$version/g" "$root/tools/release/skyhaul.desktop" >"$stage/skyhaul.desktop"
            cp "$root/tools/release/install-desktop-entry.sh" "$stage/"
            chmod +x "$stage/Skyhaul" "$stage/install-desktop-entry.sh"
            tar -C "$work" -czf "$out/$name.tar.gz" "$name"
            archive="$out/$name.tar.gz"
            ;;
        osx-arm64)
            chmod +x "$stage/Skyhaul"
            tar -C "$work" -czf "$out/$name.tar.gz" "$name"
            archive="$out/$name.tar.gz"
            ;;
        win-x64)
            rm -f "$out/$name.zip"
            python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", sys.argv[2], sys.argv[3])' \
                "$out/$name" "$work" "$name"
            archive="$out/$name.zip"
            ;;
    esac
    files=$(find "$stage" -type f | wc -l)
    unpacked=$(du -sm "$stage" | cut -f1)
    packed=$(du -m "$archive" | cut -f1)
    echo "$archive: $packed MB packed, $unpacked MB in $files files unpacked"
done
